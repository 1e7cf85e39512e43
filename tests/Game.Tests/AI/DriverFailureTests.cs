/*
 * Starts cars whose driver lacks a usable route or has unusable tuning, and checks that the driver
 * reports the fault and stands down. Each row of Cases names a setup, which the switch in the test
 * builds inside the host's setup callback, and a piece of the error it must log. After three
 * seconds of physics the same assertions apply to every setup: one error, a disabled driver, the
 * earlier control still on the car and all outputs at rest.
 */
using Content.Kit;
using Engine;
using Tarvo;

namespace Game.Tests.AI;

public sealed class DriverFailureTests
{
    /// <summary>
    /// A straight of 200 m along Z, valid as a route, so that the cases using it fail on their
    /// tuning and not on their path.
    /// </summary>
    private static readonly RouteWaypoint[] Line = [new(new Vector3(0, 0, 0)), new(new Vector3(0, 0, 100)), new(new Vector3(0, 0, 200))];

    /// <summary>
    /// The first string must match a case label in the test's switch exactly. A row without a
    /// matching case leaves car null, and the setup then fails when it looks for the
    /// ScriptedDriver.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "pursuit without tuning", "AIConfigAsset is Null" },
        { "race without a path", "AIPath not found" },
        { "race on a path of one waypoint", "a route needs at least two" },
        { "race without tuning on a path without tuning", "AIConfig not found" },
        { "race with a top speed of 0", "MaxSpeed is 0; it must be above 0" },
        { "race with its lowest speed above its top", "MinSpeed is 50; it must be from 0 to 20" },
        { "drift with a look angle of 0", "LookAngleSppedFactor is 0; it must be above 0" },
        { "race with negative ray length", "ObstacleHitDistance is -1; it must be above 0" },
        { "pursuit with a delay that is not a number", "HitDellayTime is NaN; it must be a finite number" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_driver_without_a_usable_route_or_tuning_says_why_leaves_the_car_alone_and_idles(string kind, string error)
    {
        CarController car = null!;
        BaseAIControl driver = null!;
        ScriptedDriver before = null!;
        using var t = AiRig.Host(() =>
        {
            switch (kind)
            {
                case "pursuit without tuning": (car, driver) = AiRig.Car<PursuitAIControl>(Vector3.Zero); break;
                case "race without a path": (car, driver) = AiRig.Car<RaceAIControl>(Vector3.Zero, config: AiRig.Race()); break;
                case "race on a path of one waypoint":
                    (car, driver) = AiRig.Car<RaceAIControl>(Vector3.Zero, path: AIRoute.Build("Dot", [new(new Vector3(0, 0, 50))]), config: AiRig.Race()); break;
                // Neither the car nor the path is given tuning here, so the driver has nothing to
                // fall back on.
                case "race without tuning on a path without tuning":
                    (car, driver) = AiRig.Car<RaceAIControl>(Vector3.Zero, path: AIRoute.Build("Line", Line, looped: false)); break;
                case "race with a top speed of 0":
                    (car, driver) = AiRig.Car<RaceAIControl>(Vector3.Zero, path: AIRoute.Build("Line", Line, looped: false), config: AiRig.Race(c => c.MaxSpeed = 0f)); break;
                // The upper limit quoted in the expected message is MaxSpeed itself: with 50 and
                // 20 the allowed range reads from 0 to 20.
                case "race with its lowest speed above its top":
                    (car, driver) = AiRig.Car<RaceAIControl>(Vector3.Zero, path: AIRoute.Build("Line", Line, looped: false), config: AiRig.Race(c => (c.MinSpeed, c.MaxSpeed) = (50f, 20f))); break;
                case "drift with a look angle of 0":
                    (car, driver) = AiRig.Car<DriftAIControl>(Vector3.Zero, path: AIRoute.Build("Line", Line, looped: false), config: AiRig.Drift(c => c.LookAngleSppedFactor = 0f)); break;
                case "race with negative ray length":
                    (car, driver) = AiRig.Car<RaceAIControl>(Vector3.Zero, path: AIRoute.Build("Line", Line, looped: false), config: AiRig.Race(race: r => r.ObstacleHitDistance = -1f)); break;
                case "pursuit with a delay that is not a number":
                    // NaN compares false with every number, so a plain "below zero" test would let
                    // it through; the expected message asks for a finite number.
                    var asset = new PursuitAIConfigAsset { name = "Bad" };
                    asset.PursuitAIConfig.HitDellayTime = float.NaN;
                    (car, driver) = AiRig.Car<PursuitAIControl>(Vector3.Zero, config: asset);
                    break;
            }
            // Remembers the control that was on the car during setup, to show later that the
            // failed driver did not replace it.
            before = car.GetComponent<ScriptedDriver>()!;
        });
        int insane = 0;
        // The condition returns false every time, so the run lasts the full 3 s and the outputs
        // are checked throughout, not just at the end.
        t.Host.PhysicsUntil(() => { if (!AiRig.Sane(driver)) insane++; return false; }, 3f);

        // The count must be exactly one: a driver that logged the same error on each step would
        // fail here.
        Assert.Equal(1, t.Host.Lines(LogType.Error).Count(l => l.Message.Contains(error, StringComparison.Ordinal)));
        Assert.False(driver.enabled);
        Assert.False(driver.Driving);
        Assert.Same(before, car.CarControl);
        Assert.Equal(0, insane);
        Assert.Equal((0f, 0f, 0f, false, false), (driver.Acceleration, driver.BrakeReverse, driver.Horizontal, driver.HandBrake, driver.Boost));
        // The squared distance limit is 1.25, so the car may settle or roll about 1.1 m from the
        // origin, height included.
        Assert.True(car.transform.position.LengthSquared() < 0.5f * 0.5f + 1f, $"the car moved to {car.transform.position}");
    }
}
