namespace Kavra.Linker;

/// <summary>The concrete overlay component that the "FadeScreen" template carries.</summary>
public class ServiceFadeScreen : ServiceFade { }
