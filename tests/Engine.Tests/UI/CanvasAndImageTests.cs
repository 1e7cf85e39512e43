/*
 * Checks how canvases scale, how rectangles are laid out and which draw commands images and labels
 * produce. A test builds its UI in a scene callback, starts the host and steps it, then reads the
 * rectangles directly or asks UiSystem.Current for a draw list and picks out commands by their
 * source component. Draw bounds are in window coordinates with y running down, while world corners
 * and raycast points have y running up. The second class compares a draw list that is refilled
 * each frame with a newly built one.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasAndImageTests
{
    /// <summary>
    /// The two candidate scales are 1920 / 700 = 2.743 by width and 1080 / 700 = 1.543 by height.
    /// Match 0 takes the width ratio, match 1 the height ratio, and 0.5 gives sqrt(2.743 × 1.543) =
    /// 2.057. Expand takes the smaller ratio, so that at least 700 units fit both ways, and Shrink
    /// takes the larger.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1920f / 700f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1080f / 700f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 2.057143f)] // geometric mean of the two
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 1080f / 700f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 1920f / 700f)]
    public void Reference_700_canvas_scales_on_1920x1080_by_the_match_rule(CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        using var t = new HostFixture();
        Canvas? canvas = null;
        t.Host.Runtime.Screen.width = 1920; t.Host.Runtime.Screen.height = 1080;
        t.Scene("s", _ =>
        {
            canvas = UiPieces.Canvas();
            var s = canvas.gameObject.AddComponent<CanvasScaler>();
            s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            s.referenceResolution = new Vector2(700, 700);
            s.screenMatchMode = mode;
            s.matchWidthOrHeight = match;
        });
        t.Host.Start("s");
        t.Host.Step();
        Assert.Equal(expected, canvas!.scaleFactor, 3);
        // The canvas measures itself in its own units, the screen size divided by the scale. At
        // 1920 / 700 that is 700 × 393.75 units, so the wide screen shows less than the reference
        // height.
        var size = canvas.rectTransform.rect.size;
        Assert.Equal(1920f / expected, size.X, 1);
        Assert.Equal(1080f / expected, size.Y, 1);
    }

    [Fact]
    public void Stretched_child_of_a_scaled_canvas_covers_the_screen_and_anchored_child_sits_at_its_corner()
    {
        using var t = new HostFixture();
        RectTransform? full = null, corner = null;
        t.Host.Runtime.Screen.width = 1920; t.Host.Runtime.Screen.height = 1080;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var s = c.gameObject.AddComponent<CanvasScaler>();
            // The reference is half the screen in both directions, so one canvas unit is 2 pixels
            // whatever the match rule.
            s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize; s.referenceResolution = new Vector2(960, 540);
            full = UiBuilder.Node("Full", c.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            // 100 × 50 at the top right, 10 units in from both edges.
            corner = UiBuilder.Node("Corner", c.transform, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50), Vector2.One);
        });
        t.Host.Start("s");
        t.Host.Step();
        // GetWorldCorners fills the caller's array, with the bottom-left corner at index 0 and the
        // top-right one at index 2, so the same array can serve both rectangles.
        var corners = new Vector3[4];
        full!.GetWorldCorners(corners);
        Assert.Equal(Vector3.Zero, corners[0]);
        Assert.Equal(new Vector3(1920, 1080, 0), corners[2]);
        corner!.GetWorldCorners(corners);
        // With the scale of 2, the 10 unit inset becomes 20 pixels and the 100 × 50 size becomes
        // 200 × 100, which puts the bottom-left corner at (1700, 960) and the top-right one at
        // (1900, 1060).
        Assert.Equal(new Vector3(1920 - 20 - 200, 1080 - 20 - 100, 0), corners[0]);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(corner, new Vector2(1800, 1000)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(corner, new Vector2(1900, 1060), null, out var local));
        Assert.Equal(Vector2.Zero, local); // the pivot is the top-right corner
    }

    [Fact]
    public void Anchored_position_is_kept_when_the_parent_resizes()
    {
        using var t = new HostFixture();
        RectTransform? child = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var parent = UiBuilder.Node("P", c.transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
            child = UiBuilder.Node("C", parent, Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(10, 10), Vector2.One);
        });
        t.Host.Start("s");
        t.Host.Step();
        var p = (RectTransform)child!.parent!;
        // No frame is run after this change, so the reads below require the layout to be up to
        // date as soon as the parent's size is set.
        p.sizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(-5, -5), child.anchoredPosition);
        // Local position is measured from the parent's centre. The top-right anchor of a 400 × 300
        // parent lies at (200, 150), and the anchored offset of (-5, -5) gives (195, 145).
        Assert.Equal(new Vector3(195, 145, 0), child.localPosition);
        // Moving offsetMin moves only the lower-left corner. It goes from (-15, -15) to (-25, -25)
        // while offsetMax stays at (-5, -5), so the size grows from 10 to 20 each way.
        child.offsetMin = new Vector2(-25, -25);
        Assert.Equal(new Vector2(20, 20), child.rect.size);
        Assert.Equal(new Vector2(-5, -5), child.offsetMax);
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom and origin 1 from the right or the top. For the
    /// last row, a quarter of 100 from the top covers y 100..125 in window coordinates.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.5f, 100, 100, 50, 100, 100, 100)]   // left half
    [InlineData(Image.FillMethod.Horizontal, 1, 0.5f, 150, 100, 50, 100, 100, 100)]   // right half
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 100, 150, 100, 50, 100, 100)]     // bottom half (window y down)
    [InlineData(Image.FillMethod.Vertical, 1, 0.25f, 100, 100, 100, 25, 100, 100)]    // top quarter
    public void Filled_image_draws_only_its_fill(Image.FillMethod method, int origin, float amount, float x, float y, float w, float h, float fullW, float fullH)
    {
        using var t = new HostFixture();
        Image? img = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            img = UiPieces.Rect(c.transform, "Bar", 100, 100, fullW, fullH).gameObject.AddComponent<Image>();
            img.type = Image.Type.Filled; img.fillMethod = method; img.fillOrigin = origin; img.fillAmount = amount;
        });
        t.Host.Start("s");
        t.Host.Step();
        var cmds = UiSystem.Current!.BuildDrawList().Commands.Where(c => c.source == img).ToList();
        // A straight fill must come out as one command whose bounds are already cut to the filled
        // part.
        var b = Assert.Single(cmds).bounds;
        Assert.Equal(new Rect(x, y, w, h), b);
    }

    [Fact]
    public void Radial_fill_at_half_covers_half_the_area_and_zero_draws_nothing()
    {
        using var t = new HostFixture();
        Image? img = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            img = UiPieces.Rect(c.transform, "Dial", 100, 100, 100, 100).gameObject.AddComponent<Image>();
            img.type = Image.Type.Filled; img.fillMethod = Image.FillMethod.Radial360; img.fillAmount = 0.5f;
        });
        t.Host.Start("s");
        t.Host.Step();
        var cmd = Assert.Single(UiSystem.Current!.BuildDrawList().Commands, c => c.source == img);
        // The corners are read as a plain triangle list, three points to a triangle. Half the
        // cross product of two edges is a triangle's area, and Abs makes the winding direction
        // irrelevant. The sum should be half of 100 × 100, that is 5000.
        float area = 0;
        for (int i = 0; i + 2 < cmd.corners.Length; i += 3)
        {
            var (a, b, c) = (cmd.corners[i], cmd.corners[i + 1], cmd.corners[i + 2]);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        Assert.Equal(5000, area, 0);
        // The draw list is built again without running a frame, so a new fill amount has to take
        // effect on the next build.
        img!.fillAmount = 0;
        Assert.DoesNotContain(UiSystem.Current!.BuildDrawList().Commands, c => c.source == img);
        img.fillAmount = float.NaN; // bad input: treated as empty, not a crash
        Assert.Equal(0, img.fillAmount);
    }

    [Fact]
    public void Sliced_image_keeps_its_borders()
    {
        using var t = new HostFixture();
        Image? img = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            img = UiPieces.Rect(c.transform, "Panel", 0, 0, 200, 100).gameObject.AddComponent<Image>();
            img.sprite = UiSprites.RoundedBox(); img.type = Image.Type.Sliced;
        });
        t.Host.Start("s");
        t.Host.Step();
        var quads = UiSystem.Current!.BuildDrawList().Commands.Where(c => c.source == img).Select(c => c.bounds).ToList();
        // Slicing yields a 3 × 3 grid of quads. The corners keep their border size of 8 × 8, and
        // the centre takes what is left of 200 × 100: 200 - 16 = 184 by 100 - 16 = 84.
        Assert.Equal(9, quads.Count);
        Assert.Contains(new Rect(0, 0, 8, 8), quads);
        Assert.Contains(new Rect(8, 8, 184, 84), quads);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_and_masks_clip_children()
    {
        using var t = new HostFixture();
        Image? inner = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var panel = UiPieces.Rect(c.transform, "Panel", 0, 0, 100, 100);
            panel.gameObject.AddComponent<Image>();
            panel.gameObject.AddComponent<Mask>();
            panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            inner = UiPieces.Rect(panel, "Inner", 50, 50, 200, 200).gameObject.AddComponent<Image>();
            inner.color = new Color(1, 0, 0, 0.8f);
        });
        t.Host.Start("s");
        t.Host.Step();
        var cmd = Assert.Single(UiSystem.Current!.BuildDrawList().Commands, c => c.source == inner);
        // The image's own alpha of 0.8 times the alpha of 0.5 on the parent's group gives 0.4.
        Assert.Equal(0.4f, cmd.color.a, 4);
        // The inner image reaches beyond the panel, so its command carries the panel's rectangle
        // as the clip.
        Assert.Equal(new Rect(0, 0, 100, 100), cmd.clip);
        // The masked-out part does not take the pointer either.
        var hits = new List<RaycastResult>();
        // The point is window (200, 200), inside the inner image but outside the mask. Raycasts
        // count y from the bottom, hence the subtraction from the 720 pixel screen height.
        UiSystem.Current!.RaycastAll(new Vector2(200, 720 - 200), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Missing_sprite_texture_and_font_draw_placeholders_and_log_once()
    {
        using var t = new HostFixture();
        TextLabel? label = null; Image? img = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            img = UiPieces.Rect(c.transform, "Pic", 0, 0, 50, 50).gameObject.AddComponent<Image>();
            img.sprite = Sprite.FromFile("/nonexistent/car.png", 64, 64);
            label = UiPieces.Rect(c.transform, "T", 0, 100, 200, 50).gameObject.AddComponent<TextLabel>();
            // The random suffix gives a name that no earlier Font.Load can have seen, so the log
            // entry counted below must come from this load.
            label.font = Font.Load("NoSuchFont-" + Guid.NewGuid().ToString("N"));
            label.text = "Hello";
        });
        t.Host.Start("s");
        // Several frames are run so that a message repeated per frame would show up as more than
        // one log entry.
        t.Host.RunFrames(3);
        var list = UiSystem.Current!.BuildDrawList();
        Assert.Single(list.Commands, c => c.source == img);
        Assert.Single(list.Commands, c => c.source == label && c.kind == UiDrawKind.Text);
        Assert.True(label!.font.isPlaceholder);
        Assert.True(label.preferredWidth > 0);
        // A second load under the same name must return the same placeholder instance and add no
        // further log entry.
        var same = Font.Load(label.font.name);
        Assert.Same(label.font, same);
        Assert.Single(t.Host.Log, e => e.Message.Contains("was not found in the fonts folder"));
        Assert.Single(t.Host.Log, e => e.Message.Contains("/nonexistent/car.png"));
    }
}

/// <summary>
/// Guards the reuse of draw commands: a list that is refilled must not carry over any field from
/// what a command held in the frame before.
/// </summary>
public class DrawListReuseTests
{
    /// <summary>
    /// Turns a command into text so that two lists can be compared by content, not by command
    /// identity. Textures and sprites are told apart by hash code, and the font size and outline
    /// width are rounded to three decimals. A field left out here is not covered by the comparison,
    /// so a new field of the draw command has to be added.
    /// </summary>
    private static string Describe(UiDrawCommand c) =>
        $"{c.kind} src={c.source?.name} tex={c.texture?.GetHashCode()} sprite={c.sprite?.GetHashCode()} text={c.text} font={c.font?.name} " +
        $"size={c.fontSize:0.###} outline={c.outlineWidth:0.###}/{c.outlineColor} color={c.color} clip={c.clip} " +
        $"corners={string.Join(";", c.corners)} uvs={string.Join(";", c.uvs)}";

    [Fact]
    public void A_list_refilled_every_frame_matches_a_fresh_one_as_the_screen_changes()
    {
        using var t = new HostFixture();
        Image? plain = null, radial = null, sliced = null; TextLabel? label = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var tex = new Texture2D(8, 8);
            plain = UiPieces.Rect(c.transform, "Plain", 10, 10, 40, 40).gameObject.AddComponent<Image>();
            plain.sprite = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
            var masked = UiPieces.Rect(c.transform, "Masked", 100, 0, 60, 60);
            masked.gameObject.AddComponent<RectMask2D>();
            // The sliced image is wider than its mask, which brings a clip rectangle into the
            // comparison besides the nine quads.
            sliced = UiPieces.Rect(masked, "Sliced", -20, 10, 120, 30).gameObject.AddComponent<Image>();
            sliced.sprite = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), border: new Vector4(2, 2, 2, 2));
            sliced.type = Image.Type.Sliced;
            radial = UiPieces.Rect(c.transform, "Radial", 200, 10, 50, 50).gameObject.AddComponent<Image>();
            radial.type = Image.Type.Filled;
            radial.fillAmount = 0.3f;
            label = UiPieces.Rect(c.transform, "Label", 10, 100, 200, 40).gameObject.AddComponent<TextLabel>();
            label.text = "Lap 1";
        });
        t.Host.Start("s");
        t.Host.RunFrames(2);
        var ui = UiSystem.Current!;
        var reused = new UiDrawList();
        // Each frame changes what is drawn so that commands handed out last frame come back as other kinds.
        var changes = new Action[]
        {
            () => { },
            () => { label!.text = "Lap 2 of 3"; radial!.fillAmount = 0.9f; },
            () => { label!.gameObject.SetActive(false); plain!.color = Color.red; },
            () => { plain!.gameObject.SetActive(false); radial!.fillAmount = 0.05f; label!.gameObject.SetActive(true); },
            () => { sliced!.type = Image.Type.Simple; },
        };
        foreach (var change in changes)
        {
            change();
            t.Host.RunFrames(1);
            // ToList formats the strings at once, so they are a snapshot that a later refill of
            // the list can't alter.
            var expected = ui.BuildDrawList().Commands.Select(Describe).ToList();
            // The same list object is passed in every round, so from the second round on it starts
            // with the commands of the round before.
            var got = ui.BuildDrawList(reused).Commands.Select(Describe).ToList();
            Assert.NotEmpty(expected);
            Assert.Equal(expected, got);
        }
    }
}
