/*
 * Checks the object pools, the entity holder and the timed return to a pool, using small pooled
 * types declared here. A template is passed to Pop, which returns an idle copy or makes a new one;
 * Push deactivates the copy and queues it under its template again. Pools are reached through a
 * static Instance that belongs to the current scene, so each test opens a host fixture before
 * touching one. The counters on PooledCar, CarPool and LaneHolder show which hooks ran and how
 * often.
 */
using Additions.Pool;
using Engine;

namespace Game.Tests.Additions;

/// <summary>A pooled test car that counts its pool calls and returns itself to <see cref="CarPool"/>.</summary>
public sealed class PooledCar : ComponentPoolObject
{
    public int pops, pushes;
    /// <summary>
    /// The car's own Push goes to CarPool whichever pool it was popped from, so tests of
    /// PlainCarPool push through that pool directly.
    /// </summary>
    public override void Push() => CarPool.Instance.Push(this);
    public override void OnPop() { pops++; base.OnPop(); }
    public override void OnPush() { pushes++; base.OnPush(); }
}

public sealed class CarPool : TransformPool<PooledCar, CarPool>
{
    /// <summary>
    /// Shows that Init runs once for a pool instance, however many pops follow.
    /// </summary>
    public int inits;
    public override void Init() => inits++;
}

public sealed class PlainCarPool : GenericPool<PooledCar, PlainCarPool>;

public sealed class Lane : Component;

public sealed class LaneHolder : EntityHolder<Lane>
{
    /// <summary>
    /// Records what the holder passes to PopInternal, so a test can see that the hook received the
    /// popped entity.
    /// </summary>
    public readonly List<Lane> popped = new();
    public override void PopInternal(Lane entity) => popped.Add(entity);
}

