namespace Kavra.Linker;

/// <summary>The concrete label that older scenes reference; it behaves as its base.</summary>
[Obsolete("Deprecated")]
public class LanguageTextKey : Kavra.Localization.LanguageTextKey
{
    public LinkerWarning? lm;
}
