/*
 * Exercises SignalBus on containers built by hand: delivery order, unsubscribing, missing
 * declarations and subscribers, and sharing between a parent and a child container. The
 * constructor starts an empty scene on the host, installs the bus, declares three signals with
 * different rules for having no subscriber, and then resolves the bus used by the tests. Tests
 * subscribe, fire, and read a local list or counter, or the host's log, where throwing and
 * duplicate subscribers are reported. Undeclared has no declaration on this container, which the
 * error tests rely on.
 */
using Engine.DI;

namespace Engine.Tests.DI;

public sealed class SignalBusTests : IDisposable
{
    private readonly HostFixture t = new();
    private readonly DiContainer container = new();
    private readonly SignalBus bus;

    public sealed class Ping { public int Value; }
    public sealed class Quiet;
    public sealed class Loud;
    public sealed class Undeclared;

    public SignalBusTests()
    {
        t.Scene("Empty", _ => { }).Host.Start("Empty");
        SignalBusInstaller.Install(container);
        container.DeclareSignal<Ping>();
        container.DeclareSignal<Quiet>().OptionalSubscriber();
        container.DeclareSignal<Loud>().RequireSubscriber();
        bus = container.Resolve<SignalBus>();
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Fire_runs_every_subscriber_synchronously_in_subscription_order_with_the_payload()
    {
        var seen = new List<string>();
        bus.Subscribe<Ping>(p => seen.Add("typed " + p.Value));
        // Handlers with and without a payload share one order, so this one runs second although it
        // has another delegate type.
        bus.Subscribe<Ping>(() => seen.Add("plain"));
        bus.Fire(new Ping { Value = 3 });
        Assert.Equal(["typed 3", "plain"], seen);
        Assert.Same(bus, container.Resolve<SignalBus>());
    }

    [Fact]
    public void Subscribers_are_a_snapshot_taken_when_the_firing_begins()
    {
        var seen = new List<string>();
        Action late = () => seen.Add("late");
        Action second = () => seen.Add("second");
        // Assigned null first because the lambda refers to its own variable, which C# must see
        // assigned before it is captured.
        Action first = null!;
        first = () =>
        {
            seen.Add("first");
            bus.Unsubscribe<Ping>(first);
            bus.Unsubscribe<Ping>(second);
            bus.Subscribe<Ping>(late);
        };
        bus.Subscribe<Ping>(first);
        bus.Subscribe<Ping>(second);
        // The snapshot is first, second. So second still runs although first has just removed it,
        // and late waits for the next firing, when it is the only one left.
        bus.Fire(new Ping());
        Assert.Equal(["first", "second"], seen);
        seen.Clear();
        bus.Fire(new Ping());
        Assert.Equal(["late"], seen);
        Assert.Empty(t.Host.Log);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_others_still_run()
    {
        int after = 0;
        bus.Subscribe<Ping>(() => throw new InvalidOperationException("boom"));
        bus.Subscribe<Ping>(() => after++);
        bus.Fire(new Ping());
        Assert.Equal(1, after);
        var error = Assert.Single(t.Host.Log, e => e.IsError);
        Assert.Contains("Ping", error.Message);
        Assert.Contains("boom", error.Message);
    }

    [Fact]
    public void Unsubscribed_handlers_get_nothing_and_TryUnsubscribe_tolerates_strangers()
    {
        int count = 0;
        // Kept in a variable because unsubscribing needs the same delegate that was subscribed.
        Action<Ping> handler = _ => count++;
        bus.Subscribe(handler);
        bus.Fire(new Ping());
        Assert.True(bus.TryUnsubscribe(handler));
        bus.Fire(new Ping());
        Assert.Equal(1, count);
        Assert.False(bus.TryUnsubscribe(handler));
        Assert.False(bus.TryUnsubscribe<Undeclared>(() => { }));
        // For a handler that is already gone, TryUnsubscribe answers false where Unsubscribe
        // throws.
        Assert.Throws<SignalException>(() => bus.Unsubscribe(handler));
    }

    [Fact]
    public void The_same_handler_subscribed_twice_runs_once()
    {
        int count = 0;
        Action handler = () => count++;
        bus.Subscribe<Ping>(handler);
        bus.Subscribe<Ping>(handler);
        bus.Fire(new Ping());
        Assert.Equal(1, count);
        Assert.Contains(t.Host.Log, e => e.Type == LogType.Warning && e.Message.Contains("Ping"));
    }

    [Fact]
    public void Undeclared_signals_are_errors_naming_the_signal()
    {
        var fire = Assert.Throws<SignalException>(() => bus.Fire(new Undeclared()));
        Assert.Contains("Undeclared", fire.Message);
        var sub = Assert.Throws<SignalException>(() => bus.Subscribe<Undeclared>(() => { }));
        Assert.Contains("Undeclared", sub.Message);
        // Must return quietly; an exception here would fail the test.
        bus.TryFire(new Undeclared());
        Assert.Throws<SignalException>(() => container.DeclareSignal<Ping>());
    }

    [Fact]
    public void Missing_subscribers_follow_the_declaration()
    {
        bus.Fire(new Quiet());
        // Ping was declared without a subscriber rule and stays as silent as the optional Quiet.
        // Only the required Loud throws.
        bus.Fire<Ping>();
        Assert.Empty(t.Host.Log);
        var ex = Assert.Throws<SignalException>(() => bus.Fire(new Loud()));
        Assert.Contains("Loud", ex.Message);
    }

    [Fact]
    public void A_scene_bus_carries_the_application_signals_to_the_same_subscribers()
    {
        // The child container gets its own bus, yet Ping, declared on the parent, is delivered
        // whichever bus fires it, so two firings count 2. Declarations do not travel upwards:
        // Undeclared is known to the scene bus alone.
        var scene = new DiContainer(container);
        SignalBusInstaller.Install(scene);
        scene.DeclareSignal<Undeclared>();
        var sceneBus = scene.Resolve<SignalBus>();
        Assert.NotSame(bus, sceneBus);
        int count = 0;
        sceneBus.Subscribe<Ping>(() => count++);
        bus.Fire(new Ping());
        sceneBus.Fire(new Ping());
        Assert.Equal(2, count);
        Assert.False(bus.IsSignalDeclared<Undeclared>());
        Assert.True(sceneBus.IsSignalDeclared<Undeclared>());
    }
}
