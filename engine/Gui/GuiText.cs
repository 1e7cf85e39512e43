/*
 * Breaks a styled string into positioned pieces, which GUIStyle measures and GuiState.Text draws.
 * Layout splits spans into paragraphs and words, fills each line up to the width, then stacks the
 * lines from the top. Every line starts at x = 0; alignment is left to the drawing.
 */
using Engine.UI;

namespace Engine;

/// <summary>Lays out debug-GUI text: rich-text spans, paragraphs, optional word wrap, in pixels.</summary>
internal static class GuiText
{
    public readonly record struct Piece(string text, float x, float y, float width, float size, bool bold, bool italic, Color color);
    public readonly record struct Laid(List<Piece> pieces, float width, float height);

    private static Font? face;
    public static Font Face => face ??= Font.Default;

    /// <summary>Pieces placed from (0, 0) at the top left, each line's height its largest size times the face's line height.</summary>
    public static Laid Layout(GUIStyle style, string text, float maxWidth, Color? colour = null)
    {
        float size = style.ResolvedSize;
        bool bold = style.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = style.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        var c = colour ?? style.normal.textColor;
        var spans = style.richText ? RichText.Parse(text, bold, italic, c, size, size) : [new TextSpan(text, bold, italic, c, size)];
        // Starts with one line, so empty text still takes the height of a line.
        var lines = new List<List<(TextSpan span, string text, float width)>> { new() };
        var widths = new List<float> { 0 };
        foreach (var s in spans)
        {
            var f = Face.Face(s.bold, s.italic);
            var paragraphs = s.text.Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0) { lines.Add(new()); widths.Add(0); }
                foreach (var word in Words(paragraphs[p]))
                {
                    float w = f.MeasureWidth(word, s.size);
                    // With 65 used and a limit of 100, a word of 40 starts a new line. Blanks
                    // never start one, and a word too wide for an empty line stays whole and
                    // overflows.
                    if (widths[^1] > 0 && widths[^1] + w > maxWidth + 0.01f && !string.IsNullOrWhiteSpace(word)) { lines.Add(new()); widths.Add(0); }
                    // Wrapping opens a line only with a non-blank word, so this drops spaces that
                    // follow a line break; the first line keeps its leading spaces.
                    if (widths[^1] == 0 && lines[^1].Count == 0 && lines.Count > 1 && word.Trim().Length == 0 && maxWidth < float.PositiveInfinity) continue;
                    lines[^1].Add((s, word, w));
                    widths[^1] += w;
                }
            }
        }
        var pieces = new List<Piece>();
        float y = 0, maxW = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            // An empty line has no span to give its height, so it takes the style's size.
            float lineSize = lines[i].Count == 0 ? size : lines[i].Max(x => x.span.size);
            float x = 0;
            foreach (var (span, t, w) in lines[i])
            {
                pieces.Add(new Piece(t, x, y, w, span.size, span.bold, span.italic, span.color));
                x += w;
            }
            maxW = MathF.Max(maxW, widths[i]);
            y += lineSize * Face.lineHeight;
        }
        return new Laid(pieces, maxW, y);
    }

    /// <summary>
    /// Yields each space as its own item, so two spaces between words keep their full width; an
    /// empty paragraph yields nothing.
    /// </summary>
    private static IEnumerable<string> Words(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ')
            {
                if (i > start) yield return text[start..i];
                yield return " ";
                start = i + 1;
            }
        if (start < text.Length) yield return text[start..];
    }
}
