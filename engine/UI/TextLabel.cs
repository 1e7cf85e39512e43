using System.Globalization;
using System.Text;

namespace Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A run of text with one style, as the rich-text markup gives it.</summary>
public readonly record struct TextSpan(string text, bool bold, bool italic, Color color, float size);

/// <summary>A placed piece of text: its box in the label's own space (y up, top of the line box at y + height).</summary>
public readonly record struct TextRun(string text, float x, float y, float width, float height, float size, bool bold, bool italic, Color color);

/// <summary>
/// A text in a rectangle: font, size (or the largest size between min and max that fits when best fit is on),
/// nine alignments, word wrap, rich-text tags &lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;, &lt;size=…&gt; and &lt;noparse&gt;, an outline,
/// and right-to-left display.
/// </summary>
public class TextLabel : Graphic
{
    private string textValue = "";
    private Font? fontValue;

    public string text { get => textValue; set => textValue = value ?? ""; }
    public Font font { get => fontValue ??= Font.Default; set => fontValue = value; }
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public bool supportRichText = true;
    public bool rightToLeft;
    public bool alignByGeometry;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Outline drawn around every glyph when the width is above 0 (pixels of the canvas).</summary>
    public Color outlineColor = new(0, 0, 0, 1);
    public float outlineWidth;

    public TextLabel() { color = new Color(0.196f, 0.196f, 0.196f); }

    /// <summary>The size the text is laid out with (the best-fit result when on).</summary>
    public int resolvedFontSize => Layout().size;

    public float preferredWidth
    {
        get
        {
            var spans = Spans();
            float w = 0, line = 0;
            foreach (var s in spans)
            {
                var face = FaceOf(s);
                var parts = s.text.Split('\n');
                for (int i = 0; i < parts.Length; i++)
                {
                    if (i > 0) { w = MathF.Max(w, line); line = 0; }
                    line += face.MeasureWidth(parts[i], s.size);
                }
            }
            return MathF.Ceiling(MathF.Max(w, line));
        }
    }

    public float preferredHeight
    {
        get
        {
            var l = LayoutAt(fontSize, rectTransform.rect.width, horizontalOverflow == HorizontalWrapMode.Wrap);
            return MathF.Ceiling(l.height);
        }
    }

    /// <summary>The styled runs of the text (the whole text as one run when rich text is off).</summary>
    public IReadOnlyList<TextSpan> Spans() => Spans(fontSize);

    private List<TextSpan> Spans(int size)
    {
        bool bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        var c = color;
        if (!supportRichText) return new List<TextSpan> { new(textValue, bold, italic, c, size) };
        return RichText.Parse(textValue, bold, italic, c, size, fontSize);
    }

    private Font FaceOf(TextSpan s) => font.Face(s.bold, s.italic);

    private readonly record struct LaidOut(List<TextRun> runs, float height, float width, int size);

    /// <summary>The laid-out runs in the label's own space.</summary>
    public IReadOnlyList<TextRun> Runs() => Layout().runs;

    private LayoutKey? layoutKey;
    private LaidOut layoutCache;

    private readonly record struct LayoutKey(string Text, Font Font, int FontSize, FontStyle Style, TextAnchor Alignment, float LineSpacing,
        bool BestFit, int MinSize, int MaxSize, bool RichText, bool RightToLeft, HorizontalWrapMode Overflow, Rect Box, Color Color);

    private LaidOut Layout()
    {
        var r = rectTransform.rect;
        // The same text in the same box lays out the same: keep the last result (compared without boxing: this
        // runs for every label every frame).
        var key = new LayoutKey(textValue, font, fontSize, fontStyle, alignment, lineSpacing, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize,
            supportRichText, rightToLeft, horizontalOverflow, r, color);
        if (layoutKey is { } last && last.Equals(key)) return layoutCache;
        layoutCache = LayoutUncached(r);
        layoutKey = key;
        return layoutCache;
    }

    private LaidOut LayoutUncached(Rect r)
    {
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        if (!resizeTextForBestFit) return Place(LayoutAt(fontSize, r.width, wrap), r);
        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize);
        // Largest size whose layout fits the rectangle (binary search; sizes fit monotonically).
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var l = LayoutAt(mid, r.width, wrap);
            if (l.height <= r.height + 0.01f && l.width <= r.width + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return Place(LayoutAt(best, r.width, wrap), r);
    }

