/*
 * Runs the sample gallery screen end to end at 1.5 times its reference size, clicking through the
 * host and reading the result from its click label and the draw list. A separate test checks that
 * RectTransform rejects values that are not finite.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class GalleryTests
{
    [Fact]
    public void Gallery_buttons_laid_out_by_the_vertical_group_take_clicks_and_scale_with_the_screen()
    {
        using var t = new HostFixture();
        t.Host.Runtime.Screen.width = 1920; t.Host.Runtime.Screen.height = 1080; // 1.5 × the reference
        t.Scene("Gallery", _ => UiGallery.Build());
        t.Host.Start("Gallery");
        t.Host.Step();
        // Single throws unless exactly one label starts with this text, so the lookup also checks
        // that the gallery has just one click counter.
        var clicks = EngineObject.FindObjectsOfType<TextLabel>().Single(l => l.text.StartsWith("Clicks"));
        // "Garage" is the second of four 64-unit buttons below 10 units of padding at (20, 70): y 152..216, x 30..270.
        t.Host.Click(150 * 1.5f, 184 * 1.5f);
        Assert.Equal("Clicks: 1 (Garage)", clicks.text);
        // With 10 units of padding, Play covers y 80..144 and Garage starts at 152, so 147 falls
        // in the 8 unit gap. Clicks are given in window pixels, hence the factor 1.5.
        t.Host.Click(150 * 1.5f, 147 * 1.5f); // in the spacing between Play and Garage: the panel, no button
        Assert.Equal("Clicks: 1 (Garage)", clicks.text);
        var list = UiSystem.Current!.BuildDrawList();
        Assert.True(list.Commands.Count > 100);
        Assert.Contains(list.Commands, c => c.kind == UiDrawKind.Text && c.text == "Garage");
    }

    [Fact]
    public void Rect_transform_refuses_non_numbers_with_a_logged_error()
    {
        using var t = new HostFixture();
        RectTransform? rt = null;
        t.Scene("s", _ => rt = UiBuilder.Node("N", UiPieces.Canvas().transform, Vector2.Zero, Vector2.Zero, new Vector2(5, 5), new Vector2(10, 10)));
        t.Host.Start("s");
        rt!.sizeDelta = new Vector2(float.NaN, 1);
        rt.anchoredPosition = new Vector2(1, float.PositiveInfinity);
        // One bad component rejects the whole vector: the valid 1 beside it is not taken either,
        // and the old value stays. Infinity is refused with the same message as NaN, which makes
        // two errors.
        Assert.Equal(new Vector2(10, 10), rt.sizeDelta);
        Assert.Equal(new Vector2(5, 5), rt.anchoredPosition);
        Assert.Equal(2, t.Host.Log.Count(e => e.IsError && e.Message.Contains("is not a number")));
    }
}
