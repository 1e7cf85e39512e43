using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Vehicles;

/// <summary>The vehicle settings asset and the default ground detection with the game's ground kinds.</summary>
public static class VehicleContent
{
    public const string GroundDetectionPath = "Prefabs/GroundDetection";

    /// <summary>Grip of each ground kind: both friction curves of a wheel are scaled by it.</summary>
    public static readonly (GroundType type, string caption, float stiffness, bool speedDependent)[] Grounds =
    [
        (GroundType.Default, "Default", 1.0f, false),
        (GroundType.Asphalt, "Asphalt", 1.0f, false),
        (GroundType.Ground, "Ground", 0.8f, true),
        (GroundType.Dirt, "Dirt", 0.72f, true),
        (GroundType.Gravel, "Gravel", 0.65f, true),
        (GroundType.Sand, "Sand", 0.5f, true),
        (GroundType.Desert, "Desert", 0.55f, true),
    ];

    public static void Register(EngineHost host)
    {
        GameLayers.Install(host);
        host.Resources.RegisterTemplate(GroundDetectionPath, BuildGroundDetection);
        Player.PlayerContent.Register(host);
        TrailerTemplate.Register(host);
        host.Resources.RegisterAsset("Settings", () =>
        {
            var settings = new Settings
            {
                GameSettings = new GameSettings { EnumMeasurementSystem = MeasurementSystem.KM, LayerForAiDetection = new Layer(GameLayers.AIDetection) },
                ResourcesSettings = new ResourcesSettings { DefaultGroundDetection = Resources.Load<GroundDetection>(GroundDetectionPath) },
            };
            Player.PlayerContent.Fill(settings, PrototypeScene.DefaultCar);
            return settings;
        });
    }

    private static GameObject BuildGroundDetection()
    {
        var go = new GameObject("GroundDetection");
        var d = go.AddComponent<GroundDetection>();
        d.DefaultGroundType = GroundType.Asphalt;
        d.Configs = Grounds.Select(g => new GroundConfig
        {
            Caption = g.caption,
            GroundType = g.type,
            WheelStiffness = g.stiffness,
            SpeedDependent = g.speedDependent,
            TemperatureDependent = g.type == GroundType.Asphalt,
        }).ToList();
        return go;
    }
}
