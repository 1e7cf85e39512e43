/*
 * Drives single widgets with simulated pointer, keyboard, wheel and touch input and checks their
 * values, their looks and the events they raise. Each test creates its widgets in the scene
 * callback, attaches listeners that record into lists, starts the host and then sends input, most
 * of which takes effect on the next Step. Pointer positions count from the top left in pixels,
 * which matches the way UiPieces.Rect places elements, so expected values follow from simple
 * proportions. Touches are the exception: their y counts from the bottom.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Builds a slider by hand from its parts: a background that receives the pointer, a fill, and
    /// a handle inside its own area. The parts exist before they are assigned to the slider, which
    /// then moves them with its value.
    /// </summary>
    private static Slider MakeSlider(Transform parent, float x, float y, float w, float h, Slider.Direction dir = Slider.Direction.LeftToRight)
    {
        var rt = UiPieces.Rect(parent, "Slider", x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        var fill = UiBuilder.Node("Fill", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The handle area covers the whole slider, so the full width or height counts as the
        // track.
        var handleArea = UiBuilder.Node("Handle Area", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The handle adds 10 units of width to the anchors the slider gives it.
        var handle = UiBuilder.Node("Handle", handleArea, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(10, 0));
        handle.gameObject.AddComponent<Image>();
        var s = rt.gameObject.AddComponent<Slider>();
        s.direction = dir; s.fillRect = fill; s.handleRect = handle;
        return s;
    }

    [Fact]
    public void Slider_dragged_by_the_pointer_moves_its_value_and_fill()
    {
        using var t = new HostFixture();
        Slider? s = null;
        var seen = new List<float>();
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            s = MakeSlider(c.transform, 100, 100, 400, 40);
            s.minValue = 0; s.maxValue = 10;
            // The listener is added after the limits are set, so the list holds only later
            // changes.
            s.onValueChanged.AddListener(seen.Add);
        });
        t.Host.Start("s");
        t.Host.Step();
        // The slider spans x 100 to 500, so letting go at 400 gives (400 - 100) / 400 = 0.75, or
        // 7.5 on a range of 10.
        t.Host.Drag(new Vector2(100, 120), new Vector2(400, 120));
        Assert.Equal(7.5f, s!.value, 3);
        // The fill shows the value through its right anchor, while its height stays full.
        Assert.Equal(new Vector2(0.75f, 1), s.fillRect!.anchorMax);
        // A drag may report values on its way, so only the last one is compared.
        Assert.Equal(7.5f, seen[^1], 3);
        // Beyond the end it clamps; whole numbers round.
        s.wholeNumbers = true;
        // The drag ends at x 900, far beyond the right end at 500, and must stop at the maximum.
        t.Host.Drag(new Vector2(150, 120), new Vector2(900, 120));
        Assert.Equal(10f, s.value);
        // Values set from code pass through the same rounding as dragged ones: 3.4 becomes 3.
        s.value = 3.4f;
        Assert.Equal(3f, s.value);
        // A value that is not a number falls back to the minimum, 0 here, and does not stick in
        // the slider.
        s.value = float.NaN;
        Assert.Equal(0f, s.value);
    }

    [Fact]
    public void Vertical_slider_follows_the_pointer_upwards()
    {
        using var t = new HostFixture();
        Slider? s = null;
        t.Scene("s", _ => s = MakeSlider(UiPieces.Canvas().transform, 100, 100, 40, 200, Slider.Direction.BottomToTop));
        t.Host.Start("s");
        t.Host.Step();
        // The slider spans y 100 to 300 and its bottom is 0, so ending at 150 gives (300 - 150) /
        // 200 = 0.75.
        t.Host.Drag(new Vector2(120, 290), new Vector2(120, 150));
        Assert.Equal(0.75f, s!.normalizedValue, 3);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_notifies_changes()
    {
        using var t = new HostFixture();
        var toggles = new List<Toggle>();
        var changes = new List<(int, bool)>();
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var g = c.gameObject.AddComponent<ToggleGroup>();
            for (int i = 0; i < 3; i++)
            {
                var rt = UiPieces.Rect(c.transform, $"T{i}", i * 100, 0, 90, 40);
                rt.gameObject.AddComponent<Image>();
                var tg = rt.gameObject.AddComponent<Toggle>();
                // The first toggle is on before it joins the group and before its listener is
                // added, so the starting state does not appear among the changes.
                tg.isOn = i == 0;
                tg.group = g;
                // The listener needs its own copy: a for loop has one shared variable, which would
                // be 3 by the time of any click.
                int index = i;
                tg.onValueChanged.AddListener(v => changes.Add((index, v)));
                toggles.Add(tg);
            }
        });
        t.Host.Start("s");
        // Toggle 1 covers x 100 to 190, so this tap switches it on and toggle 0 off.
        t.Host.Click(150, 20);
        Assert.Equal(new[] { false, true, false }, toggles.Select(x => x.isOn));
        // The toggle the group switches off must notify its listeners as well as the one that was
        // tapped.
        Assert.Contains((0, false), changes);
        Assert.Contains((1, true), changes);
        // A tap on the one that is on does not switch it off.
        t.Host.Click(150, 20);
        Assert.True(toggles[1].isOn);
        // With this allowed, the same tap that did nothing before leaves the whole group off.
        toggles[1].group!.allowSwitchOff = true;
        t.Host.Click(150, 20);
        Assert.False(toggles[1].isOn);
        // The silent setter changes the state without calling listeners, so no entry for toggle 2
        // may turn up.
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.DoesNotContain((2, true), changes);
    }

    /// <summary>
    /// A limit of 0 means no limit. For whole numbers "-12a3-" keeps only the leading minus and the
    /// digits; the pin drops the letter and stops after four digits. Pins and passwords show one
    /// star for each character.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "ab 12-x", "ab 12-x", "ab 12-x")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a3-", "-123", "-123")]
    [InlineData(InputField.ContentType.Pin, 4, "12a345", "1234", "****")]
    [InlineData(InputField.ContentType.Password, 0, "secret", "secret", "******")]
    public void Input_field_filters_typed_text_by_content_type(InputField.ContentType type, int limit, string typed, string expected, string shown)
    {
        using var t = new HostFixture();
        InputField? f = null;
        var ended = new List<string>();
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var rt = UiPieces.Rect(c.transform, "Field", 0, 0, 300, 40);
            rt.gameObject.AddComponent<Image>();
            f = rt.gameObject.AddComponent<InputField>();
            f.textComponent = UiPieces.Rect(rt, "Text", 0, 0, 300, 40).gameObject.AddComponent<TextLabel>();
            f.contentType = type; f.characterLimit = limit;
            f.onEndEdit.AddListener(ended.Add);
        });
        t.Host.Start("s");
        // The click gives the field the focus, without which typed text would not reach it.
        t.Host.Click(100, 20);
        Assert.True(f!.isFocused);
        // Typed text waits in the input until the next Step, when the field filters it.
        t.Host.Runtime.Input.AddText(typed);
        t.Host.Step();
        Assert.Equal(expected, f.text);
        // The label shows the masked form while the field's own text keeps the real characters.
        Assert.Equal(shown, f.textComponent!.text);
        // Press and release each get a frame of their own, so the field sees the key go down and
        // come up again.
        t.Host.Press(KeyCode.Return); t.Host.Step(); t.Host.Release(KeyCode.Return); t.Host.Step();
        Assert.False(f.isFocused);
        // Exactly one entry: losing the focus after Return must not report the end a second time.
        Assert.Equal(new[] { expected }, ended);
    }

    [Fact]
    public void Input_field_backspace_and_a_tap_elsewhere_end_the_edit()
    {
        using var t = new HostFixture();
        InputField? f = null;
        var ended = new List<string>();
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var rt = UiPieces.Rect(c.transform, "Field", 0, 0, 300, 40);
            rt.gameObject.AddComponent<Image>();
            f = rt.gameObject.AddComponent<InputField>();
            // This field has no text component, so editing has to work without a label to show it.
            f.onEndEdit.AddListener(ended.Add);
            // The image gives the second tap something other than the field to land on.
            UiPieces.Rect(c.transform, "Elsewhere", 0, 200, 300, 40).gameObject.AddComponent<Image>();
        });
        t.Host.Start("s");
        t.Host.Click(100, 20);
        t.Host.Runtime.Input.AddText("abc"); t.Host.Step();
        t.Host.Press(KeyCode.Backspace); t.Host.Step(); t.Host.Release(KeyCode.Backspace); t.Host.Step();
        Assert.Equal("ab", f!.text);
        // The tap hits the other element, which covers y 200 to 240. Taking the focus away ends
        // the edit and keeps the text.
        t.Host.Click(100, 220);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "ab" }, ended);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_picks_the_tapped_option()
    {
        using var t = new HostFixture();
        Dropdown? d = null;
        var picked = new List<int>();
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var rt = UiPieces.Rect(c.transform, "Dropdown", 100, 100, 200, 30);
            rt.gameObject.AddComponent<Image>();
            d = rt.gameObject.AddComponent<Dropdown>();
            d.captionText = UiPieces.Rect(rt, "Caption", 0, 0, 200, 30).gameObject.AddComponent<TextLabel>();
            // The caption covers the whole dropdown, so it is taken out of pointer hits and leaves
            // the taps to the dropdown beneath.
            d.captionText.raycastTarget = false;
            d.AddOptions(new List<string> { "Low", "Medium", "High" });
            d.onValueChanged.AddListener(picked.Add);
        });
        t.Host.Start("s");
        t.Host.Step();
        // The first option is shown before anything has been picked.
        Assert.Equal("Low", d!.captionText!.text);
        t.Host.Click(150, 115);
        Assert.True(d.IsExpanded);
        // Items are 30 high below the dropdown: "High" spans y 190..220.
        t.Host.Click(150, 205);
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.value);
        Assert.Equal("High", d.captionText.text);
        // One pick gives one report, and opening the list gives none.
        Assert.Equal(new[] { 2 }, picked);
        // An index past the end is held at the last option, 2.
        d.value = 99;
        Assert.Equal(2, d.value);
    }

    [Fact]
    public void Scroll_view_moves_content_by_drag_and_wheel_and_its_scroll_bar_follows()
    {
        using var t = new HostFixture();
        ScrollRect? sr = null; Scrollbar? bar = null; int buttonClicks = 0;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var view = UiPieces.Rect(c.transform, "View", 0, 0, 200, 200);
            view.gameObject.AddComponent<Image>();
            view.gameObject.AddComponent<Mask>();
            sr = view.gameObject.AddComponent<ScrollRect>();
            // The content is 1000 high in a view of 200 and hangs from the top edge, which leaves
            // 800 to scroll.
            var content = UiBuilder.Node("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 1000), new Vector2(0.5f, 1));
            UiPieces.Button(content, "Row", 0, 0, 200, 100).onClick.AddListener(() => buttonClicks++);
            var barRt = UiPieces.Rect(c.transform, "Bar", 210, 0, 20, 200);
            var handle = UiBuilder.Node("Handle", barRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            bar = barRt.gameObject.AddComponent<Scrollbar>();
            bar.handleRect = handle; bar.direction = Scrollbar.Direction.BottomToTop;
            // Inertia is off so that the content stops where the drag ends and the positions below
            // are exact.
            sr.content = content; sr.viewport = view; sr.horizontal = false; sr.inertia = false; sr.verticalScrollbar = bar;
        });
        t.Host.Start("s");
        t.Host.Step();
        Assert.Equal(1f, sr!.verticalNormalizedPosition, 3);
        // The bar's size is the visible share of the content, 200 / 1000.
        Assert.Equal(0.2f, bar!.size, 3);
        // Dragging up by 200 pixels shows content further down; the press on the row's button is cancelled.
        t.Host.Drag(new Vector2(100, 150), new Vector2(100, -50), 4);
        Assert.Equal(0, buttonClicks);
        // The drag used 200 of the 800 there are to scroll, so the position falls from 1 by a
        // quarter.
        Assert.Equal(0.75f, sr.verticalNormalizedPosition, 3);
        Assert.Equal(0.75f, bar.value, 3);
        sr.verticalNormalizedPosition = 0;
        // At the bottom the content has moved up by its height less that of the view, 1000 - 200 =
        // 800.
        Assert.Equal(new Vector2(0, 800), sr.content!.anchoredPosition);
        // The wheel scrolls back up; the content never leaves the view.
        t.Host.MoveMouse(100, 100);
        // The amount is far larger than the way left, so this also checks that scrolling stops at
        // the top.
        t.Host.Runtime.Input.AddScroll(new Vector2(0, 100)); t.Host.Step();
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        // The link works in both directions: moving the bar moves the content too.
        bar.value = 0.5f;
        Assert.Equal(0.5f, sr.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Colour_picker_picks_saturation_and_value_from_the_square()
    {
        using var t = new HostFixture();
        ColorPicker? p = null;
        var picked = new List<Color>();
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            p = UiPieces.Rect(c.transform, "Picker", 0, 0, 200, 100).gameObject.AddComponent<ColorPicker>();
            p.hueStripWidth = 0.2f;
            p.onColorChanged.AddListener(picked.Add);
        });
        t.Host.Start("s");
        t.Host.Step();
        // Fixing the hue first leaves only saturation and brightness for the click to decide.
        p!.hue = 0;
        t.Host.Click(0.1f, 50); // left edge: saturation 0, half value
        Assert.Equal(0f, p.saturation, 2);
        Assert.Equal(0.5f, p.brightness, 1);
        // Only a lower bound is checked, so the test does not depend on how many reports a single
        // click makes.
        Assert.True(picked.Count >= 2);
        // Setting a colour and reading it back must give the same colour, without drift from the
        // picker's hue, saturation and brightness.
        p.color = Color.red;
        Assert.Equal(Color.red, p.color);
    }
}

/// <summary>
/// Checks that each touch keeps to the widget it went down on, and that a scroll bar measures a
/// drag from the point where its handle was grabbed.
/// </summary>
public class MultiPointerTests
{
    [Fact]
    public void Two_fingers_drag_two_sliders_at_once_and_a_scroll_bar_follows_its_handle()
    {
        using var t = new HostFixture();
        Slider? a = null, b = null; Scrollbar? bar = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            // Each entry pairs a height with a small setter that stores the new slider in the
            // right variable. These sliders get neither fill nor handle, so dragging must work
            // from the rectangle alone.
            foreach (var (y, set) in new (float, Action<Slider>)[] { (100, s => a = s), (300, s => b = s) })
            {
                var rt = UiPieces.Rect(c.transform, "Slider", 100, y, 400, 40);
                rt.gameObject.AddComponent<Image>();
                set(rt.gameObject.AddComponent<Slider>());
            }
            var brt = UiPieces.Rect(c.transform, "Bar", 600, 100, 400, 40);
            brt.gameObject.AddComponent<Image>();
            var handle = UiBuilder.Node("Handle", brt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            handle.gameObject.AddComponent<Image>();
            bar = brt.gameObject.AddComponent<Scrollbar>();
            // A size of 0.25 makes the handle 100 wide on a bar of 400.
            bar.handleRect = handle; bar.size = 0.25f;
        });
        t.Host.Start("s");
        t.Host.MoveMouse(-100, -100); // keep the mouse away
        t.Host.Step();
        var input = t.Host.Runtime.Input;
        // Turns a distance from the top into the touch y, which counts from the bottom: 120
        // becomes 600.
        float H(float y) => 720 - y;
        // The returned number identifies the finger; later moves and the release must use it to
        // reach the right touch.
        int f1 = input.TouchDown(new Vector2(100, H(120)));
        int f2 = input.TouchDown(new Vector2(500, H(320)));
        t.Host.Step();
        // Both fingers move in every frame, 50 at a time, from opposite ends: one goes from 100 to
        // 300, the other from 500 to 300.
        for (int i = 1; i <= 4; i++)
        {
            input.TouchMove(f1, new Vector2(100 + 50 * i, H(120)));
            input.TouchMove(f2, new Vector2(500 - 50 * i, H(320)));
            t.Host.Step();
        }
        input.TouchUp(f1); input.TouchUp(f2);
        t.Host.Step();
        // Each finger ends in the middle of a track from 100 to 500, which is 0.5 because no other
        // range was set.
        Assert.Equal(0.5f, a!.value, 3);
        Assert.Equal(0.5f, b!.value, 3);
        // The handle (0..100 of 400) is grabbed at its middle and moved 150 to the right: value 150 / 300.
        t.Host.Drag(new Vector2(650, 120), new Vector2(800, 120));
        // The travel is the bar less its handle, 400 - 100 = 300. Dividing by the full 400 would
        // give 0.375 instead.
        Assert.Equal(0.5f, bar!.value, 3);
    }
}
