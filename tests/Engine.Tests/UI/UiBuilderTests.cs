/*
 * Builds screens through UiBuilder inside a scene callback, starts the host, steps a frame and
 * then compares the placement with hand-worked numbers. Two helpers turn an element's world
 * corners into window pixels counted from the top left, the same space in which the host's clicks
 * are given. A test can therefore measure a widget and click exactly there, and the callbacks
 * collect what the widget reported. The screen size is set before Start, because the expected
 * positions depend on it.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Screens made with the builder, driven by the pointer in a headless run: what the builder places is where a click lands.</summary>
public class UiBuilderTests
{
    /// <summary>The screen rectangle (x, y from the top left, width, height) of an element, in window pixels.</summary>
    private static (float x, float y, float w, float h) OnScreen(Component c, float screenHeight)
    {
        var corners = new Vector3[4];
        c.Rect().GetWorldCorners(corners);
        // World y grows upwards and window y downwards, so the upper edge is taken from the screen
        // height: a top corner at 700 on a 720 high screen gives y 20.
        return (corners[0].X, screenHeight - corners[2].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    /// <summary>
    /// Gives the point to click for an element. It has to be asked for again after anything that
    /// moves the element, such as scrolling.
    /// </summary>
    private static (float x, float y) Middle(Component c, float screenHeight)
    {
        var (x, y, w, h) = OnScreen(c, screenHeight);
        return (x + w / 2, y + h / 2);
    }

    /// <summary>
    /// The second case is 1.5 times the first in both directions, so every theme size in units must
    /// come out 1.5 times as many pixels.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void A_settings_dialog_stacks_its_widgets_at_the_theme_sizes_and_every_one_answers_the_pointer(int width, int height, float scale)
    {
        using var t = new HostFixture();
        t.Host.Runtime.Screen.width = width; t.Host.Runtime.Screen.height = height;
        Button? play = null; Toggle? sound = null; Slider? volume = null; TextLabel? title = null;
        // The lists keep each reported value in order, so a missing, repeated or unwanted report
        // shows up as well as a wrong one.
        int plays = 0; var soundSeen = new List<bool>(); var volumeSeen = new List<float>();
        t.Scene("s", _ =>
        {
            var ui = new UiBuilder();
            var screen = ui.Screen("Settings");
            var panel = ui.Panel(screen.transform).Anchor(UiAnchor.Center, 400, 400);
            var col = ui.Column(panel.transform, spacing: 10, padding: 20);
            title = ui.Title(col, "Settings");
            play = ui.Button(col, "Play", () => plays++);
            sound = ui.Toggle(col, "Sound", true, soundSeen.Add);
            volume = ui.Slider(col, 0, 10, 2, volumeSeen.Add, wholeNumbers: true);
        });
        t.Host.Start("s");
        t.Host.Step();

        // The panel is 400 × 400 units in the middle; the column stacks from its top, 20 units in.
        var th = new UiTheme();
        var (px, py, _, _) = OnScreen(play!, height);
        // Half the space beside the panel plus the column's padding: 440 + 20 = 460 at scale 1,
        // and 660 + 30 = 690 at scale 1.5.
        Assert.Equal((width - 400 * scale) / 2 + 20 * scale, px, 1);
        float titleBottom = OnScreen(title!, height).y + OnScreen(title!, height).h;
        Assert.Equal(titleBottom + 10 * scale, py, 1);
        Assert.Equal(th.ButtonHeight * scale, OnScreen(play!, height).h, 1);
        Assert.Equal(th.ToggleHeight * scale, OnScreen(sound!, height).h, 1);
        // The slider fills the column: 400 less 20 of padding on both sides.
        Assert.Equal(360 * scale, OnScreen(volume!, height).w, 1);

        var (bx, by) = Middle(play!, height);
        t.Host.Click(bx, by);
        Assert.Equal(1, plays);
        // A click on the toggle's label flips it (the whole row is its hit area); the start state was not reported.
        var (tx, ty, tw, _) = OnScreen(sound!, height);
        // The point at 60 % of the row's width lies to the right of the box, over the label.
        t.Host.Click(tx + tw * 0.6f, ty + th.ToggleHeight * scale / 2);
        Assert.False(sound!.isOn);
        Assert.Equal([false], soundSeen);
        // The slider's value follows the pointer along its track, in whole numbers.
        var (sx, sy, sw, sh) = OnScreen(volume!, height);
        // The usable track starts and ends half the slider's height inside its rectangle. A click
        // at 0.8 of the rest gives 0.8 × 10 = 8.
        float inset = th.SliderHeight * scale / 2;
        t.Host.Click(sx + inset + (sw - 2 * inset) * 0.8f, sy + sh / 2);
        Assert.Equal(8f, volume!.value);
        // One entry means that neither the starting value 2 nor the release of the click was
        // reported.
        Assert.Equal([8f], volumeSeen);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    /// <summary>
    /// The offsets point inward from the right and bottom edges: TopRight gives x 1280 - 100 - 10 =
    /// 1170 and BottomLeft y 720 - 50 - 20 = 650. At the centre they go right and down: (1280 -
    /// 100) / 2 + 10 = 600 and (720 - 50) / 2 + 20 = 355.
    /// </summary>
    [Theory]
    [InlineData(UiAnchor.TopLeft, 10, 20)]
    [InlineData(UiAnchor.Top, 600, 20)]
    [InlineData(UiAnchor.TopRight, 1170, 20)]
    [InlineData(UiAnchor.Center, 600, 355)]
    [InlineData(UiAnchor.BottomLeft, 10, 650)]
    [InlineData(UiAnchor.BottomRight, 1170, 650)]
    public void Anchored_elements_sit_at_their_corner_moved_inward(UiAnchor anchor, float x, float y)
    {
        using var t = new HostFixture();
        t.Host.Runtime.Screen.width = 1280; t.Host.Runtime.Screen.height = 720;
        Image? box = null;
        t.Scene("s", _ =>
        {
            var ui = new UiBuilder();
            // 100 × 50, moved 10 across and 20 down-or-up from the anchor point towards the middle.
            box = ui.Panel(ui.Screen("Hud").transform).Anchor(anchor, 100, 50, 10, 20);
        });
        t.Host.Start("s");
        t.Host.Step();
        var (bx, by, bw, bh) = OnScreen(box!, 720);
        // The tuples are compared without any tolerance, so the placement has to be exact at this
        // screen size.
        Assert.Equal((x, y, 100f, 50f), (bx, by, bw, bh));
    }

    [Fact]
    public void Scroll_rows_alternate_shades_scroll_with_the_wheel_and_clear()
    {
        using var t = new HostFixture();
        t.Host.Runtime.Screen.width = 1280; t.Host.Runtime.Screen.height = 720;
        UiScrollRows? rows = null;
        Button? last = null;
        int clicked = 0;
        t.Scene("s", _ =>
        {
            var ui = new UiBuilder();
            rows = ui.ScrollRows(ui.Screen("List").transform, rowHeight: 40);
            // The view covers x 100 to 400 and y 100 to 300, so it shows five rows of 40 at a
            // time.
            rows.View.At(100, 100, 300, 200);
            for (int i = 0; i < 19; i++) rows.AddText($"Row {i}");
            // The twentieth row brings the content to at least 800 units, far more than the view,
            // and its button counts the clicks that reach it.
            last = ui.Button(rows.AddRow("Last"), "Pick", () => clicked++).Size(width: 80);
        });
        t.Host.Start("s");
        t.Host.Step();
        Assert.Equal(20, rows!.Rows.Count);
        Assert.NotEqual(rows.Rows[0].GetComponent<Image>()!.color, rows.Rows[1].GetComponent<Image>()!.color);
        Assert.Equal(rows.Rows[0].GetComponent<Image>()!.color, rows.Rows[2].GetComponent<Image>()!.color);
        // The last row starts below the view: a click where it would be does nothing until the list is scrolled.
        Assert.True(OnScreen(last!, 720).y > 300);
        // Position 1 is the top of the list and 0 its bottom.
        Assert.Equal(1f, rows.Scroll.verticalNormalizedPosition, 3);
        // The pointer has to rest over the view for the wheel to reach this list.
        t.Host.MoveMouse(250, 200);
        // A negative amount scrolls down. The cap of 40 turns ends the loop even if the list never
        // arrives, and the next check then fails instead of the test hanging.
        for (int i = 0; i < 40 && rows.Scroll.verticalNormalizedPosition > 0.001f; i++) { t.Host.Runtime.Input.AddScroll(new Vector2(0, -1)); t.Host.Step(); }
        Assert.Equal(0f, rows.Scroll.verticalNormalizedPosition, 3);
        // The position is measured anew, since scrolling has moved the button into the view.
        var (lx, ly) = Middle(last!, 720);
        Assert.InRange(ly, 100, 300);
        t.Host.Click(lx, ly);
        Assert.Equal(1, clicked);
        Assert.Equal(0f, rows.Bar.value, 3); // the bar follows the list to its bottom

        rows.Clear();
        // A frame runs before the children are counted, so that removing the row objects can
        // finish.
        t.Host.Step();
        Assert.Empty(rows.Rows);
        Assert.Equal(0, rows.Content.childCount);
    }

    [Fact]
    public void Toggles_of_one_group_are_exclusive_and_a_slider_without_a_range_is_refused()
    {
        using var t = new HostFixture();
        Toggle[] toggles = [];
        UiBuilder? ui = null;
        Transform? root = null;
        t.Scene("s", _ =>
        {
            ui = new UiBuilder();
            root = ui.Screen("Choice").transform;
            var col = ui.Column(root);
            var group = col.gameObject.AddComponent<ToggleGroup>();
            // "Medium" starts on, so switching on "High" has to switch another toggle off.
            toggles = new[] { "Low", "Medium", "High" }.Select((n, i) => ui.Toggle(col, n, i == 1, group: group)).ToArray();
        });
        t.Host.Start("s");
        t.Host.Step();
        // Setting the state from code must obey the group just as a tap does.
        toggles[2].isOn = true;
        Assert.Equal([false, false, true], toggles.Select(x => x.isOn));
        // Equal ends leave no range to slide over. Assert.Throws wants exactly ArgumentException,
        // so a derived exception type would fail here.
        Assert.Throws<ArgumentException>(() => ui!.Slider(root!, 5, 5, 5));
    }
}
