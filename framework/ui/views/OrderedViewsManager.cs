using Engine;
using Kavra.ADS.Core;

namespace Kavra;

/// <summary>
/// Decides which of the overlapping framework views may be seen. Every view registers with an integer order; only
/// the views of the highest order present are shown, the others are told to hide, and when the top group goes the
/// next lower group is shown again. While a fullscreen ad is on screen every view is hidden. The stack holds its
/// views weakly: a view that disappears without <see cref="RemoveView"/> is dropped, with a warning, at the next walk.
/// Main thread only.
/// </summary>
public static class OrderedViewsManager
{
    private sealed class State
    {
        public bool global_visible = true;
        public ViewNode? topNode;
        public bool subscribed;
    }

    private static State S
    {
        get
        {
            var s = RuntimeLocal<State>.Value;
            if (!s.subscribed && EngineRuntime.Current is not null)
            {
                s.subscribed = true;
                AdsInterop.OnFullscreenAdVisibilityChanged += OnFullscreenAdVisibilityChanged;
            }
            return s;
        }
    }

    /// <summary>The top node (the view shown last), or null when nothing is registered.</summary>
    public static ViewNode? topNode => S.topNode;

    public static ViewNode? last => S.topNode;

    /// <summary>The lowest node, or null when nothing is registered.</summary>
    public static ViewNode? lowestNode => S.topNode?.high;

    public static ViewNode? first => lowestNode;

    /// <summary>True while views may be seen and at least one is registered.</summary>
    public static bool IsVisibilityAny()
    {
        var s = S;
        return s.global_visible && s.topNode is not null;
    }

    /// <summary>The order <c>AddView(view, 0)</c> would give: one above the top, 1 on an empty stack.</summary>
    public static int GetNextOrder() => S.topNode is { } top ? top.order + 1 : 1;

    /// <summary>Hides every view (false) or shows the top group again (true).</summary>
    public static void SetVisibility(bool visible)
    {
        var s = S;
        if (s.global_visible == visible) return;
        s.global_visible = visible;
        Refresh(false);
    }

    private static void OnFullscreenAdVisibilityChanged(bool visible) => SetVisibility(!visible);

    /// <summary>
    /// Registers <paramref name="view"/> at <paramref name="order"/> (0: one above the current top), or moves it there
    /// when it is registered already. A view below the top is told at once that it is hidden.
    /// </summary>
    public static void AddView(IOrderedView? view, int order)
    {
        if (IsMissing(view))
        {
            Debug.LogError("Ordered Views: You trying add is NULL");
            return;
        }
        var s = S;
        if (s.topNode is null)
        {
            AddToEmpty(s, view!, order);
            return;
        }
        int topOrderAtStart = s.topNode.order;
        int target = order == 0 ? topOrderAtStart + 1 : order;
        bool lostTop = false;
        ViewNode? anchor = null;
        var node = s.topNode;
        while (node is not null)
        {
            var next = node.low;
            if (IsLost(node))
            {
                if (Delete(s, node)) lostTop = true;
                node = next;
                continue;
            }
            if (node.Equals(view))
            {
                if (node.order == target || (order == 0 && node.order == topOrderAtStart))
                {
                    if (lostTop) Refresh(false);
                    return;
                }
                if (Delete(s, node) || lostTop) Refresh(false);
                AddView(view, order);
                return;
            }
            if (anchor is null && node.order <= target) anchor = node;
            node = next;
        }
        if (s.topNode is null)
        {
            AddToEmpty(s, view!, order);
            return;
        }

        var added = new ViewNode(view!, target);
        if (anchor is not null) InsertAbove(s, anchor, added);
        else InsertBelowLowest(s, added);
        if (ReferenceEquals(s.topNode, added))
        {
            Refresh(false);
            return;
        }
        if (lostTop) Refresh(false);
        var top = s.topNode!;
        try
        {
            Debug.Log("Ordered Views: You added new View with low order and call hide.\nYour order: " + added.order + " < top order: " + top.order
                + " of " + top.value!.GetType().FullName);
        }
        catch (Exception e)
        {
            e.LogException("");
        }
        if (!added.TryVisibilityChange(false, true)) Delete(s, added);
    }

    /// <summary>Unregisters <paramref name="view"/>; the view itself is told nothing. The next group shows when it was the top.</summary>
    public static void RemoveView(IOrderedView? view)
    {
        if (IsMissing(view))
        {
            Debug.LogError("Ordered Views: You trying remove is NULL view");
            return;
        }
        var s = S;
        if (s.topNode is null) return;
        bool lostTop = false;
        var node = s.topNode;
        while (node is not null)
        {
            var next = node.low;
            if (IsLost(node))
            {
                if (Delete(s, node)) lostTop = true;
            }
            else if (node.Equals(view))
            {
                if (Delete(s, node) || lostTop) Refresh(false);
                return;
            }
            node = next;
        }
        if (lostTop) Refresh(false);
    }

