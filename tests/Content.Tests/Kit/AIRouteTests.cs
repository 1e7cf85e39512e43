using Content.Kit;
using Engine;

namespace Content.Tests.Kit;

public sealed class AIRouteTests
{
    [Fact]
    public void Speed_limits_hold_the_bend_speed_in_a_bend_and_fall_to_it_ahead_of_the_bend_within_the_braking()
    {
        // 100 m north, a quarter circle of 20 m radius to the east, then 100 m east.
        var points = new List<Vector3>();
        for (int z = 0; z < 100; z += 5) points.Add(new Vector3(0, 0, z));
        for (int k = 0; k <= 9; k++)
        {
            float a = MathF.PI * k / 18f;
            points.Add(new Vector3(20f - 20f * MathF.Cos(a), 0, 100f + 20f * MathF.Sin(a)));
        }
        for (int x = 25; x <= 120; x += 5) points.Add(new Vector3(x, 0, 120));
        const float top = 30f, lateral = 6f, braking = 3f;
        var limits = AIRoute.SpeedLimits(points, looped: false, top, lateral, braking);

        float bend = MathF.Sqrt(lateral * 20f);
        int firstBend = 20;
        for (int k = firstBend + 1; k < firstBend + 9; k++) Assert.Equal(bend, limits[k], 0.3f);
        Assert.Equal(top, limits[^1]);
        for (int k = 0; k + 1 < limits.Length; k++)
        {
            float d = Vector3.Distance(points[k], points[k + 1]);
            Assert.True(limits[k] * limits[k] <= limits[k + 1] * limits[k + 1] + 2f * braking * d + 0.01f, $"point {k}: {limits[k]:0.0} m/s before {limits[k + 1]:0.0} m/s {d:0.0} m on");
            Assert.InRange(limits[k], 0f, top);
        }
        // The braking starts ahead of the bend, not at it.
        Assert.True(limits[firstBend - 3] < top - 1f, $"{limits[firstBend - 3]:0.0} m/s 15 m before the bend");
    }

    [Fact]
    public void A_looped_route_brakes_across_its_seam()
    {
        // A square of 80 m sides: the bend at the first point is braked for at the end of the list.
        var points = new List<Vector3>();
        Vector3[] corners = [new(0, 0, 0), new(0, 0, 80), new(80, 0, 80), new(80, 0, 0)];
        for (int c = 0; c < 4; c++)
            for (int k = 0; k < 16; k++) points.Add(Vector3.Lerp(corners[c], corners[(c + 1) % 4], k / 16f));
        var limits = AIRoute.SpeedLimits(points, looped: true, 30f, 6f, 3f);
        Assert.True(limits[^1] < limits[^4], $"{limits[^4]:0.0} m/s, then {limits[^1]:0.0} m/s just before the first corner");
        Assert.True(limits[^1] < 30f);
    }
}
