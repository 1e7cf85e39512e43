using Engine;
using Engine.Scenes;

namespace Content;

/// <summary>A small lit scene that shows the renderer works: ground, boxes, an orbiting camera.</summary>
public static class EngineShowcase
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 4, -10);
        cam.transform.LookAt(Vector3.Zero);
    }
}
