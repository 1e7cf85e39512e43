using Engine;
using Engine.UI;
using Language = Languages.Language;

namespace Kavra.Localization;

/// <summary>
/// A label bound to a text key, refreshed while enabled. Its fallback for a missing key is <see cref="defaultValue"/>,
/// or, when that is empty, the text the label had at its first refresh.
/// </summary>
[RequireComponent(typeof(TextLabel))]
public class LanguageTextKey : Component
{
    [LocalizedTextKey] public string text_key = "";
    protected string defaultValue = "";
    private TextLabel? label;

    protected override void OnEnable()
    {
        // A label that is up before localization has started (a scene the game starts in) keeps its text until the
        // first language is loaded, which refreshes it.
        if (LocalizationManager.IsTextLoaded || LocalizationManager.IsInitialized) Refresh(Language.None);
        else
        {
            label ??= GetComponent<TextLabel>();
            if (string.IsNullOrEmpty(defaultValue) && label is not null) defaultValue = label.text;
        }
        LocalizationManager.OnLanguageLoaded += Refresh;
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageLoaded -= Refresh;

    /// <summary>Binds the label to <paramref name="key"/>, shown as <paramref name="fallback"/> while no table has it, and rewrites it now.</summary>
    public void SetKey(string key, string fallback)
    {
        text_key = key;
        defaultValue = fallback;
        Refresh(Language.None);
    }

    /// <summary>Rewrites the label (the argument is not used).</summary>
    public void Refresh(Language any_lang)
    {
        label ??= GetComponent<TextLabel>();
        if (label is null) return;
        if (string.IsNullOrEmpty(defaultValue)) defaultValue = label.text;
        label.text = LocalizationManager.GetString(text_key, defaultValue);
    }
}
