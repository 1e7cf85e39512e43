/*
 * Checks which object receives a pointer event when buttons, panels and canvases overlap, and how
 * CanvasGroup, EventSystem and selection change that. The tests place UI at fixed pixel
 * rectangles, send clicks, moves, drags or touches through the host, and count the calls that
 * reach the listeners. Mouse positions are in window coordinates with y running down, whereas
 * touches take y from the bottom. Recorder supports the event order test by writing down the
 * handler calls it gets.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void Click_on_overlapping_buttons_reaches_only_the_topmost()
    {
        using var t = new HostFixture();
        int lower = 0, upper = 0, otherCanvas = 0;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            UiPieces.Button(c.transform, "Lower", 100, 100, 200, 100).onClick.AddListener(() => lower++);
            // Created after Lower under the same canvas, so it lies on top. The two share x
            // 150..300 and y 120..200, which holds the first click at (200, 150) but not the
            // second at (110, 110).
            UiPieces.Button(c.transform, "Upper", 150, 120, 200, 100).onClick.AddListener(() => upper++);
            // A canvas drawn below (lower sorting order) never gets the click either.
            var below = UiPieces.Canvas(-10, "Below");
            // This button fills the whole 1280 × 720 screen, so a click that passes the other two
            // always lands here and is counted.
            UiPieces.Button(below.transform, "Behind", 0, 0, 1280, 720).onClick.AddListener(() => otherCanvas++);
        });
        t.Host.Start("s");
        t.Host.Step();
        t.Host.Click(200, 150); // inside both
        Assert.Equal((0, 1, 0), (lower, upper, otherCanvas));
        t.Host.Click(110, 110); // only the lower one
        Assert.Equal((1, 1, 0), (lower, upper, otherCanvas));
        t.Host.Click(1000, 600); // only the canvas behind
        Assert.Equal((1, 1, 1), (lower, upper, otherCanvas));
    }

    [Fact]
    public void Higher_sorting_order_canvas_wins_even_when_created_first()
    {
        using var t = new HostFixture();
        int top = 0, bottom = 0;
        t.Scene("s", _ =>
        {
            var high = UiPieces.Canvas(5, "High");
            UiPieces.Button(high.transform, "Top", 0, 0, 300, 300).onClick.AddListener(() => top++);
            var low = UiPieces.Canvas(1, "Low");
            UiPieces.Button(low.transform, "Bottom", 0, 0, 300, 300).onClick.AddListener(() => bottom++);
        });
        t.Host.Start("s");
        t.Host.Click(50, 50);
        // Both buttons cover the same rectangle, so only the canvas order of 5 against 1 can
        // decide. Creation order would have favoured the second canvas.
        Assert.Equal((1, 0), (top, bottom));
    }

    [Theory]
    [InlineData(false, true, false, 1)]  // group blocks nothing: the click goes through to the button below
    [InlineData(true, true, false, 0)]   // the panel's image still blocks; the group's button is not interactable... but the panel is hit
    [InlineData(true, false, true, 0)]   // disabled group component: no effect; the panel blocks as usual
    public void Canvas_group_blocks_raycasts_only_when_asked(bool blocksRaycasts, bool groupEnabled, bool interactable, int expectedBelowClicks)
    {
        using var t = new HostFixture();
        int below = 0;
        CanvasGroup? group = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            UiPieces.Button(c.transform, "Below", 100, 100, 200, 100).onClick.AddListener(() => below++);
            // The panel is a later sibling and covers the button completely, so a click reaches
            // the button only if the panel lets raycasts through.
            var panel = UiPieces.Rect(c.transform, "Panel", 0, 0, 600, 400);
            panel.gameObject.AddComponent<Image>();
            group = panel.gameObject.AddComponent<CanvasGroup>();
            group.blocksRaycasts = blocksRaycasts;
            group.interactable = interactable;
            group.enabled = groupEnabled;
        });
        t.Host.Start("s");
        t.Host.Click(150, 150);
        Assert.Equal(expectedBelowClicks, below);
    }

    [Fact]
    public void Non_interactable_group_stops_clicks_of_its_buttons()
    {
        using var t = new HostFixture();
        int clicks = 0;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var panel = UiPieces.Rect(c.transform, "Panel", 0, 0, 600, 400);
            var g = panel.gameObject.AddComponent<CanvasGroup>();
            // Set on the parent and not on the button, so the button has to look up its ancestors
            // to learn that it may not react. The panel has no image of its own that could take
            // the click instead.
            g.interactable = false;
            UiPieces.Button(panel, "B", 100, 100, 200, 100).onClick.AddListener(() => clicks++);
        });
        t.Host.Start("s");
        t.Host.Click(150, 150);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        using var t = new HostFixture();
        int a = 0, b = 0;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            UiPieces.Button(c.transform, "A", 0, 0, 100, 100).onClick.AddListener(() => a++);
            UiPieces.Button(c.transform, "B", 300, 0, 100, 100).onClick.AddListener(() => b++);
        });
        t.Host.Start("s");
        // Press, move and release each get a frame of their own, so the pointer is really over B
        // before the button goes up. A click needs press and release on the same object.
        t.Host.MoveMouse(50, 50); t.Host.Press(KeyCode.Mouse0); t.Host.Step();
        t.Host.MoveMouse(350, 50); t.Host.Step();
        t.Host.Release(KeyCode.Mouse0); t.Host.Step();
        Assert.Equal((0, 0), (a, b));
    }

    /// <summary>
    /// Implements the pointer, drag and scroll handler interfaces and appends a word for each call,
    /// so that one list shows the order across them.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        /// <summary>
        /// Drag calls that follow each other are written once, because their number depends on how
        /// many frames the drag takes. On an empty list LastOrDefault gives null, so the first one
        /// is still recorded.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (Events.LastOrDefault() != "drag") Events.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnScroll(PointerEventData e) => Events.Add($"scroll {e.scrollDelta.Y}");
    }

    [Fact]
    // A drag that starts and ends on the pressed object still clicks it; a drag handed to another object (a
    // scroll view under a button) cancels the click (see the scroll view tests).
    public void Handlers_receive_enter_down_up_click_drag_scroll_and_exit_in_order()
    {
        using var t = new HostFixture();
        Recorder? rec = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var rt = UiPieces.Rect(c.transform, "Target", 100, 100, 300, 300);
            rt.gameObject.AddComponent<Image>();
            rec = rt.gameObject.AddComponent<Recorder>();
        });
        t.Host.Start("s");
        t.Host.MoveMouse(150, 150); t.Host.Step();
        t.Host.Click(150, 150);
        t.Host.Drag(new Vector2(150, 150), new Vector2(250, 250));
        t.Host.Runtime.Input.AddScroll(new Vector2(0, 2)); t.Host.Step();
        t.Host.MoveMouse(800, 600); t.Host.Step();
        // The pointer is already over the target after the first move, so enter comes once and
        // exit only on leaving x and y 100..400. The drag runs from (150, 150) to (250, 250),
        // inside the target, which is why it adds a click, and that click comes before the end of
        // the drag.
        Assert.Equal(new[] { "enter", "down", "up", "click", "down", "begin", "drag", "up", "click", "end", "scroll 2", "exit" }, rec!.Events);
    }

    [Fact]
    public void Is_pointer_over_ui_follows_the_mouse_and_a_disabled_event_system_routes_nothing()
    {
        using var t = new HostFixture();
        int clicks = 0;
        EventSystem? es = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            // The reference is kept because EventSystem.current turns null while the system is
            // disabled, and the test needs the object to enable it again.
            es = EventSystem.current;
            UiPieces.Button(c.transform, "B", 0, 0, 100, 100).onClick.AddListener(() => clicks++);
        });
        t.Host.Start("s");
        t.Host.MoveMouse(50, 50); t.Host.Step();
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        t.Host.MoveMouse(500, 500); t.Host.Step();
        Assert.False(EventSystem.current!.IsPointerOverGameObject());

        es!.enabled = false;
        t.Host.Click(50, 50);
        Assert.Equal(0, clicks);
        Assert.Null(EventSystem.current);
        es.enabled = true;
        t.Host.Click(50, 50);
        // The count is 1 and not 2: the click made while the system was off is dropped, not
        // delivered later.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Emulated_touches_are_further_pointers()
    {
        using var t = new HostFixture();
        int a = 0, b = 0;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            UiPieces.Button(c.transform, "A", 0, 0, 100, 100).onClick.AddListener(() => a++);
            UiPieces.Button(c.transform, "B", 300, 0, 100, 100).onClick.AddListener(() => b++);
        });
        t.Host.Start("s");
        var input = t.Host.Runtime.Input;
        int h = t.Host.Runtime.Screen.height;
        // Touch positions count y from the bottom, so h - 50 is the same height as window y 50,
        // the middle of both buttons.
        int f1 = input.TouchDown(new Vector2(50, h - 50));
        int f2 = input.TouchDown(new Vector2(350, h - 50));
        t.Host.Step();
        Assert.Equal(2, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        // A touch is looked up by the finger id that TouchDown returned, not by its index in the
        // touch list.
        Assert.True(EventSystem.current!.IsPointerOverGameObject(f2));
        input.TouchUp(f1); input.TouchUp(f2);
        t.Host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(1).phase);
        t.Host.Step();
        Assert.Equal(0, Input.touchCount);
        // Both fingers went down and up in the same frames, so each pointer has to keep its own
        // pressed object for both buttons to be clicked once.
        Assert.Equal((1, 1), (a, b));
    }

    [Fact]
    public void Selected_object_follows_presses_on_selectables()
    {
        using var t = new HostFixture();
        Button? b = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            b = UiPieces.Button(c.transform, "B", 0, 0, 100, 100);
            var bg = UiPieces.Rect(c.transform, "Plain", 200, 0, 100, 100);
            bg.gameObject.AddComponent<Image>();
        });
        t.Host.Start("s");
        t.Host.Click(50, 50);
        Assert.Same(b!.gameObject, EventSystem.current!.currentSelectedGameObject);
        // The plain image takes the hit but is not selectable, so pressing it clears the
        // selection.
        t.Host.Click(250, 50);
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
        // Selection can also be set from code, and it applies at once without a frame being run.
        EventSystem.current!.SetSelectedGameObject(b.gameObject);
        Assert.Same(b.gameObject, EventSystem.current!.currentSelectedGameObject);
    }
}
