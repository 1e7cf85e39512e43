namespace Engine.UI;

public enum UiDrawKind { Quad, Triangles, Text }

/// <summary>
/// One thing to draw, in window pixels with the origin at the top left (as the window draws): a textured or flat
/// quad (corners bottom-left, top-left, top-right, bottom-right), a list of triangles, or a text run.
/// </summary>
public sealed class UiDrawCommand
{
    public UiDrawKind kind;
    public Vector2[] corners = Array.Empty<Vector2>();
    /// <summary>Texture coordinates (0..1 of the sprite's rectangle, y down) of each corner or vertex.</summary>
    public Vector2[] uvs = Array.Empty<Vector2>();
    public Sprite? sprite;
    public Texture2D? texture;
    public Color color;
    public string? text;
    public Font? font;
    public float fontSize;
    public float outlineWidth;
    public Color outlineColor;
    /// <summary>Clip rectangle in window pixels (top-left origin), when inside a mask.</summary>
    public Rect? clip;
    /// <summary>The graphic that produced it.</summary>
    public Graphic? source;

    /// <summary>Axis-aligned bounds of the corners.</summary>
    public Rect bounds
    {
        get
        {
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var c in corners) { min = Vector2.Min(min, c); max = Vector2.Max(max, c); }
            return corners.Length == 0 ? default : Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        }
    }
}

/// <summary>The commands of one frame's interface, in draw order.</summary>
public sealed class UiDrawList
{
    public readonly List<UiDrawCommand> Commands = new();
    internal Func<Vector3, Vector2> project = w => w.ToVector2();
    internal float screenHeight;
    internal Rect? clip;
    internal Graphic? current;
    internal float textScale = 1f;

    private Vector2 ToScreen(RectTransform rt, float x, float y)
    {
        var w = rt.TransformPoint(new Vector3(x, y, 0));
        var s = project(w);
        return new Vector2(s.X, screenHeight - s.Y);
    }

    internal void AddQuad(RectTransform rt, Rect r, Sprite? sprite, Rect uv, Color color)
    {
        var s = sprite;
        Rect suv = uv;
        if (s is not null && s.texture is { } tex && s.sourcePath is null)
        {
            // Map into the sprite's part of its texture.
            var sr = s.rect;
            suv = new Rect((sr.x + uv.x * sr.width) / tex.width, (sr.y + uv.y * sr.height) / tex.height, uv.width * sr.width / tex.width, uv.height * sr.height / tex.height);
        }
        Add(new UiDrawCommand
        {
            kind = UiDrawKind.Quad,
            corners = new[] { ToScreen(rt, r.xMin, r.yMin), ToScreen(rt, r.xMin, r.yMax), ToScreen(rt, r.xMax, r.yMax), ToScreen(rt, r.xMax, r.yMin) },
            uvs = new[] { new Vector2(suv.xMin, 1 - suv.yMin), new Vector2(suv.xMin, 1 - suv.yMax), new Vector2(suv.xMax, 1 - suv.yMax), new Vector2(suv.xMax, 1 - suv.yMin) },
            sprite = s, texture = s?.texture, color = color,
        });
    }

    internal void AddQuad(RectTransform rt, Rect r, Texture2D? texture, Rect uv, Color color)
    {
        Add(new UiDrawCommand
        {
            kind = UiDrawKind.Quad,
            corners = new[] { ToScreen(rt, r.xMin, r.yMin), ToScreen(rt, r.xMin, r.yMax), ToScreen(rt, r.xMax, r.yMax), ToScreen(rt, r.xMax, r.yMin) },
            uvs = new[] { new Vector2(uv.xMin, 1 - uv.yMin), new Vector2(uv.xMin, 1 - uv.yMax), new Vector2(uv.xMax, 1 - uv.yMax), new Vector2(uv.xMax, 1 - uv.yMin) },
            texture = texture, color = color,
        });
    }

    internal void AddSliced(RectTransform rt, Rect r, Sprite s, Color color, bool fillCenter, float ppuMultiplier)
    {
        var b = s.border; // left, bottom, right, top in sprite pixels
        float scale = MathF.Max(ppuMultiplier, 1e-3f);
        float l = b.X / scale, bo = b.Y / scale, ri = b.Z / scale, t = b.W / scale;
        // Shrink the borders when the rectangle is smaller than them.
        float fx = l + ri > r.width && l + ri > 0 ? r.width / (l + ri) : 1, fy = bo + t > r.height && bo + t > 0 ? r.height / (bo + t) : 1;
        l *= fx; ri *= fx; bo *= fy; t *= fy;
        float[] xs = { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        float[] ys = { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        var sr = s.rect;
        float[] us = { 0, b.X / MathF.Max(sr.width, 1), 1 - b.Z / MathF.Max(sr.width, 1), 1 };
        float[] vs = { 0, b.Y / MathF.Max(sr.height, 1), 1 - b.W / MathF.Max(sr.height, 1), 1 };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                AddQuad(rt, Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), s, Rect.MinMaxRect(us[i], vs[j], us[i + 1], vs[j + 1]), color);
            }
    }

