using Content.Kit;
using Content.Levels;
using Content.Race;
using Content.Traffic;
using Content.Vehicles;
using Engine;
using Engine.Audio;
using Engine.Scenes;
using Game.Race;
using Game.SkillTest;

namespace Content.Scenes.CityRace;

/// <summary>
/// The city race: a town of five by four blocks (two-way streets with sidewalks, junctions, brick, plaster and
/// office blocks, two parks) and six races through it, one shown at a time (the selected one). Each race is a
/// chain of junctions driven round twice, with a gate in the middle of some of its streets; every race starts
/// heading north at its first street, and the gate in its last street is the finish. From the fourth race on, police
/// patrol cars chase the player, and a player who stays slow beside one for the arrest countdown is arrested.
/// </summary>
public static class CityRaceScene
{
    public const string Name = "CityRace";
    /// <summary>Laps of every race.</summary>
    public const int Laps = 2;

    public static readonly CityPlan Plan = new(5, 4, 90f, RoadStyle.Street, new Vector3(-225f, 0f, -180f), Seed: 3, Parks: [(1, 2), (3, 1)]);

    /// <summary>A race: its level index, the junctions it runs through in order (the loop closes back to the first) and the streets (by their place in the loop) that hold its gates.</summary>
    public sealed record Race(int Index, CityNode[] Loop, int[] GateStreets);

    private static CityNode N(int column, int row) => new(column, row);

    public static readonly Race[] Races =
    [
        new(1, [N(1, 1), N(1, 2), N(2, 2), N(2, 1)], [0, 1, 2, 3]),
        new(2, [N(0, 0), N(0, 1), N(0, 2), N(1, 2), N(2, 2), N(2, 1), N(2, 0), N(1, 0)], [0, 2, 3, 5, 6, 7]),
        new(3, [N(2, 0), N(2, 1), N(2, 2), N(2, 3), N(2, 4), N(3, 4), N(4, 4), N(5, 4), N(5, 3), N(5, 2), N(5, 1), N(5, 0), N(4, 0), N(3, 0)], [1, 3, 5, 7, 8, 10, 12, 13]),
        new(4, [N(1, 0), N(1, 1), N(2, 1), N(2, 2), N(3, 2), N(3, 3), N(4, 3), N(4, 2), N(4, 1), N(4, 0), N(3, 0), N(2, 0)], [0, 2, 4, 6, 8, 11]),
        new(5, [N(0, 0), N(0, 1), N(0, 2), N(0, 3), N(0, 4), N(1, 4), N(2, 4), N(3, 4), N(4, 4), N(5, 4), N(5, 3), N(5, 2), N(5, 1), N(5, 0), N(4, 0), N(3, 0), N(2, 0), N(1, 0)],
            [1, 3, 5, 7, 9, 11, 13, 15, 17]),
        new(6, [N(3, 0), N(3, 1), N(3, 2), N(3, 3), N(3, 4), N(2, 4), N(1, 4), N(1, 3), N(1, 2), N(1, 1), N(2, 1), N(2, 0)], [0, 2, 4, 6, 8, 9, 11]),
    ];

    /// <summary>
    /// The police cars kept round the player in race <paramref name="index"/>, ahead and behind: none in the first
    /// three races, then more as the races get longer.
    /// </summary>
    public static (int ahead, int behind) PatrolsOf(int index) => index switch
    {
        <= 3 => (0, 0),
        4 => (1, 0),
        5 => (2, 0),
        _ => (2, 1),
    };

    /// <summary>The crossings with traffic lights: every other crossing inside the town, so that no street runs between two.</summary>
    public static readonly CityNode[] Crossings = [N(1, 1), N(3, 1), N(2, 2), N(4, 2), N(1, 3), N(3, 3)];

    /// <summary>
    /// How far the traffic's lanes reach into a junction, metres: deep enough that a car turning right keeps off
    /// the kerb of the corner it turns round.
    /// </summary>
    public const float TrafficInset = 2f;

    /// <summary>Traffic cars in the town's streets.</summary>
    public const int TrafficCars = 36;

    /// <summary>The town's junctions, streets and lanes, as the scene lays them out.</summary>
    public static CityMap Map { get; } = CityMap.For(Plan);

    /// <summary>Where race <paramref name="index"/> starts: in its first street's lane, 6 m past the junction.</summary>
    public static Vector3 StartOf(int index)
    {
        var race = Races.First(r => r.Index == index);
        return Map.Lane(race.Loop[0], race.Loop[1]).At(6f) + new Vector3(0f, 0.15f, 0f);
    }