    private LaidOut LayoutAt(int size, float maxWidth, bool wrap)
    {
        // Spans at the label's own size, scaled to the size tried (size tags scale with it).
        var spans = Spans(fontSize);
        float scale = fontSize > 0 ? (float)size / fontSize : 1f;
        // Break into lines of pieces.
        var lines = new List<List<(TextSpan span, string text, float width)>> { new() };
        var widths = new List<float> { 0 };
        foreach (var s0 in spans)
        {
            var s = s0 with { size = MathF.Max(1, s0.size * scale) };
            var face = FaceOf(s);
            var parts = s.text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) { lines.Add(new()); widths.Add(0); }
                foreach (var word in SplitKeepingSpaces(parts[p]))
                {
                    float w = face.MeasureWidth(word, s.size);
                    if (wrap && widths[^1] > 0 && widths[^1] + w > maxWidth + 0.01f && !string.IsNullOrWhiteSpace(word))
                    {
                        lines.Add(new()); widths.Add(0);
                    }
                    if (widths[^1] == 0 && lines[^1].Count == 0 && word.Trim().Length == 0 && lines.Count > 1 && wrap) continue;
                    lines[^1].Add((s, word, w));
                    widths[^1] += w;
                }
            }
        }
        var runs = new List<TextRun>();
        float y = 0, maxW = 0;
        foreach (var (line, lw) in lines.Zip(widths))
        {
            float lineSize = line.Count == 0 ? size : line.Max(x => x.span.size);
            float h = lineSize * font.lineHeight * lineSpacing;
            y -= h;
            float x = 0;
            var items = rightToLeft ? Enumerable.Reverse(line).ToList() : line;
            foreach (var (span, t, w) in items)
            {
                var shown = rightToLeft ? Reverse(t) : t;
                runs.Add(new TextRun(shown, x, y, w, h, span.size, span.bold, span.italic, span.color));
                x += w;
            }
            maxW = MathF.Max(maxW, lw);
        }
        return new LaidOut(runs, -y, maxW, size);
    }

    private LaidOut Place(LaidOut l, Rect r)
    {
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => r.yMax, 1 => r.center.Y + l.height / 2, _ => r.yMin + l.height };
        // Line widths for horizontal alignment.
        var placed = new List<TextRun>(l.runs.Count);
        int i = 0;
        while (i < l.runs.Count)
        {
            int j = i; float lw = 0; float ly = l.runs[i].y;
            while (j < l.runs.Count && l.runs[j].y == ly) { lw += l.runs[j].width; j++; }
            lw = MathF.Max(0, lw - TrailingSpace(l.runs, i, j));
            int c = rightToLeft && col == 0 ? 2 : col;
            float left = c switch { 0 => r.xMin, 1 => r.center.X - lw / 2, _ => r.xMax - lw };
            for (int k = i; k < j; k++) { var run = l.runs[k]; placed.Add(run with { x = left + run.x, y = top + run.y }); }
            i = j;
        }
        return l with { runs = placed };
    }

    private float TrailingSpace(List<TextRun> runs, int from, int to)
    {
        var last = runs[to - 1];
        int n = last.text.Length - last.text.TrimEnd().Length;
        if (n == 0 || last.text.Length == 0) return 0;
        return last.width * n / last.text.Length;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == ' ')
            {
                yield return s.Substring(start, i - start + 1);
                start = i + 1;
            }
        }
        if (start < s.Length) yield return s[start..];
    }

    private static string Reverse(string s)
    {
        var a = s.ToCharArray();
        Array.Reverse(a);
        return new string(a);
    }

    internal override void Build(UiDrawList list)
    {
        var c = EffectiveColor();
        if (c.a <= 0 || textValue.Length == 0) return;
        float alpha = c.a / MathF.Max(color.a, 1e-5f);
        var layout = Layout();
        var outline = GetComponent<Outline>();
        float ow = outlineWidth;
        var oc = outlineColor;
        if (outline is not null && outline.enabled) { ow = MathF.Max(MathF.Abs(outline.effectDistance.X), MathF.Abs(outline.effectDistance.Y)); oc = outline.effectColor; }
        foreach (var run in layout.runs)
        {
            if (run.text.Trim().Length == 0) continue;
            var rc = run.color.WithAlpha(run.color.a * alpha);
            list.AddText(rectTransform, run, font.Face(run.bold, run.italic), rc, ow, oc.WithAlpha(oc.a * alpha));
        }
    }
}

