/*
 * Checks how OrderedViewsManager decides which views are visible: the views that share the highest
 * order are shown, those below are hidden, and each view hears of a change through
 * OnVisibilityChanged. The table cases replay a list of steps against the manager, then compare
 * two strings, the calls the views received in order and the final stack read from the top down.
 * The two facts after them use engine objects, one to lose a view by destruction and one to see a
 * game object switched by its place in the stack. The manager is static and the expected orders
 * count from an empty stack, so each test opens a host fixture before it touches it.
 */
using Engine;
using Kavra;
using Kavra.ADS.Core;

namespace Framework.Tests.Ui;

public class OrderedViewsTests
{
    /// <summary>A view that records what it is told.</summary>
    private sealed class View(string name, List<string> told) : IOrderedView
    {
        /// <summary>
        /// Stays null until a first call succeeds. A call that throws leaves the former value,
        /// because the assignment comes after the throw.
        /// </summary>
        public bool? Visible;
        public bool Throws;

        public void OnVisibilityChanged(bool visible)
        {
            // Recorded before the possible throw, so a call that fails still shows up in the list.
            // For a view "a", shown gives "a+" and hidden gives "a-".
            told.Add(name + (visible ? "+" : "-"));
            if (Throws) throw new InvalidOperationException("broken view");
            Visible = visible;
        }

        public override string ToString() => name;
    }

    /// <summary>One step of a case: add a view at an order, remove one, or switch the fullscreen ad on or off.</summary>
    public sealed record Step(string Op, string View = "", int Order = 0);

