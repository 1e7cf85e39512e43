/*
 * Drives an immediate-mode GUI through a headless host with simulated mouse input. Open starts a
 * scene holding one Panel, whose OnGUI draws the controls and writes their results to public
 * fields, and the tests read those fields back after stepping the host. Input set by MoveMouse,
 * Press or Release is followed by a Step before the result is checked. Some tests also read the
 * GUI system's draw list to see clipping, fonts and colours.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Gui;

public sealed class DebugGuiTests : IDisposable
{
    private readonly TempFolder temp = new("debug-gui");

    public void Dispose() => temp.Dispose();

    /// <summary>A small debug panel: a button, a toggle, a slider and a scrolled list of buttons.</summary>
    private sealed class Panel : Component
    {
        /// <summary>
        /// Row 0 is a valid result, so -1 stands for no row clicked yet.
        /// </summary>
        public int clicks, rowClicks = -1;
        public bool on;
        public float value = 1;
        public Vector2 scroll;
        public Action? extra;

        protected internal override void OnGUI()
        {
            if (GUI.Button(new Rect(10, 10, 100, 30), "Press")) clicks++;
            on = GUI.Toggle(new Rect(10, 50, 100, 20), on, "Switch");
            value = GUI.HorizontalSlider(new Rect(10, 80, 212, 20), value, 0, 6);
            // Content 400 high in a view 100 high leaves a scroll range of 0 to 300. Row rects are
            // in content coordinates, so row i starts at i * 40 whatever the scroll.
            scroll = GUI.BeginScrollView(new Rect(300, 10, 200, 100), scroll, new Rect(0, 0, 180, 400));
            for (int i = 0; i < 10; i++)
                if (GUI.Button(new Rect(0, i * 40, 180, 30), "Row " + i)) rowClicks = i;
            GUI.EndScrollView();
            GUI.Label(new Rect(10, 120, 300, 40), "<b>Scale x</b> <color=red>2</color>");
            extra?.Invoke();
        }
    }

    private (HeadlessHost host, Panel panel) Open()
    {
        Panel? p = null;
        // A fresh GUID names the data directory, so hosts do not share one. The caller disposes
        // the host, which happens at the end of the test and so before Dispose releases the temp
        // folder.
        var h = new HeadlessHost(new HostOptions { DataDir = temp[Guid.NewGuid().ToString("N")] });
        h.Scenes.Register("S", _ => p = new GameObject("panel").AddComponent<Panel>());
        h.Start("S");
        // One frame runs before the host is handed over, so the panel has been through a step
        // before any input arrives.
        h.Step();
        return (h, p!);
    }

    [Fact]
    public void A_button_answers_the_hosts_click_only_when_press_and_release_are_over_it()
    {
        var (h, panel) = Open();
        using var _ = h;
        h.Click(50, 25);
        Assert.Equal(1, panel.clicks);

        h.Click(50, 200);                // elsewhere
        h.MoveMouse(50, 25); h.Press(KeyCode.Mouse0); h.Step();
        h.MoveMouse(50, 200); h.Release(KeyCode.Mouse0); h.Step();   // pressed on it, let go away from it
        h.MoveMouse(50, 200); h.Press(KeyCode.Mouse0); h.Step();
        h.MoveMouse(50, 25); h.Release(KeyCode.Mouse0); h.Step();    // pressed away, let go on it
        Assert.Equal(1, panel.clicks);

        h.Click(20, 60);
        Assert.True(panel.on);
        h.Click(20, 60);
        Assert.False(panel.on);
    }

    [Fact]
    public void A_slider_follows_a_press_and_drag_along_its_track()
    {
        var (h, panel) = Open();
        using var _ = h;
        // The 212-pixel track holds a 12-pixel thumb: 200 pixels for 0..6.
        h.MoveMouse(16 + 100, 90); h.Press(KeyCode.Mouse0); h.Step();
        // The track starts at x = 10 and half the thumb is 6, so x = 16 means 0 and x = 116 means
        // 100 / 200 * 6 = 3.
        Assert.Equal(3f, panel.value, 2);
        h.MoveMouse(16 + 200, 90); h.Step();
        Assert.Equal(6f, panel.value, 2);
        // The pointer also leaves the slider's rect vertically here, yet the drag holds until the
        // button is released.
        h.MoveMouse(500, 300); h.Step();   // beyond the end: held at the end
        Assert.Equal(6f, panel.value, 2);
        h.Release(KeyCode.Mouse0); h.Step();
        h.MoveMouse(16, 90); h.Step();     // released: moving no longer drags
        Assert.Equal(6f, panel.value, 2);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_and_bar_and_only_shows_and_hits_what_is_inside_it()
    {
        var (h, panel) = Open();
        using var _ = h;
        // Row 4 (y 160..190 of the content) is below the 100-pixel view: a click there hits nothing.
        h.Click(350, 10 + 170);
        Assert.Equal(-1, panel.rowClicks);
        h.MoveMouse(350, 50);
        h.Runtime.Input.AddScroll(new Vector2(0, -8));   // eight steps down
        h.Step();
        // Eight wheel steps move the content 160 pixels, 20 a step; a negative wheel value scrolls
        // down.
        Assert.Equal(new Vector2(0, 160), panel.scroll);
        // 15 pixels into the view plus 160 of scroll is content y 175, inside row 4 (160..190).
        h.Click(350, 10 + 15);                            // now the top row is row 4
        Assert.Equal(4, panel.rowClicks);
        // Dragging the bar to its bottom shows the end of the content.
        h.MoveMouse(494, 15); h.Press(KeyCode.Mouse0); h.Step();
        // The bar takes the right 12 pixels of the view, x 488..500, so 494 is its middle. Pulling
        // far below the view stops at 400 - 100 = 300.
        h.MoveMouse(494, 300); h.Step();
        h.Release(KeyCode.Mouse0); h.Step();
        Assert.Equal(300f, panel.scroll.Y, 1);
        var rows = GuiSystem.Current!.DrawList.Commands.Where(c => c.kind == UiDrawKind.Text && c.text?.StartsWith("Row") == true).ToList();
        // The clip is the view less the bar's width: 200 - 12 = 188.
        Assert.All(rows, r => Assert.Equal(new Rect(300, 10, 188, 100), r.clip));
    }

    [Fact]
    public void Rich_labels_are_drawn_in_their_styles_after_everything_and_the_clipboard_is_the_systems()
    {
        var (h, panel) = Open();
        using var _ = h;
        string? copied = null;
        panel.extra = () =>
        {
            var big = new GUIStyle(GUI.skin.label) { fontSize = 30 };
            GUI.Label(new Rect(10, 200, 400, 50), "Big", big);
            if (GUI.Button(new Rect(10, 300, 120, 30), "Click to copy")) GUIUtility.systemCopyBuffer = "-- errors";
            // OnGUI also runs for events other than painting, so the clipboard is sampled at
            // Repaint only and the last value is kept otherwise.
            copied = Event.current!.type == EventType.Repaint ? GUIUtility.systemCopyBuffer : copied;
        };
        h.Click(20, 310);
        h.Step();
        Assert.Equal("-- errors", copied);
        Assert.Equal("-- errors", Input.clipboard);

        var texts = GuiSystem.Current!.DrawList.Commands.Where(c => c.kind == UiDrawKind.Text).ToList();
        // The band 120..160 is the rect of the panel's rich label, which separates its words from
        // the other text.
        var label = texts.Where(c => c.corners[1].Y is >= 120 and < 160).ToList();
        var scale = label.Single(c => c.text == "Scale");
        var two = label.Single(c => c.text == "2");
        Assert.NotEqual(scale.font, texts.Single(c => c.text == "Switch").font);   // bold face
        Assert.Equal(Color.red, two.color);
        Assert.Equal(30f, texts.Single(c => c.text == "Big").fontSize);
        // Enlarging the copied style must leave the skin's own label style at its default size.
        Assert.Equal(GUIStyle.DefaultFontSize, scale.fontSize);
        Assert.Null(Event.current);   // only inside OnGUI
    }
}
