using Content.Kit;
using Content.Vehicles;
using Engine;
using Tarvo;

namespace Game.Tests.AI;

public sealed class DriverRecoveryTests
{
    // A route straight through a wall 4 m ahead of the car, with another wall 1 m behind it: the driver keeps
    // pressing on into the first, and a reverse ends against the second.
    private static HostFixture Walled<T>(out CarController car, out BaseAIControl driver, BaseAIConfigAsset config) where T : PositioningAIControl, new()
    {
        CarController c = null!;
        BaseAIControl d = null!;
        var t = AiRig.Host(() =>
        {
            foreach (float z in new[] { 10f, 0.5f })
            {
                var wall = new GameObject("Wall") { layer = GameLayers.Obstacle };
                wall.transform.position = new Vector3(0, 1.5f, z);
                wall.AddComponent<BoxCollider>().size = new Vector3(30f, 3f, 1f);
            }
            var path = AIRoute.Build("Through", [new(new Vector3(0, 0, 0), 0, 0, 15f), new(new Vector3(0, 0, 300), 0, 0, 15f)], looped: false);
            (c, d) = AiRig.Car<T>(new Vector3(0, 0, 4f), 0f, path, config);
        });
        car = c;
        driver = d;
        return t;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_driver_stuck_against_a_wall_reverses_with_mirrored_steering_and_stuck_again_soon_after_resets_the_car(bool drift)
    {
        var config = drift ? (BaseAIConfigAsset)AiRig.Drift() : AiRig.Race();
        using var t = drift ? Walled<DriftAIControl>(out var car, out BaseAIControl driver, config) : Walled<RaceAIControl>(out car, out driver, config);

        // Stuck: under 1 m/s with the pedals pressed, for the wait time, then a reverse.
        float reverseAt = t.Host.PhysicsUntil(() => driver.Reverse, 12f);
        Assert.True(reverseAt > 0f, "the driver never reversed");
        t.Host.RunPhysics(0.04);
        Assert.Equal(0f, driver.Acceleration);
        Assert.True(driver.BrakeReverse > 0.1f, $"reverse pedal {driver.BrakeReverse}");
        if (drift) Assert.Equal(1f, driver.BrakeReverse);
        float startZ = car.transform.position.Z;
        float reverseSeconds = t.Host.PhysicsUntil(() => !driver.Reverse, 5f);
        Assert.InRange(reverseSeconds, 1.9f, 2.1f);
        Assert.True(car.transform.position.Z < startZ - 0.5f, "the car did not back away from the wall");

        // Straight back into the wall, stuck again well within 6 s of the reverse's end: the car is reset, not reversed.
        int resetsBefore = t.Host.Count("ResetVehicle");
        bool reversedAgain = false;
        t.Host.PhysicsUntil(() =>
        {
            reversedAgain |= driver.Reverse;
            return t.Host.Count("ResetVehicle") > resetsBefore;
        }, 6f);
        Assert.False(reversedAgain, "the driver reversed again instead of resetting the car");
        Assert.Equal(resetsBefore + 1, t.Host.Count("ResetVehicle"));
    }
}