    /// <summary>
    /// Each row holds the reason, the steps, the calls expected in order and the stack expected at
    /// the end. Order 0 asks for the place above the current top: with "b" on top at 2, adding "a"
    /// at 0 gives it 3, and the next free order is 4. The order of the calls matters too, since a
    /// newcomer is told it is shown before the view it covers is told it is hidden, as in "a+ b+
    /// a-".
    /// </summary>
    public static TheoryData<string, Step[], string, string> Cases => new()
    {
        {
            "adding at 0 on an empty stack gives order 1 and shows the view",
            [new("add", "a", 0)],
            "a+", "a:1 next=2"
        },
        {
            "a view added at 0 above another hides the lower one at once",
            [new("add", "a", 0), new("add", "b", 0)],
            "a+ b+ a-", "b:2 a:1 next=3"
        },
        {
            "adding a view already at the top order again moves nothing and tells nobody",
            [new("add", "a", 0), new("add", "b", 0), new("add", "b", 0)],
            "a+ b+ a-", "b:2 a:1 next=3"
        },
        {
            "adding at 0 a view lower in the stack moves it above the top",
            [new("add", "a", 0), new("add", "b", 0), new("add", "a", 0)],
            "a+ b+ a- a+ b-", "a:3 b:2 next=4"
        },
        {
            "two views at the same highest order are both shown, the later on top",
            [new("add", "a", 5), new("add", "b", 5)],
            "a+ b+", "b:5 a:5 next=6"
        },
        {
            "a view below the top is told at once that it is hidden, though it was never shown",
            [new("add", "a", 5), new("add", "b", 3)],
            "a+ b-", "a:5 b:3 next=6"
        },
        {
            "removing a view that is not the top tells nobody",
            [new("add", "a", 0), new("add", "b", 0), new("remove", "a")],
            "a+ b+ a-", "b:2 next=3"
        },
        {
            "removing the only view of the top group shows the next group",
            [new("add", "a", 0), new("add", "b", 0), new("remove", "b")],
            "a+ b+ a- a+", "a:1 next=2"
        },
        {
            "after the top goes, a view below every other one lands at the bottom and shows once the rest is gone",
            [new("add", "a", 4), new("add", "b", 6), new("remove", "b"), new("add", "c", 2), new("remove", "a")],
            "a+ b+ a- a+ c- c+", "c:2 next=3"
        },
        {
            "a fullscreen ad hides all; a view added meanwhile as the top hears nothing until the ad closes",
            [new("add", "a", 0), new("ad-on"), new("add", "b", 0), new("ad-off")],
            "a+ a- b+", "b:2 a:1 next=3"
        },
        {
            "the banner sits at the lowest order: a view added at 0 above it gets the next order and hides it",
            [new("add", "banner", int.MinValue), new("add", "a", 0)],
            "banner+ a+ banner-", "a:-2147483647 banner:-2147483648 next=-2147483646"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_highest_order_present_is_shown(string why, Step[] steps, string expectedTold, string expectedStack)
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var told = new List<string>();
        var views = new Dictionary<string, View>();
        // Gives one instance per name, created on first use. A second "add" of "a" must pass the
        // same object, or the cases that move a view already in the stack would add a stranger
        // instead.
        View V(string n) => views.TryGetValue(n, out var v) ? v : views[n] = new View(n, told);
        foreach (var s in steps)
        {
            switch (s.Op)
            {
                case "add": OrderedViewsManager.AddView(V(s.View), s.Order); break;
                case "remove": OrderedViewsManager.RemoveView(V(s.View)); break;
                // No frame runs between the steps, so the "a-" a case expects here has to be sent
                // during this assignment.
                case "ad-on": AdsInterop.isFullscreenAdVisible = true; break;
                case "ad-off": AdsInterop.isFullscreenAdVisible = false; break;
            }
        }
        Assert.True(expectedTold == string.Join(" ", told), why + ": told " + string.Join(" ", told));
        Assert.True(expectedStack == Stack(), why + ": stack " + Stack());
        // Keeps the views reachable until the checks are done, so the result does not depend on
        // whether the manager's nodes alone would keep them alive.
        GC.KeepAlive(views);
    }

    /// <summary>
    /// Writes the stack from top to bottom as name:order and ends with the next free order, for
    /// example "b:2 a:1 next=3". It fails the test by itself if the links between the nodes
    /// disagree.
    /// </summary>
    private static string Stack()
    {
        var parts = new List<string>();
        for (var n = OrderedViewsManager.topNode; n is not null; n = n.down) parts.Add(n.value + ":" + n.order);
        parts.Add("next=" + OrderedViewsManager.GetNextOrder());
        // The links both ways agree: the lowest node is reached from the top, and each node's upper neighbour is the one before it.
        var lowest = OrderedViewsManager.lowestNode;
        // Stops at the node with nothing above it; an empty stack has no lowest node and skips the
        // loop.
        for (var n = lowest; n is not null && n.up is { } above; n = above) Assert.Same(n, above.down);
        return string.Join(" ", parts);
    }

    /// <summary>A view that never leaves the views, even when it is destroyed.</summary>
    public sealed class ForgetfulView : Component, IOrderedView
    {
        public void OnVisibilityChanged(bool visible) { }
    }

    [Fact]
    public void A_destroyed_view_is_dropped_with_a_warning_and_a_throwing_one_gives_the_top_to_the_next_group()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var told = new List<string>();
        var gone = new GameObject("Gone").AddComponent<ForgetfulView>();
        var low = new View("low", told);
        // Shown at first, then covered by the view added at 2. The check on Visible at the end
        // therefore proves that it was shown a second time.
        OrderedViewsManager.AddView(low, 1);
        // Set before the view is added, so the first call it gets already fails.
        var bad = new View("bad", told) { Throws = true };
        OrderedViewsManager.AddView(gone, 2);
        // The gone view is the top; destroying it without leaving the views loses it.
        EngineObject.DestroyImmediate(gone.gameObject);
        // The order 0 puts this view on top, where being shown throws. By the end of this call the
        // lost view has been reported and the top has passed down to the view at order 1.
        OrderedViewsManager.AddView(bad, 0);
        Assert.True(h.Logged("was removed from memory before `this.RemoveView()` was called"));
        // The exception is logged and does not reach the caller, otherwise AddView would have
        // ended the test. The entry must name the ordered view and keep the text of the exception.
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Exception && l.Message.Contains("Ordered View") && l.Message.Contains("broken view"));
        Assert.Same(low, OrderedViewsManager.topNode!.value);
        Assert.True(low.Visible);

        // A null view is answered with a log line, not an exception, both on adding and on
        // removing.
        OrderedViewsManager.AddView(null, 0);
        OrderedViewsManager.RemoveView(null);
        Assert.True(h.Logged("Ordered Views: You trying add is NULL"));
        Assert.True(h.Logged("Ordered Views: You trying remove is NULL view"));
    }

    [Fact]
    public void An_ordered_object_switches_its_object_without_leaving_the_views()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        // Adding the component is enough to enter the stack; the test never calls AddView.
        var first = new GameObject("First").AddComponent<OrderedViewObject>();
        int hidden = 0;
        // Has to be attached before the second object exists, because creating that one is what
        // hides the first.
        first.OnHide.AddListener(() => hidden++);
        var second = new GameObject("Second").AddComponent<OrderedViewObject>();
        // Being covered makes the object inactive, yet it must keep its node, or it could not come
        // back when the second one goes.
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(1, hidden);
        // Switching an object off from outside does take it out of the stack, so the first becomes
        // the top again with nothing below it.
        second.gameObject.SetActive(false);
        Assert.True(first.gameObject.activeSelf);
        Assert.Same(first, OrderedViewsManager.topNode!.value);
        Assert.Null(OrderedViewsManager.topNode.down);
    }
}
