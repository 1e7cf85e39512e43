using Engine;
using Engine.Scenes;

namespace Content;

/// <summary>The scene the game starts in: a camera and nothing else; start-up code moves on from here.</summary>
public static class InitScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Color.black;
    }
}
