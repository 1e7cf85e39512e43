namespace Engine.Hosting;

/// <summary>Which part of the picture a presentable draws: inside the 3D camera, or in 2D screen pixels on top.</summary>
public enum PresentPass { World, Overlay }

/// <summary>A runtime system that draws itself when the window host presents a frame.</summary>
public interface IPresentable
{
    int PresentOrder { get; }
    void Present(PresentPass pass);
}
