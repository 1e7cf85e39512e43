/*
 * Builds WipeOut obstacles from bare components in a headless scene and checks their behaviour
 * over simulated time. Objects are put together in the HostFixture.InScene callback; the tests
 * then run frames or physics and look at velocities, active flags, pool sizes, event counts and
 * animator states. LogTemplate feeds Thrower, which two of the log tests and the destroyer test
 * share with different spawn points and timing. Many expected numbers follow from impulse over
 * mass or from throw times, so a change to a mass, power or interval here shifts them.
 */
using Engine;
using Engine.UI;
using Game.WipeOut;

namespace Game.Tests.WipeOut;

/// <summary>The log thrower and its pool, the arrow volley, the destroyer volume, the spiked sticks and the turning tube.</summary>
public class ObstacleTests
{
    /// <summary>An inactive log template: a 1 m capsule body with its rolling component.</summary>
    private static RollingSpikyLog LogTemplate()
    {
        // Inactive, the template takes no part in the scene, and the pool can use it as the
        // pattern for its logs.
        var go = new GameObject("Log");
        var c = go.AddComponent<CapsuleCollider>();
        c.direction = 2; c.radius = 0.4f; c.height = 2f;
        go.AddComponent<Rigidbody>().mass = 20f;
        var log = go.AddComponent<RollingSpikyLog>();
        go.SetActive(false);
        return log;
    }

    private static LogThrower Thrower(int spawnPoints, int preload = 5, float interval = 1f)
    {
        var template = LogTemplate();
        var go = new GameObject("Thrower");
        // The object stays inactive while its fields are filled in, because activating it is what
        // starts the component, and the component needs its prefab, pool size and spawn points by
        // then.
        go.SetActive(false);
        var thrower = go.AddComponent<LogThrower>();
        thrower.logPrefab = template;
        thrower.preLoadedCount = preload;
        thrower.throwInterval = interval;
        thrower.throwPower = 100f;
        thrower.awakeOnStart = true;
        // Spawn points lie 3 m apart along z, across the throwing direction, so logs thrown from
        // different points start clear of one another. A count of zero leaves the list empty.
        for (int i = 0; i < spawnPoints; i++)
        {
            var p = new GameObject($"Spawn {i}");
            p.transform.position = new Vector3(0, 1, i * 3);
            thrower.spawnPoints.Add(p.transform);
        }
        go.SetActive(true);
        return thrower;
    }

    [Fact]
    public void A_log_thrower_rolls_logs_along_x_and_grows_its_pool_when_none_come_back()
    {
        LogThrower thrower = null!;
        using var h = HostFixture.InScene(_ => thrower = Thrower(3));
        var pool = thrower.Pool!;
        Assert.Equal(ObstaclesPool<RollingSpikyLog>.PoolObjectName, pool.PoolObject.name);
        // The preloaded five exist before any time has passed, so the later seven can only come
        // from growth.
        Assert.Equal(5, pool.Obstacles.Count);
        // One log at once, then one a second: by 6.5 s, seven logs are out and the pool has grown to seven.
        h.Host.RunFor(TimeSpan.FromSeconds(6.5));
        Assert.Equal(7, pool.Obstacles.Count);
        Assert.All(pool.Obstacles, l => Assert.True(l.gameObject.activeSelf));
        // The last entry is a log added by growth, so this also shows that grown logs are thrown
        // like the preloaded ones.
        var moving = pool.Obstacles[^1].rigidBody!;
        Assert.False(moving.isKinematic);
        // An impulse of 100 on a mass of 20 gives 5 m/s along x.
        Assert.Equal(100f / 20f, moving.velocity.X, 1);
        Assert.Equal(0f, moving.velocity.Z, 2);
    }

