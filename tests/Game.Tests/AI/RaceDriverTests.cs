/*
 * Runs race drivers through laps, a route's end, obstacles, traffic, boost volumes and default
 * tuning. Each test builds its paths and cars in the AiRig.Host callback, then steps physics and
 * reads the driver's outputs or the cars' positions. Conditions passed to PhysicsUntil often
 * gather data as well as end the run, so their order of statements matters. Routes mostly run
 * along +Z, which lets a car's Z stand for its progress.
 */
using Content.Kit;
using Content.Vehicles;
using Engine;
using Tarvo;

namespace Game.Tests.AI;

public sealed class RaceDriverTests
{
    [Fact]
    public void A_race_driver_laps_a_loop_on_its_line_and_hands_the_car_only_values_in_range()
    {
        CarController car = null!;
        RaceAIControl driver = null!;
        AIPath path = null!;
        using var t = AiRig.Host(() =>
        {
            path = AIRoute.Build("Route", AiRig.Stadium(Vector3.Zero));
            (car, driver) = AiRig.Car<RaceAIControl>(new Vector3(35, 0, -40), 0f, path, AiRig.Race());
        });
        // A first step lets the driver start, take control of the car and find its place on the
        // route; the checks below depend on all three.
        t.Host.RunPhysics(0.02);
        Assert.True(ReferenceEquals(car.CarControl, driver));
        // Progress starts at the route point nearest the car: 20 m up the first straight (from z −60).
        Assert.InRange(driver.ProgressDistance, 19f, 21.5f);

        float start = driver.ProgressDistance, worst = 0f;
        int insane = 0;
        float seconds = t.Host.PhysicsUntil(() =>
        {
            if (!AiRig.Sane(driver)) insane++;
            worst = MathF.Max(worst, AiRig.DistanceToRoute(path, car.transform.position));
            // The lap is measured from where the car began, not from the route's first point, so
            // the target is start plus one full length.
            return driver.ProgressDistance >= start + path.Length;
        }, 60f);
        // The lower limit matters too: progress that jumped ahead would end the lap in under 10 s,
        // and a timeout gives a negative number.
        Assert.InRange(seconds, 10f, 40f);
        Assert.Equal(0, insane);
        Assert.True(worst < 4f, $"the car strayed {worst:0.0} m from its line");
        // A looped path has no end, so a completed lap must not mark the driver as finished.
        Assert.False(driver.Finished);
    }

    [Fact]
    public void At_the_end_of_an_open_path_the_race_driver_stops_with_the_hand_brake_and_lets_go_of_everything_else()
    {
        CarController car = null!;
        RaceAIControl driver = null!;
        AIPath path = null!;
        using var t = AiRig.Host(() =>
        {
            path = AIRoute.Build("Line", AIRoute.Line([new(0, 0, 0), new(0, 0, 40), new(0, 0, 80)], looped: false, top: 15f), looped: false);
            (car, driver) = AiRig.Car<RaceAIControl>(new Vector3(0, 0, 2), 0f, path, AiRig.Race());
        });
        bool heldBefore = false;
        t.Host.PhysicsUntil(() =>
        {
            // The brake is sampled before Finished is returned, on the last check too, so it must
            // still be off when Finished first shows. The single step after the loop is what
            // brings it on.
            heldBefore |= driver.HandBrake;
            return driver.Finished;
        }, 30f);
        Assert.False(heldBefore, "the hand brake came on before the end");
        t.Host.RunPhysics(0.02);
        Assert.True(driver.HandBrake);
        Assert.Equal((0f, 0f, 0f), (driver.Acceleration, driver.BrakeReverse, driver.Horizontal));
        float speed = car.CurrentSpeed;
        int released = 0;
        // One hundred steps of 0.02 s make 2 s. The outputs must hold on every one, which catches
        // a driver that lets the brake go for a moment.
        for (int i = 0; i < 100; i++)
        {
            t.Host.RunPhysics(0.02);
            if (driver.HandBrake && driver.Acceleration == 0f && driver.BrakeReverse == 0f && driver.Horizontal == 0f) released++;
        }
        Assert.Equal(100, released);
        // The car must still be rolling at more than 2 m/s when the route ends, or it could not
        // lose that much.
        Assert.True(car.CurrentSpeed < speed - 2f, $"{speed:0.0} m/s at the end, {car.CurrentSpeed:0.0} m/s 2 s later");
    }

