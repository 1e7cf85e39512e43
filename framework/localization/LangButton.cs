using Engine;
using Engine.UI;
using Language = Languages.Language;

namespace Kavra.Localization;

/// <summary>
/// The language button: shows the current language's flag (a sprite named after the language) and label, and hides
/// the settings entry that holds it when the application offers fewer than two languages.
/// </summary>
[RequireComponent(typeof(Image))]
public class LangButton : Component
{
    public Dictionary<Language, int> lang_icons = new();
    public Image? img;
    public Sprite?[] lang_array = [];
    public GameObject? parentSettings;
    public Transform? toggles_parrent;
    public GameObject? toggle_template;
    public TextLabel? language_text;

    protected override void Awake()
    {
        if (Languages.available_languages.Length <= 1 && parentSettings is not null) parentSettings.SetActive(false);
        img = GetComponent<Image>();
        BuildIcons();
    }

    protected override void OnEnable()
    {
        SetSprite(Languages.GetLanguage());
        LocalizationManager.OnLanguageLoaded += SetSprite;
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageLoaded -= SetSprite;

    private void BuildIcons()
    {
        lang_icons = new Dictionary<Language, int>();
        for (int i = 0; i < lang_array.Length; i++)
        {
            var sprite = lang_array[i];
            if (sprite is null) continue;
            var lang = sprite.name.ToEnum(Language.None);
            if (lang == Language.None)
            {
                KavraDebug.Localization.Error("Icon Key should be language name, but is: " + sprite.name);
                continue;
            }
            lang_icons[lang] = i;
        }
    }

    private void SetSprite(Language lang)
    {
        if (GetLangSprite(lang) is { } sprite && img is not null) img.sprite = sprite;
        if (language_text is not null) language_text.text = GetLangText(lang);
    }

    /// <summary>The flag of <paramref name="lang"/>, or null (logged) when there is none.</summary>
    public Sprite? GetLangSprite(Language lang)
    {
        if (lang_icons.TryGetValue(lang, out int i) && i < lang_array.Length && lang_array[i] is { } sprite) return sprite;
        KavraDebug.Localization.Error("Language icon not found for name: " + lang);
        return null;
    }

    public Image? GetButtonImage() => img;

    /// <summary>The language's label in its own language ("Язык: Русский"); "Language: " and the name for the rest.</summary>
    public static string GetLangText(Language lang) => lang switch
    {
        Language.Belarusian => "Мова: Беларуская",
        Language.Catalan => "Idioma: català",
        Language.Chinese => "语言中文",
        Language.Czech => "Jazyk: čeština",
        Language.Danish => "Sprog: dansk",
        Language.Dutch => "Taal: Nederlands",
        Language.Finnish => "Suomalainen",
        Language.French => "Langue: Française",
        Language.German => "Sprache: Deutsche",
        Language.Greek => "ελληνική γλώσσα",
        Language.Indonesian => "Bahasa: Indonesia",
        Language.Italian => "lingua italiana",
        Language.Japanese => "日本語",
        Language.Korean => "언어 한국어",
        Language.Norwegian => "Norsk språk",
        Language.Polish => "Język: Polski",
        Language.Portuguese => "Idioma: Portugues",
        Language.Romanian => "limba română",
        Language.Russian => "Язык: Русский",
        Language.Spanish => "Lengua: Española",
        Language.Turkish => "Dil Türkçe",
        Language.Ukrainian => "Мова: Українська",
        Language.Vietnamese => "Tiếng việt",
        Language.Hindi => "भाषा हिंदी",
        _ => "Language: " + lang,
    };

    /// <summary>
    /// Builds one toggle per flag under <see cref="toggles_parrent"/> from <see cref="toggle_template"/>, in the order
    /// of the flags, replacing what was there.
    /// </summary>
    public void SpawnToggles()
    {
        if (toggles_parrent is null || toggle_template is null) return;
        if (lang_icons.Count == 0) BuildIcons();
        for (int i = toggles_parrent.childCount - 1; i >= 0; i--) Destroy(toggles_parrent.GetChild(i).gameObject);
        var group = toggles_parrent.GetComponent<ToggleGroup>();
        var placed = new HashSet<Language>();
        for (int i = 0; i < lang_array.Length; i++)
        {
            var lang = lang_array[i]?.name.ToEnum(Language.None) ?? Language.None;
            if (!lang_icons.TryGetValue(lang, out int index) || !placed.Add(lang)) continue;
            // The language is set before the copy wakes, so its toggle knows it from the start.
            var copy = Instantiate(toggle_template, toggles_parrent, go =>
            {
                if (go.GetComponent<LangToggle>() is { } langToggle) langToggle.lang = lang;
            });
            copy.name = lang.ToString();
            copy.transform.localScale = Vector3.One;
            if (copy.GetComponent<Toggle>() is not { } toggle) continue;
            if (toggle.targetGraphic is Image image) image.sprite = lang_array[index];
            if (group is not null) toggle.group = group;
        }
    }
}
