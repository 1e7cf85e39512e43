/*
 * Checks when a PursuitAIControl notices its target and what it does before and after. Target and
 * Config supply a body to chase and tuning left at its defaults, and each test may put a wall 50 m
 * ahead to block the view. InPursuit is the state being watched: until it turns true the driver
 * holds the car on the hand brake, and afterwards it must keep chasing.
 */
using Engine;
using Tarvo;

namespace Game.Tests.AI;

public sealed class PursuitDriverTests
{
    /// <summary>
    /// The body is kinematic, so gravity and collisions do not move it and it stays where the test
    /// puts it.
    /// </summary>
    private static Rigidbody Target(Vector3 at)
    {
        var g = new GameObject("Target");
        g.transform.position = at;
        g.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4f);
        var rb = g.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        return rb;
    }

    private static PursuitAIConfigAsset Config() => new() { name = "TestPursuit" };

    /// <summary>
    /// A negative seenWithin means the target must stay unseen for the whole run; otherwise it is
    /// the latest time, in seconds, at which pursuit may begin.
    /// </summary>
    [Theory]
    [InlineData(-29f, false, 0.1f)] // close behind: seen at once, whatever the direction
    [InlineData(100f, false, 0.1f)] // far ahead in the open: the first sight ray sees it
    [InlineData(100f, true, -1f)]   // far ahead behind a wall: never seen
    [InlineData(-100f, false, -1f)] // far behind: the sight ray only looks ahead of the car
    public void A_pursuer_waits_with_the_hand_brake_until_it_sees_its_target(float targetZ, bool wall, float seenWithin)
    {
        PursuitAIControl driver = null!;
        using var t = AiRig.Host(() =>
        {
            if (wall)
            {
                var w = new GameObject("Wall");
                w.transform.position = new Vector3(0, 2f, 50f);
                w.AddComponent<BoxCollider>().size = new Vector3(40f, 4f, 1f);
            }
            var target = Target(new Vector3(0, 0.75f, targetZ));
            (_, driver) = AiRig.Car<PursuitAIControl>(Vector3.Zero, 0f, config: Config());
            driver.TargetRB = target;
        });
        // Twelve seconds leaves room for repeated sight rays, so the unseen cases are not decided
        // by the first one alone.
        float seen = t.Host.PhysicsUntil(() => driver.InPursuit, 12f);
        if (seenWithin < 0f)
        {
            Assert.True(seen < 0f, "the pursuer saw a target it cannot see");
            Assert.True(driver.HandBrake);
            Assert.Equal((0f, 0f, 0f), (driver.Acceleration, driver.BrakeReverse, driver.Horizontal));
        }
        else Assert.InRange(seen, 0f, seenWithin);
    }

    [Fact]
    public void The_sight_ray_is_cast_at_most_once_per_delay_and_a_seen_target_is_chased_for_good()
    {
        PursuitAIControl driver = null!;
        CarController car = null!;
        Rigidbody target = null!;
        using var t = AiRig.Host(() =>
        {
            var w = new GameObject("Wall");
            w.transform.position = new Vector3(0, 2f, 50f);
            w.AddComponent<BoxCollider>().size = new Vector3(40f, 4f, 1f);
            target = Target(new Vector3(0, 0.75f, 100f));
            (car, driver) = AiRig.Car<PursuitAIControl>(Vector3.Zero, 0f, config: Config());
            driver.TargetRB = target;
        });
        // LastHitTime keeps its value between casts, so the set gains one entry per cast however
        // many steps sample it. IsFinite leaves out values that are not a real time.
        var casts = new HashSet<float>();
        t.Host.PhysicsUntil(() => { casts.Add(driver.LastHitTime); return false; }, 11f);
        Assert.Equal(3, casts.Count(float.IsFinite)); // at 0, 5 and 10 s

        // Moved to where the wall no longer hides it, the target is seen at the next cast and chased.
        target.transform.position = new Vector3(60f, 0.75f, 60f);
        // The line from the car to (60, 60) crosses the wall's plane at x = 50, well beyond its
        // edge at x = 20. Six seconds is longer than the 5 s between casts, so a new cast falls
        // within the wait.
        Assert.True(t.Host.PhysicsUntil(() => driver.InPursuit, 6f) >= 0f);
        float before = Vector3.Distance(car.transform.position, target.position);
        t.Host.RunPhysics(6);
        Assert.True(driver.InPursuit);
        Assert.False(driver.HandBrake);
        // The gap starts near 85 m, with the car still around the origin, and must shrink by more
        // than 20 m in the 6 s of chase.
        Assert.True(Vector3.Distance(car.transform.position, target.position) < before - 20f, "the pursuer did not close in");
    }
}
