/*
 * Tests how the enemy's driving mods turn rays, angles and timers into steering, throttle, boost
 * and brakes. The ray fan is checked as a plain function; the other tests put a real car in the
 * yard through Pursuer, which silences the brain and starts the pursuit mod directly. They then
 * advance physics and read the mod's outputs, or wait with Until for an event. Tests that set
 * DetectionRayCount to 0 do so to leave the target as the only influence on steering.
 */
using Engine;
using Game.Enemy;
using Tarvo;

namespace Content.Tests.Enemies;

public sealed class EnemyDrivingModTests
{
    /// <summary>
    /// The rows fit weights rising from 0.1 at the outer ray to 0.5 beside the middle, positive for
    /// the lower half and negative for the upper. With ten rays, hits on 2, 3 and 4 give 0.3 + 0.4
    /// + 0.5 = 1.2, held at 1; hits on 4 and 5 cancel to 0. Fans of one to three rays have at most
    /// one ray per half, too few to spread weights over, and must give 0.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 4, 5 }, 0f)]
    [InlineData(10, new[] { 4 }, 0.5f)]
    [InlineData(10, new[] { 0 }, 0.1f)]
    [InlineData(10, new[] { 5 }, -0.5f)]
    [InlineData(10, new[] { 9 }, -0.1f)]
    [InlineData(10, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, 0f)]
    [InlineData(10, new[] { 2, 3, 4 }, 1f)]
    [InlineData(4, new[] { 1 }, 0.5f)]
    [InlineData(4, new[] { 3 }, -0.1f)]
    [InlineData(3, new[] { 0, 1, 2 }, 0f)]
    [InlineData(2, new[] { 0 }, 0f)]
    [InlineData(1, new[] { 0 }, 0f)]
    public void The_ray_fan_steers_away_harder_for_rays_near_its_middle_and_never_divides_by_zero(int rays, int[] hit, float steering)
    {
        var hits = new bool[rays];
        foreach (int i in hit) hits[i] = true;
        float h = BaseAIMod.FanSteering(hits);
        Assert.True(float.IsFinite(h));
        Assert.Equal(steering, h, 4);
    }

