using Content.Enemies;
using Content.Kit;
using Content.Vehicles;
using Engine;
using Engine.DI;
using Engine.Hosting;
using Game.AI;
using Game.Cars;
using Game.Enemy;
using Infrastructure.AssetManagement;
using Infrastructure.Signals;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Tests.Enemies;

/// <summary>
/// A walled asphalt yard (a navigation surface over it) with the game's content installed, a game controller with
/// the player's car (health and target marker) at the origin facing +Z, and the car factory and signals of the
/// game's composition in a container of the test's own. Optional walls stand in the yard.
/// </summary>
internal sealed class EnemyRig : IDisposable
{
    public const float Half = 80f;
    /// <summary>The clearance the yard's navigation keeps from walls: about a car's half width and a margin.</summary>
    public const float AgentRadius = 2f;

    public HostFixture Test { get; }
    public HeadlessHost Host => Test.Host;
    public DiContainer Container { get; }
    public ICarFactory Factory => Container.Resolve<ICarFactory>();
    public SignalBus Signals => Container.Resolve<SignalBus>();
    public CarController Player => GameControllerBase.Instance!.PlayerCar1!;

    /// <param name="walls">Walls (from, to) on the obstacle layer, 3 m high.</param>
    public EnemyRig(IReadOnlyList<(Vector3 from, Vector3 to)>? walls = null, Vector3? playerAt = null, float playerYaw = 0f)
    {
        Test = HostFixture.WithContent(seed: 5);
        Container = new DiContainer();
        SignalBusInstaller.Install(Container);
        Container.DeclareSignal<FinishTriggerSignal>().OptionalSubscriber();
        Container.DeclareSignal<LoseSignal>().OptionalSubscriber();
        Container.DeclareSignal<ArrestSignal>().OptionalSubscriber();
        Container.DeclareSignal<CarRestoreSignal>().OptionalSubscriber();
        Container.Bind<IAssetProvider>().To<AssetProvider>().AsSingle();
        Container.Bind<IStaticDataProvider>().To<StaticDataProvider>().AsSingle();
        Container.Bind<ICarFactory>().To<CarFactory>().AsSingle();
        var at = playerAt ?? Vector3.Zero;
        Host.Scenes.Register("Yard", _ =>
        {
            var level = new LevelBuilder("Yard");
            level.Sky(SkyPreset.Afternoon);
            EngineObject.Instantiate(Resources.Load<GameObject>(VehicleContent.GroundDetectionPath)!).name = "GroundDetection";
            level.Ground(Surface.Grass);
            level.Slab("Pad", Vector3.Zero, new Vector2(Half * 2, Half * 2), Surface.Asphalt);
            level.Wall("North", new Vector3(-Half, 0, Half), new Vector3(Half, 0, Half));
            level.Wall("South", new Vector3(-Half, 0, -Half), new Vector3(Half, 0, -Half));
            level.Wall("East", new Vector3(Half, 0, -Half), new Vector3(Half, 0, Half));
            level.Wall("West", new Vector3(-Half, 0, -Half), new Vector3(-Half, 0, Half));
            int i = 0;
            foreach (var (from, to) in walls ?? []) level.Wall("Wall" + i++, from, to, 3f, 1f);
            level.Finish();
            var surface = level.Root.AddComponent<NavMeshSurface>();
            surface.notWalkableLayers = 1 << GameLayers.Obstacle;
            surface.size = new Vector3(Half * 2, 0, Half * 2);
            surface.buildSettings.agentRadius = AgentRadius;
            surface.BuildNavMesh();
            var spawn = new GameObject("PlayerSpawn").transform;
            spawn.SetPositionAndRotation(at + new Vector3(0, 0.15f, 0), Mathf.Euler(0, playerYaw, 0));
            var player = Factory.CreateCarWithHealth(CarType.SportHatch, spawn);
            var target = EngineObject.Instantiate(Resources.Load<GameObject>(EnemyContent.TargetPath)!, player.transform).GetComponent<Target>()!;
            target.Init(player);
            new GameObject("GameController").AddComponent<GameController>();
        });
        Container.Resolve<IStaticDataProvider>().LoadAll();
        Host.Start("Yard");
        Host.RunFrames(2);
    }

    /// <summary>An enemy police car at a position, facing along <paramref name="yaw"/>, aimed at the player.</summary>
    public EnemyCarController Enemy(Vector3 position, float yaw = 180f, CarType type = CarType.PatrolSedan)
        => Factory.CreateEnemyCar(type, position, Mathf.Euler(0, yaw, 0), Player.transform);

    /// <summary>Changes this game's enemy brain template (what every later enemy car is made from).</summary>
    public void Brain(Action<EnemyCarController> change)
        => change(Resources.Load<GameObject>(GameAssetPath.EnemyCarController)!.GetComponent<EnemyCarController>()!);

    /// <summary>Puts the player's car at rest at <paramref name="position"/>.</summary>
    public void MovePlayer(Vector3 position)
    {
        Player.transform.position = position + new Vector3(0, 0.15f, 0);
        Player.RB.velocity = Vector3.Zero;
        Player.RB.angularVelocity = Vector3.Zero;
    }

    public static CarController CarOf(EnemyCarController enemy) => enemy.Parent!.GetComponent<CarController>()!;

    /// <summary>Damages the car's engine and wheels until its health announces the wreck.</summary>
    public static void Wreck(CarController car)
    {
        var heals = car.CarHeals!;
        for (int i = 0; i < 1000 && !heals.IsDestroyed; i++) heals.AddDamage(25f);
        Assert.True(heals.IsDestroyed, "the car could not be wrecked");
    }

    /// <summary>Damages the car's engine and wheels until its health is at half or below.</summary>
    public static void HalfWreck(CarController car)
    {
        var heals = car.CarHeals!;
        for (int i = 0; i < 1000 && heals.carHealth > 0.5f; i++) heals.AddDamage(2f);
    }

    /// <summary>Runs until <paramref name="condition"/> holds, in physics-step frames; false when it did not within <paramref name="seconds"/> of game time.</summary>
    public bool Until(Func<bool> condition, float seconds) => Host.PhysicsUntil(condition, seconds) >= 0f;

    public void Dispose() => Test.Dispose();
}
