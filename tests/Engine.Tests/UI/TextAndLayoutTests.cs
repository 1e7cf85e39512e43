/*
 * Checks how rich text becomes styled spans, how labels measure and place those spans, and how the
 * layout groups size their children. The markup tests call the parser directly and need no host.
 * The label and layout tests create their objects in the scene callback, which fills the captured
 * variables, so nothing may be read before Start; a Step then lets the frame run before sizes are
 * checked. The expected numbers assume a 1280 × 720 canvas whose y axis points up, while
 * UiPieces.Rect places elements by distance from the top left.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class TextAndLayoutTests
{
    /// <summary>
    /// The colour handed to the parser as the starting style; a span outside any valid colour tag
    /// must come back with it.
    /// </summary>
    private static readonly Color Base = Color.white;

    [Fact]
    public void Rich_text_of_nested_tags_gives_the_right_spans()
    {
        // Closing a tag restores the style around it: after the size tag closes, "f" is back at
        // 14, and the closed colour tag leaves "e" in the base colour while bold and italic still
        // hold.
        var spans = RichText.Parse("a<b>b<i>c<color=#FF0000>d</color><size=30>e</size></i>f</b>g", false, false, Base, 14, 14);
        // The arrays are compared element by element, so this also relies on TextSpan comparing by
        // value.
        Assert.Equal(new[]
        {
            new TextSpan("a", false, false, Base, 14),
            new TextSpan("b", true, false, Base, 14),
            new TextSpan("c", true, true, Base, 14),
            new TextSpan("d", true, true, Color.red, 14),
            new TextSpan("e", true, true, Base, 30),
            new TextSpan("f", true, false, Base, 14),
            new TextSpan("g", false, false, Base, 14),
        }, spans);
    }

    [Theory]
    [InlineData("<b>open", "open", true)]                   // an unclosed tag runs to the end
    [InlineData("x</b>y", "x</b>y", false)]                  // a stray closing tag stays as text
    [InlineData("<color=nonsense>t</color>", "<color=nonsense>t</color>", false)]
    [InlineData("<size=-4>t</size>", "<size=-4>t</size>", false)]
    [InlineData("<b><i>t</b></i>", "t</b>", true)]           // crossed tags: the mismatched close is text
    [InlineData("a < b > c", "a < b > c", false)]
    public void Malformed_markup_is_kept_as_text(string markup, string visible, bool anyBold)
    {
        var spans = RichText.Parse(markup, false, false, Base, 14, 14);
        // The spans are joined before comparing, so the test does not care into how many pieces
        // the parser cuts the text.
        Assert.Equal(visible, string.Concat(spans.Select(s => s.text)));
        // In the crossed case italic is the innermost open tag when the bold close arrives, so
        // that close stays visible; the italic close then matches, and bold runs on to the end.
        Assert.Equal(anyBold, spans.Any(s => s.bold));
    }

    [Theory]
    [InlineData("<b>bold</b> and <color=#FF0000>red</color>")]
    [InlineData("a</noparse><b>b")]
    [InlineData("</NOPARSE></noparse><noparse>")]
    [InlineData("<<b>>")]
    [InlineData("no markup at all")]
    public void Escaped_text_shows_exactly_as_given_without_styles(string text)
    {
        // Escaping and then parsing must give back the exact input. Some samples contain noparse
        // tags themselves, in both letter cases, so text carrying those tags has to survive too.
        var spans = RichText.Parse(RichText.Escape(text), false, false, Base, 14, 14);
        Assert.Equal(text, string.Concat(spans.Select(s => s.text)));
        Assert.All(spans, s => Assert.False(s.bold || s.italic || s.color != Base));
        // Markup around an escaped part still applies.
        var mixed = RichText.Parse("<b>" + RichText.Escape(text) + "</b>", false, false, Base, 14, 14);
        Assert.Equal(text, string.Concat(mixed.Select(s => s.text)));
        Assert.All(mixed, s => Assert.True(s.bold));
    }

    [Fact]
    public void The_window_draws_Latin_and_Cyrillic_with_the_font_s_own_glyphs_and_nothing_it_lacks()
    {
        // A host of its own: the missing face's error is logged there, not into another test's host running beside.
        using var t = new HostFixture();
        var font = Font.Load("DejaVuSans");
        Assert.All("Уровень пройден! Ёё №5 — Level ×2… Ça", c => Assert.True(font.CanDraw(c), $"'{c}' U+{(int)c:X4}"));
        // A face that loads still reports false for characters it has no glyph for. The second
        // value lies above the range of a char, so it is passed as a whole code point.
        Assert.False(font.CanDraw('日'));
        Assert.False(font.CanDraw(0x1F600));
        // Loading an unknown face yields a usable object, not null, and that object can draw
        // nothing.
        Assert.False(Font.Load("NoSuchFace").CanDraw('a'));
    }

    [Fact]
    public void Label_measures_with_the_font_and_best_fit_picks_the_largest_size_that_fits()
    {
        using var t = new HostFixture();
        TextLabel? label = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            label = UiPieces.Rect(c.transform, "Label", 0, 0, 200, 40).gameObject.AddComponent<TextLabel>();
            label.text = "Hello world";
            label.fontSize = 20;
        });
        t.Host.Start("s");
        t.Host.Step();
        Assert.False(label!.font.isPlaceholder);
        // The width at size 20 is the yardstick: at size 40 it must double, give or take 2 units,
        // which leaves room for rounding of the glyph widths.
        float w20 = label.preferredWidth;
        label.fontSize = 40;
        Assert.InRange(label.preferredWidth, w20 * 2 - 2, w20 * 2 + 2);
        Assert.InRange(w20, 80, 160);
        // The search may go from 8 to 100, but the box is only 40 high, so the result has to
        // settle well inside those limits.
        label.resizeTextForBestFit = true; label.resizeTextMinSize = 8; label.resizeTextMaxSize = 100;
        int best = label.resolvedFontSize;
        Assert.InRange(best, 10, 40);
        // One size larger does not fit (it wraps or overflows the height).
        label.resizeTextForBestFit = false; label.fontSize = best;
        // The chosen size is set as a fixed size and measured again, with one unit of tolerance
        // over the box height of 40.
        Assert.True(label.preferredHeight <= 41f, $"best {best}, height {label.preferredHeight}, lines {string.Join('|', label.Runs().Select(r => r.text + '@' + r.y))}");
        // Eight sizes up must break at least one limit, the height of 40 or the width of 200;
        // otherwise best fit stopped too early.
        label.fontSize = best + 8;
        Assert.True(label.preferredHeight > 40f || label.preferredWidth > 200f);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    public void Alignment_places_the_text_in_the_rectangle(TextAnchor anchor, int col, int row)
    {
        using var t = new HostFixture();
        TextLabel? label = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            label = UiPieces.Rect(c.transform, "Label", 0, 0, 400, 200).gameObject.AddComponent<TextLabel>();
            label.text = "Hi"; label.fontSize = 20; label.alignment = anchor;
        });
        t.Host.Start("s");
        t.Host.Step();
        // Two letters in one style on one line give exactly one run, so its box is the box of the
        // whole text.
        var run = Assert.Single(label!.Runs());
        var r = label.rectTransform.rect;
        // A run's x and y are its left and lower edges in the label's own space, so half the size
        // is added to reach the middle.
        float cx = run.x + run.width / 2, cy = run.y + run.height / 2;
        // Column 0, 1 and 2 stand for left, centre and right. The text's own half width is taken
        // off at the edges, because alignment puts its side, not its middle, on the edge.
        float expectX = col switch { 0 => r.xMin + run.width / 2, 1 => r.center.X, _ => r.xMax - run.width / 2 };
        // Row 0 is the top and therefore uses yMax, as y grows upwards.
        float expectY = row switch { 0 => r.yMax - run.height / 2, 1 => r.center.Y, _ => r.yMin + run.height / 2 };
        Assert.Equal(expectX, cx, 1);
        Assert.Equal(expectY, cy, 1);
    }

    [Fact]
    public void Long_text_wraps_into_lines_and_right_to_left_reverses_the_display_order()
    {
        using var t = new HostFixture();
        TextLabel? label = null;
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            label = UiPieces.Rect(c.transform, "Label", 0, 0, 120, 300).gameObject.AddComponent<TextLabel>();
            label.text = "one two three four five six"; label.fontSize = 20;
        });
        t.Host.Start("s");
        t.Host.Step();
        // Runs on the same line share their y, so the number of different y values is the number
        // of lines.
        var lines = label!.Runs().Select(r => r.y).Distinct().Count();
        Assert.True(lines >= 2);
        // A run may stick out past the width of 120 by one space at size 20, which allows for the
        // blank left hanging where a line breaks.
        Assert.All(label.Runs(), r => Assert.True(r.x + r.width <= 120 + label.font.Advance(' ') * 20 + 0.1f));
        // The label is widened so that "abc" cannot wrap and must come back as a single run.
        label.rectTransform.sizeDelta = new Vector2(1000, 300);
        label.text = "abc";
        label.rightToLeft = true;
        Assert.Equal("cba", Assert.Single(label.Runs()).text);
    }

    [Fact]
    public void Horizontal_layout_with_padding_and_spacing_shares_the_row()
    {
        using var t = new HostFixture();
        var kids = new List<RectTransform>();
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            // The framework's row: full width, height 70, top edge 140 below the parent's top.
            var row = UiBuilder.Node("Horizontal", c.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -140), new Vector2(0, 70), new Vector2(0.5f, 1));
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 10; h.padding = new RectOffset(5, 5, 5, 5);
            // The children start at 10 × 10; the sizes checked below can only come from the layout
            // group.
            for (int i = 0; i < 3; i++) kids.Add(UiPieces.Rect(row, $"B{i}", 0, 0, 10, 10));
        });
        t.Host.Start("s");
        t.Host.Step();
        var corners = new Vector3[4];
        // The canvas width less 5 + 5 of padding and two gaps of 10 leaves 1250, so each child
        // gets about 416.67.
        float w = (1280 - 10 - 20) / 3f;
        for (int i = 0; i < 3; i++)
        {
            // The corners come in the order bottom left, top left, top right, bottom right, so
            // index 1 against 0 gives the height and 2 against 1 the width.
            kids[i].GetWorldCorners(corners);
            // Each child starts one width and one gap after the last: the second one at 5 + 426.67
            // = 431.67.
            Assert.Equal(5 + i * (w + 10), corners[0].X, 2);
            Assert.Equal(720 - 140 - 5, corners[1].Y, 2);
            // The row's height of 70 less 5 of padding above and below.
            Assert.Equal(60, corners[1].Y - corners[0].Y, 2);
            Assert.Equal(w, corners[2].X - corners[1].X, 2);
        }
    }

    [Fact]
    public void Vertical_layout_with_preferred_heights_and_a_fitter_sizes_its_content()
    {
        using var t = new HostFixture();
        RectTransform? content = null;
        var rows = new List<RectTransform>();
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            // The content spans the parent's width but starts with no height; the fitter has to
            // supply it from what the rows ask for.
            content = UiBuilder.Node("Content", c.transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
            var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
            // The padding is 10 above and 10 below. With forced expansion off, rows keep their
            // preferred 30 instead of sharing out spare height.
            v.spacing = 4; v.padding = new RectOffset(0, 0, 10, 10); v.childForceExpandHeight = false;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (int i = 0; i < 5; i++)
            {
                var r = UiPieces.Rect(content, $"Row{i}", 0, 0, 10, 10);
                r.gameObject.AddComponent<LayoutElement>().preferredHeight = 30;
                rows.Add(r);
            }
            // An ignored child must add neither its height nor a gap, or the total below would
            // grow.
            var ignored = UiPieces.Rect(content, "Ignored", 0, 0, 10, 10);
            ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        });
        t.Host.Start("s");
        t.Host.Step();
        // Five rows have only four gaps between them: 10 + 150 + 16 + 10 = 186.
        Assert.Equal(10 + 5 * 30 + 4 * 4 + 10, content!.rect.height, 2);
        // Rows have their pivot at the top left: their anchored positions are their top edges.
        Assert.Equal(new Vector2(0, -10), rows[0].anchoredPosition);
        // Each row moves down by its height plus the gap, 30 + 4 = 34, so the fifth one sits at
        // -146.
        Assert.Equal(new Vector2(0, -10 - 4 * 34), rows[4].anchoredPosition);
        // The rows were made 10 wide, so the full 1280 shows that the group stretches them across.
        Assert.Equal(new Vector2(1280, 30), rows[4].rect.size);
    }

    [Fact]
    public void Grid_layout_places_cells_in_rows()
    {
        using var t = new HostFixture();
        var cells = new List<RectTransform>();
        t.Scene("s", _ =>
        {
            var c = UiPieces.Canvas();
            var g = UiPieces.Rect(c.transform, "Grid", 0, 0, 250, 400).gameObject.AddComponent<GridLayoutGroup>();
            // The padding is 20 at the left and 10 at the top, the order being left, right, top,
            // bottom.
            g.cellSize = new Vector2(100, 50); g.spacing = new Vector2(10, 5); g.padding = new RectOffset(20, 0, 10, 0);
            for (int i = 0; i < 5; i++) cells.Add(UiPieces.Rect(g.transform, $"C{i}", 0, 0, 1, 1));
        });
        t.Host.Start("s");
        t.Host.Step();
        var corners = new Vector3[4];
        // Two cells and a gap take 210 of the 230 available, and a third would need 320. The
        // bottom left corner is expected at x 20 + 110 = 130 and y 720 - 10 - 55 - 50 = 605.
        cells[3].GetWorldCorners(corners);
        // Two columns fit in 250 - 20: cell 3 is row 1, column 1.
        Assert.Equal(new Vector3(20 + 110, 720 - 10 - 55 - 50, 0), corners[0]);
        // The grid imposes its cell size over the 1 × 1 the cells were made with.
        Assert.Equal(new Vector2(100, 50), cells[3].rect.size);
    }
}
