using Content.Audio;
using Content.Framework;
using Content.RateMe;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.RateMe;
using Kavra.Utility;

namespace Content;

/// <summary>
/// The main menu: a camera, the quit menu (Escape asks whether to quit), the menu music, the game's rate-me panel
/// with the loader that opens it after a level, and the developer menu's hidden trigger at the top left. The menus
/// come later; whoever builds them keeps these.
/// </summary>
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
        cam.AddComponent<Engine.Audio.AudioListener>();
        _ = new GameObject("Menu Music", typeof(MenuMusic));
        var loader = new GameObject("RateMeLoader").AddComponent<RateMeLoader>();
        loader.rateMeController = RateMePanelBuilder.Build(shown: false);
        AddDeveloperTrigger();
    }

    /// <summary>The size of the hidden corner that opens the developer menu, in canvas units.</summary>
    public const float TriggerSize = 110f;

    private static void AddDeveloperTrigger()
    {
        var ui = FrameworkLook.Builder();
        var canvas = ui.Screen("Developer Trigger", 70);
        var corner = ui.Image(canvas.transform, null, new Color(0f, 0f, 0f, 0f)).Anchor(UiAnchor.TopLeft, TriggerSize, TriggerSize);
        corner.name = "Hidden Information";
        corner.raycastTarget = true;
        corner.gameObject.AddComponent<HiddenInformation>();
    }
}