    /// <summary>The enemy's brain switched off and its pursuit mod chasing <paramref name="target"/>.</summary>
    private static (CarController car, PursuitAIMod mod) Pursuer(EnemyRig rig, Vector3 at, float yaw, Rigidbody target, Action<BaseAIModConfig>? tune = null)
    {
        var enemy = rig.Enemy(at, yaw);
        // With the brain left on, its own state decisions could switch to another mod in the
        // middle of a test.
        enemy.enabled = false;
        var mod = enemy.GetComponent<PursuitAIMod>()!;
        if (tune is not null)
        {
            // A fresh config asset keeps the tuning to this one mod, and it must be in place
            // before InitPursuit starts the chase.
            var asset = DataAsset.CreateInstance<BaseAIModConfigAsset>();
            tune(asset.AIModConfig);
            mod.configAsset = asset;
        }
        enemy.AIModSwitcher!.InitPursuit(target);
        return (EnemyRig.CarOf(enemy), mod);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Too_few_obstacle_rays_are_raised_to_four_and_a_car_in_the_way_still_gives_finite_steering(int rays)
    {
        using var rig = new EnemyRig();
        // A parked car between the pursuer and the player.
        var blocker = rig.Factory.CreateCarWithHealth(Infrastructure.StaticData.CarType.CityHatch, Marker(new Vector3(0, 0.2f, 25), 90f));
        var (_, mod) = Pursuer(rig, new Vector3(0, 0.2f, 45), 180f, rig.Player.RB, c => c.DetectionRayCount = rays);
        Assert.Equal(4, mod.DetectionRayCount);
        Assert.Contains(rig.Host.Log, l => l.Type == LogType.Warning && l.Message.Contains("too few for the fan"));
        // 300 steps of 0.02 s cover 6 s of driving, time enough to meet the parked car; every
        // output is checked on each step, so one bad value cannot hide behind a later good one.
        for (int i = 0; i < 300; i++)
        {
            rig.Host.Step(0.02);
            Assert.True(float.IsFinite(mod.Horizontal) && float.IsFinite(mod.Acceleration) && float.IsFinite(mod.BrakeReverse), $"step {i}");
        }
        Assert.True(blocker);
    }

    /// <summary>
    /// The factory takes its spawn pose from a Transform, so this wraps a position and yaw in an
    /// empty object.
    /// </summary>
    private static Transform Marker(Vector3 at, float yaw)
    {
        var t = new GameObject("At").transform;
        t.SetPositionAndRotation(at, Mathf.Euler(0, yaw, 0));
        return t;
    }

    [Fact]
    public void A_car_parked_in_the_way_is_driven_round_and_the_player_is_still_reached()
    {
        using var rig = new EnemyRig();
        var blocker = rig.Factory.CreateCarWithHealth(Infrastructure.StaticData.CarType.CityHatch, Marker(new Vector3(0, 0.2f, 30), 90f));
        var (car, mod) = Pursuer(rig, new Vector3(0, 0.2f, 70), 180f, rig.Player.RB);
        bool steeredAway = false, hitBlocker = false, hitPlayer = false;
        car.CollisionAction += (_, c) =>
        {
            hitBlocker |= ReferenceEquals(c.rigidbody, blocker.RB);
            hitPlayer |= ReferenceEquals(c.rigidbody, rig.Player.RB);
        };
        // The condition is evaluated as the run advances, so it also samples the steering: a turn
        // above 0.3 within 25 m of the parked car is latched, while only the hit on the player
        // ends the wait.
        Assert.True(rig.Until(() =>
        {
            float toBlocker = Vector3.Distance(car.transform.position, blocker.transform.position);
            steeredAway |= toBlocker < 25f && MathF.Abs(mod.Horizontal) > 0.3f;
            return hitPlayer;
        }, 25f), $"the player was not reached; the pursuer is at {car.transform.position}");
        Assert.True(steeredAway, "the fan never steered round the parked car");
        Assert.False(hitBlocker, "the pursuer drove into the parked car");
    }

    [Fact]
    public void On_a_straight_at_speed_boost_pulses_every_other_step_and_a_sharp_angle_pulls_the_hand_brake_for_half_a_second()
    {
        using var rig = new EnemyRig();
        // A target 3 degrees right of the pursuer's heading, far away, standing still.
        var far = new GameObject("Far");
        // Works out to about x = 7.9, z = 89.8, 150 m from the start; at that range the angle
        // hardly changes while the car drives.
        far.transform.position = new Vector3(MathF.Sin(3f * Mathf.Deg2Rad) * 150f, 0.5f, -60f + MathF.Cos(3f * Mathf.Deg2Rad) * 150f);
        var farBody = far.AddComponent<Rigidbody>();
        farBody.isKinematic = true;
        rig.MovePlayer(new Vector3(60, 0, 0));
        var (car, mod) = Pursuer(rig, new Vector3(0, 0.2f, -60), 0f, farBody, c => c.DetectionRayCount = 0);
        rig.Host.RunPhysics(0.2);
        // Speed is set directly after the car has settled, and one step passes before sampling
        // starts.
        car.RB.velocity = car.transform.forward * 16f;
        rig.Host.Step(0.02);
        var boosts = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            rig.Host.Step(0.02);
            boosts.Add(mod.Boost);
        }
        Assert.True(car.CurrentSpeed >= 10f);
        // Only the alternation matters, so the pattern is built from the first sample and either
        // phase passes.
        Assert.Equal([boosts[0], !boosts[0], boosts[0], !boosts[0], boosts[0], !boosts[0]], boosts);
        // Steering is the angle as a share of the maximum, doubled and clamped: with a maximum of
        // 30 degrees, 3 degrees would give 0.2. The range check on the angle keeps the comparison
        // away from a trivial zero.
        float expected = Math.Clamp(mod.AngleTo(mod.TargetPoint) / car.Steer.MaxSteerAngle * 2f, -1f, 1f);
        Assert.InRange(mod.AngleTo(mod.TargetPoint), 1.5f, 4f);
        Assert.Equal(expected, mod.Horizontal, 2);

        // The target jumps 40 degrees to the right: the hand brake at once, throttle cut, for 25 steps.
        far.transform.position = car.transform.position + Vector3.Transform(car.transform.forward, Mathf.AngleAxis(40f, Vector3.UnitY)) * 150f;
        farBody.position = far.transform.position;
        rig.Host.Step(0.02);
        Assert.True(mod.HandBrake);
        Assert.Equal(0f, mod.Acceleration);
        // Starts at 1 because the step above already held the brake. 25 steps of 0.02 s make half
        // a second, a 26th allows for rounding at the edge, and the bound of 100 ends the loop if
        // the brake never lets go.
        int held = 1;
        while (mod.HandBrake && held < 100)
        {
            rig.Host.Step(0.02);
            if (mod.HandBrake) held++;
        }
        Assert.InRange(held, 25, 26);
    }

