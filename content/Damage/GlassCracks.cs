using Engine;

namespace Content.Damage;

/// <summary>
/// The look of a cracked pane: a procedural texture of spider-web cracks (bright, nearly opaque lines radiating
/// from two impact points and rings of cracks around them) over the tinted, see-through glass. It spans the pane
/// through the glass meshes' 0..1 texture coordinates.
/// </summary>
public static class GlassCracks
{
    public const int DefaultSize = 256;

    private static readonly Color32 Pane = new(40, 52, 62, 130);
    private static readonly Color32 Crack = new(228, 234, 238, 245);

    /// <summary>A new crack texture; the same <paramref name="seed"/> draws the same cracks.</summary>
    public static Texture2D Build(int size = DefaultSize, int seed = 17)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "A crack texture needs at least 16 pixels a side.");
        var px = new Color32[size * size];
        Array.Fill(px, Pane);
        var random = new Random(seed);
        Impact(px, size, random, new Vector2(0.36f, 0.58f), 15, 1f);
        Impact(px, size, random, new Vector2(0.74f, 0.3f), 9, 0.55f);
        var tex = new Texture2D(size, size) { name = "Glass Cracks" };
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>Radial cracks from <paramref name="centre"/> (texture space 0..1) and the rings that join them.</summary>
    private static void Impact(Color32[] px, int size, Random random, Vector2 centre, int rays, float reach)
    {
        var ends = new List<Vector2[]>(rays);
        for (int r = 0; r < rays; r++)
        {
            float angle = (r + (float)random.NextDouble() * 0.6f) * MathF.Tau / rays;
            var points = new Vector2[7];
            points[0] = centre;
            var p = centre;
            for (int k = 1; k < points.Length; k++)
            {
                angle += ((float)random.NextDouble() - 0.5f) * 0.35f;
                float step = reach * (0.08f + 0.06f * (float)random.NextDouble());
                p += new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * step;
                points[k] = p;
                Line(px, size, points[k - 1], p, k < 3 ? 2 : 1);
            }
            ends.Add(points);
        }
        // Rings: each ray joined to the next at a few of its points, slightly off the ray's own point.
        foreach (int ring in new[] { 1, 2, 4 })
            for (int r = 0; r < rays; r++)
            {
                if (random.NextDouble() < 0.25) continue;
                var a = ends[r][ring];
                var b = ends[(r + 1) % rays][ring];
                var mid = (a + b) * 0.5f + (Outward(a, b, centre) * (0.02f * reach * (float)random.NextDouble()));
                Line(px, size, a, mid, 1);
                Line(px, size, mid, b, 1);
            }

        static Vector2 Outward(Vector2 a, Vector2 b, Vector2 c)
        {
            var m = (a + b) * 0.5f - c;
            return m.LengthSquared() > 1e-8f ? Vector2.Normalize(m) : Vector2.Zero;
        }
    }

    /// <summary>A crack line from <paramref name="a"/> to <paramref name="b"/> (texture space), <paramref name="width"/> pixels wide.</summary>
    private static void Line(Color32[] px, int size, Vector2 a, Vector2 b, int width)
    {
        var pa = a * (size - 1); var pb = b * (size - 1);
        int steps = (int)MathF.Ceiling(Vector2.Distance(pa, pb)) + 1;
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(pa, pb, i / (float)steps);
            for (int dy = 0; dy < width; dy++)
                for (int dx = 0; dx < width; dx++)
                {
                    int x = (int)p.X + dx, y = (int)p.Y + dy;
                    if ((uint)x < (uint)size && (uint)y < (uint)size) px[y * size + x] = Crack;
                }
        }
    }
}
