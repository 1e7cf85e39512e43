/*
 * Holds the state that debug-GUI controls share while GuiSystem runs OnGUI, and turns their
 * rectangles and text into draw commands. For each event GuiSystem sets Event and restarts the
 * ids, then calls ResetPerCall before each component. Controls hit-test in window pixels, and on
 * Repaint Fill and Text append to Draw, which GuiSystem empties when the next frame's GUI begins.
 */
using Engine.UI;

namespace Engine;

/// <summary>What the debug GUI keeps between its controls and across frames: event, control ids, clips, colours.</summary>
internal sealed class GuiState
{
    public Event? Event;
    /// <summary>
    /// Set to 0 for each event and raised before use, so the first id is 1 and 0 can mean no
    /// control; it runs on from one component to the next.
    /// </summary>
    public int NextId;
    /// <summary>
    /// Outlives a single event, so a drag or release can be matched to the pressed control;
    /// GuiSystem clears it after Repaint once no mouse button is held.
    /// </summary>
    public int HotControl;
    public bool Changed;
    public bool Enabled = true;
    public Color Color = Color.white;
    public Color BackgroundColor = Color.white;
    public Color ContentColor = Color.white;
    public GUISkin Skin = new();
    public readonly GUISkin DefaultSkin = new();

    /// <summary>Scroll views entered: the visible window rectangle and the shift from GUI space to window space.</summary>
    public readonly List<(Rect clip, Vector2 offset)> Scopes = new();
    /// <summary>This frame's drawing, in window pixels (top left), last in the overlay.</summary>
    public readonly UiDrawList Draw = new();

    /// <summary>
    /// Only the innermost scope is read, so a nested one must be added with its parents' shift and
    /// clip already included.
    /// </summary>
    public Vector2 Offset => Scopes.Count == 0 ? Vector2.Zero : Scopes[^1].offset;
    public Rect? Clip => Scopes.Count == 0 ? null : Scopes[^1].clip;

    public Rect ToWindow(Rect r) => new(r.x + Offset.X, r.y + Offset.Y, r.width, r.height);

    /// <summary>Whether the event's pointer lies over <paramref name="r"/> (GUI space) and inside the visible clip.</summary>
    public bool Hit(Rect r)
    {
        if (Event is null) return false;
        var p = Event.mousePosition;
        if (Clip is { } c && !c.Contains(p)) return false;
        return ToWindow(r).Contains(p);
    }

    public bool Repainting => Event is { type: EventType.Repaint };

    /// <summary>
    /// Keeps one component's colours, skin choice or unclosed scopes from reaching the next;
    /// NextId, HotControl and Changed carry on.
    /// </summary>
    public void ResetPerCall()
    {
        Enabled = true;
        Color = BackgroundColor = ContentColor = Color.white;
        Skin = DefaultSkin;
        Scopes.Clear();
    }

    // ---- drawing (Repaint only) ----

    public void Fill(Rect r, Color colour)
    {
        if (colour.a <= 0 || r.width <= 0 || r.height <= 0) return;
        var w = ToWindow(r);
        var tint = colour * Color * BackgroundColor;
        // A disabled control draws at half alpha: 0.92 becomes 0.46.
        if (!Enabled) tint = tint.WithAlpha(tint.a * 0.5f);
        Draw.Commands.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Quad,
            corners = [new(w.xMin, w.yMax), new(w.xMin, w.yMin), new(w.xMax, w.yMin), new(w.xMax, w.yMax)],
            uvs = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
            color = tint, clip = Clip,
        });
    }

    public void Text(Rect r, string text, GUIStyle style, Color colour)
    {
        if (string.IsNullOrEmpty(text)) return;
        var inner = new Rect(r.x + style.padding.left, r.y + style.padding.top, r.width - style.padding.horizontal, r.height - style.padding.vertical);
        var tint = colour * Color * ContentColor;
        if (!Enabled) tint = tint.WithAlpha(tint.a * 0.5f);
        // CalcHeight wraps at the same width, so a box of the height it gives holds these lines.
        var laid = GuiText.Layout(style, text, style.wordWrap ? MathF.Max(1, inner.width) : float.PositiveInfinity, tint);
        // Text taller than the box gives a negative shift: 30 centred in 20 starts at -5 and
        // overhangs both ends equally.
        float dy = style.alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (inner.height - laid.height) / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => inner.height - laid.height,
            _ => 0,
        };
        // Lines are aligned one by one: group the pieces by their top.
        foreach (var line in laid.pieces.GroupBy(p => p.y))
        {
            // Blank pieces are not drawn but count here, so a trailing space moves a centred or
            // right-aligned line to the left.
            float lineWidth = line.Sum(p => p.width);
            float dx = style.alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (inner.width - lineWidth) / 2,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => inner.width - lineWidth,
                _ => 0,
            };
            foreach (var p in line)
            {
                if (string.IsNullOrWhiteSpace(p.text)) continue;
                float h = p.size * GuiText.Face.lineHeight;
                var w = ToWindow(new Rect(inner.x + dx + p.x, inner.y + dy + p.y, p.width, h));
                Draw.Commands.Add(new UiDrawCommand
                {
                    kind = UiDrawKind.Text, text = p.text, font = GuiText.Face.Face(p.bold, p.italic), fontSize = p.size,
                    corners = [new(w.xMin, w.yMax), new(w.xMin, w.yMin), new(w.xMax, w.yMin), new(w.xMax, w.yMax)],
                    color = p.color, clip = Clip,
                });
            }
        }
    }
}
