/*
 * Generates box, plane, sphere and cylinder meshes from code. Each public builder checks its
 * arguments, fills parallel lists of positions, normals and texture coordinates plus a list of
 * triangle indices, and passes them to Make, which turns them into a new Mesh. No state is kept
 * between calls, so a caller may change one result without touching the next. Vertices are
 * duplicated wherever one position needs two normals or two texture coordinates, as at box edges,
 * cylinder rims and the seam of round shapes.
 */
namespace Engine;

/// <summary>
/// Builders of simple meshes with normals and texture coordinates, centred on the origin. Triangles face outwards:
/// their front normal (b − a) × (c − a) points away from the solid.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>A box of the given size; each face has its own four vertices (flat normals, 0..1 UVs).</summary>
    public static Mesh Box(Vector3 size)
    {
        // Written as a negated test so that NaN, which fails every comparison, is rejected along
        // with zero and negative sides.
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), "Box sides must be positive.");
        var h = size * 0.5f;
        var pos = new List<Vector3>(24);
        var nrm = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var tris = new List<int>(36);
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners n ± u ± v on the face; u × v == n keeps the winding outward.
            int i = pos.Count;
            // The face centre lies half a side along n. For size (2, 4, 6) and n = -X, Abs gives
            // 1, so c is (-1, 0, 0).
            var c = n * Abs(n, h);
            var du = u * Abs(u, h);
            var dv = v * Abs(v, h);
            pos.Add(c - du - dv); pos.Add(c + du - dv); pos.Add(c + du + dv); pos.Add(c - du + dv);
            for (int k = 0; k < 4; k++) nrm.Add(n);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            // Both triangles share the diagonal from corner i to i + 2; i was read before the four
            // corners were added, so it indexes the first.
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        // When adding or changing a face, keep u × v equal to n: opposite faces swap the two axes,
        // as Y × Z = +X but Z × Y = -X. Otherwise the triangles face inwards.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return Make("Box", pos, nrm, uv, tris);
    }

    /// <summary>
    /// Half extent of the box along a unit axis; MathF.Abs drops the minus sign that negative axes
    /// bring in.
    /// </summary>
    private static float Abs(Vector3 axis, Vector3 half) => MathF.Abs(Vector3.Dot(axis, half));

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into <paramref name="segments"/>² quads.</summary>
    public static Mesh Plane(float width, float depth, int segments = 1)
    {
        if (!(width > 0 && depth > 0)) throw new ArgumentOutOfRangeException(nameof(width), "Plane sides must be positive.");
        // The upper limit gives 251 × 251 = 63,001 vertices.
        if (segments < 1 || segments > 250) throw new ArgumentOutOfRangeException(nameof(segments), "Segments must be 1..250.");
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        int row = segments + 1;
        for (int z = 0; z <= segments; z++)
            for (int x = 0; x <= segments; x++)
            {
                float u = (float)x / segments, v = (float)z / segments;
                pos.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth));
                nrm.Add(Vector3.UnitY);
                // Texture coordinates run in units of length, not 0..1: a plane 10 wide spans
                // 0..10 whatever its segment count.
                uv.Add(new Vector2(u * width, v * depth));
            }
        for (int z = 0; z < segments; z++)
            for (int x = 0; x < segments; x++)
            {
                // Vertices are stored row by row along X, so i + 1 is one step in +X and i + row
                // one step in +Z. With 2 segments, row is 3 and the last quad starts at i = 4,
                // using 4, 7, 8 and 5.
                int i = z * row + x;
                // (+Z) × (+X) = +Y: go along Z first, then X.
                tris.AddRange([i, i + row, i + row + 1, i, i + row + 1, i + 1]);
            }
        return Make("Plane", pos, nrm, uv, tris);
    }

    /// <summary>A UV sphere of the given radius.</summary>
    public static Mesh Sphere(float radius, int rings = 16, int sectors = 24)
    {
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), "Radius must be positive.");
        if (rings < 2 || sectors < 3 || (rings + 1) * (sectors + 1) > 65535) throw new ArgumentOutOfRangeException(nameof(rings), "Need rings ≥ 2, sectors ≥ 3.");
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;           // 0 at the top
            // Runs to sectors inclusive: the last vertex repeats the first one's position, but
            // with u = 1 instead of 0, so the texture does not run backwards across the final
            // sector.
            for (int s = 0; s <= sectors; s++)
            {
                float theta = 2 * MathF.PI * s / sectors;
                // A unit vector, so it serves both as the normal and, scaled by the radius, as the
                // position.
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                pos.Add(n * radius);
                nrm.Add(n);
                uv.Add(new Vector2((float)s / sectors, 1f - (float)r / rings));
            }
        }
        int stride = sectors + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sectors; s++)
            {
                int a = r * stride + s, b = a + stride;
                // (down a ring) × (along theta) points outward.
                if (r > 0) tris.AddRange([a, b, a + 1]);
                // At a pole a whole ring falls on one point, so one triangle of each quad would
                // have no area. The top ring drops the first, the bottom ring this one, leaving 2
                // × sectors × (rings - 1) triangles: 720 by default.
                if (r < rings - 1) tris.AddRange([a + 1, b, b + 1]);
            }
        return Make("Sphere", pos, nrm, uv, tris);
    }

    /// <summary>An upright cylinder (axis Y) of the given radius and height, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int sectors = 24)
    {
        if (!(radius > 0 && height > 0)) throw new ArgumentOutOfRangeException(nameof(radius), "Radius and height must be positive.");
        if (sectors < 3 || sectors > 4000) throw new ArgumentOutOfRangeException(nameof(sectors), "Sectors must be 3..4000.");
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        float hh = height * 0.5f;
        for (int s = 0; s <= sectors; s++)
        {
            float theta = 2 * MathF.PI * s / sectors;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            // Bottom then top for each step, so even indices are the lower rim and odd ones the
            // upper; the side triangles below rely on this order.
            pos.Add(n * radius + new Vector3(0, -hh, 0)); nrm.Add(n); uv.Add(new((float)s / sectors, 0));
            pos.Add(n * radius + new Vector3(0, hh, 0)); nrm.Add(n); uv.Add(new((float)s / sectors, 1));
        }
        for (int s = 0; s < sectors; s++)
        {
            int a = 2 * s;
            tris.AddRange([a, a + 2, a + 3, a, a + 3, a + 1]);
        }
        // Caps add their own rim vertices, since the side's normals point outwards and theirs must
        // point along Y.
        foreach (float y in new[] { hh, -hh })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = pos.Count;
            pos.Add(new Vector3(0, y, 0)); nrm.Add(n); uv.Add(new(0.5f, 0.5f));
            for (int s = 0; s <= sectors; s++)
            {
                float theta = 2 * MathF.PI * s / sectors;
                pos.Add(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius)); nrm.Add(n);
                uv.Add(new(0.5f + 0.5f * MathF.Sin(theta), 0.5f + 0.5f * MathF.Cos(theta)));
            }
            for (int s = 0; s < sectors; s++)
            {
                // Rim vertices follow the centre directly. Increasing theta winds towards +Y, so
                // the lower cap swaps the last two indices to face down.
                int a = centre + 1 + s;
                if (y > 0) tris.AddRange([centre, a, a + 1]);
                else tris.AddRange([centre, a + 1, a]);
            }
        }
        return Make("Cylinder", pos, nrm, uv, tris);
    }

    /// <summary>
    /// Entry i of pos, nrm and uv describes one vertex, so builders must add to all three in step.
    /// Bounds are computed last, once the vertices are in place.
    /// </summary>
    private static Mesh Make(string name, List<Vector3> pos, List<Vector3> nrm, List<Vector2> uv, List<int> tris)
    {
        var m = new Mesh { name = name };
        m.SetVertices(pos.ToArray());
        m.normals = nrm.ToArray();
        m.uv = uv.ToArray();
        m.triangles = tris.ToArray();
        m.RecalculateBounds();
        return m;
    }
}
