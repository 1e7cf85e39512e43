namespace Engine;

/// <summary>Which part of the picture the window presenter is drawing.</summary>
public enum PresentPass
{
    /// <summary>
    /// Inside the 3D camera, after the scene's meshes: draw with Raylib in world coordinates (metres, Y up, our X).
    /// The projection mirrors X so that +X shows on the right; therefore the presenter culls FRONT faces in this pass
    /// (a triangle wound as our meshes are, and Raylib's own shapes, still show). Depth test is on. Restore any state
    /// you change. Camera-facing quads that Raylib builds from the view (DrawBillboard*) come out mirrored left to
    /// right: give a texture with a handedness (text, arrows) a source rectangle of negative width.
    /// </summary>
    World,
    /// <summary>After the 3D camera: 2D in window pixels, origin top left, as Raylib draws (UI, labels).</summary>
    Overlay,
}

/// <summary>
/// An engine system (<see cref="IEngineSystem"/> joined to the runtime) that draws something itself: particles and
/// trails in the world pass, canvases in the overlay pass. Only the window presenter calls it, on the main thread;
/// headless runs never do. Raylib is used only inside the window host's folder, so a system draws through a
/// renderer that lives there (<see cref="Hosting.UiRenderer"/>, <see cref="Hosting.EffectsRenderer"/>).
/// </summary>
public interface IPresentable
{
    /// <summary>Lower first within a pass. The presenter's own screen labels sit at 0 in the overlay pass.</summary>
    int PresentOrder { get; }

    void Present(PresentPass pass);
}