public sealed class ObjectPoolTests
{
    /// <summary>
    /// The position (3, 0, 7) is away from the origin so that a lost pose shows in a copy. The
    /// active state is applied last, after the component is in place.
    /// </summary>
    private static PooledCar Template(string name = "Car", bool active = true)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(3, 0, 7);
        var car = go.AddComponent<PooledCar>();
        go.SetActive(active);
        return car;
    }

    [Fact]
    public void Pop_makes_a_copy_of_a_new_template_and_afterwards_hands_out_the_longest_idle_copy()
    {
        using var h = HostFixture.InScene(_ => { });
        var template = Template();
        var first = CarPool.Instance.Pop(template);
        Assert.NotSame(template, first);
        Assert.Same(template, first.Origin);
        Assert.True(first.gameObject.activeSelf);
        Assert.Null(first.transform.parent);
        Assert.Equal(new Vector3(3, 0, 7), first.transform.position);
        Assert.Equal(1, first.pops);
        Assert.False(template.gameObject.activeSelf);   // copying deactivates the template itself

        var second = CarPool.Instance.Pop(template);
        var third = CarPool.Instance.Pop(template);
        // The push order first, second, third fixes the order of the pops below, since the idle
        // copies form a queue.
        foreach (var c in new[] { first, second, third }) CarPool.Instance.Push(c);
        Assert.All(new[] { first, second, third }, c =>
        {
            Assert.False(c.gameObject.activeSelf);
            Assert.Same(CarPool.Instance.transform, c.transform.parent);
            Assert.Equal(1, c.pushes);
        });
        Assert.Equal(3, CarPool.Instance.IdleCount(template));
        // First in, first out.
        Assert.Same(first, CarPool.Instance.Pop(template));
        Assert.Same(second, CarPool.Instance.Pop(template));
        Assert.Equal(2, first.pops);

        // Under a parent of the caller's choice, world pose kept, active.
        var parent = new GameObject("Road").transform;
        // The parent's offset tells world pose from local pose: had the local position been kept,
        // the copy would stand at (103, 0, 7).
        parent.position = new Vector3(100, 0, 0);
        var placed = CarPool.Instance.Pop(template, parent);
        Assert.Same(third, placed);
        Assert.Same(parent, placed.transform.parent);
        Assert.True(placed.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(3, 0, 7), placed.transform.position);
        Assert.Equal(1, CarPool.Instance.inits);
    }

    [Fact]
    public void A_copy_pushed_twice_is_kept_once_so_it_is_never_handed_to_two_users()
    {
        using var h = HostFixture.InScene(_ => { });
        var template = Template();
        var car = CarPool.Instance.Pop(template);
        car.Push();   // the car's own push goes to its pool
        CarPool.Instance.Push(car);
        Assert.Equal(1, h.Count("is already in CarPool; the second push is ignored"));
        Assert.Equal(1, car.pushes);
        // Had the second push been queued as well, the count would be 2 and the next two pops
        // would return the same car.
        Assert.Equal(1, CarPool.Instance.IdleCount(template));
        var a = CarPool.Instance.Pop(template);
        var b = CarPool.Instance.Pop(template);
        Assert.Same(car, a);
        Assert.NotSame(a, b);
        Assert.True(a.gameObject.activeSelf && b.gameObject.activeSelf);

        // The plain pool does the same without touching parents.
        var plain = PlainCarPool.Instance.Pop(template);
        PlainCarPool.Instance.Push(plain);
        PlainCarPool.Instance.Push(plain);
        Assert.Equal(1, h.Count("is already in PlainCarPool; the second push is ignored"));
        // Unlike CarPool, this pool only deactivates the car and leaves it without a parent.
        Assert.Null(plain.transform.parent);
        Assert.False(plain.gameObject.activeSelf);
        Assert.Same(plain, PlainCarPool.Instance.Pop(template));
        Assert.NotSame(plain, PlainCarPool.Instance.Pop(template));
    }

    [Fact]
    public void Preload_fills_up_to_the_count_once_and_calls_no_push()
    {
        using var h = HostFixture.InScene(_ => { });
        var template = Template();
        CarPool.Instance.Preload(template, 0);   // 0: the template's own count, 10 by default
        Assert.Equal(10, CarPool.Instance.IdleCount(template));
        // The count is a level to fill up to, not a number to add: ten idle copies already exceed
        // 4, so nothing is made.
        CarPool.Instance.Preload(template, 4);
        Assert.Equal(10, CarPool.Instance.IdleCount(template));
        // Inactive children must be included, since nine of the ten copies start inactive.
        var copies = CarPool.Instance.GetComponentsInChildren<PooledCar>(includeInactive: true);
        Assert.Equal(10, copies.Length);
        // Neither counter can be negative, so a sum of 0 proves that both hooks stayed silent.
        Assert.All(copies, c => Assert.Equal(0, c.pushes + c.pops));
        // From an active template: the first copy is active, later ones start inactive; the template ends inactive.
        Assert.False(template.gameObject.activeSelf);
        Assert.Equal(1, copies.Count(c => c.gameObject.activeSelf));
        Assert.True(copies[0].gameObject.activeSelf);

        // A null template is reported in the log and does not throw.
        CarPool.Instance.Preload(null, 3);
        Assert.True(h.Logged("Empty Pool Object On Preload"));
    }

    [Fact]
    public void A_copy_destroyed_while_idle_is_passed_over_and_bad_pushes_reach_the_caller()
    {
        using var h = HostFixture.InScene(_ => { });
        var template = Template();
        var gone = CarPool.Instance.Pop(template);
        var kept = CarPool.Instance.Pop(template);
        CarPool.Instance.Push(gone);
        CarPool.Instance.Push(kept);
        // The destroyed car was pushed first and so stands at the head of the queue; the pop has
        // to drop it and go on to the next live one.
        EngineObject.Destroy(gone.gameObject);
        h.Frames(1);
        Assert.Same(kept, CarPool.Instance.Pop(template));

        // This car was added by hand and did not come from a Pop, so the pool refuses it with an
        // exception.
        var stray = new GameObject("Stray").AddComponent<PooledCar>();
        Assert.Throws<ArgumentException>(() => CarPool.Instance.Push(stray));
    }

    [Fact]
    public void Each_scene_gets_a_fresh_pool_named_after_its_type()
    {
        using var h = new HostFixture().Scene("A", _ => { }).Scene("B", _ => { }).Start("A");
        var template = Template();
        var car = CarPool.Instance.Pop(template);
        CarPool.Instance.Push(car);
        var pool = CarPool.Instance;
        Assert.Equal("Game.Tests.Additions.CarPool", pool.name);
        Assert.Same(pool, CarPool.Instance);

        Engine.Scenes.SceneManager.LoadScene("B");
        h.Frames(2);
        // The C# reference still exists here; the engine object's conversion to bool is what
        // reports it as destroyed.
        Assert.False(pool);
        var fresh = CarPool.Instance;
        Assert.NotSame(pool, fresh);
        // The car idle in scene A is not carried over, so pooled copies must not be expected to
        // outlive a scene change.
        Assert.Equal(0, fresh.IdleCount(template));
        Assert.Equal(1, fresh.inits);
    }

    [Fact]
    public void An_entity_holder_hands_out_its_list_in_turn_passing_over_entities_in_use()
    {
        using var h = HostFixture.InScene(_ => { });
        var holder = new GameObject("Holder").AddComponent<LaneHolder>();
        var lanes = new[] { "A", "B", "C" }.Select(n =>
        {
            var go = new GameObject(n);
            go.transform.SetParent(holder.transform);
            go.SetActive(false);
            return go.AddComponent<Lane>();
        }).ToArray();
        // The order of this list is the order in which Pop hands the entities out.
        holder.entities.AddRange(lanes);

        // The turn goes A, B, C and then round again. A is returned before the round ends, so the
        // fourth pop finds it free; B and C are still out, so the fifth finds nothing and throws.
        var a = holder.Pop();
        Assert.Same(lanes[0], a);
        Assert.True(a.gameObject.activeSelf);
        Assert.Null(a.transform.parent);
        Assert.Equal([a], holder.popped);
        Assert.Same(lanes[1], holder.Pop());
        holder.Push(a);
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(holder.transform, a.transform.parent);
        Assert.Same(lanes[2], holder.Pop());
        // The turn comes back to A (pushed back) and passes over B and C, still in use.
        Assert.Same(lanes[0], holder.Pop());
        var error = Assert.Throws<InvalidOperationException>(() => holder.Pop());
        Assert.Contains("all 3 entities are in use", error.Message);
        // Returning B alone is enough for the next pop, which searches on from the current turn
        // until it meets a free entity.
        holder.Push(lanes[1]);
        Assert.Same(lanes[1], holder.Pop());

        var empty = new GameObject("Empty").AddComponent<LaneHolder>();
        Assert.Throws<InvalidOperationException>(() => empty.Pop());
    }

    /// <summary>
    /// The lifetime is 2 s of game time, so 1.9 s is just short and 2.1 s just past. At scale 0
    /// even 10 s of running adds no game time.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.9, false)]
    [InlineData(1f, 2.1, true)]
    [InlineData(0f, 10.0, false)]   // the time scale stops the wait
    public void A_lifetime_push_comes_after_that_much_game_time(float timeScale, double seconds, bool pushed)
    {
        using var h = HostFixture.InScene(_ => { });
        var template = Template(active: false);
        template.gameObject.AddComponent<PushOverLifetimeComponent>().lifeTime = 2f;
        var car = CarPool.Instance.Pop(template);
        Time.timeScale = timeScale;
        h.RunFor(seconds);
        Assert.Equal(pushed, !car.gameObject.activeSelf);
        Assert.Equal(pushed ? 1 : 0, car.pushes);
        // The time scale is static, so it goes back to 1 for the tests that follow.
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The first pop would expire at 2 s, but the push at 1.5 s cancels that wait. The second pop
    /// also happens at 1.5 s and expires at 3.5 s, so the car is still active at 3 s and has been
    /// pushed again by 3.7 s.
    /// </summary>
    [Fact]
    public void A_lifetime_push_ends_with_an_early_push_and_starts_again_on_the_next_pop()
    {
        using var h = HostFixture.InScene(_ => { });
        var template = Template(active: false);
        template.gameObject.AddComponent<PushOverLifetimeComponent>().lifeTime = 2f;
        var car = CarPool.Instance.Pop(template);
        h.RunFor(1.5);
        car.Push();
        Assert.Same(car, CarPool.Instance.Pop(template));
        h.RunFor(1.5);   // 3 s since the first pop, 1.5 s since the second
        Assert.True(car.gameObject.activeSelf);
        Assert.Equal(1, car.pushes);
        h.RunFor(0.7);
        Assert.Equal(2, car.pushes);

        // Without a ComponentPoolObject on the same object there is nothing to push, and the
        // component says so in the log.
        var bare = new GameObject("Bare");
        bare.AddComponent<PushOverLifetimeComponent>();
        Assert.True(h.Logged("PushOverLifetimeComponent on 'Bare': its object is not a ComponentPoolObject."));
    }
}
