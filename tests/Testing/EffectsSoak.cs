using Content.Cars;
using Content.Damage;
using Content.Vehicles;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Hosting;
using Game.Cars;
using Tarvo;

namespace Testing;

/// <summary>
/// Cars that live and die near the camera and the listener: a pad of asphalt and dirt, a watching camera with the
/// audio listener above its middle, and <c>cars</c> shipped cars (every catalogue type in turn) with health and an
/// explosion, each driving tight drifting circles (throttle, full steer, the hand brake now and then), so wheels
/// throw dust and smoke, lay skid marks and hit each other. Every <c>lifeSeconds</c> the oldest car is wrecked:
/// it explodes, its pieces and then the car shrink away and are removed, and a fresh car takes its place.
/// <see cref="Run"/> then wrecks the rest and waits until every mark has faded, and counts what is left: objects
/// under "Effects Holder", "TempAudio" sounds, trails, particle systems, audio sources and scene objects beyond the
/// empty scene's own. The peaks count objects under the holder: effects objects and skid marks drawn or pooled.
/// </summary>
public sealed class EffectsSoak : IDisposable
{
    public sealed record Result(
        int CarsWrecked, int PeakEffectsObjects, int PeakTrails, int PeakTempAudio,
        int LeftEffectsObjects, int LeftTempAudio, int LeftTrails, int LeftParticleSystems, int LeftAudioSources, int LeftObjects,
        string? FirstLeft, int Errors);

    public const string SceneName = "EffectsSoak";
    private const float PadHalf = 60f;

    public HostFixture Test { get; }
    public HeadlessHost Host => Test.Host;
    private readonly int cars;
    private readonly float lifeSeconds;
    private readonly List<(CarController car, CarHeals heals, float born)> alive = new();
    private int spawned, wrecked;
    private HashSet<Transform> baseObjects = new();
    private int baseParticles, baseSources;

    private EffectsSoak(int cars, float lifeSeconds, int seed)
    {
        this.cars = cars;
        this.lifeSeconds = lifeSeconds;
        Test = HostFixture.WithContent(seed: seed).Scene(SceneName, _ =>
        {
            Pad("Asphalt", new Vector3(-PadHalf * 0.5f, -0.5f, 0f), GroundType.Asphalt);
            Pad("Dirt", new Vector3(PadHalf * 0.5f, -0.5f, 0f), GroundType.Dirt);
            EngineObject.Instantiate(Resources.Load<GameObject>(VehicleContent.GroundDetectionPath)!);
            var eye = new GameObject("Watcher") { tag = "MainCamera" };
            eye.transform.position = new Vector3(0f, 35f, -20f);
            eye.transform.rotation = Mathf.LookRotation(-eye.transform.position, Vector3.UnitY);
            eye.AddComponent<Camera>();
            eye.AddComponent<AudioListener>();
        }).Start(SceneName);
        Host.RunFrames(2);
        baseObjects = EngineObject.FindObjectsOfType<Transform>(true).ToHashSet();
        baseParticles = Count<ParticleSystem>();
        baseSources = Count<AudioSource>();
        for (int i = 0; i < cars; i++) Spawn();
        Host.RunFrames(2);
    }

    /// <param name="cars">Cars alive at a time.</param>
    /// <param name="lifeSeconds">Game seconds between two wrecks.</param>
    public static EffectsSoak Start(int cars = 6, float lifeSeconds = 10f, int seed = 5) => new(cars, lifeSeconds, seed);

    private static void Pad(string name, Vector3 at, GroundType ground)
    {
        var g = new GameObject(name);
        g.transform.position = at;
        g.AddComponent<BoxCollider>().size = new Vector3(PadHalf, 1f, PadHalf * 2f);
        g.AddComponent<ObjectGroundEntity>().GroundType = ground;
    }

    private static int Count<T>() where T : Component => EngineObject.FindObjectsOfType<T>(true).Length;

