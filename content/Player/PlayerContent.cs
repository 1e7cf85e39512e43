using Content.Cars;
using Content.Vehicles;
using Engine;
using Engine.Hosting;
using Additions;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Player;

/// <summary>
/// The player rig templates (desktop and phone) and the main camera template; the vehicle settings list the first
/// car that scenes without a chosen car pick.
/// </summary>
public static class PlayerContent
{
    public const string RigPath = "Prefabs/Player/PlayerController";
    public const string MobileRigPath = "Prefabs/Player/PlayerController_ForMobile";
    public const string MainCameraPath = "Prefabs/Player/MainCamera";
    /// <summary>The drivable template of a car type: the car model with its car controller and stock configuration.</summary>
    public static string DriveCarPath(string typeName) => CarModels.TemplatePath(typeName);

    /// <summary>The camera presets in switching order: name, first person, marker poses for the smallest and largest vehicle.</summary>
    public static readonly string[] PresetNames = ["Chase", "ChaseFar", "FirstPerson", "TopDown"];

    public static void Register(EngineHost host)
    {
        host.Resources.RegisterTemplate(RigPath, () => BuildRig(mobile: false));
        host.Resources.RegisterTemplate(MobileRigPath, () => BuildRig(mobile: true));
        host.Resources.RegisterTemplate(MainCameraPath, BuildMainCamera);
    }

    /// <summary>Puts the rig, camera and car templates into the vehicle settings; the default car comes first.</summary>
    public static void Fill(Settings settings, string firstCar)
    {
        settings.ResourcesSettings.PlayerControllerPrefab = Resources.Load<GameObject>(RigPath);
        settings.ResourcesSettings.PlayerControllerPrefab_ForMobile = Resources.Load<GameObject>(MobileRigPath);
        settings.ResourcesSettings.KelmMainCamera = Resources.Load<GameObject>(MainCameraPath);
        // Only the default car is listed: a template is built on its first load, and a scene without a car needs one.
        settings.GameSettings.AvailableVehicles = new List<VehicleController>();
        if (Resources.Load<CarController>(DriveCarPath(firstCar)) is { } template) settings.GameSettings.AvailableVehicles.Add(template);
        else Debug.LogError($"[PlayerContent] no drivable car template for {firstCar}");
    }

    private static GameObject BuildMainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = go.AddComponent<Camera>();
        c.fieldOfView = 60f;
        // Close enough for a camera pulled up to a wall (0.1 m in front of it) or sitting in the driver's seat.
        c.nearClipPlane = 0.05f;
        c.farClipPlane = 600f;
        return go;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A marker at a local pose that looks at a point slightly above the pivot.</summary>
    private static Transform Marker(Transform parent, string name, Vector3 pos, float lookHeight = 0.4f)
    {
        var t = Child(parent, name).transform;
        t.localPosition = pos;
        var to = new Vector3(0, lookHeight, 0) - pos;
        t.localRotation = to.LengthSquared() < 1e-6f ? Quaternion.Identity : Mathf.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        return t;
    }

    private static GameObject BuildRig(bool mobile)
    {
        var root = new GameObject(mobile ? "PlayerController_ForMobile" : "PlayerController");
        var player = root.AddComponent<PlayerController>();
        var input = root.AddComponent<CarControllerInput>();
        // On the desktop the view turns while the left mouse button is held.
        input.RotateCameraWithMousePressed = true;
        root.AddComponent<DesktopCarInput>().Target = input;

        var pivot = Child(root.transform, "CameraPivot");
        var horizontal = Child(pivot.transform, "HorizontalRotation");
        var vertical = Child(horizontal.transform, "VerticalRotation");
        var parent = Child(vertical.transform, "CameraParent");
        var cam = pivot.AddComponent<CameraController>();
        cam.UserControl = input;
        cam.HorizontalRotation = horizontal.transform;
        cam.VerticalRotation = vertical.transform;
        cam.CameraParentTransform = parent.transform;
        cam.ObstacleMask = GameLayers.LevelSolids;

        var v = vertical.transform;
        cam.CameraPresets =
        [
            new CameraController.CameraPreset
            {
                PresetName = "Chase", CheckObstacles = true, EnableRotation = true, EnableGForceOffset = true,
                AccelerationGForceMultiplier = 4f, BrakeGForceMultiplier = 2f, VelocityMultiplier = 0.5f,
                MinCameraLocalPosition = Marker(v, "Chase_Min", new Vector3(0, 1.7f, -6f)),
                MaxCameraLocalPosition = Marker(v, "Chase_Max", new Vector3(0, 6f, -22f), 1.5f),
            },
            new CameraController.CameraPreset
            {
                PresetName = "ChaseFar", CheckObstacles = true, EnableRotation = true, OnlyYRotation = true,
                MinCameraLocalPosition = Marker(v, "ChaseFar_Min", new Vector3(0, 3f, -10f)),
                MaxCameraLocalPosition = Marker(v, "ChaseFar_Max", new Vector3(0, 9f, -30f), 1.5f),
            },
            new CameraController.CameraPreset
            {
                PresetName = "FirstPerson", IsFirstPerson = true, EnableRotation = true, EnableShake = false,
                StandardFOV = 65f, BoostFOV = 80f, SpeedFOVOffset = 15f,
                MinCameraLocalPosition = Marker(v, "FirstPerson_Min", Vector3.Zero),
            },
            new CameraController.CameraPreset
            {
                PresetName = "TopDown", EnableRotation = true, OnlyYRotation = true, EnableShake = false, SpeedFOVOffset = 0f, BoostFOV = 60f,
                MinCameraLocalPosition = Marker(v, "TopDown_Min", new Vector3(0, 22f, -3f), 0f),
                MaxCameraLocalPosition = Marker(v, "TopDown_Max", new Vector3(0, 45f, -6f), 0f),
            },
        ];

        // The HUD: gauges, coins, health and the repair button on both rigs; the touch layouts show on the phone.
        var hud = Content.Levels.HudTemplate.Build(root.transform, input, player);
        root.GetComponent<DesktopCarInput>()!.RestoreButton = hud.Restore;
        player.CameraController = cam;
        // In the driver's seat the car's own instrument cluster takes the place of the HUD's gauges.
        var cockpit = Child(root.transform, "CockpitView").AddComponent<CockpitView>();
        cockpit.Camera = cam;
        cockpit.HudGauges = hud.Gauges.gameObject;
        player.InitializeObjects = [cam, input, hud.Gauges, cockpit];
        return root;
    }
}
