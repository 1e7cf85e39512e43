using Additions.RandomWeight;
using Content.Enemies;
using Content.Kit;
using Content.Levels;
using Content.Police;
using Content.Traffic;
using Content.Vehicles;
using Engine;
using Game.Enemy;
using Game.Environment.Boosters;
using Game.Police;
using Game.Race;
using Game.SceneConfiguration;
using Infrastructure.StaticData;
using Ostrel;
using Tarvo;
using TrafficMod.Obstacle;

namespace Content.Scenes.Traffic;

/// <summary>
/// The endless road of the traffic modes: an avenue along +x of <see cref="Pieces"/> pieces of
/// <see cref="PieceLength"/> metres, each with its verges, trees and houses, its own traffic (two-way, joined
/// to the neighbouring pieces' lanes), its navigation surface for the police, and its barricades and pick-ups.
/// A piece the camera has left <see cref="BehindBeforeJump"/> metres behind jumps to the front. The player starts
/// <see cref="TrafficModeManager.RoadStartOffset"/> metres before x = 0, in the right-hand lane heading +x, with
/// police cars round them.
/// </summary>
public static class EndlessRoad
{
    public const float PieceLength = 300f;
    public const int Pieces = 4;
    public const float BehindBeforeJump = 150f;
    /// <summary>
    /// Side of the tiles a piece's tree crowns are drawn in: each tile takes its own level of detail, so trees far
    /// down the piece under the car are drawn coarse. The verges' rows stand <see cref="TreeRowOffset"/> metres from
    /// the road's middle and cells are centred on it, so tiles of at most twice that hold one row each: the camera
    /// over the road is then never inside a tile's box (which would draw that tile in full).
    /// </summary>
    public const float LeafTile = 35f;
    /// <summary>How far the rows of trees stand from the road's middle, metres.</summary>
    public static readonly float TreeRowOffset = RoadStyle.Avenue.OuterHalfWidth + 6f;
    /// <summary>Traffic cars each piece places at each start: 60 on the road.</summary>
    public const int CarsPerPiece = 15;
    /// <summary>Where the first piece starts.</summary>
    public const float RoadStart = -PieceLength;
    public static readonly RoadStyle Style = RoadStyle.Avenue;
    /// <summary>Centre of the inner right-hand lane heading +x.</summary>
    public static readonly float RightLane = -0.5f * RoadStyle.Avenue.LaneWidth;
    public static readonly Vector3 Spawn = new(-TrafficModeManager.RoadStartOffset, 0.15f, RightLane);
    /// <summary>The player's heading: +x.</summary>
    public const float SpawnYaw = 90f;

    public const string BarrierPath = "Prefabs/Traffic/Barrier";
    public const string RoadblockPath = "Prefabs/Traffic/Roadblock";

    /// <summary>What the road holds once built.</summary>
    public sealed record Road(LoopedRaceElement[] Pieces, TrafficSystemInitializer Initializer, ArrestCounter Arrest, EnemySpawner[] Police);

    /// <summary>Pick-ups on the road, by weight: the timer mode has coins and nitro, the fuel mode fuel cans too.</summary>
    public static (string path, TrafficObstacleType type, int weight)[] PickUps(bool fuel) => fuel
        ? [(BoosterTemplates.GasPath, TrafficObstacleType.Fuel, 5), (BoosterTemplates.MoneyPath, TrafficObstacleType.Money, 2), (BoosterTemplates.NitroPath, TrafficObstacleType.Nitro, 1)]
        : [(BoosterTemplates.MoneyPath, TrafficObstacleType.Money, 3), (BoosterTemplates.NitroPath, TrafficObstacleType.Nitro, 2)];

    public static void Register(Engine.Hosting.EngineHost host)
    {
        host.Resources.RegisterTemplate(BarrierPath, () => Barricade("Barrier", new Vector3(0.5f, 1.0f, 2.6f), Surface.Warning));
        host.Resources.RegisterTemplate(RoadblockPath, () => Barricade("Roadblock", new Vector3(1.8f, 0.9f, 1.8f), Surface.Concrete));
    }

