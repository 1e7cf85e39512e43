using Content.Cars;
using Content.Kit;
using Content.Levels;
using Content.Vehicles;
using Engine;
using Engine.Scenes;
using Game.TestTrack;
using Infrastructure.StaticData;
using Tarvo;

namespace Content;

/// <summary>
/// The test track: a large asphalt pad with a dirt patch, a gravel strip and a sand pit, a ramp, kerbs, walls
/// around it and a crash wall, start positions tagged "Respawn", grass out to the horizon around it, and the
/// level's set-up (the player's car as configured, the game controller, the HUD through the player rig) under the
/// free-driving track manager.
/// </summary>
public static class PrototypeScene
{
    public const string Name = "PrototypeScene";
    public static readonly Vector3[] StartPositions = [new(0, 0.6f, -60), new(6, 0.6f, -60), new(-6, 0.6f, -60)];
    public const string DefaultCar = "SportHatch";
    /// <summary>Bottom centre of the billboard beside the start straight.</summary>
    public static readonly Vector3 BillboardAt = new(24, 2.5f, -30);

    /// <summary>The ramp: centre of its low edge, ground length and height of its vertical back face.</summary>
    public static readonly Vector3 RampLowEdge = new(0, 0, 20);
    public const float RampLength = 13.7f, RampHeight = 2.9f;

    /// <summary>Where the trailer stands parked (root under its axle, drawbar north), with open pad ahead of it.</summary>
    public static readonly Vector3 TrailerPark = new(-30, 0.05f, -90);

    /// <summary>
    /// A corner of town along the north wall: an avenue across the pad with a crossing and a roundabout, a street
    /// running south into the pad, sidewalks with trees, and a row of houses and offices against the wall.
    /// </summary>
    private static void Town(LevelBuilder level)
    {
        var avenue = RoadStyle.Avenue;
        float q = avenue.OuterHalfWidth;
        // West to east at z 92: a T-crossing at x −40 with a street south, a roundabout at x 45 with a stub south.
        var crossing = level.Junction(level.Road(new RoadPose(new Vector3(-119.5f, 0, 92), 90), 79.5f - q, avenue), avenue, JunctionArms.Ahead | JunctionArms.Back | JunctionArms.Right);
        level.Road(crossing.Exit(JunctionArms.Right), 10, RoadStyle.Street with { Sidewalk = 4 });
        var ring = level.Roundabout(new Vector3(45, 0, 92), 14, new RoadStyle(2, 3.5f, 0.5f, 0, OneWay: true), avenue, [90, 180, 270], armLength: 0);
        var east = crossing.Exit(JunctionArms.Ahead);
        level.Road(east, ring.Exit(270).Position.X - east.Position.X, avenue);
        level.Road(ring.Exit(90), 119.5f - ring.Exit(90).Position.X, avenue);
        level.Road(ring.Exit(180), 8, avenue);
        level.Tree(new Vector3(45, 0.2f, 92), 9);
        level.Tree(new Vector3(41, 0.2f, 95), 6);

        // Trees along the south sidewalk, clear of the crossing and the ring.
        for (float x = -112; x <= 112; x += 14)
            if (MathF.Abs(x + 40) > q + 3 && MathF.Abs(x - 45) > 26) level.Tree(new Vector3(x, 0.2f, 92 - avenue.HalfWidth - 2.2f), 7);

        // Houses and offices against the north wall, leaving the roundabout's sidewalk clear.
        (float x, float width, float height, BuildingStyle style)[] row =
        [
            (-104, 27, 12, BuildingStyle.Brick), (-80, 18, 21, BuildingStyle.Plaster), (-57, 24, 30, BuildingStyle.Office),
            (-32, 21, 15, BuildingStyle.Brick), (-8, 24, 9, BuildingStyle.Plaster), (12, 12, 18, BuildingStyle.Brick),
            (81, 18, 24, BuildingStyle.Office), (103, 24, 12, BuildingStyle.Brick),
        ];
        foreach (var (x, width, height, style) in row)
            level.Building(null, new Vector3(x, 0, 92 + q + 1.5f + 6.5f), new Vector2(width, 13), height, 0, style);
    }

