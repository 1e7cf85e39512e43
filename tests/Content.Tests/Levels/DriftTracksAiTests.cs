using Content.Race;
using Content.Scenes.DriftTracks;
using Engine;
using Infrastructure.StaticData;
using Tarvo;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Levels;

public sealed class DriftTracksAiTests
{
    /// <summary>Track 1 with its AI cars removed and the player's car parked on the island, out of the lane.</summary>
    private static (LevelRun run, AIPath route) EmptyTrackOne()
    {
        var run = new LevelRun();
        run.Enter(GameScenes.DriftTracks, 1);
        foreach (var d in EngineObject.FindObjectsOfType<PositioningAIControl>()) EngineObject.Destroy(d.gameObject);
        var (c, _, _) = DriftTracksScene.Tracks[0];
        run.Car.transform.position = c + new Vector3(0f, 0.3f, 0f);
        run.Car.RB.isKinematic = true;
        run.Host.RunFrames(2);
        var route = GameObject.Find("Track 1")!.transform.Find("Route")!.GetComponent<AIPath>()!;
        return (run, route);
    }

    /// <summary>Seconds from a standing start on the start line until the car crosses it again after a lap; negative when it does not within the limit.</summary>
    private static float StandingLap(LevelRun run, CarController car, Action? eachStep = null, float limit = 90f)
    {
        var start = DriftTracksScene.StartOf(1);
        float lastX = car.transform.position.X;
        bool away = false;
        return run.Host.PhysicsUntil(() =>
        {
            eachStep?.Invoke();
            var p = car.transform.position;
            // Away once it has reached the far side of the track; home when it crosses the start line going east.
            if (p.Z > DriftTracksScene.Tracks[0].centre.Z + 10f) away = true;
            bool home = away && lastX < start.X && p.X >= start.X && p.Z < DriftTracksScene.Tracks[0].centre.Z;
            lastX = p.X;
            return home;
        }, limit);
    }

    [Fact]
    public void A_race_ai_car_laps_track_one_within_half_again_the_time_of_a_scripted_drive_and_never_hands_over_a_value_out_of_range()
    {
        float reference, ai;
        int insane = 0;
        {
            var (run, route) = EmptyTrackOne();
            using var _ = run;
            var ai0 = AIFleet.Race(CarType.SportHatch, DriftTracksScene.StartOf(1), 90f, route);
            var car = ai0.Car ?? ai0.GetComponent<CarController>()!;
            EngineObject.DestroyImmediate(ai0);
            var driver = car.gameObject.AddComponent<ScriptedDriver>();
            car.CarControl = driver;
            var script = new TrackReferenceDrive(1);
            reference = StandingLap(run, car, () => script.Step(car, driver));
        }
        {
            var (run, route) = EmptyTrackOne();
            using var _ = run;
            var driver = AIFleet.Race(CarType.SportHatch, DriftTracksScene.StartOf(1), 90f, route);
            var car = driver.GetComponent<CarController>()!;
            ai = StandingLap(run, car, () =>
            {
                if (!float.IsFinite(driver.Acceleration + driver.BrakeReverse + driver.Horizontal) || driver.Acceleration is < 0 or > 1
                    || driver.BrakeReverse is < 0 or > 1 || driver.Horizontal is < -1 or > 1) insane++;
            });
            Assert.DoesNotContain(run.Host.Log, l => l.IsError);
        }
        Assert.True(reference > 0f, "the scripted drive did not complete its lap");
        Assert.True(ai > 0f, "the AI car did not complete its lap");
        Assert.True(ai <= 1.5f * reference, $"AI lap {ai:0.0} s, scripted lap {reference:0.0} s");
        Assert.Equal(0, insane);
    }

    // A player who waits on the start line sees the AI cars come round and go by: none shoves the car along.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_ai_cars_pass_a_car_standing_at_the_start_without_running_into_it(int track)
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.DriftTracks, track);
        var car = run.Car;
        var start = car.transform.position;
        var drivers = EngineObject.FindObjectsOfType<PositioningAIControl>().Where(d => d.gameObject.activeInHierarchy).ToList();
        Assert.Equal(DriftTracksScene.Fleet.Length, drivers.Count);
        var route = drivers[0].AIPath!;
        var from = drivers.Select(d => d.ProgressDistance).ToArray();
        float fastest = 0f;
        run.Host.PhysicsUntil(() => { fastest = MathF.Max(fastest, car.CurrentSpeed); return false; }, 60f);
        // Every AI car has come past the start at least once in the minute.
        Assert.All(drivers.Select((d, i) => (d.name, laps: (d.ProgressDistance - from[i]) / route.Length)),
            d => Assert.True(d.laps > 1f, $"{d.name} drove {d.laps:0.00} laps"));
        Assert.True(Vector3.Distance(start, car.transform.position) < 0.5f && fastest < 1f,
            $"the standing car was moved {Vector3.Distance(start, car.transform.position):0.0} m, at up to {fastest * 3.6f:0} km/h");
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }

    // The full five minutes run in the benchmarks ("aisoak"); the suite keeps a shorter run of the same watch.
    [Fact]
    public void Ten_ai_cars_on_track_one_keep_moving_and_on_the_track()
    {
        using var soak = DriftTrackSoak.Start(cars: 10);
        var r = soak.Run(40);
        Assert.True(r.LongestStandSeconds <= 10f, $"a car stood {r.LongestStandSeconds:0.0} s: {r.LongestStandCar}");
        Assert.True(r.OffTrackSteps == 0, $"off the track: {r.FirstOffTrack} ({r.OffTrackSteps} car steps)");
        Assert.Equal(0, r.BadInputs);
        Assert.True(r.LapsDriven > 0.8f, $"the cars drove {r.LapsDriven:0.00} laps on average");
        Assert.DoesNotContain(soak.Host.Log, l => l.IsError);
    }
}