    /// <summary>Builds the road into the scene being built; <paramref name="fuel"/> chooses the fuel mode's pick-ups.</summary>
    public static Road Build(bool fuel, int policeAhead = 1, int policeBehind = 2)
    {
        var cars = TrafficCars.Load();
        var obstacles = new List<RandomWeightedObject<ObstacleTrigger, TrafficObstacleType>>
        {
            new() { Object = Template<ObstacleTrigger>(BarrierPath), Type = TrafficObstacleType.Barricade, Weight = 3 },
            new() { Object = Template<ObstacleTrigger>(RoadblockPath), Type = TrafficObstacleType.Barricade, Weight = 1 },
        };
        var boosters = PickUps(fuel).Select(p => new RandomWeightedObject<Boosters, TrafficObstacleType> { Object = Template<Boosters>(p.path), Type = p.type, Weight = p.weight }).ToList();

        var pieces = new LoopedRaceElement[Pieces];
        var systems = new TrafficSystem[Pieces];
        for (int k = 0; k < Pieces; k++)
        {
            var (piece, system) = Piece(k, cars, obstacles, boosters);
            pieces[k] = piece;
            systems[k] = system;
        }
        foreach (var s in systems) s.joinedSystems = systems.Where(o => o != s).ToList();

        var initializer = new GameObject("TrafficSystemInitializer").AddComponent<TrafficSystemInitializer>();
        initializer._gameControll = GameObject.Find("GameController")?.GetComponent<GameControllerBase>();
        initializer._LoopedRaceElement = pieces;
        initializer._maxSpawnedCars = CarsPerPiece;

        var (arrest, police) = Police(policeAhead, policeBehind);
        return new Road(pieces, initializer, arrest, police);
    }