    // The car is held in place facing two blocks on the AI detection layer, one ahead-left of it and one
    // ahead-right; the front corner rays see them and the wanted offset moves the car's line.
    [Theory]
    [InlineData(8f, 12f, 5f, 3f, 1)]   // left block nearer: into the right zone
    [InlineData(12f, 8f, 5f, 3f, -1)]  // right block nearer: into the left zone
    [InlineData(8f, 12f, 0f, 3f, -1)]  // no target look-ahead: always the left zone
    [InlineData(8f, 12f, 5f, 0f, 0)]   // no overtake room: stays on the line
    public void Blocks_seen_by_both_corner_rays_move_the_line_to_the_side_whose_ray_hit_farther(float leftZ, float rightZ, float offsetToTarget, float room, int side)
    {
        RaceAIControl driver = null!;
        CarController car = null!;
        using var t = AiRig.Host(() =>
        {
            // Room is the same on both sides at both waypoints, so the side chosen comes from the
            // blocks and OffsetToTargetPoint, not from the path.
            var path = AIRoute.Build("Line", [new(new Vector3(0, 0, -10), room, room, 20f), new(new Vector3(0, 0, 200), room, room, 20f)], looped: false);
            (car, driver) = AiRig.Car<RaceAIControl>(Vector3.Zero, 0f, path, AiRig.Race(c => c.OffsetToTargetPoint = offsetToTarget));
            // Each block is 2 m wide. The left one covers x from -2.2 to -0.2 and the right one
            // 0.2 to 2.2, so they do not overlap across the centre line.
            Block(new Vector3(-1.2f, 1f, leftZ));
            Block(new Vector3(1.2f, 1f, rightZ));
        });
        // Held in place: the pedals it gives move nothing, and the rays stay where the blocks were laid out for.
        car.RB.isKinematic = true;
        // The offset gets 1.5 s to build up, since it must pass 0.3 m for the chosen side to
        // count.
        t.Host.RunPhysics(1.5);
        Assert.True(driver.MainHits.Take(2).All(h => h.collider is not null), "both corner rays should see a block");
        // Positive offsets lie to the right and negative ones to the left, so Sign can be compared
        // with side. Without room the offset must be exactly zero.
        if (side == 0) Assert.Equal(0f, driver.CurrentHorizontalOffset);
        else Assert.True(MathF.Sign(driver.CurrentHorizontalOffset) == side && MathF.Abs(driver.CurrentHorizontalOffset) > 0.3f,
            $"offset {driver.CurrentHorizontalOffset:0.00}");
    }

