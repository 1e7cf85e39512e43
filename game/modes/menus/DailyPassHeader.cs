using Engine;
using Engine.UI;
using Kavra;
using Language = Languages.Language;

namespace Game.Ui;

/// <summary>A localized day header: the word for "DAY" in the current language, a space and the day number.</summary>
public class DailyPassHeader : Component
{
    public int _dayNumber;
    public TextLabel? _header;

    protected override void OnEnable()
    {
        Refresh(Language.None);
        LocalizationManager.OnLanguageLoaded += Refresh;
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageLoaded -= Refresh;

    public void Refresh(Language language)
    {
        _header ??= GetComponent<TextLabel>();
        if (_header is null) return;
        _header.text = LocalizationManager.GetString("DAY") + " " + _dayNumber;
    }
}
