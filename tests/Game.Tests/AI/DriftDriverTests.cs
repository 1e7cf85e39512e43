/*
 * Drives a car with a DriftAIControl round a generated square circuit and judges the lap while
 * physics runs. Square builds the waypoints, AIRoute.Build turns them into a path, and AiRig
 * places the car on the side at x = 50. The callback given to PhysicsUntil both samples the driver
 * and decides when the lap is over, so the counters it fills are read only after it returns.
 */
using Content.Kit;
using Engine;
using Tarvo;

namespace Game.Tests.AI;

public sealed class DriftDriverTests
{
    /// <summary>A square loop of 100 m sides with bends of 10 m radius, driven anticlockwise seen from above.</summary>
    private static List<RouteWaypoint> Square()
    {
        // Corner 0 at (50, 50) has its arc centre at (40, 40), 10 m in along both axes. The arc's
        // five points run from (50, 40) to (40, 50), and the six straight points that follow run
        // from x = 30 to x = -20.
        var points = new List<Vector3>();
        const float half = 50f, r = 10f;
        Vector3[] corners = [new(half, 0, half), new(-half, 0, half), new(-half, 0, -half), new(half, 0, -half)];
        for (int c = 0; c < 4; c++)
        {
            var a = corners[c];
            var b = corners[(c + 1) % 4];
            var along = Vector3.Normalize(b - a);
            float start = MathF.PI / 2f * c;
            var centre = a + Vector3.Normalize(corners[(c + 2) % 4] - a) * r * MathF.Sqrt(2f);
            for (int i = 0; i <= 4; i++)
            {
                float angle = start + MathF.PI / 2f * i / 4f;
                points.Add(centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * r);
            }
            for (float d = 2f * r; d < 100f - 2f * r; d += 10f) points.Add(a + along * d);
        }
        return AIRoute.Line(points, looped: true, top: 22f, lateralAcceleration: 9f, braking: 6f);
    }

    [Fact]
    public void A_drift_driver_throws_the_car_into_the_tight_bends_with_the_hand_brake_and_gets_round_the_loop()
    {
        CarController car = null!;
        DriftAIControl driver = null!;
        AIPath path = null!;
        using var t = AiRig.Host(() =>
        {
            path = AIRoute.Build("Square", Square());
            (car, driver) = AiRig.Car<DriftAIControl>(new Vector3(50, 0, -10), 0f, path, AiRig.Drift(), kind: "Drift");
        });
        // One step lets the driver take up its progress on the route before the lap's start is
        // read from it.
        t.Host.RunPhysics(0.02);
        float start = driver.ProgressDistance, worst = 0f;
        int handBrakeSteps = 0, badSteps = 0;
        float seconds = t.Host.PhysicsUntil(() =>
        {
            if (driver.HandBrake)
            {
                handBrakeSteps++;
                // While the hand brake is on, both pedals must be at exactly zero; a step that
                // breaks this counts as bad, as does one that fails AiRig.Sane.
                if (driver.Acceleration != 0f || driver.BrakeReverse != 0f) badSteps++;
            }
            if (!AiRig.Sane(driver)) badSteps++;
            worst = MathF.Max(worst, AiRig.DistanceToRoute(path, car.transform.position));
            return driver.ProgressDistance >= start + path.Length;
        }, 90f);
        // PhysicsUntil gives a negative time when its condition is not met within the limit.
        Assert.True(seconds > 0f, $"no lap in 90 s (progress {driver.ProgressDistance - start:0} of {path.Length:0} m)");
        Assert.True(handBrakeSteps > 0, "the hand brake never came on");
        Assert.Equal(0, badSteps);
        Assert.True(worst < 8f, $"the car strayed {worst:0.0} m from its line");
    }
}
