using Engine;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Game.Enemy;
using Game.Race;
using Infrastructure.Services;
using Kavra.SceneManagement;
using Ostrel;
using Tarvo;
using UI.TrafficMod;

namespace Testing;

/// <summary>
/// A long drive on the endless road of a traffic mode of the shipped game, entered as the menu enters it. The
/// player's car is carried along its lane at a steady speed a few metres above the road (so that it meets no car
/// and the run never ends by a crash; the countdown is topped up and the arrest switched off for the same
/// reason), the road's pieces leapfrog under it, traffic and police come and go. <see cref="Run"/> samples what
/// must stay bounded (traffic cars in use and idle in the pool, car containers, scene objects, police cars),
/// the process's memory, and every position that is not a finite number.
/// </summary>
public sealed class TrafficSoak : IDisposable
{
    /// <summary>One look at the road: <see cref="Objects"/> counts every object of the scene, <see cref="OtherObjects"/> those that are not part of a traffic car.</summary>
    public sealed record Sample(double Seconds, float X, int TrafficInUse, int TrafficIdle, int Containers, int Objects, int OtherObjects, int Police, double ManagedMb, double ResidentMb);

    public sealed record Result(IReadOnlyList<Sample> Samples, int NaNs, string? FirstNaN, int Jumps, int Errors, string? FirstError)
    {
        public int MaxTrafficInUse => Samples.Max(s => s.TrafficInUse);
        public int MaxTrafficIdle => Samples.Max(s => s.TrafficIdle);
        public int MaxContainers => Samples.Max(s => s.Containers);
        /// <summary>Growth of a figure from the end of the first fifth of the drive to the end.</summary>
        public double Growth(Func<Sample, double> of) => of(Samples[^1]) - of(Samples[Math.Min(Samples.Count - 1, Samples.Count / 5)]);
    }

    public HostFixture Test { get; }
    public HeadlessHost Host => Test.Host;
    public CarController Car { get; }
    private readonly float lift;

    private TrafficSoak(string scene, int seed, float lift)
    {
        this.lift = lift;
        Test = HostFixture.WithContent(seed: seed);
        Test.InMainMenu();
        var container = ProjectContext.Instance.Container;
        var target = Enum.Parse<Kavra.Scenes>(scene);
        container.Resolve<ISceneLevelSelectionService>().SaveLevelIndex(target, 1);
        container.Resolve<ISceneLoaderService>().SwitchToScene(target);
        if (!Host.RunUntil(() => SceneManager.GetActiveScene().name == scene && !SceneLoaderBase.IsLoadingLevel()
                && GameController.Instance?.Player1?.IsInitialized == true, TimeSpan.FromSeconds(20)))
            throw new TimeoutException($"{scene} did not come up with a player");
        Car = GameController.Instance!.PlayerCar1!;
        Car.RB.isKinematic = true;
        foreach (var injector in EngineObject.FindObjectsOfType<Game.SceneConfiguration.AdditionalComponentInjector>())
            if (injector.Arrest is { } arrest && arrest) arrest.enabled = false;
        foreach (var spawner in EngineObject.FindObjectsOfType<EnemySpawner>()) spawner.minPlayerSpeed = 0f;
    }

    /// <summary>Enters <paramref name="scene"/> ("Traffic_Time" or "Traffic_Fuel").</summary>
    public static TrafficSoak Start(string scene = "Traffic_Time", int seed = 1, float lift = 4f) => new(scene, seed, lift);

    /// <summary>Drives <paramref name="seconds"/> of game time at <paramref name="speed"/> m/s, sampling every <paramref name="every"/> seconds.</summary>
    public Result Run(double seconds, float speed = 30f, double every = 10)
    {
        var samples = new List<Sample>();
        var pieces = EngineObject.FindObjectsOfType<LoopedRaceElement>();
        int jumps0 = pieces.Sum(p => p.Jumps);
        int nans = 0;
        string? firstNaN = null;
        var lane = Car.transform.position;
        float y = lane.Y + lift;
        float dt = 1f / 60f;
        double next = 0;
        var timer = EngineObject.FindObjectOfType<ReverseTimer>();
        var fuel = EngineObject.FindObjectOfType<TrafficMod.RushTime.FuelSystem>();
        for (double t = 0; t <= seconds; t += dt)
        {
            var p = Car.transform.position;
            Car.transform.SetPositionAndRotation(new Vector3(p.X + speed * dt, y, lane.Z), Mathf.Euler(0f, 90f, 0f));
            Host.Step(dt);
            if (timer is not null && timer && timer.IsRunning && timer.TimeRemaining < 60f) timer.AddTime(60f);
            if (fuel is not null && fuel && fuel.FuelAmount < 50f) fuel.AddGasoline(50f);
            if (t < next) continue;
            next += every;
            foreach (var car in EngineObject.FindObjectsOfType<TrafficCar>())
            {
                var q = car.transform.position;
                if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(car.speed)) continue;
                nans++;
                firstNaN ??= $"{car.name} at {q} after {t:0} s";
            }
            foreach (var police in EngineObject.FindObjectsOfType<EnemyCarController>())
            {
                var q = police.transform.position;
                if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z)) continue;
                nans++;
                firstNaN ??= $"{police.name} at {q} after {t:0} s";
            }
            samples.Add(Measure(t));
        }
        var errors = Host.Log.Where(l => l.IsError).ToList();
        return new Result(samples, nans, firstNaN, pieces.Sum(p => p.Jumps) - jumps0, errors.Count, errors.Count > 0 ? errors[0].Message : null);
    }

    private Sample Measure(double t)
    {
        var cars = EngineObject.FindObjectsOfType<TrafficCar>(true);
        int inUse = cars.Count(c => c.gameObject.activeInHierarchy);
        int containers = EngineObject.FindObjectsOfType<Transform>(true).Count(x => x.parent is null && x.name.StartsWith("CarContainer_", StringComparison.Ordinal));
        int objects = EngineObject.FindObjectsOfType<Transform>(true).Length;
        int carParts = cars.Sum(c => c.GetComponentsInChildren<Transform>(true).Length);
        int police = EngineObject.FindObjectsOfType<EnemyCarController>().Length;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double managed = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        return new Sample(t, Car.transform.position.X, inUse, cars.Length - inUse, containers, objects, objects - carParts, police, managed, Resident());
    }

    /// <summary>The process's resident memory in MB (Linux; 0 elsewhere).</summary>
    public static double Resident()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(':')[1].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }

    public void Dispose() => Test.Dispose();
}
