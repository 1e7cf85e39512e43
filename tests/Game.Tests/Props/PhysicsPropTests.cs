/*
 * Runs moving level props under the host's physics and clock: trains, a heap of crates, a pillar,
 * a sliding box and a press. Each test builds its prop in a scene callback, sets bodies moving
 * where needed, and then samples state at chosen times. The samples are placed just before or
 * after an expected change, so the durations add up from the start of the scene and altering one
 * shifts those after it. RunPhysics and PhysicsUntil are used where contacts matter, RunFor where
 * timers do.
 */
using Engine;
using Game.Props;
using Game.Tests.WipeOut;

namespace Game.Tests.Props;

/// <summary>Trains, the gravity-off heap, the pushing pillar, the box mover and the press's memory switch.</summary>
public class PhysicsPropTests
{
    /// <summary>
    /// Gravity is off because the scene has no ground. The template ends up inactive, so counting
    /// active trains finds only the copies.
    /// </summary>
    private static GameObject TrainTemplate()
    {
        var go = new GameObject("Loco");
        go.AddComponent<BoxCollider>().size = new Vector3(3, 3, 12);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 20000f;
        var run = go.AddComponent<TrainStart>();
        run.speed = 10f;
        run.rg = rb;
        run.destroyTime = 4;
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void Trains_set_off_on_their_schedule_cycle_through_three_places_and_run_each_way_for_their_time()
    {
        Train train = null!;
        using var h = HostFixture.InScene(_ =>
        {
            train = new GameObject("Railway").AddComponent<Train>();
            train.rTrain = TrainTemplate();
            // Five places on the right and three on the left show that the cycle length is three
            // and does not follow the length of the list.
            train.rPos = [new(0, 0, 0), new(0, 0, 100), new(0, 0, 200), new(0, 0, 300), new(0, 0, 400)];
            train.lPos = [new(20, 0, 0), new(20, 0, 100), new(20, 0, 200)];
            train.timeInvoke = 1f;
            train.timeGo = 1f;
        });
        // Filters by activeInHierarchy, in case the search also returns the inactive template.
        List<GameObject> Trains() => EngineObject.FindObjectsOfType<TrainStart>().Select(t => t.gameObject).Where(g => g.activeInHierarchy).ToList();
        h.Host.RunFor(TimeSpan.FromSeconds(0.9));
        Assert.Empty(Trains());
        // At 1 s, 3 s, 5 s and 7 s: the index goes 0, 1, 2 and back to 0 although the right side lists five places.
        var starts = new List<float>();
        for (int k = 0; k < 4; k++)
        {
            // Samples fall at 1.1, 3.1, 5.1 and 7.1 s, each 0.1 s after a start, when a new train
            // has moved about 1 m.
            h.Host.RunFor(TimeSpan.FromSeconds(k == 0 ? 0.2 : 2.0));
            // Adding 5 and repeating at 100 keeps trains within 5 m of a place. A train from the
            // previous start has run about 21 m, which gives 26 and drops out.
            var fresh = Trains().Where(g => g.transform.position.X < 10 && Mathf.Repeat(g.transform.position.Z + 5, 100) < 10).OrderBy(g => g.GetInstanceID()).Last();
            // Rounds away the metre already travelled, so 101 becomes the place at 100.
            starts.Add(MathF.Round(fresh.transform.position.Z / 100f) * 100f);
        }
        Assert.Equal([0f, 100f, 200f, 0f], starts);
        Assert.Equal(0, train.i == 1 ? 0 : 1);
        // Right trains run along +z, the turned-round left ones along −z; a train is gone after its 4 s.
        var right = Trains().First(g => g.transform.position.X < 10).GetComponent<Rigidbody>()!;
        var left = Trains().First(g => g.transform.position.X > 10).GetComponent<Rigidbody>()!;
        Assert.Equal(10f, right.velocity.Z, 1);
        Assert.Equal(-10f, left.velocity.Z, 1);
        // A pair sets off every 2 s and lives 4 s, so at most two pairs run at once.
        Assert.True(Trains().Count <= 4);
    }

    [Fact]
    public void A_side_with_too_few_places_skips_its_missing_turns()
    {
        using var h = HostFixture.InScene(_ =>
        {
            var train = new GameObject("Railway").AddComponent<Train>();
            train.rTrain = TrainTemplate();
            // One place only, so the second turn asks for index 1, past the end of the list.
            train.rPos = [new(0, 0, 0)];
            train.timeInvoke = 0.5f;
        });
        h.Host.RunFor(TimeSpan.FromSeconds(1.8));
        Assert.True(h.Host.Logged("no position 1 on a side of 1"));
        // The missing place must be checked before it is used; an index error inside the prop
        // would show in the log as an exception.
        Assert.DoesNotContain(h.Host.Log, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_heap_bursts_once_weightless_for_a_second_of_real_time_pushed_away_from_the_car()
    {
        GravityOff heap = null!; Rigidbody car = null!; var crates = new List<Rigidbody>();
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            var go = new GameObject("Heap");
            go.transform.position = new Vector3(0, 1, 0);
            go.AddComponent<BoxCollider>().isTrigger = true;
            go.GetComponent<BoxCollider>()!.size = new Vector3(6, 2, 6);
            heap = go.AddComponent<GravityOff>();
            heap._velocityScaler = 50f;
            for (int i = 0; i < 3; i++)
            {
                var c = Pieces.Box(new Vector3(i - 1, 0.5f, 0), 5f, 0.9f);
                // Passing true keeps each crate's world position, so it stays at height 0.5
                // although its new parent sits at 1.
                c.transform.SetParent(go.transform, true);
                crates.Add(c);
            }
            car = TrapPieces.Player(new Vector3(0, 0.8f, -10));
        });
        h.Host.RunPhysics(0.5);
        // Set so that real and game time differ: 1.1 s of real time is only 0.55 s of game time,
        // too short for a timer that counted game seconds.
        Time.timeScale = 0.5f;
        car.velocity = new Vector3(0, 0, 8);
        // The car starts at z −10 and the trigger's near edge is at −3, so at 8 m/s it arrives in
        // under a second, well within the limit of 3.
        Assert.True(h.Host.PhysicsUntil(() => heap._isBroken, 3f) > 0);
        Assert.All(crates, c => Assert.False(c.useGravity));
        // Pushed away from the car (which came from −z): every crate heads on along +z.
        h.Host.RunPhysics(0.1);
        Assert.All(crates, c => Assert.True(c.velocity.Z > 0.5f, $"{c.name} at {c.velocity}"));
        // Gravity is back a second of real time later, although game time runs at half speed.
        h.Host.RunFor(TimeSpan.FromSeconds(1.1));
        Assert.All(crates, c => Assert.True(c.useGravity));
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_pillar_bounces_once_per_vehicle_hit_and_ignores_hits_while_it_bounces()
    {
        PushingPillar pillar = null!; Rigidbody car = null!;
        using var h = HostFixture.InScene(_ =>
        {
            // The name is given to layer 8 before the car is built, and both the car and its child
            // are put on that layer, so a contact reported for either counts as a vehicle.
            LayerMask.SetLayerName(8, "Vehicle");
            var go = new GameObject("Pillar");
            go.transform.position = new Vector3(0, 1.5f, 0);
            go.AddComponent<BoxCollider>().size = new Vector3(2, 3, 2);
            pillar = go.AddComponent<PushingPillar>();
            pillar.bouncePart = go.transform;
            car = TrapPieces.Player(new Vector3(0, 1.5f, -6));
            car.gameObject.layer = 8;
            car.transform.GetChild(0).gameObject.layer = 8;
        });
        car.velocity = new Vector3(0, 0, 6);
        Assert.True(h.Host.PhysicsUntil(() => pillar._isActive, 2f) > 0);
        // Bounced back, the car comes at it again while it swells: nothing more happens.
        car.velocity = new Vector3(0, 0, 6);
        h.Host.RunPhysics(0.2);
        // The log line is written per accepted hit, so a count of 1 shows that the second approach
        // was ignored.
        Assert.Equal(1, h.Host.Count("PushingPillar 'Pillar' hit by"));
        // Moved away and stopped, so that no new contact can restart the bounce while its timing
        // is measured.
        car.position = new Vector3(0, 1.5f, -20);
        car.velocity = Vector3.Zero;
        h.Host.RunFor(TimeSpan.FromSeconds(0.3));
        // About half a second after the hit the pillar is at its largest, 1.2; some 0.55 s later
        // it is back at 1 and ready for another hit.
        Assert.Equal(1.2f, pillar.transform.localScale.X, 1);
        h.Host.RunFor(TimeSpan.FromSeconds(0.55));
        Assert.False(pillar._isActive);
        Assert.Equal(1f, pillar.transform.localScale.X, 2);
    }

    [Fact]
    public void The_box_mover_slides_along_x_and_back_for_ever()
    {
        SkillTestBoxMover mover = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var go = new GameObject("Box");
            go.transform.position = new Vector3(2, 0.5f, 7);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().isKinematic = true;
            mover = go.AddComponent<SkillTestBoxMover>();
            mover.time = 1f;
            mover.moveDist = 4f;
        });
        var xs = new List<float>();
        // From x 2 with a distance of 4 and a time of 1 s each way, samples every 0.5 s should
        // read 4, 6, 4, 2 and 4: out, back and out again.
        for (int i = 0; i < 5; i++) { h.Host.RunFor(TimeSpan.FromSeconds(0.5)); xs.Add(mover.transform.position.X); }
        // Within a physics step's travel of where the tween puts it.
        float[] expected = [4f, 6f, 4f, 2f, 4f];
        for (int i = 0; i < expected.Length; i++) Assert.InRange(xs[i], expected[i] - 0.2f, expected[i] + 0.2f);
        Assert.Equal(7f, mover.transform.position.Z, 3);
    }

    /// <summary>
    /// The two rows sit on either side of the limit, which itself counts as too little memory.
    /// </summary>
    [Theory]
    [InlineData(3000, false)]
    [InlineData(3001, true)]
    public void A_press_stands_still_on_a_device_with_3000_MB_or_less(int memory, bool moves)
    {
        using var t = new HostFixture();
        // Set before the scene starts, so the activator already finds this value when it decides.
        t.Host.Options.Device.SystemMemorySize = memory;
        MoveRB press = null!;
        t.Scene("Test", _ =>
        {
            var go = new GameObject("Press");
            go.AddComponent<Rigidbody>().isKinematic = true;
            press = go.AddComponent<MoveRB>();
            go.AddComponent<PressActivator>().pressMoveRB = press;
        }).Start("Test");
        Assert.Equal(moves, press.enabled);
    }
}