    /// <summary>A radial fill as a fan of triangles around the centre (Radial360), a corner (Radial90) or an edge midpoint (Radial180).</summary>
    internal void AddRadial(RectTransform rt, Rect r, Sprite? s, Color color, Image.FillMethod method, int origin, float amount, bool clockwise)
    {
        Vector2 centre; float startAngle, sweep;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                centre = origin switch { 0 => r.min, 1 => new Vector2(r.xMin, r.yMax), 2 => r.max, _ => new Vector2(r.xMax, r.yMin) };
                startAngle = origin switch { 0 => 90, 1 => 0, 2 => 270, _ => 180 };
                sweep = 90;
                if (!clockwise) startAngle -= 90;
                break;
            case Image.FillMethod.Radial180:
                centre = origin switch { 0 => new Vector2(r.center.X, r.yMin), 1 => new Vector2(r.xMin, r.center.Y), 2 => new Vector2(r.center.X, r.yMax), _ => new Vector2(r.xMax, r.center.Y) };
                startAngle = origin switch { 0 => 180, 1 => 90, 2 => 0, _ => 270 };
                sweep = 180;
                if (!clockwise) startAngle -= 180;
                break;
            default:
                centre = r.center;
                startAngle = origin switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                sweep = 360;
                break;
        }
        // Angles measured clockwise from +Y... use standard maths angles, clockwise decreasing.
        float total = sweep * amount;
        int steps = Math.Max(2, (int)MathF.Ceiling(total / 6f));
        var pts = new List<Vector2>();
        var uvs = new List<Vector2>();
        float radius = MathF.Max(r.width, r.height) * 2f;
        Vector2 Edge(float deg)
        {
            float rad = deg * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            // Clip the ray from the centre at the rectangle.
            float tx = dir.X > 1e-6f ? (r.xMax - centre.X) / dir.X : dir.X < -1e-6f ? (r.xMin - centre.X) / dir.X : float.MaxValue;
            float ty = dir.Y > 1e-6f ? (r.yMax - centre.Y) / dir.Y : dir.Y < -1e-6f ? (r.yMin - centre.Y) / dir.Y : float.MaxValue;
            float t = MathF.Min(MathF.Min(tx, ty), radius);
            return centre + dir * t;
        }
        // Math angle convention: radial 360 from the bottom (origin 0) runs clockwise on screen.
        float dirSign = clockwise ? -1 : 1;
        float start = method == Image.FillMethod.Radial360 ? startAngle : (clockwise ? startAngle : startAngle + sweep);
        if (method != Image.FillMethod.Radial360) { start = clockwise ? startAngle + (method == Image.FillMethod.Radial90 ? 0 : 0) : startAngle + sweep; }
        var cmd = new UiDrawCommand { kind = UiDrawKind.Triangles, sprite = s, texture = s?.texture, color = color };
        var verts = new List<Vector2>(); var tuv = new List<Vector2>();
        Vector2 Uv(Vector2 p) => new((p.X - r.xMin) / MathF.Max(r.width, 1e-5f), 1 - (p.Y - r.yMin) / MathF.Max(r.height, 1e-5f));
        for (int i = 0; i < steps; i++)
        {
            float a0 = start + dirSign * total * i / steps, a1 = start + dirSign * total * (i + 1) / steps;
            var p0 = Edge(a0); var p1 = Edge(a1);
            foreach (var p in new[] { centre, p0, p1 }) { verts.Add(ToScreen(rt, p.X, p.Y)); tuv.Add(Uv(p)); }
        }
        cmd.corners = verts.ToArray(); cmd.uvs = tuv.ToArray();
        _ = pts; _ = uvs;
        Add(cmd);
    }

    internal void AddText(RectTransform rt, TextRun run, Font face, Color color, float outlineWidth, Color outlineColor)
    {
        var bl = ToScreen(rt, run.x, run.y);
        var tl = ToScreen(rt, run.x, run.y + run.height);
        var tr = ToScreen(rt, run.x + run.width, run.y + run.height);
        var br = ToScreen(rt, run.x + run.width, run.y);
        float pixelScale = (bl - tl).Length() / MathF.Max(run.height, 1e-5f);
        Add(new UiDrawCommand
        {
            kind = UiDrawKind.Text, corners = new[] { bl, tl, tr, br }, text = run.text, font = face,
            fontSize = run.size * pixelScale, color = color, outlineWidth = outlineWidth * pixelScale, outlineColor = outlineColor,
        });
    }

    private void Add(UiDrawCommand c)
    {
        c.clip = clip;
        c.source = current;
        Commands.Add(c);
    }
}

internal static class VectorExtensions
{
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);
}
