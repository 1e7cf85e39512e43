namespace Kavra.Linker;

/// <summary>The concrete component that older scenes reference; it behaves as its base.</summary>
[Obsolete("Deprecated")]
public class SettingsPanel : Kavra.DialoguePanel
{
    public LinkerWarning? lm;
}