    [Fact]
    public void A_car_stuck_on_a_wall_reverses_steering_against_the_target_then_is_reset_when_stuck_again_soon()
    {
        // The player stands behind a wall, a little to the right of the pursuer's nose.
        using var rig = new EnemyRig(walls: [(new Vector3(-20, 0, 30), new Vector3(20, 0, 30))], playerAt: new Vector3(4, 0, 40));
        // The reset rule reads the time since the last reverse from game time 0: let the game run past that first.
        rig.Host.RunPhysics(6.5);
        var (car, mod) = Pursuer(rig, new Vector3(0, 0.2f, 24), 0f, rig.Player.RB, c => c.DetectionRayCount = 0);
        Assert.True(rig.Until(() => mod.Reverse, 12f), $"never reversed; at {car.transform.position}, speed {car.CurrentSpeed}");
        Assert.Equal(0f, mod.Acceleration);
        Assert.True(mod.BrakeReverse > 0.1f);
        rig.Host.Step(0.02);
        // The player is to the right, which would mean positive steering going forward; in reverse
        // the wheels go fully the other way.
        Assert.Equal(-1f, mod.Horizontal);
        // The count is taken before the second jam, so only a reset after this reverse satisfies
        // the wait below.
        int resets = rig.Host.Count("ResetVehicle");
        Assert.True(rig.Until(() => !mod.Reverse, 4f));
        Assert.True(rig.Until(() => rig.Host.Count("ResetVehicle") > resets, 10f), "stuck again soon after the reverse: a reset");
        Assert.False(mod.Reverse);
    }

    [Fact]
    public void Reaching_a_standing_target_stops_the_car_with_the_hand_brake_for_five_seconds()
    {
        using var rig = new EnemyRig();
        // A body with nothing to bump into, a few metres ahead of the pursuer's nose.
        var spot = new GameObject("Spot");
        spot.transform.position = new Vector3(20, 0.5f, 28);
        spot.AddComponent<Rigidbody>().isKinematic = true;
        var (car, mod) = Pursuer(rig, new Vector3(20, 0.2f, 36), 180f, spot.GetComponent<Rigidbody>()!, c => c.DetectionRayCount = 0);
        Assert.True(rig.Until(() => mod.IsAtFinalPoint, 20f));
        float reached = mod.timeReachedFinalPoint;
        Assert.True(mod.HandBrake);
        rig.Host.RunPhysics(4.8);
        Assert.True(mod.IsAtFinalPoint && mod.HandBrake);
        Assert.Equal(reached, mod.timeReachedFinalPoint);
        // The car may still be at its target when the wait ends and arrive anew at once, so a
        // later timestamp counts as well as a cleared flag. 4.8 s plus at most 0.6 s brackets the
        // five seconds.
        Assert.True(rig.Until(() => mod.timeReachedFinalPoint > reached || !mod.IsAtFinalPoint, 0.6f), "the wait did not end after five seconds");
    }
}
