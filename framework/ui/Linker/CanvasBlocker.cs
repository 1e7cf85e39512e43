namespace Kavra.Linker;

/// <summary>The concrete component that older scenes reference; it behaves as its base.</summary>
[Obsolete("Deprecated")]
public class CanvasBlocker : Kavra.CanvasBlocker
{
    public LinkerWarning? lm;
}