    [Fact]
    public void A_destroyer_volume_takes_logs_back_to_the_pool_and_arrows_out_of_play()
    {
        LogThrower thrower = null!; Arrow arrow = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            thrower = Thrower(1, preload: 2, interval: 2f);
            var zone = new GameObject("Destroyer");
            zone.transform.position = new Vector3(6, 1, 0);
            // The volume reaches from x = 5 to 7 and from z = −9 to 11, so it lies in the path of
            // both the log at z = 0 and the arrow at z = 8.
            zone.AddComponent<BoxCollider>().size = new Vector3(2, 6, 20);
            zone.AddComponent<ObstaclesDestroyer>();
            var a = new GameObject("Arrow");
            a.transform.SetPositionAndRotation(new Vector3(0, 1, 8), Mathf.Euler(0, -90f, 0));
            a.AddComponent<CapsuleCollider>().direction = 2;
            var rb = a.AddComponent<Rigidbody>();
            // Held kinematic and without gravity, the arrow hangs in place until it is shot.
            rb.isKinematic = true;
            rb.useGravity = false;
            rb.mass = 50f;
            arrow = a.AddComponent<Arrow>();
        });
        h.Host.RunPhysics(0.1);
        // 1000 / 50 gives the 20 m/s checked below.
        arrow.Shoot(1000f);
        // Shot along its backward axis: turned −90° about y, its back points along +x.
        Assert.Equal(20f, arrow.rigidBody!.velocity.X, 1);
        // This brings the clock to 1.8 s, short of the second throw at 2 s. Running longer would
        // let the pool hand the first log out again before it is checked.
        h.Host.RunPhysics(1.7f);
        Assert.False(arrow.gameObject.activeSelf);
        Assert.True(h.Host.Logged("Arrow destroyed"));
        // The first log, at 5 m/s, reached the volume in little more than a second and went back, kinematic.
        var first = thrower.Pool!.Obstacles[0];
        Assert.False(first.gameObject.activeSelf);
        Assert.True(first.rigidBody!.isKinematic);
        // The next throw takes it again: the pool does not grow.
        h.Host.RunPhysics(0.5f);
        Assert.True(first.gameObject.activeSelf);
        // At 2.3 s two throws have been made from a pool of two, and the returned log was chosen
        // over the unused one.
        Assert.Equal(2, thrower.Pool.Obstacles.Count);
    }

    [Fact]
    public void A_detector_counts_a_car_of_several_colliders_once_per_pass_and_ignores_others()
    {
        PlayerDetectTrigger detector = null!; Rigidbody car = null!, crate = null!;
        using var h = HostFixture.InScene(_ =>
        {
            detector = TrapPieces.Detector("Detector", Vector3.Zero, 3f);
            car = TrapPieces.Player(new Vector3(0, 0, -6));
            // With the box that TrapPieces.Player adds, the car has four colliders on one body,
            // spread along z so that they enter and leave the zone at different moments.
            for (int i = 0; i < 3; i++)
            {
                var part = new GameObject($"Part {i}");
                part.transform.SetParent(car.transform, false);
                part.transform.localPosition = new Vector3(0, 0, i * 0.8f);
                part.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            }
            crate = TrapPieces.Player(new Vector3(4, 0, -6));
            // Only the tag sets the crate apart from the player, so an ignored crate proves the
            // tag check.
            crate.gameObject.tag = "Untagged";
        });
        int seen = 0, gone = 0;
        detector.OnPlayerDetected += _ => seen++;
        detector.OnPlayerExit += _ => gone++;
        car.velocity = new Vector3(0, 0, 4);
        // The crate starts at (4, 0, −6) and passes through the middle of the zone after 2 s, just
        // as the car's rear edge leaves it.
        crate.velocity = new Vector3(-2, 0, 3);
        // At 4 m/s the car goes from z = −6 to z = 10, right through a zone that ends at 1.5.
        h.Host.RunPhysics(4);
        Assert.Equal(1, seen);
        Assert.Equal(1, gone);
    }

    [Fact]
    public void A_log_thrower_without_spawn_points_says_so_and_throws_nothing()
    {
        LogThrower thrower = null!;
        // The lack of spawn points is reported in the log instead of thrown as an exception, and
        // the preloaded logs stay inactive.
        using var h = HostFixture.InScene(_ => thrower = Thrower(0));
        h.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.True(h.Host.Logged("has no spawn point"));
        Assert.False(thrower.isSpawning);
        Assert.All(thrower.Pool!.Obstacles, l => Assert.False(l.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Spiked_sticks_push_in_a_loop_or_once_per_push_but_never_from_a_push_while_looped(bool looped)
    {
        SpikySticksTrap trap = null!; Animator animator = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var go = new GameObject("Sticks");
            animator = go.AddComponent<Animator>();
            var c = new AnimatorController { defaultState = "Rest" };
            c.AddClip(new AnimationClip("Rest", 1f, loop: true));
            c.AddClip(new AnimationClip("PushLoop", 1f, loop: true));
            c.AddClip(new AnimationClip("PushOnce", 1f));
            // Rest leads to the loop through the bool and to the single push through the trigger.
            // Only the single push has a way back, at the end of its clip.
            c.AddTransition(new AnimatorTransition { from = "Rest", to = "PushLoop", boolParameter = SpikySticksTrap.LoopedAnmiation, boolValue = true });
            c.AddTransition(new AnimatorTransition { from = "Rest", to = "PushOnce", trigger = SpikySticksTrap.PushTrigger });
            c.AddTransition(new AnimatorTransition { from = "PushOnce", to = "Rest", atEnd = true });
            animator.runtimeAnimatorController = c;
            trap = go.AddComponent<SpikySticksTrap>();
            trap.animator = animator;
            trap.loopedAnimationOnStart = looped;
        });
        // A few frames let the trap start and set its bool, so that Push below finds the loop
        // already on or off.
        h.Host.RunFrames(3);
        Assert.Equal(looped, animator.GetBool(SpikySticksTrap.LoopedAnmiation));
        trap.Push();
        // Read straight after Push, before another frame lets the animator act on the trigger. A
        // trap that loops must not set it at all.
        Assert.Equal(!looped, animator.IsTriggerSet(SpikySticksTrap.PushTrigger));
        h.Host.RunFrames(3);
        Assert.Equal(looped ? "PushLoop" : "PushOnce", animator.GetCurrentAnimatorStateInfo(0).name);
        // 1.2 s outlasts the one-second clip, so the single push has returned to Rest while the
        // loop goes on.
        h.Host.RunFor(TimeSpan.FromSeconds(1.2));
        Assert.Equal(looped ? "PushLoop" : "Rest", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]    // rolling about its own axis, the tubes of the courses
    [InlineData(90f, 0f, 0f)]    // tumbling end over end, through a pitch of 90°
    public void A_tube_turns_on_steadily_even_through_a_pitch_of_ninety_degrees(float x, float y, float z)
    {
        TubeRotator tube = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var go = new GameObject("Tube");
            go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 4);
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            tube = go.AddComponent<TubeRotator>();
            tube.eulerSpeed = new Vector3(x, y, z);
        });
        var axis = Vector3.Normalize(new Vector3(x, y, z));
        // Two and a half seconds at 90°/s: 225° about the axis.
        h.Host.RunPhysics(2.5);
        // The target is built from axis and angle, not Euler angles, which become ambiguous at a
        // pitch of 90°.
        var expected = Quaternion.CreateFromAxisAngle(axis, 225f * Mathf.Deg2Rad);
        // A quaternion and its negative are the same rotation, hence the absolute value; the clamp
        // keeps rounding just above 1 from making Acos return NaN. Twice the arc cosine is the
        // angle between the two rotations.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(expected, tube.transform.rotation)), 0f, 1f)) * Mathf.Rad2Deg;
        Assert.True(angle < 3f, $"the tube is {angle:F1}° off where it should be");
        tube.StopRotation();
        // Once stopped the rotation must stay exactly equal, with no tolerance for drift.
        var held = tube.transform.rotation;
        h.Host.RunPhysics(0.5);
        Assert.Equal(held, tube.transform.rotation);
    }
}
