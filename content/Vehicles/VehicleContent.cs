using Engine;
using Engine.Effects;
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

    /// <summary>
    /// What a wheel throws up, by ground and whether it slips: tyre smoke on asphalt (it grows with the tyre's
    /// heat), dust on dirt, gravel and sand, and bits of turf on grass; a wheel rolling on asphalt throws nothing.
    /// Colour (with its see-through), start size and lifetime; the wheels scale size and lifetime by speed.
    /// </summary>
    public static readonly (GroundType ground, bool slipping, Color color, float size, float lifetime)[] GroundEffects =
    [
        (GroundType.Asphalt, true, new Color(0.86f, 0.86f, 0.88f, 0.28f), 2.2f, 2.4f),
        (GroundType.Default, true, new Color(0.86f, 0.86f, 0.88f, 0.28f), 2.2f, 2.4f),
        (GroundType.Ground, false, new Color(0.38f, 0.42f, 0.22f, 0.12f), 1.1f, 0.6f),
        (GroundType.Ground, true, new Color(0.36f, 0.33f, 0.2f, 0.28f), 1.6f, 1.2f),
        (GroundType.Dirt, false, new Color(0.55f, 0.43f, 0.3f, 0.16f), 1.6f, 1.4f),
        (GroundType.Dirt, true, new Color(0.5f, 0.39f, 0.27f, 0.32f), 2.4f, 2.2f),
        (GroundType.Gravel, false, new Color(0.62f, 0.6f, 0.55f, 0.14f), 1.4f, 1.2f),
        (GroundType.Gravel, true, new Color(0.6f, 0.57f, 0.52f, 0.3f), 2.2f, 2f),
        (GroundType.Sand, false, new Color(0.82f, 0.7f, 0.5f, 0.16f), 1.6f, 1.2f),
        (GroundType.Sand, true, new Color(0.8f, 0.68f, 0.48f, 0.34f), 2.6f, 2.2f),
        (GroundType.Desert, false, new Color(0.85f, 0.68f, 0.45f, 0.16f), 1.6f, 1.2f),
        (GroundType.Desert, true, new Color(0.84f, 0.66f, 0.44f, 0.34f), 2.6f, 2.2f),
    ];

    private static GameObject? GroundEffect(GameObject detection, GroundType ground, bool slipping)
    {
        foreach (var e in GroundEffects)
        {
            if (e.ground != ground || e.slipping != slipping) continue;
            var ps = CarPresentationAssembler.Particles(detection, $"{ground} {(slipping ? "slip" : "roll")}", Vector3.Zero, e.color, e.size, e.lifetime, 0f, grow: 2.5f, gravity: -0.03f);
            ps.main.maxParticles = 2000;
            return ps.gameObject;
        }
        return null;
    }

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
            IdleParticles = GroundEffect(go, g.type, slipping: false),
            SlipParticles = GroundEffect(go, g.type, slipping: true),
        }).ToList();
        return go;
    }
}
