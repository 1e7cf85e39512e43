/*
 * Pins down SafeEvent, a handler list used through + and - whose operators also accept a null
 * reference, so an event can start as null and be created by the first +=. Handlers are kept once
 * each, and one that throws is logged and dropped while the others still run.
 */
using Engine;
using Kavra;

namespace Framework.Tests.Core;

public class SafeEventTests
{
    private sealed class Target
    {
        public int calls;
        public void Hit() => calls++;
    }

    [Fact]
    public void Adding_removing_and_duplicates()
    {
        SafeEvent<Action>? e = null;
        var t = new Target();
        Assert.Null(e - t.Hit);
        e += t.Hit;
        Assert.NotNull(e);
        Assert.Equal(1, e!.Count);
        // Each t.Hit creates a new delegate object, so the unchanged count shows that handlers are
        // matched by target and method, not by reference.
        e += t.Hit;
        Assert.Equal(1, e!.Count);
        var other = new Target();
        e += other.Hit;
        Assert.Equal(2, e!.Count);
        var same = e;
        // The same method on another target is no match: nothing is removed and the same event
        // object comes back.
        e -= new Target().Hit;
        Assert.Same(same, e);
        Assert.Equal(2, e!.Count);
        e -= t.Hit;
        e -= other.Hit;
        // An emptied event converts to false but is still an object, so a null check alone does
        // not tell whether handlers are left.
        Assert.False(e);
        Assert.NotNull(e);
        Assert.Same(e, e + (Action?)null);
        Assert.Null((SafeEvent<Action>?)null + (Action?)null);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_removed_and_the_others_still_run()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        var log = new List<string>();
        SafeEvent<Action<int>>? e = null;
        e += v => log.Add("a" + v);
        e += v => throw new InvalidOperationException("broken");
        e += v => log.Add("c" + v);
        e!.Invoke(1);
        e.Invoke(2);
        Assert.Equal(["a1", "c1", "a2", "c2"], log);
        Assert.Equal(2, e.Count);
        // One logged exception over two invocations shows that the faulty handler ran only the
        // first time.
        var line = Assert.Single(h.Host.Log, l => l.Type == LogType.Exception);
        Assert.Contains("SafeEvent InvalidOperationException - broken", line.Message);
    }

    [Fact]
    public void Invoke_and_clear_calls_each_once_and_keeps_handlers_added_meanwhile()
    {
        SafeEvent<Action>? e = null;
        int a = 0, b = 0;
        Action again = null!;
        // Adds itself back while InvokeAndClear is running. That addition must survive the
        // clearing, so the later Invoke takes b to 2 while a stays at 1.
        again = () => { b++; e += again; };
        e += () => a++;
        e += again;
        e!.InvokeAndClear();
        Assert.Equal((1, 1), (a, b));
        Assert.Equal(1, e.Count);
        e.Invoke();
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void Only_delegate_types_are_supported()
    {
        var ex = Assert.Throws<ArgumentException>(() => new SafeEvent<string>());
        Assert.Equal("Supported Delegate types only.", ex.Message);
    }
}