/// <summary>The rich-text markup of text labels.</summary>
public static class RichText
{
    /// <summary>
    /// Splits marked-up text into styled runs. Tags nest; a closing tag ends the innermost open tag of its kind
    /// only when that is the innermost tag of all, otherwise (and for unknown or malformed tags) the tag is kept as
    /// text. Tags left open run to the end. Text between &lt;noparse&gt; and &lt;/noparse&gt; is never read as markup.
    /// </summary>
    private const string NoParse = "noparse";
    private const string NoParseEnd = "</noparse>";

    /// <summary>
    /// Text that shows exactly as given, markup included: every '&lt;' ends up inside a &lt;noparse&gt; run. Text
    /// without '&lt;' is returned unchanged.
    /// </summary>
    public static string Escape(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length + 32);
        int pos = 0;
        while (true)
        {
            int k = text.IndexOf(NoParseEnd, pos, StringComparison.OrdinalIgnoreCase);
            int segmentEnd = k < 0 ? text.Length : k;
            if (segmentEnd > pos) sb.Append('<').Append(NoParse).Append('>').Append(text, pos, segmentEnd - pos).Append(NoParseEnd);
            if (k < 0) break;
            // A closing tag in the text itself: its '<' inside a run of its own, the rest plain (it holds no '<').
            sb.Append('<').Append(NoParse).Append("><").Append(NoParseEnd).Append(text, k + 1, NoParseEnd.Length - 1);
            pos = k + NoParseEnd.Length;
        }
        return sb.ToString();
    }

    public static List<TextSpan> Parse(string text, bool bold, bool italic, Color color, float size, float baseSize)
    {
        var result = new List<TextSpan>();
        var stack = new List<(string kind, bool bold, bool italic, Color color, float size)>();
        var sb = new StringBuilder();
        bool b = bold, it = italic; var c = color; float sz = size;
        void Flush()
        {
            if (sb.Length == 0) return;
            result.Add(new TextSpan(sb.ToString(), b, it, c, sz));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (tag.Equals(NoParse, StringComparison.OrdinalIgnoreCase))
                    {
                        // Everything up to the closing tag (or the end) is shown as it stands.
                        int end = text.IndexOf(NoParseEnd, close + 1, StringComparison.OrdinalIgnoreCase);
                        sb.Append(text, close + 1, (end < 0 ? text.Length : end) - close - 1);
                        i = end < 0 ? text.Length : end + NoParseEnd.Length;
                        continue;
                    }
                    if (TryApply(tag, stack, ref b, ref it, ref c, ref sz, size, baseSize, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return result;
    }

    private static bool TryApply(string tag, List<(string kind, bool bold, bool italic, Color color, float size)> stack,
        ref bool b, ref bool it, ref Color c, ref float sz, float size, float baseSize, Action flush)
    {
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var kind = tag[1..].Trim().ToLowerInvariant();
            if (stack.Count == 0 || stack[^1].kind != kind) return false;
            flush();
            var top = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            b = top.bold; it = top.italic; c = top.color; sz = top.size;
            return true;
        }
        var lower = tag.ToLowerInvariant();
        if (lower == "b") { flush(); stack.Add(("b", b, it, c, sz)); b = true; return true; }
        if (lower == "i") { flush(); stack.Add(("i", b, it, c, sz)); it = true; return true; }
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            var v = tag[6..].Trim().Trim('"', '\'');
            if (!Color.TryParseHtmlString(v, out var nc)) return false;
            flush(); stack.Add(("color", b, it, c, sz)); c = nc; return true;
        }
        if (lower.StartsWith("size=", StringComparison.Ordinal))
        {
            var v = tag[5..].Trim().Trim('"', '\'');
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var ns) || !float.IsFinite(ns) || ns <= 0) return false;
            flush(); stack.Add(("size", b, it, c, sz)); sz = MathF.Min(ns, 1000f); return true;
        }
        return false;
    }
}
