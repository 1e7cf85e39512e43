using Content.RateMe;
using Engine;
using Engine.Scenes;
using Engine.UI;
using RateMePlugin;

namespace Content;

/// <summary>
/// The two rate-me scenes: "RateMe", the framework dialog's own scene (where its offer would send the player), and
/// "RateMeScene", the game's rate-me panel standing alone with a button back to the main menu.
/// </summary>
public static class RateMeScenes
{
    public const string DialogScene = "RateMe";
    public const string PanelScene = "RateMeScene";

    public static void BuildDialogScene(Scene scene)
    {
        Camera(new Color(0.1f, 0.12f, 0.18f));
        UiBuilder.EnsureEventSystem();
        if (Resources.Load<GameObject>(RateMeModule.templatePath) is { } template)
        {
            var dialog = EngineObject.Instantiate(template);
            dialog.name = "RateMeCanvas";
            dialog.SetActive(true);
        }
        _ = new GameObject("Rate Me Exit", typeof(RateMeSceneExit));
    }

    public static void BuildPanelScene(Scene scene)
    {
        Camera(new Color(0.12f, 0.16f, 0.22f));
        var controller = RateMePanelBuilder.Build(shown: true);
        RateMePanelBuilder.BackToMenuButton(controller.GetComponent<Canvas>()!);
    }

    private static void Camera(Color background)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = background;
        cam.AddComponent<Engine.Audio.AudioListener>();
    }
}
