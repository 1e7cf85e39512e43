using Content.Cars;
using Content.Kit;
using Content.Levels;
using Content.Player;
using Content.Vehicles;
using Engine;
using Engine.Scenes;
using Game.TestTrack;
using Infrastructure.StaticData;
using Tarvo;

namespace Content;

/// <summary>
/// The test track: a large asphalt pad with a dirt patch, a gravel strip and a sand pit, a ramp, kerbs, walls
/// around it and a crash wall, start positions tagged "Respawn", and the level's set-up (the player's car as
/// configured, the game controller, the HUD through the player rig) under the free-driving track manager.
/// </summary>
public static class PrototypeScene
{
    public const string Name = "PrototypeScene";
    public static readonly Vector3[] StartPositions = [new(0, 0.6f, -60), new(6, 0.6f, -60), new(-6, 0.6f, -60)];

    public static void Build(Scene scene)
    {
        RenderSettings.skyColor = new Color(0.45f, 0.65f, 0.9f);
        RenderSettings.horizonColor = new Color(0.86f, 0.9f, 0.94f);
        RenderSettings.ambientLight = new Color(0.38f, 0.4f, 0.45f);
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.003f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathf.Euler(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.color = new Color(1f, 0.96f, 0.88f);

        // The level's services, controller and configurator: the player's car (the default car until one is
        // chosen) is spawned at the first start position.
        LevelScene.Basics(StartPositions[0] with { Y = 0.15f }, 0f, Enum.Parse<CarType>(DefaultCar), Kavra.Scenes.PrototypeScene);

        var asphalt = Mat("Asphalt", new Color(0.22f, 0.23f, 0.25f), 0.25f);
        Slab("Asphalt", new Vector3(0, 0, 0), new Vector3(240, 1, 240), asphalt, GroundType.Asphalt, 0f);
        Slab("DirtPatch", new Vector3(-60, 0, 40), new Vector3(50, 1, 50), Mat("Dirt", new Color(0.42f, 0.3f, 0.2f), 0.1f), GroundType.Dirt, 0.03f);
        Slab("GravelStrip", new Vector3(60, 0, 0), new Vector3(16, 1, 120), Mat("Gravel", new Color(0.55f, 0.53f, 0.5f), 0.15f), GroundType.Gravel, 0.03f);
        Slab("SandPit", new Vector3(-60, 0, -50), new Vector3(40, 1, 30), Mat("Sand", new Color(0.83f, 0.74f, 0.52f), 0.05f), GroundType.Sand, 0.03f);

        // Lane lines on the start straight.
        var white = Mat("Paint", new Color(0.92f, 0.92f, 0.9f), 0.3f);
        for (int i = 0; i < 12; i++)
            Prop($"LaneMark{i}", new Vector3(3, 0.005f, -90 + i * 10), new Vector3(0.2f, 0.01f, 4), white, collide: false);

        // The ramp: a closed wedge climbing north from its low edge at z 20 (12 degrees, 2.9 m high at the back).
        var concrete = Mat("Concrete", new Color(0.62f, 0.62f, 0.6f), 0.2f);
        Ramp.Build("Ramp", RampLowEdge, 0f, 8f, RampLength, RampHeight, concrete, GroundType.Asphalt);

        // Kerbs along the start straight, red and white.
        var red = Mat("KerbRed", new Color(0.8f, 0.12f, 0.1f), 0.3f);
        for (int i = 0; i < 20; i++)
        {
            var k = Prop($"Kerb{i}", new Vector3(-10, 0.075f, -100 + i * 2), new Vector3(0.6f, 0.15f, 2f), i % 2 == 0 ? red : white);
            k.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        }

        // Walls around the pad and a crash wall.
        var wall = Mat("Wall", new Color(0.7f, 0.68f, 0.64f), 0.15f);
        Prop("WallNorth", new Vector3(0, 1.5f, 120), new Vector3(240, 3, 1), wall).layer = GameLayers.Obstacle;
        Prop("WallSouth", new Vector3(0, 1.5f, -120), new Vector3(240, 3, 1), wall).layer = GameLayers.Obstacle;
        Prop("WallEast", new Vector3(120, 1.5f, 0), new Vector3(1, 3, 240), wall).layer = GameLayers.Obstacle;
        Prop("WallWest", new Vector3(-120, 1.5f, 0), new Vector3(1, 3, 240), wall).layer = GameLayers.Obstacle;
        Prop("CrashWall", new Vector3(30, 1.5f, 60), new Vector3(20, 3, 1.5f), Mat("CrashWall", new Color(0.85f, 0.55f, 0.15f), 0.2f)).layer = GameLayers.Obstacle;

        for (int i = 0; i < StartPositions.Length; i++)
        {
            var s = new GameObject($"Start{i}") { tag = "Respawn" };
            s.transform.position = StartPositions[i];
        }

        // The test track is the one free-driving track of the track manager; the car starts where it is spawned.
        var track = new GameObject("Track 1");
        var level = track.AddComponent<TrackLevels>();
        level.index = 1;
        new GameObject("TrackLevelManager").AddComponent<TrackLevelManager>().trackLevels.Add(level);
    }

    public const string DefaultCar = "SportHatch";

    /// <summary>The ramp: centre of its low edge, ground length and height of its vertical back face.</summary>
    public static readonly Vector3 RampLowEdge = new(0, 0, 20);
    public const float RampLength = 13.7f, RampHeight = 2.9f;

    private static Material Mat(string name, Color c, float smoothness) => new(c) { name = name, smoothness = smoothness };

    /// <summary>A ground slab whose top face sits at <paramref name="top"/>.</summary>
    private static GameObject Slab(string name, Vector3 center, Vector3 size, Material m, GroundType kind, float top)
    {
        var go = Prop(name, new Vector3(center.X, top - size.Y / 2, center.Z), size, m);
        go.AddComponent<ObjectGroundEntity>().GroundType = kind;
        return go;
    }

    private static GameObject Prop(string name, Vector3 pos, Vector3 size, Material m, bool collide = true)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        if (collide) go.AddComponent<BoxCollider>().size = size;
        return go;
    }
}