    /// <summary>
    /// Tells every view whether it may be seen now. With <paramref name="simple"/> (and views visible) the walk stops
    /// after the first hidden order group.
    /// </summary>
    public static void Refresh(bool simple)
    {
        var s = S;
    restart:
        var top = s.topNode;
        if (top is null) return;
        int shown = top.order;
        bool anyHidden = false;
        int firstHidden = 0;
        var node = top;
        while (node is not null)
        {
            var next = node.low;
            if (IsLost(node))
            {
                if (Delete(s, node)) goto restart;
                node = next;
                continue;
            }
            bool wanted = s.global_visible && node.order == shown;
            if (simple && s.global_visible && !wanted)
            {
                if (!anyHidden)
                {
                    anyHidden = true;
                    firstHidden = node.order;
                }
                else if (node.order != firstHidden) break;
            }
            if (!node.TryVisibilityChange(wanted, false))
            {
                Delete(s, node);
                if (wanted) goto restart;
            }
            // A view may add or remove views while it is told; a walk that lost its place starts again.
            if (next is not null && !next.linked) goto restart;
            node = next;
        }
    }

    private static void AddToEmpty(State s, IOrderedView view, int order)
    {
        var node = new ViewNode(view, order == 0 ? 1 : order);
        node.high = node;
        s.topNode = node;
        Refresh(false);
    }

    private static bool IsMissing(IOrderedView? view) => view is null || (view is EngineObject eo && !eo);

    private static bool IsLost(ViewNode node)
    {
        if (node.value is not null) return false;
        Debug.LogWarning("Ordered Views: The view with order " + node.order + " was removed from memory before `this.RemoveView()` was called.\n"
            + "Please check if you forgot to call `this.RemoveView()` in the view's life cycle.");
        return true;
    }

    /// <summary>Puts <paramref name="node"/> directly above <paramref name="anchor"/>.</summary>
    private static void InsertAbove(State s, ViewNode anchor, ViewNode node)
    {
        node.low = anchor;
        if (ReferenceEquals(anchor, s.topNode))
        {
            node.high = anchor.high; // the top's link to the lowest node passes to the new top
            anchor.high = node;
            s.topNode = node;
            return;
        }
        var above = anchor.high;
        above.low = node;
        node.high = above;
        anchor.high = node;
    }

    private static void InsertBelowLowest(State s, ViewNode node)
    {
        var top = s.topNode!;
        var lowest = top.high;
        lowest.low = node;
        node.high = lowest;
        node.low = null;
        top.high = node;
    }

    /// <summary>Unlinks <paramref name="node"/>; true when it was the top node.</summary>
    private static bool Delete(State s, ViewNode node)
    {
        var top = s.topNode;
        if (top is null) return false;
        if (ReferenceEquals(node, top))
        {
            var newTop = node.low;
            if (newTop is not null) newTop.high = ReferenceEquals(node.high, newTop) ? newTop : node.high;
            s.topNode = newTop;
            Unlink(node);
            return true;
        }
        var above = node.high;
        var below = node.low;
        above.low = below;
        if (below is not null) below.high = above;
        else top.high = above; // the lowest node went: the one above it is the lowest now
        Unlink(node);
        return false;
    }

    private static void Unlink(ViewNode node)
    {
        node.low = null;
        node.high = node;
        node.linked = false;
    }

    /// <summary>One registered view.</summary>
    public sealed class ViewNode
    {
        /// <summary>The node directly above; for the top node, the lowest node of the stack.</summary>
        internal ViewNode high;
        public readonly int order;
        internal ViewNode? low;
        internal bool linked = true;
        private readonly WeakReference<IOrderedView> weakVal;
        /// <summary>The visibility last told to the view.</summary>
        public bool visible { get; private set; }

        internal ViewNode(IOrderedView view, int order)
        {
            high = this;
            this.order = order;
            weakVal = new WeakReference<IOrderedView>(view);
        }

        /// <summary>The view, or null when it no longer exists.</summary>
        public IOrderedView? value
        {
            get
            {
                if (!weakVal.TryGetTarget(out var v)) return null;
                return v is EngineObject eo && !eo ? null : v;
            }
        }

        /// <summary>The node above; null for the top node.</summary>
        public ViewNode? up => ReferenceEquals(this, S.topNode) ? null : high;

        public ViewNode? Next => up;

        /// <summary>The node below; null for the lowest node.</summary>
        public ViewNode? down => low;

        public ViewNode? Previous => low;

        /// <summary>True when this node holds that very view.</summary>
        public bool Equals(IOrderedView? view)
            => view is not null && weakVal.TryGetTarget(out var v) && ReferenceEquals(v, view);

        internal bool TryVisibilityChange(bool wanted, bool force)
        {
            var view = value;
            if (view is null) return false;
            if (!force && wanted == visible) return true;
            visible = wanted;
            try
            {
                view.OnVisibilityChanged(wanted);
            }
            catch (Exception e)
            {
                e.LogException("Ordered View");
                return false;
            }
            return true;
        }
    }
}
