using Car_Selection.Scripts;
using Content.Audio;
using Content.Framework;
using Content.Menus;
using Content.RateMe;
using Content.Scenes.MainMenu;
using Engine;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using Game.MainMenu;
using Game.Scripts.RateMe;
using Game.Ui.PauseMenu;
using Kavra.Utility;

namespace Content;

/// <summary>
/// The main menu: the garage (the shown car on its turntable, the car row and arrows, paint, drive settings and
/// the access buttons), the level screen, the settings panel, the quit menu (Escape asks whether to quit), the
/// menu music, the game's rate-me panel with the loader that opens it after a level, the import of the old
/// save, and the developer menu's hidden trigger at the top left.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(Scene scene)
    {
        new GameObject("SceneContext").AddComponent<SceneContext>();
        UiBuilder.EnsureEventSystem();
        EngineObject.Instantiate(Resources.Load<GameObject>(Vehicles.VehicleContent.GroundDetectionPath)!).name = "GroundDetection";
        var spot = GarageRoom.Build();
        var rig = GarageCameraRig.Build(spot.position);

        var settings = EngineObject.Instantiate(Resources.Load<GameObject>(SettingsPanelTemplate.Path)!);
        settings.name = "SettingsPanel";
        GarageUi.Build(spot, rig, settings.GetComponent<PauseMenu>()!);

        if (Resources.Load<GameObject>(FrameworkContent.QuitMenuPath) is { } quit) EngineObject.Instantiate(quit);
        _ = new GameObject("Menu Music", typeof(MenuMusic));
        var loader = new GameObject("RateMeLoader").AddComponent<RateMeLoader>();
        loader.rateMeController = RateMePanelBuilder.Build(shown: false);
        _ = new GameObject("SaveManager", typeof(SaveManager));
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
