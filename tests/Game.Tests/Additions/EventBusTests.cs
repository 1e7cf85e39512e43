/*
 * Pins down how the static EventBus orders, identifies and calls its listeners. A listener is an
 * object used as the key for its callback, and Invoke calls the callbacks held under the event's
 * type argument. As subscriptions outlive a test, the event records below keep the tests apart; a
 * new test needs an event type of its own.
 */
using Additions.EventAggregator;

namespace Game.Tests.Additions;

public sealed class EventBusTests
{
    // Each test publishes its own event types: the bus lives for the whole process.
    private sealed record OrderEvent(int n) : IEventBusEvent;
    private sealed record DuplicateEvent : IEventBusEvent;
    private sealed record ThrowEvent : IEventBusEvent;
    private sealed record EqualityEvent : IEventBusEvent;
    private sealed record NobodyEvent : IEventBusEvent;
    private sealed record BaseTypedEvent : IEventBusEvent;
    private sealed record NullEvent : IEventBusEvent;

    /// <summary>A listener equal to every other of its kind.</summary>
    private sealed class AlwaysEqual
    {
        /// <summary>
        /// Equality without identity lets a test tell whether the bus compares listeners by
        /// reference or by Equals. The constant hash code keeps equal objects in the same bucket,
        /// as hashing requires.
        /// </summary>
        public override bool Equals(object? obj) => obj is AlwaysEqual;
        public override int GetHashCode() => 1;
    }

    [Fact]
    public void Listeners_are_called_in_subscription_order_and_a_returning_listener_goes_last()
    {
        var calls = new List<string>();
        object a = new(), b = new();
        EventBus.AddListener<OrderEvent>(a, e => calls.Add("A" + e.n));
        EventBus.AddListener<OrderEvent>(b, e => calls.Add("B" + e.n));
        EventBus.Invoke(new OrderEvent(1));
        // Removing a and adding it again gives up its old place, so the second event reaches B
        // before A.
        EventBus.RemoveListener<OrderEvent>(a);
        EventBus.AddListener<OrderEvent>(a, e => calls.Add("A" + e.n));
        EventBus.Invoke(new OrderEvent(2));
        Assert.Equal(["A1", "B1", "B2", "A2"], calls);
        EventBus.RemoveListener<OrderEvent>(a);
        EventBus.RemoveListener<OrderEvent>(b);
        EventBus.RemoveListener<OrderEvent>(b);   // not subscribed: nothing
        EventBus.Invoke(new OrderEvent(3));
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void One_listener_keeps_its_first_callback_and_one_callback_under_two_listeners_runs_twice()
    {
        int first = 0, second = 0, shared = 0;
        object a = new(), b = new(), c = new();
        EventBus.AddListener<DuplicateEvent>(a, _ => first++);
        // Listener a is already subscribed, so this second callback is ignored without an error
        // and second stays at 0.
        EventBus.AddListener<DuplicateEvent>(a, _ => second++);
        Action<DuplicateEvent> both = _ => shared++;
        // The listener is the key, not the delegate: the same delegate under b and c runs twice
        // for one event.
        EventBus.AddListener(b, both);
        EventBus.AddListener(c, both);
        EventBus.Invoke(new DuplicateEvent());
        Assert.Equal((1, 0, 2), (first, second, shared));
    }

    [Fact]
    public void A_throwing_listener_ends_the_publication_and_reaches_the_publisher()
    {
        var calls = new List<string>();
        EventBus.AddListener<ThrowEvent>(new object(), _ => calls.Add("before"));
        EventBus.AddListener<ThrowEvent>(new object(), _ => throw new InvalidOperationException("listener"));
        EventBus.AddListener<ThrowEvent>(new object(), _ => calls.Add("after"));
        // Assert.Throws needs the exact type, so the listener's exception must arrive unwrapped.
        // The listener before it has run, and the one after it is not reached.
        Assert.Throws<InvalidOperationException>(() => EventBus.Invoke(new ThrowEvent()));
        Assert.Equal(["before"], calls);
    }

    [Fact]
    public void Listeners_are_told_apart_by_identity_and_an_equal_stranger_or_no_listener_is_refused()
    {
        int calls = 0;
        var first = new AlwaysEqual();
        EventBus.AddListener<EqualityEvent>(first, _ => calls++);
        // An equal but different object is refused with an exception, not ignored as a repeat by
        // the same object is. Adding 100 would make a wrongly stored callback plain in the count.
        Assert.Throws<ArgumentException>(() => EventBus.AddListener<EqualityEvent>(new AlwaysEqual(), _ => calls += 100));
        EventBus.Invoke(new EqualityEvent());
        Assert.Equal(1, calls);

        Assert.Throws<ArgumentNullException>(() => EventBus.AddListener<NullEvent>(null!, _ => { }));
        // The refused call must not leave an empty entry behind for the event type. The calls that
        // follow show that publishing or removing with no listeners does nothing and does not
        // throw.
        Assert.False(EventBus.GlobalListeners.ContainsKey(typeof(NullEvent)));
        EventBus.Invoke(new NullEvent());
        EventBus.Invoke(new NobodyEvent());
        EventBus.RemoveListener<NobodyEvent>(new object());
    }

    [Fact]
    public void Publishing_through_an_interface_reaches_only_the_listeners_of_that_type_argument()
    {
        int exact = 0;
        EventBus.AddListener<BaseTypedEvent>(new object(), _ => exact++);
        IEventBusEvent boxed = new BaseTypedEvent();
        // The type argument is inferred from the variable's static type, here IEventBusEvent, so a
        // listener for BaseTypedEvent is not called. The cast below restores the exact type.
        EventBus.Invoke(boxed);
        Assert.Equal(0, exact);
        EventBus.Invoke((BaseTypedEvent)boxed);
        Assert.Equal(1, exact);
    }
}