    /// <summary>
    /// The collider is a trigger: a ray can report it, but it would not push the car.
    /// </summary>
    private static void Block(Vector3 at)
    {
        var g = new GameObject("Block") { layer = GameLayers.AIDetection };
        g.transform.position = at;
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 1f);
    }

    // A faster car starts 30 m behind a slower one on the same line. With no overtake room and no aggressiveness it
    // slows to the leader's speed; with room either side it moves out into it and passes.
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(4f, 0.5f, true)]
    public void A_faster_race_car_behind_a_slower_one_follows_it_or_passes_it_in_the_overtake_zone_without_touching(float room, float aggressiveness, bool passes)
    {
        CarController leader = null!, follower = null!;
        using var t = AiRig.Host(() =>
        {
            // The line is long enough for the whole run: at 16 m/s for 40 s the follower covers at
            // most 640 m of the 1000 m.
            Vector3[] line = [new(0, 0, 0), new(0, 0, 500), new(0, 0, 1000)];
            var slow = AIRoute.Build("Slow", AIRoute.Line(line, false, top: 10f, room: 0f), looped: false);
            var fast = AIRoute.Build("Fast", AIRoute.Line(line, false, top: 16f, room: room), looped: false);
            (leader, _) = AiRig.Car<RaceAIControl>(new Vector3(0, 0, 30), 0f, slow, AiRig.Race());
            (follower, _) = AiRig.Car<RaceAIControl>(new Vector3(0, 0, 0), 0f, fast, AiRig.Race(race: r => r.Aggressiveness = aggressiveness));
        });
        bool touched = false;
        // The handler is attached before physics runs and only ever sets the flag, so one touch at
        // any moment fails the test.
        follower.CollisionAction += (_, c) => touched |= c.rigidbody == leader.RB;
        t.Host.RunPhysics(40);
        Assert.False(touched, "the follower ran into the leader");
        // The gap is positive while the follower is behind. Passing needs it below -5, which puts
        // the follower more than 5 m in front.
        float gap = leader.transform.position.Z - follower.transform.position.Z;
        if (passes) Assert.True(gap < -5f, $"the follower is {gap:0.0} m behind the leader");
        else
        {
            // The upper limit shows that the follower closed in from its 30 m start, and the lower
            // one that it kept its distance. Their speeds must agree within 1.5 m/s although their
            // top speeds differ by 6.
            Assert.InRange(gap, 4.5f, 25f);
            Assert.True(MathF.Abs(follower.CurrentSpeed - leader.CurrentSpeed) < 1.5f, $"follower {follower.CurrentSpeed:0.0} m/s, leader {leader.CurrentSpeed:0.0} m/s");
        }
    }

    [Fact]
    public void A_boost_volume_with_certain_boost_turns_boost_on_inside_it_and_off_after_it()
    {
        RaceAIControl driver = null!;
        CarController car = null!;
        using var t = AiRig.Host(() =>
        {
            var path = AIRoute.Build("Line", AIRoute.Line([new(0, 0, 0), new(0, 0, 200), new(0, 0, 400)], false, top: 20f), looped: false);
            // This volume spans z from 45 to 75 and the next from 115 to 145. They differ in their
            // last argument, 1 against 0, and the second must not turn boost on.
            AIRoute.BoostVolume("Boost", new Vector3(0, 1, 60), new Vector3(10, 4, 30), 0f, 1f);
            AIRoute.BoostVolume("Never", new Vector3(0, 1, 130), new Vector3(10, 4, 30), 0f, 0f);
            (car, driver) = AiRig.Car<RaceAIControl>(Vector3.Zero, 0f, path, AiRig.Race());
        });
        var boostAt = new List<float>();
        t.Host.PhysicsUntil(() =>
        {
            // Records the car's Z at each check with boost on. The run goes on to z = 160, past
            // both volumes, so boost from the second would push the maximum above 80.
            if (driver.Boost) boostAt.Add(car.transform.position.Z);
            return car.transform.position.Z > 160f;
        }, 30f);
        Assert.NotEmpty(boostAt);
        // The limits allow some metres around the volume's ends at 45 and 75, because the position
        // recorded is the car's origin and not its nose or tail.
        Assert.InRange(boostAt.Min(), 40f, 50f);
        Assert.InRange(boostAt.Max(), 65f, 80f);
        Assert.False(driver.Boost);
    }

    [Fact]
    public void Drivers_without_a_path_or_tuning_of_their_own_take_the_first_path_and_its_tuning()
    {
        RaceAIControl driver = null!;
        AIPath first = null!;
        using var t = AiRig.Host(() =>
        {
            // The 12 m/s top speed marks this path's tuning, so the driver's MaxSpeed shows where
            // its tuning came from.
            first = AIRoute.Build("First", AIRoute.Line([new(0, 0, 0), new(0, 0, 100), new(0, 0, 200)], false, top: 12f), looped: false, config: AiRig.Race(c => c.MaxSpeed = 12f));
            AIRoute.Build("Second", AiRig.Stadium(new Vector3(300, 0, 0)), config: AiRig.Race());
            (_, driver) = AiRig.Car<RaceAIControl>(Vector3.Zero, 0f);
        });
        t.Host.RunPhysics(3);
        Assert.Same(first, driver.AIPath);
        Assert.Equal(12f, driver.BaseAIConfig.MaxSpeed);
        // At no more than about 12 m/s, 3 s is enough to pass 10 m, which shows the driver is
        // really driving on the borrowed path and tuning.
        Assert.True(driver.Driving && driver.ProgressDistance > 10f, $"progress {driver.ProgressDistance:0.0}");
    }
}
