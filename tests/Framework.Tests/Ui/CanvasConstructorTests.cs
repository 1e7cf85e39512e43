/*
 * Checks the geometry and callbacks of the canvas builder, and the CanvasGroup fade helper, inside
 * a running main menu. A CanvasConstructor made with a name provides a base rectangle under the
 * service canvas, and static Add methods hang rows and toggles on it. The tests read the anchors,
 * offsets and colours back from the components.
 */
using Engine;
using Engine.UI;
using Kavra;

namespace Framework.Tests.Ui;

public class CanvasConstructorTests
{
    [Fact]
    public void A_builder_made_with_a_name_fills_the_overlay_canvas()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var b = new CanvasConstructor("Menu");
        Assert.Same(ServiceContainer.canvas, b.baseTran.parent);
        // Anchors from 0 to 1 with a size delta of 0 make the rectangle follow its parent's size
        // at any resolution.
        Assert.Equal(Vector2.Zero, b.baseTran.anchorMin);
        Assert.Equal(Vector2.One, b.baseTran.anchorMax);
        Assert.Equal(Vector2.Zero, b.baseTran.sizeDelta);
    }

    [Fact]
    public void A_row_is_placed_below_the_top_edge()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var b = new CanvasConstructor("Menu");
        var row = CanvasConstructor.AddHorizontal(b.baseTran, 70, 140);
        // The pivot's y of 1 makes this the position of the row's top edge. Since y grows upwards,
        // 140 below the top is -140, while 70 is the height.
        Assert.Equal(new Vector2(0, -140), row.anchoredPosition);
        Assert.Equal(new Vector2(0, 70), row.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 1f), row.pivot);
        Assert.Equal(10, row.GetComponent<HorizontalLayoutGroup>()!.spacing);
    }

    [Fact]
    public void A_toggle_shows_its_state_and_reports_only_changes()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var b = new CanvasConstructor("Menu");
        var heard = new List<bool>();
        var toggle = CanvasConstructor.AddToggle(b.baseTran, "Debug Kavra", true, (_, on) => heard.Add(on));
        var flag = (Image)toggle.targetGraphic!;
        var flagRect = (RectTransform)flag.transform;
        Assert.Equal(CanvasConstructor.ToggleOnColor, flag.color);
        // The flag ends at the middle when on and starts at the middle when off, so it changes
        // halves as well as colour.
        Assert.Equal(new Vector2(0.5f, 1), flagRect.anchorMax);
        // Building the toggle with a starting state of true must not call the listener.
        Assert.Empty(heard);
        toggle.isOn = false;
        Assert.Equal([false], heard);
        Assert.Equal(CanvasConstructor.ToggleOffColor, flag.color);
        Assert.Equal(new Vector2(0.5f, 0), flagRect.anchorMin);
    }

    [Fact]
    public void A_fade_action_of_no_duration_sets_the_alpha_and_hides_at_once()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var go = new GameObject("Panel", typeof(RectTransform));
        var group = go.AddComponent<CanvasGroup>();
        bool called = false;
        var task = group.FadeAction(0f, 0f, () => called = true, true);
        // The routine is stepped by hand. Its first MoveNext already returns false, so alpha,
        // callback and hiding are all done without a frame passing.
        Assert.False(task.MoveNext());
        Assert.True(called);
        Assert.Equal(0f, group.alpha);
        Assert.False(go.activeSelf);
    }
}
