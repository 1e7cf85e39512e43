using Engine;
using Tarvo;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    /// <summary>How far paint lies above what it is painted on: enough for the depth buffer to keep them apart a few hundred metres off.</summary>
    public const float PaintLift = 0.02f;

    /// <summary>
    /// Ground out to the horizon: a square of <paramref name="size"/> metres of <paramref name="surface"/> with its
    /// top at <paramref name="top"/> (a little below 0, so slabs at 0 lie on it), lightly mottled, on a solid box.
    /// With the sky's fog the far edge melts into the horizon.
    /// </summary>
    public GameObject Ground(Surface surface = Surface.Grass, float size = 3000f, float top = -0.03f)
    {
        var look = SurfaceLook.Of(surface);
        float h = size / 2;
        // A material of its own, drawn as one mesh: cut into cells it would cost a draw per cell to the horizon.
        var material = new Material(Material(surface)) { name = $"{surface} Ground" };
        Geometry(material);
        whole.Add(material);
        Flat(material, look.Tile, -h, -h, h, h, top, MathF.Max(size / 60f, 4f));
        return SolidBox("Ground", new Vector3(0, top - 1f, 0), new Vector3(size, 2f, size), Quaternion.Identity, GroundLayer, look.Ground);
    }

    /// <summary>
    /// A flat slab whose top face is centred at <paramref name="topCenter"/>, <paramref name="size"/> (x, z) wide and
    /// <paramref name="depth"/> deep, of <paramref name="surface"/>, carrying the surface's ground kind (or
    /// <paramref name="kind"/>). Patches on a larger slab go a few centimetres higher.
    /// </summary>
    public GameObject Slab(string? name, Vector3 topCenter, Vector2 size, Surface surface, float depth = 1f, GroundType? kind = null)
    {
        if (!(size.X > 0 && size.Y > 0 && depth > 0)) throw new ArgumentOutOfRangeException(nameof(size), "A slab's sides and depth must be positive.");
        var look = SurfaceLook.Of(surface);
        var g = Geometry(surface);
        float x0 = topCenter.X - size.X / 2, x1 = topCenter.X + size.X / 2, z0 = topCenter.Z - size.Y / 2, z1 = topCenter.Z + size.Y / 2;
        float y = topCenter.Y, b = y - depth;
        Flat(Material(surface), look.Tile, x0, z0, x1, z1, y, Math.Clamp(MathF.Max(size.X, size.Y) / 60f, 2.5f, 40f));
        // Sides, for patches that stand above what lies around them.
        g.Quad(new(x1, b, z0), new(x1, y, z0), new(x1, y, z1), new(x1, b, z1), look.Tile);
        g.Quad(new(x0, b, z1), new(x0, y, z1), new(x0, y, z0), new(x0, b, z0), look.Tile);
        g.Quad(new(x1, b, z1), new(x1, y, z1), new(x0, y, z1), new(x0, b, z1), look.Tile);
        g.Quad(new(x0, b, z0), new(x0, y, z0), new(x1, y, z0), new(x1, b, z0), look.Tile);
        return SolidBox(name, new Vector3(topCenter.X, y - depth / 2, topCenter.Z), new Vector3(size.X, depth, size.Y), Quaternion.Identity, GroundLayer, kind ?? look.Ground);
    }

    private sealed record FlatArea(Material Material, Vector2 Tile, float X0, float Z0, float X1, float Z1, float Y, float Cell);

    private readonly List<FlatArea> flats = new();
    private readonly HashSet<Material> whole = new(ReferenceEqualityComparer.Instance);

    /// <summary>A level top face, drawn at <see cref="Finish"/> without the parts that higher flat faces cover (they would fight in the distance).</summary>
    private void Flat(Material material, Vector2 tile, float x0, float z0, float x1, float z1, float y, float cell)
    {
        Geometry(material);
        flats.Add(new FlatArea(material, tile, x0, z0, x1, z1, y, cell));
    }

    private void DrawFlats()
    {
        foreach (var f in flats)
        {
            var tile = f.Tile;
            var g = Geometry(f.Material);
            var above = flats.Where(o => o.Y > f.Y && o.X0 < f.X1 && o.X1 > f.X0 && o.Z0 < f.Z1 && o.Z1 > f.Z0).ToList();
            if (above.Count == 0) { g.Top(f.X0, f.Z0, f.X1, f.Z1, f.Y, tile, f.Cell, Mottle); continue; }
            // Cut the face along every covering edge; keep the pieces whose middle nothing higher covers.
            var xs = above.SelectMany(o => new[] { o.X0, o.X1 }).Append(f.X0).Append(f.X1).Select(x => Math.Clamp(x, f.X0, f.X1)).Distinct().Order().ToArray();
            var zs = above.SelectMany(o => new[] { o.Z0, o.Z1 }).Append(f.Z0).Append(f.Z1).Select(z => Math.Clamp(z, f.Z0, f.Z1)).Distinct().Order().ToArray();
            for (int i = 0; i + 1 < xs.Length; i++)
                for (int j = 0; j + 1 < zs.Length; j++)
                {
                    float cx = (xs[i] + xs[i + 1]) / 2, cz = (zs[j] + zs[j + 1]) / 2;
                    if (xs[i + 1] - xs[i] < 1e-4f || zs[j + 1] - zs[j] < 1e-4f) continue;
                    if (above.Exists(o => cx > o.X0 && cx < o.X1 && cz > o.Z0 && cz < o.Z1)) continue;
                    g.Top(xs[i], zs[j], xs[i + 1], zs[j + 1], f.Y, tile, f.Cell, Mottle);
                }
        }
        flats.Clear();
    }

    /// <summary>A gentle light and dark mottling over tens of metres, so a repeated texture does not show its tiles.</summary>
    public static Color Mottle(Vector3 p)
    {
        float n = Noise.Perlin2(p.X / 61f + 0.31f, p.Z / 61f + 0.77f) * 0.5f + Noise.Perlin2(p.X / 17f + 5.1f, p.Z / 17f + 2.3f) * 0.3f
            + Noise.Perlin2(p.X / 5.3f + 1.7f, p.Z / 5.3f + 9.2f) * 0.2f;
        float k = Math.Clamp(0.89f + 0.18f * n, 0.72f, 1f);
        return new Color(k, k, k);
    }
}
