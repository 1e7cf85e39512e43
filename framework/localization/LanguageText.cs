/*
 * Shows a table text in the label beside it, rewritten on enabling and at each language
 * announcement until disabled.
 */
using Engine;
using Engine.UI;
using Language = Languages.Language;

namespace Kavra.Localization;

/// <summary>An older label bound to a key of its own small list.</summary>
[Obsolete("Use LanguageTextKey instead.")]
[RequireComponent(typeof(TextLabel))]
public class LanguageText : Component
{
    /// <summary>
    /// Member names are the table keys themselves, so renaming one changes the look-up.
    /// </summary>
    public enum AliasNames { play_btn = 0 }

    public AliasNames alias;

    protected override void OnEnable()
    {
        Refresh(Language.None);
        LocalizationManager.OnLanguageLoaded += Refresh;
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageLoaded -= Refresh;

    public void Refresh(Language any_lang)
    {
        // Without a loaded table this overwrites the label with the placeholder
        // LocalizationText.empty.
        if (GetComponent<TextLabel>() is { } label) label.text = LocalizationManager.GetString(alias.ToString());
    }
}
