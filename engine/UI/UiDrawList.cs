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
    /// <summary>The camera a world-space canvas is seen through; null for screen canvases (world x, y are pixels).</summary>
    internal Camera? projectCamera;
    internal float screenHeight;
    internal Rect? clip;
    internal Graphic? current;
    internal float textScale = 1f;
    internal readonly Vector3[] cornerScratch = new Vector3[4];

    // A list refilled every frame hands out the commands of the last frames again instead of new ones.
    private readonly List<UiDrawCommand> made = new();
    private int handedOut;

    /// <summary>Empties the list for another frame; its commands (and their corner arrays) are reused.</summary>
    internal void Reset()
    {
        Commands.Clear();
        handedOut = 0;
        projectCamera = null;
        clip = null;
        current = null;
        textScale = 1f;
    }

    internal Vector2 Project(Vector3 w)
    {
        if (projectCamera is null) return new Vector2(w.X, w.Y);
        var s = projectCamera.WorldToScreenPoint(w);
        return s.Z <= 0 ? new Vector2(float.NaN) : new Vector2(s.X, s.Y);
    }

    private Vector2 ToScreen(RectTransform rt, float x, float y)
    {
        var w = rt.TransformPoint(new Vector3(x, y, 0));
        var s = Project(w);
        return new Vector2(s.X, screenHeight - s.Y);
    }

    /// <summary>A cleared command with room for <paramref name="points"/> corners and texture coordinates.</summary>
    private UiDrawCommand Take(UiDrawKind kind, int points)
    {
        UiDrawCommand c;
        if (handedOut < made.Count)
        {
            c = made[handedOut];
            c.sprite = null; c.texture = null; c.text = null; c.font = null;
            c.fontSize = 0; c.outlineWidth = 0; c.outlineColor = default; c.color = default;
        }
        else { c = new UiDrawCommand(); made.Add(c); }
        handedOut++;
        c.kind = kind;
        if (c.corners.Length != points) c.corners = new Vector2[points];
        int uvCount = kind == UiDrawKind.Text ? 0 : points;
        if (c.uvs.Length != uvCount) c.uvs = uvCount == 0 ? Array.Empty<Vector2>() : new Vector2[uvCount];
        return c;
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
        var c = Quad(rt, r, suv);
        c.sprite = s; c.texture = s?.texture; c.color = color;
        Add(c);
    }

    private UiDrawCommand Quad(RectTransform rt, Rect r, Rect uv)
    {
        var c = Take(UiDrawKind.Quad, 4);
        c.corners[0] = ToScreen(rt, r.xMin, r.yMin); c.corners[1] = ToScreen(rt, r.xMin, r.yMax);
        c.corners[2] = ToScreen(rt, r.xMax, r.yMax); c.corners[3] = ToScreen(rt, r.xMax, r.yMin);
        c.uvs[0] = new Vector2(uv.xMin, 1 - uv.yMin); c.uvs[1] = new Vector2(uv.xMin, 1 - uv.yMax);
        c.uvs[2] = new Vector2(uv.xMax, 1 - uv.yMax); c.uvs[3] = new Vector2(uv.xMax, 1 - uv.yMin);
        return c;
    }

    internal void AddQuad(RectTransform rt, Rect r, Texture2D? texture, Rect uv, Color color)
    {
        var c = Quad(rt, r, uv);
        c.texture = texture; c.color = color;
        Add(c);
    }

    internal void AddSliced(RectTransform rt, Rect r, Sprite s, Color color, bool fillCenter, float ppuMultiplier)
    {
        var b = s.border; // left, bottom, right, top in sprite pixels
        float scale = MathF.Max(ppuMultiplier, 1e-3f);
        float l = b.X / scale, bo = b.Y / scale, ri = b.Z / scale, t = b.W / scale;
        // Shrink the borders when the rectangle is smaller than them.
        float fx = l + ri > r.width && l + ri > 0 ? r.width / (l + ri) : 1, fy = bo + t > r.height && bo + t > 0 ? r.height / (bo + t) : 1;
        l *= fx; ri *= fx; bo *= fy; t *= fy;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        var sr = s.rect;
        Span<float> us = stackalloc float[] { 0, b.X / MathF.Max(sr.width, 1), 1 - b.Z / MathF.Max(sr.width, 1), 1 };
        Span<float> vs = stackalloc float[] { 0, b.Y / MathF.Max(sr.height, 1), 1 - b.W / MathF.Max(sr.height, 1), 1 };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                AddQuad(rt, Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), s, Rect.MinMaxRect(us[i], vs[j], us[i + 1], vs[j + 1]), color);
            }
    }

    // Scratch of the radial fills (a timer's ring is rebuilt every frame).
    private readonly List<float> radialSplits = new();
    private readonly List<Vector2> radialVerts = new(), radialUvs = new();

    /// <summary>A radial fill as a fan of triangles around the centre (Radial360), a corner (Radial90) or an edge midpoint (Radial180).</summary>
    internal void AddRadial(RectTransform rt, Rect r, Sprite? s, Color color, Image.FillMethod method, int origin, float amount, bool clockwise)
    {
        origin = Math.Clamp(origin, 0, 3);
        Vector2 centre; float lo, sweep;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                centre = origin switch { 0 => r.min, 1 => new Vector2(r.xMin, r.yMax), 2 => r.max, _ => new Vector2(r.xMax, r.yMin) };
                lo = origin switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                sweep = 90;
                break;
            case Image.FillMethod.Radial180:
                centre = origin switch { 0 => new Vector2(r.center.X, r.yMin), 1 => new Vector2(r.xMin, r.center.Y), 2 => new Vector2(r.center.X, r.yMax), _ => new Vector2(r.xMax, r.center.Y) };
                lo = origin switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                sweep = 180;
                break;
            default:
                centre = r.center;
                lo = origin switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                sweep = 360;
                break;
        }
        // Angles in degrees, maths convention (y up); clockwise runs towards smaller angles.
        float start, dir;
        if (method == Image.FillMethod.Radial360) { start = lo; dir = clockwise ? -1 : 1; }
        else if (clockwise) { start = lo + sweep; dir = -1; }
        else { start = lo; dir = 1; }
        float total = sweep * Mathf.Clamp01(amount);
        var splits = radialSplits;
        splits.Clear();
        int steps = Math.Max(1, (int)MathF.Ceiling(total / 6f));
        for (int i = 0; i <= steps; i++) splits.Add(total * i / steps);
        ReadOnlySpan<Vector2> corners = [r.min, new Vector2(r.xMin, r.yMax), r.max, new Vector2(r.xMax, r.yMin)];
        foreach (var corner in corners)
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float along = Mathf.Repeat((ang - start) * dir, 360f);
            if (along > 1e-3f && along < total - 1e-3f) splits.Add(along);
        }
        splits.Sort();
        Vector2 Edge(float deg)
        {
            float rad = deg * MathF.PI / 180f;
            var v = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            float tx = v.X > 1e-6f ? (r.xMax - centre.X) / v.X : v.X < -1e-6f ? (r.xMin - centre.X) / v.X : float.MaxValue;
            float ty = v.Y > 1e-6f ? (r.yMax - centre.Y) / v.Y : v.Y < -1e-6f ? (r.yMin - centre.Y) / v.Y : float.MaxValue;
            return centre + v * MathF.Max(0, MathF.Min(tx, ty));
        }
        Vector2 Uv(Vector2 p) => new((p.X - r.xMin) / MathF.Max(r.width, 1e-5f), 1 - (p.Y - r.yMin) / MathF.Max(r.height, 1e-5f));
        var verts = radialVerts; var tuv = radialUvs;
        verts.Clear(); tuv.Clear();
        for (int i = 0; i + 1 < splits.Count; i++)
        {
            if (splits[i + 1] - splits[i] < 1e-5f) continue;
            var p0 = Edge(start + dir * splits[i]); var p1 = Edge(start + dir * splits[i + 1]);
            verts.Add(ToScreen(rt, centre.X, centre.Y)); tuv.Add(Uv(centre));
            verts.Add(ToScreen(rt, p0.X, p0.Y)); tuv.Add(Uv(p0));
            verts.Add(ToScreen(rt, p1.X, p1.Y)); tuv.Add(Uv(p1));
        }
        if (verts.Count == 0) return;
        var c = Take(UiDrawKind.Triangles, verts.Count);
        verts.CopyTo(c.corners);
        tuv.CopyTo(c.uvs);
        c.sprite = s; c.texture = s?.texture; c.color = color;
        Add(c);
    }

    internal void AddText(RectTransform rt, TextRun run, Font face, Color color, float outlineWidth, Color outlineColor)
    {
        var bl = ToScreen(rt, run.x, run.y);
        var tl = ToScreen(rt, run.x, run.y + run.height);
        var tr = ToScreen(rt, run.x + run.width, run.y + run.height);
        var br = ToScreen(rt, run.x + run.width, run.y);
        float pixelScale = (bl - tl).Length() / MathF.Max(run.height, 1e-5f);
        var c = Take(UiDrawKind.Text, 4);
        c.corners[0] = bl; c.corners[1] = tl; c.corners[2] = tr; c.corners[3] = br;
        c.text = run.text; c.font = face; c.fontSize = run.size * pixelScale;
        c.color = color; c.outlineWidth = outlineWidth * pixelScale; c.outlineColor = outlineColor;
        Add(c);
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