    /// <summary>How far the town's edge wall stands outside the middle of its outer streets, metres.</summary>
    public static float EdgeDistance => Plan.Street.OuterHalfWidth + 1.5f;

    // A concrete barrier round the town just outside the sidewalks of its outer streets: the races are run in the
    // streets, and a car driven out past the last junction would otherwise cross open grass to the world's edge.
    private static void TownEdge(LevelBuilder town)
    {
        float e = EdgeDistance;
        float x0 = Plan.Origin.X - e, x1 = Plan.Origin.X + Plan.Columns * Plan.Pitch + e;
        float z0 = Plan.Origin.Z - e, z1 = Plan.Origin.Z + Plan.Rows * Plan.Pitch + e;
        town.Wall("Edge South", new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z0), 1.5f, 0.8f);
        town.Wall("Edge North", new Vector3(x0, 0f, z1), new Vector3(x1, 0f, z1), 1.5f, 0.8f);
        town.Wall("Edge West", new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z1), 1.5f, 0.8f);
        town.Wall("Edge East", new Vector3(x1, 0f, z0), new Vector3(x1, 0f, z1), 1.5f, 0.8f);
    }

    // The town's traffic keeps to the streets for the whole race: a car leaves only when it is a kilometre away.
    private static void Traffic(TrafficNetwork network)
    {
        var system = network.Finish(Content.Traffic.TrafficCars.Load(), TrafficCars, around: 1000f);
        system._obstacleLayer = (1 << GameLayers.Vehicle) | (1 << LevelBuilder.ObstacleLayer);
        system.spawnBoxHalfExtents = new Vector3(Plan.Street.LaneWidth * 0.45f, 2.5f, 5f);
        var starter = network.Root.AddComponent<TownTraffic>();
        starter.system = system;
        starter.gameController = GameObject.Find("GameController")?.GetComponent<Tarvo.GameControllerBase>();
    }

    public static void Build(Scene scene)
    {
        var town = new LevelBuilder("Town");
        town.Sky(SkyPreset.Afternoon);
        LevelScene.Basics(StartOf(1), 0f);
        town.Ground(Surface.Grass);
        var map = town.City(Plan, Crossings.Contains);
        TownEdge(town);
        var traffic = new TrafficNetwork("Traffic");
        traffic.Town(town, map, Crossings, TrafficInset);
        town.Finish();
        Police.CityPolice.Add(town, Plan);
        Traffic(traffic);

        var managerGo = new GameObject("CityRaceLevelManager");
        var manager = managerGo.AddComponent<CityRaceLevelManager>();
        manager.stopwatch = managerGo.AddComponent<Stopwatch>();

        var controllerGo = new GameObject("CheckPointController");
        var controller = controllerGo.AddComponent<CheckPointController>();
        controller.loops = Laps;
        var audio = controllerGo.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 0f;
        audio.volume = 0.8f;
        audio.clip = RaceSounds.Load(RaceSounds.CheckPoint);
        controller.audioSource = audio;
        manager.checkPointController = controller;
        RaceHud.Build(controller);

        var arrows = RaceGate.ArrowMaterial();
        float width = 2f * Plan.Street.HalfWidth + 1f;
        foreach (var race in Races)
        {
            var level = new LevelBuilder($"Race {race.Index}");
            level.Root.SetActive(false);
            var raceLevel = level.Root.AddComponent<CityRaceLevel>();
            raceLevel.index = race.Index;
            raceLevel.startPos = level.Marker("Start", StartOf(race.Index)).transform;
            for (int g = 0; g < race.GateStreets.Length; g++)
            {
                int k = race.GateStreets[g];
                var pose = map.Middle(race.Loop[k], race.Loop[(k + 1) % race.Loop.Length]);
                raceLevel.checkPoints.Add(RaceGate.Build(level, $"Gate {g + 1}", pose.Position, pose.Yaw, width, arrows));
            }
            level.Finish();
            var (ahead, behind) = PatrolsOf(race.Index);
            Police.CityPolice.Patrols(level.Root.transform, ahead, behind);
            var gates = raceLevel.checkPoints;
            for (int g = 0; g < gates.Count; g++) gates[g].InitDirection(gates[(g + 1) % gates.Count].transform);
            manager.cityRaceLevels.Add(raceLevel);
        }
    }
}
