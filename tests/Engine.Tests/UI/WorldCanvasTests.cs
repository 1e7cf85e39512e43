/*
 * Builds a world-space canvas in front of the main camera and checks that clicks and drawing go
 * through the same projection. The scene callback creates camera, event system, button and
 * half-filled image, and the captured `clicks` and `fill` carry its results out to the assertions.
 * The host must start and step once before the clicks, so that the scene exists and has been
 * through a frame.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class WorldCanvasTests
{
    [Fact]
    public void World_space_health_bar_is_hit_and_drawn_through_the_main_camera()
    {
        using var t = new HostFixture();
        int clicks = 0;
        Image? fill = null;
        t.Scene("s", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -10);
            if (EventSystem.current is null) new GameObject("EventSystem", typeof(EventSystem));
            var go = new GameObject("Health Bar", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
            var c = go.GetComponent<Canvas>()!;
            c.renderMode = RenderMode.WorldSpace;
            var rt = c.rectTransform;
            rt.sizeDelta = new Vector2(200, 100);
            rt.localScale = new Vector3(0.01f); // 2 × 1 metres
            var b = UiBuilder.Node("Bar", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Button>();
            b.gameObject.AddComponent<Image>();
            b.onClick.AddListener(() => clicks++);
            fill = UiBuilder.Node("Fill", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
            // The fill covers the same rectangle as the button and was added after it, so it must
            // not take raycasts or the click would not be the button's.
            fill.type = Image.Type.Filled; fill.fillMethod = Image.FillMethod.Horizontal; fill.fillAmount = 0.5f; fill.raycastTarget = false;
        });
        t.Host.Start("s");
        t.Host.Step();
        // The camera looks along +Z at the canvas on the world origin, so the middle of the 1280 ×
        // 720 screen, 640, 360, falls on the bar.
        t.Host.Click(640, 360);
        Assert.Equal(1, clicks);
        t.Host.Click(20, 20); // outside the bar
        Assert.Equal(1, clicks);
        var cmd = Assert.Single(UiSystem.Current!.BuildDrawList().Commands, c => c.source == fill);
        var b = cmd.bounds;
        // Centred on the screen; the filled half lies left of the centre.
        Assert.Equal(640f, b.xMax, 1);
        Assert.True(b.width > 10 && b.height > 10);
        Assert.Equal(360f, b.center.Y, 1);
    }
}