    public static void Build(Scene scene)
    {
        var level = new LevelBuilder();
        level.Sky(SkyPreset.Afternoon);
        // The level's services, controller and configurator: the player's car (the default car until one is
        // chosen) is spawned at the first start position.
        LevelScene.Basics(StartPositions[0] with { Y = 0.15f }, 0f, Enum.Parse<CarType>(DefaultCar), Kavra.Scenes.PrototypeScene);

        level.Ground(Surface.Grass);
        level.Slab("Asphalt", Vector3.Zero, new Vector2(240, 240), Surface.Asphalt);
        level.Slab("DirtPatch", new Vector3(-60, 0.03f, 40), new Vector2(50, 50), Surface.Dirt);
        level.Slab("GravelStrip", new Vector3(60, 0.03f, 0), new Vector2(16, 120), Surface.Gravel);
        level.Slab("SandPit", new Vector3(-60, 0.03f, -50), new Vector2(40, 30), Surface.Sand);

        // The start straight: a dashed centre line, solid edge lines and a start grid box for each place.
        level.Line(new Vector3(3, 0, -92), new Vector3(3, 0, 18), 0.2f, dash: 4, gap: 6);
        level.Line(new Vector3(-9, 0, -100), new Vector3(-9, 0, 18), 0.2f);
        level.Line(new Vector3(15, 0, -100), new Vector3(15, 0, 18), 0.2f);
        foreach (var p in StartPositions)
        {
            level.Line(p with { Y = 0, X = p.X - 1.4f, Z = p.Z + 3f }, p with { Y = 0, X = p.X + 1.4f, Z = p.Z + 3f }, 0.25f);
            level.Line(p with { Y = 0, X = p.X - 1.4f, Z = p.Z + 3f }, p with { Y = 0, X = p.X - 1.4f, Z = p.Z + 0.5f }, 0.2f);
            level.Line(p with { Y = 0, X = p.X + 1.4f, Z = p.Z + 3f }, p with { Y = 0, X = p.X + 1.4f, Z = p.Z + 0.5f }, 0.2f);
        }

        // The ramp: a closed concrete wedge climbing north from its low edge at z 20 (12 degrees, 2.9 m high at the back).
        level.Ramp("Ramp", RampLowEdge, 0, 8, RampLength, RampHeight);

        // Kerbs along the start straight, red and white.
        level.Kerb("Kerb", new Vector3(-10, 0, -101), new Vector3(-10, 0, -61));

        // Walls around the pad and a crash wall.
        level.Wall("WallNorth", new Vector3(-120, 0, 120), new Vector3(120, 0, 120), 3, 1);
        level.Wall("WallSouth", new Vector3(-120, 0, -120), new Vector3(120, 0, -120), 3, 1);
        level.Wall("WallEast", new Vector3(120, 0, -120), new Vector3(120, 0, 120), 3, 1);
        level.Wall("WallWest", new Vector3(-120, 0, -120), new Vector3(-120, 0, 120), 3, 1);
        level.Wall("CrashWall", new Vector3(20, 0, 60), new Vector3(40, 0, 60), 3, 1.5f, Surface.Warning);

        Town(level);

        foreach (var p in StartPositions) level.Spawn(p);
        level.Finish();

        // A trailer to couple, parked west of the start grid.
        var trailer = EngineObject.Instantiate(Resources.Load<GameObject>(TrailerTemplate.Path)!);
        trailer.transform.SetPositionAndRotation(TrailerPark, Quaternion.Identity);

        // The test track is the one free-driving track of the track manager; the car starts where it is spawned.
        var track = new GameObject("Track 1");
        var trackLevel = track.AddComponent<TrackLevels>();
        trackLevel.index = 1;
        new GameObject("TrackLevelManager").AddComponent<TrackLevelManager>().trackLevels.Add(trackLevel);

        // A billboard of the in-game ads beside the start straight, facing the cars on the grid.
        Ads.AdsContent.Billboard("prototype-start", BillboardAt, 0, new Vector2(10, 4));
    }
}
