namespace Kavra;

/// <summary>An older name of <see cref="DialoguePanel"/>; <see cref="OnSettingsShown"/> is its visibility event.</summary>
[Obsolete("Deprecated. Use DialoguePanel instead.")]
public class SettingsPanel : DialoguePanel
{
    public Linker.LinkerWarning? lw;

    public event Action<bool>? OnSettingsShown
    {
        add => OnVisibleChanged += value;
        remove => OnVisibleChanged -= value;
    }
}
