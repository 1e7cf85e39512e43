using Content.Kit;
using Content.Race;
using Content.Scenes.DriftTracks;
using Engine;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Infrastructure.Services;
using Kavra.SceneManagement;
using Tarvo;

namespace Testing;

/// <summary>
/// AI cars left to drive round drift track 1 of the shipped game: entered as the menu enters it, its own AI cars
/// replaced by <c>cars</c> race and drift cars of its mix spread round its route, the player's car parked on the
/// island. <see cref="Run"/> watches every car each physics step: how long it has stood (below 1 m/s) at a stretch,
/// whether it left the track (beyond the walls, or more than 2 m onto the island), and every driver input that is
/// not a finite number in its range.
/// </summary>
public sealed class DriftTrackSoak : IDisposable
{
    public sealed record Result(float LongestStandSeconds, string? LongestStandCar, int OffTrackSteps, string? FirstOffTrack, int BadInputs, float MeanKmh, float LapsDriven);

    public HostFixture Test { get; }
    public HeadlessHost Host => Test.Host;
    public IReadOnlyList<PositioningAIControl> Drivers => drivers;
    private readonly List<PositioningAIControl> drivers = new();

    private DriftTrackSoak(int cars, int seed)
    {
        Test = HostFixture.WithContent(seed: seed);
        Test.InMainMenu();
        var container = ProjectContext.Instance.Container;
        container.Resolve<ISceneLevelSelectionService>().SaveLevelIndex(Kavra.Scenes.DriftTracks, 1);
        container.Resolve<ISceneLoaderService>().SwitchToScene(Kavra.Scenes.DriftTracks);
        if (!Host.RunUntil(() => SceneManager.GetActiveScene().name == DriftTracksScene.Name && !SceneLoaderBase.IsLoadingLevel()
                && GameController.Instance?.Player1?.IsInitialized == true, TimeSpan.FromSeconds(15)))
            throw new TimeoutException("DriftTracks did not come up with a player");

        foreach (var d in EngineObject.FindObjectsOfType<PositioningAIControl>()) EngineObject.Destroy(d.gameObject);
        var player = GameController.Instance!.PlayerCar1!;
        player.transform.position = DriftTracksScene.Tracks[0].centre + new Vector3(0f, 0.3f, 0f);
        player.RB.isKinematic = true;
        Host.RunFrames(2);

        var route = GameObject.Find("Track 1")!.transform.Find("Route")!.GetComponent<AIPath>()!;
        var waypoints = DriftTracksScene.Route(1);
        for (int k = 0; k < cars; k++)
        {
            var (type, drift) = DriftTracksScene.Fleet[k % DriftTracksScene.Fleet.Length];
            var (at, yaw) = DriftTracksScene.FleetSlot(waypoints, k, cars);
            drivers.Add(drift ? AIFleet.Drift(type, at, yaw, route) : AIFleet.Race(type, at, yaw, route));
        }
        Host.RunFrames(2);
    }

    public static DriftTrackSoak Start(int cars = 10, int seed = 1) => new(cars, seed);

    public Result Run(double seconds)
    {
        var (c, outer, lane) = DriftTracksScene.Tracks[0];
        float hx = outer.X * 0.5f, hz = outer.Y * 0.5f, ix = hx - lane - 2f, iz = hz - lane - 2f;
        var stand = new float[drivers.Count];
        var start = drivers.Select(d => d.ProgressDistance).ToArray();
        float longest = 0f, speedSum = 0f;
        string? longestCar = null, firstOff = null;
        int off = 0, bad = 0, samples = 0;
        float dt = Time.fixedDeltaTime;
        for (double t = 0; t < seconds; t += dt)
        {
            Host.Step(dt);
            for (int i = 0; i < drivers.Count; i++)
            {
                var d = drivers[i];
                var car = d.Car;
                if (car is null || !car) continue;
                var p = car.transform.position - c;
                stand[i] = car.CurrentSpeed < 1f ? stand[i] + dt : 0f;
                if (stand[i] > longest) { longest = stand[i]; longestCar = $"{d.name} at {car.transform.position}"; }
                bool outside = MathF.Abs(p.X) > hx || MathF.Abs(p.Z) > hz || p.Y < -1f;
                bool island = MathF.Abs(p.X) < ix && MathF.Abs(p.Z) < iz;
                if (outside || island)
                {
                    off++;
                    firstOff ??= $"{d.name} at {car.transform.position} after {t:0.0} s";
                }
                if (!(float.IsFinite(d.Acceleration) && float.IsFinite(d.BrakeReverse) && float.IsFinite(d.Horizontal))
                    || d.Acceleration is < 0f or > 1f || d.BrakeReverse is < 0f or > 1f || d.Horizontal is < -1f or > 1f) bad++;
                speedSum += car.CurrentSpeed;
                samples++;
            }
        }
        var route = drivers.Count > 0 ? drivers[0].AIPath : null;
        float laps = route is null || route.Length <= 0f ? 0f : drivers.Select((d, i) => (d.ProgressDistance - start[i]) / route.Length).DefaultIfEmpty(0f).Average();
        return new Result(longest, longestCar, off, firstOff, bad, samples > 0 ? speedSum / samples * 3.6f : 0f, laps);
    }

    public void Dispose() => Test.Dispose();
}