    private void Spawn()
    {
        var types = CarCatalog.TypeNames;
        int k = spawned++;
        string type = types[k % types.Length];
        // Six slots on a ring round the middle, half on asphalt and half on dirt, each car on its own circle.
        int slot = k % 6;
        float angle = slot * MathF.PI / 3f;
        var at = new Vector3(MathF.Cos(angle) * 24f, 0.15f, MathF.Sin(angle) * 24f);
        var car = EngineObject.Instantiate(Resources.Load<GameObject>(CarModels.TemplatePath(type))!, at, Mathf.Euler(0f, slot * 60f, 0f)).GetComponent<CarController>()!;
        car.name = $"{type} #{k}";
        var heals = EngineObject.Instantiate(Resources.Load<GameObject>(DamageContent.CarHealsPath)!, car.transform).GetComponent<CarHeals>()!;
        heals.Init(car);
        EngineObject.Instantiate(Resources.Load<GameObject>(DamageContent.ExplosionPath)!, car.transform).GetComponent<CarExplosion>()!.Init();
        var driver = car.gameObject.AddComponent<ScriptedDriver>();
        var legs = new List<ScriptedDriver.Leg>();
        for (int i = 0; i < 40; i++)
        {
            legs.Add(new(1.6f, Throttle: 1f, Steer: slot % 2 == 0 ? 1f : -1f));
            legs.Add(new(0.7f, Throttle: 1f, Steer: slot % 2 == 0 ? 1f : -1f, HandBrake: true));
        }
        driver.Play(legs.ToArray());
        car.CarControl = driver;
        alive.Add((car, heals, Time.time));
    }

    private void WreckOldest()
    {
        var (car, heals, _) = alive[0];
        alive.RemoveAt(0);
        if (car is not null && car && !heals.IsDestroyed)
        {
            // A dead engine wrecks the car.
            car.EngineDamageableObject!.Kill();
        }
        wrecked++;
    }

    private static int EffectsObjects()
    {
        var holder = GameObject.Find(VehicleVFX.EffectsHolderName);
        return holder is null ? 0 : holder.GetComponentsInChildren<Transform>(true).Length - 1;
    }

    private static int TempAudio() => EngineObject.FindObjectsOfType<AudioSource>(true).Count(s => s.gameObject.name == "TempAudio");

    /// <summary>Runs <paramref name="seconds"/> of game time with cars wrecked and replaced, then wrecks the rest, waits for every mark to fade and counts what is left.</summary>
    public Result Run(double seconds)
    {
        int peakEffects = 0, peakTrails = 0, peakTemp = 0;
        float nextWreck = Time.time + lifeSeconds;
        int step = 0;
        for (double t = 0; t < seconds; t += Time.fixedDeltaTime, step++)
        {
            Host.Step(Time.fixedDeltaTime);
            if (Time.time >= nextWreck)
            {
                WreckOldest();
                Spawn();
                nextWreck += lifeSeconds;
            }
            if (step % 25 == 0)
            {
                peakEffects = Math.Max(peakEffects, EffectsObjects());
                peakTrails = Math.Max(peakTrails, GameObject.Find(VehicleVFX.EffectsHolderName)?.GetComponentsInChildren<TrailRenderer>(true).Length ?? 0);
                peakTemp = Math.Max(peakTemp, TempAudio());
            }
        }
        while (alive.Count > 0) WreckOldest();
        // The explosion removes the car some 9 s (real time) after the wreck; its marks fade for their own lifetime.
        float trailTime = Resources.Load<GameObject>(CarModels.TemplatePath(CarCatalog.TypeNames[0]))!.GetComponentInChildren<VehicleVFX>(true)!.TrailRef!.time;
        Host.RunUntil(() => Count<CarController>() == 0, TimeSpan.FromSeconds(30));
        Host.RunFor(TimeSpan.FromSeconds(trailTime + 1.0));

        var holder = GameObject.Find(VehicleVFX.EffectsHolderName);
        var leftUnder = holder is null ? [] : holder.GetComponentsInChildren<Transform>(true).Where(x => x != holder.transform).ToList();
        // The shared holder itself may stay for the scene: it is the one object beyond the empty scene's.
        var leftElsewhere = EngineObject.FindObjectsOfType<Transform>(true)
            .Where(x => !baseObjects.Contains(x) && (holder is null || (x != holder.transform && !x.IsChildOf(holder.transform)))).ToList();
        string? first = leftUnder.Concat(leftElsewhere).Select(x => x.name).FirstOrDefault();
        return new Result(wrecked, peakEffects, peakTrails, peakTemp,
            leftUnder.Count, TempAudio(), Count<TrailRenderer>(), Count<ParticleSystem>() - baseParticles, Count<AudioSource>() - baseSources, leftElsewhere.Count,
            first, Host.Log.Count(l => l.IsError));
    }

    public void Dispose() => Test.Dispose();
}