    private static T Template<T>(string path) where T : Component
        => Resources.Load<GameObject>(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No road item template at {path}.");

    /// <summary>Piece <paramref name="k"/>: built at the origin along +x, then moved to its place.</summary>
    private static (LoopedRaceElement, TrafficSystem) Piece(int k, TrafficCar[] cars,
        List<RandomWeightedObject<ObstacleTrigger, TrafficObstacleType>> obstacles, List<RandomWeightedObject<Boosters, TrafficObstacleType>> boosters)
    {
        var level = new LevelBuilder($"Road {k + 1}");
        level.SetCellSize(Surface.Leaves, LeafTile);
        var start = new RoadPose(Vector3.Zero, SpawnYaw);
        float half = Style.OuterHalfWidth;
        level.Slab("Verges", new Vector3(PieceLength / 2f, -0.03f, 0f), new Vector2(PieceLength, 700f), Surface.Grass);
        level.Road(start, PieceLength, Style);
        Scenery(level, k, half);
        level.Finish();
        level.Navigation(new Bounds(new Vector3(PieceLength / 2f, 0f, 0f), new Vector3(PieceLength, 0f, 2f * half + 16f)), new NavMeshBuildSettings { agentRadius = 1.5f });

        var net = new TrafficNetwork($"Traffic {k + 1}");
        net.Root.transform.SetParent(level.Root.transform, false);
        net.Road(start, PieceLength, Style);
        var system = net.Finish(cars, CarsPerPiece);
        system.openEnds = true;
        // No car is placed on a barricade or on the player; what stands in the next lane leaves the place free.
        system._obstacleLayer = (1 << GameLayers.Vehicle) | (1 << LevelBuilder.ObstacleLayer);
        system.spawnBoxHalfExtents = new Vector3(Style.LaneWidth * 0.45f, 2.5f, 5f);

        var items = new GameObject("Items");
        items.transform.SetParent(level.Root.transform, false);
        var placer = items.AddComponent<ObstacleAndBoosterSegmentController>();
        placer.obstacles = obstacles;
        placer.boosters = boosters;
        float x0 = RoadStart + k * PieceLength;
        foreach (float lane in Style.LaneCentres())
            for (float x = 20f; x < PieceLength - 10f; x += 20f)
            {
                // Nothing is put on the road just ahead of where the player starts.
                if (x0 + x < Spawn.X + 120f) continue;
                var point = new GameObject("Point");
                point.transform.SetParent(items.transform, false);
                point.transform.localPosition = new Vector3(x, LevelBuilder.RoadLift, lane);
                placer.points.Add(point.AddComponent<ObstaclePoint>());
            }

        var piece = level.Root.AddComponent<LoopedRaceElement>();
        piece._xDistanse = Pieces * PieceLength;
        piece._xToMove = PieceLength + BehindBeforeJump;
        piece._maxSpawnedCars = CarsPerPiece;
        piece._trafficSystem = system;
        piece._obstacleAndBoosterSegmentController = placer;
        level.Root.transform.position = new Vector3(x0, 0f, 0f);
        return (piece, system);
    }

    /// <summary>Trees along both verges and a few houses behind them, different on every piece.</summary>
    private static void Scenery(LevelBuilder level, int k, float half)
    {
        var random = new System.Random(17 + k);
        foreach (float side in new[] { -1f, 1f })
        {
            float z = side * TreeRowOffset;
            level.TreeRow(new Vector3(8f + 6f * (k % 2), 0f, z), new Vector3(PieceLength - 8f, 0f, z), 16f + 4f * (k % 3), 7f);
            for (float x = 30f; x < PieceLength - 30f; x += 60f + random.Next(0, 40))
            {
                var size = new Vector2(16f + random.Next(0, 12), 14f + random.Next(0, 10));
                float depth = half + 22f + size.Y / 2f + random.Next(0, 30);
                var style = (BuildingStyle)random.Next(0, 3);
                level.Building(null, new Vector3(x, 0f, side * depth), size, 7f + random.Next(0, 4) * 3f, 0f, style);
            }
        }
    }

    /// <summary>
    /// A barricade across a lane (<paramref name="size"/>: along the road, up, across): a solid block on the
    /// obstacle layer (the player crashes into it, no traffic car is placed on it) inside a trigger a little larger
    /// that takes off the road a traffic car that runs into it, and a sensor reaching 3 m before and after it that
    /// traffic cars see as something in the lane, so that most stop short of it.
    /// </summary>
    private static GameObject Barricade(string name, Vector3 size, Surface surface)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.layer = LevelBuilder.TriggerLayer;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(size.X + 0.6f, 2f, size.Z + 0.3f);
        trigger.center = new Vector3(0f, 1f, 0f);
        var barricade = root.AddComponent<ObstacleTrigger>();
        barricade.text = name;

        var sensor = new GameObject("Sensor") { layer = GameLayers.TrafficSensor };
        sensor.transform.SetParent(root.transform, false);
        var box = sensor.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size.X + 6f, 1.2f, size.Z);
        box.center = new Vector3(0f, 0.8f, 0f);

        var block = new GameObject("Block");
        block.transform.SetParent(root.transform, false);
        block.transform.localPosition = new Vector3(0f, size.Y / 2f, 0f);
        block.layer = LevelBuilder.ObstacleLayer;
        block.AddComponent<BoxCollider>().size = size;
        block.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(size);
        block.AddComponent<MeshRenderer>().sharedMaterial = SurfaceLook.Of(surface).CreateMaterial();
        return root;
    }

    /// <summary>The police of the road: the target marker and the arrest trigger fitted to the player's car, and patrol spawners ahead and behind.</summary>
    private static (ArrestCounter, EnemySpawner[]) Police(int ahead, int behind)
    {
        var (root, counter) = CityPolice.Fit();
        var spawners = new List<EnemySpawner>();
        if (ahead > 0) spawners.Add(CityPolice.Patrol(root, "PatrolAhead", ahead, false));
        if (behind > 0) spawners.Add(CityPolice.Patrol(root, "PatrolBehind", behind, true));
        return (counter, spawners.ToArray());
    }
}
