using Content.Framework;
using Engine;
using Engine.Scenes;

namespace Content;

/// <summary>The main menu: a camera and the quit menu (Escape asks whether to quit) for now; the menus come later.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = new Color(0.12f, 0.16f, 0.22f);
        if (Resources.Load<GameObject>(FrameworkContent.QuitMenuPath) is { } quit) EngineObject.Instantiate(quit);
    }
}
