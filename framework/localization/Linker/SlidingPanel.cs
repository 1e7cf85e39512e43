namespace Kavra.Linker;

/// <summary>The concrete language panel that older scenes reference; it behaves as its base.</summary>
[Obsolete("Deprecated")]
public class SlidingPanel : Kavra.Localization.SlidingPanel
{
    public LinkerWarning? lm;
}
