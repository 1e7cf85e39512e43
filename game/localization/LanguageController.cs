using Engine;
using Engine.UI;
using Kavra.Localization;

/// <summary>
/// Keeps the player's pick of a language toggle as the game's own record under "CurrentLanguageCustom" (saved with
/// the language change that the toggle makes, or when the game quits).
/// </summary>
public class LanguageController : Component, IPointerClickHandler
{
    public string _keyCurrLang = LanguageSwitcher.CustomLanguageKey;
    public LangToggle? langToggle;

    protected override void Start() => langToggle = GetComponent<LangToggle>();

    public void OnPointerClick(PointerEventData eventData) => OnChangeLanguage();

    public void OnChangeLanguage()
    {
        langToggle ??= GetComponent<LangToggle>();
        if (langToggle is null) return;
        KeyValueStore.SetInt(_keyCurrLang, (int)langToggle.lang);
    }
}
