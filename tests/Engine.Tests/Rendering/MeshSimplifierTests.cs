namespace Engine.Tests.Rendering;

/// <summary>Folding the vertices of a coarse copy that the look can spare.</summary>
public sealed class MeshSimplifierTests
{
    private const float MaxError = 0.01f;

    public static TheoryData<string, float, float> Shapes => new()
    {
        // shape, the error allowed, the most vertices the copy may keep (share of the source)
        { "flat plate", MaxError, 0.5f },
        { "plate folded along a sharp ridge", MaxError, 0.75f },
        { "gently bent plate", 0.002f, 0.9f },
        { "sphere", MaxError, 0.95f },
        { "sphere with a dent", MaxError, 0.95f },
        { "plate with a colour boundary", MaxError, 0.75f },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void A_simplified_copy_stays_on_its_surface_keeps_rims_ridges_and_colour_boundaries_and_turns_no_triangle_over(string shape, float maxError, float mostKept)
    {
        var src = Shape(shape);
        var copy = new Mesh();
        MeshSimplifier.Simplify(src, copy, maxError, keepUv: [false]);

        Assert.True(copy.vertexCount <= src.vertexCount * mostKept, $"{copy.vertexCount} of {src.vertexCount} vertices kept");
        var pos = copy.VertexSpan.ToArray();
        var nrm = copy.NormalSpan.ToArray();
        var tris = copy.triangles;
        Assert.NotEmpty(tris);
        // Every place of the source (a dent's floor, a ridge's crest) is still within the error of the copy's surface.
        var srcPos = src.VertexSpan.ToArray();
        foreach (var p in srcPos)
            Assert.True(Distance(p, pos, tris) <= 1.5f * maxError, $"{p} is {Distance(p, pos, tris)} from the copy");
        // Every triangle faces the way the surface does at its corners.
        for (int t = 0; t < tris.Length; t += 3)
        {
            var face = Vector3.Cross(pos[tris[t + 1]] - pos[tris[t]], pos[tris[t + 2]] - pos[tris[t]]);
            Assert.True(Vector3.Dot(face, nrm[tris[t]] + nrm[tris[t + 1]] + nrm[tris[t + 2]]) > 0f, $"triangle {t / 3} is turned over");
        }
        // The open rim keeps its outline, corners included, and so does a boundary between two colours.
        AssertOutlineKept(src, copy, maxError);
        if (src.ColorSpan.Length > 0)
        {
            var srcCol = src.ColorSpan.ToArray();
            var col = copy.ColorSpan.ToArray();
            // Every triangle is of one colour, as in the source.
            for (int t = 0; t < tris.Length; t += 3)
                Assert.True(col[tris[t]].Equals(col[tris[t + 1]]) && col[tris[t]].Equals(col[tris[t + 2]]), $"triangle {t / 3} blends two colours");
            Assert.Equal(srcCol.Distinct().Count(), col.Distinct().Count());
        }
    }

    [Fact]
    public void Vertices_whose_texture_coordinates_show_are_not_folded()
    {
        var plate = PrimitiveMeshes.Plane(1f, 1f, 8);
        var copy = new Mesh();
        MeshSimplifier.Simplify(plate, copy, MaxError, keepUv: [true]);
        Assert.Equal(plate.vertexCount, copy.vertexCount);
        MeshSimplifier.Simplify(plate, copy, MaxError, keepUv: [false]);
        Assert.True(copy.vertexCount < plate.vertexCount / 2);
    }

    [Theory]
    [InlineData(0f, 0.4f)]   // a straight sharp edge: most of its vertices fold
    [InlineData(0.2f, 0.95f)]   // an edge bent in a curve: fewer fold, each within the error allowed
    public void The_two_sides_of_a_sharp_edge_fold_together_so_the_edge_stays_closed_and_where_it_was(float bend, float mostKeptOnEdge)
    {
        // A roof of two sheets meeting at a sharp ridge along Z, each with its own vertices and normals along it.
        var (roof, seams) = Ridge(bend);
        var copy = new Mesh();
        MeshSimplifier.Simplify(roof, copy, MaxError, keepUv: [false], seams: seams);
        var pos = copy.VertexSpan.ToArray();
        var nrm = copy.NormalSpan.ToArray();
        var tris = copy.triangles;

        // The ridge's open edges, as places, on each side: one side's are the other's, so no crack opened.
        var sides = new[] { new HashSet<(Vector3, Vector3)>(), new HashSet<(Vector3, Vector3)>() };
        foreach (var (a, b) in OpenEdges(copy))
        {
            if (MathF.Abs(pos[a].X) > 1e-5f || MathF.Abs(pos[b].X) > 1e-5f) continue;
            var place = pos[a].Z < pos[b].Z ? (pos[a], pos[b]) : (pos[b], pos[a]);
            sides[nrm[a].X < 0f ? 0 : 1].Add(place);
        }
        Assert.NotEmpty(sides[0]);
        Assert.True(sides[0].SetEquals(sides[1]), $"the ridge's sides differ: {sides[0].Count} and {sides[1].Count} edges");
        int ridgeBefore = roof.VertexSpan.ToArray().Count(p => MathF.Abs(p.X) < 1e-5f);
        int ridgeAfter = pos.Count(p => MathF.Abs(p.X) < 1e-5f);
        Assert.True(ridgeAfter < ridgeBefore * mostKeptOnEdge, $"{ridgeAfter} of {ridgeBefore} ridge vertices kept");
        // Every place of the roof, the ridge's included, is still within the error of the copy; the rims keep
        // their outline; nothing is turned over.
        var srcPos = roof.VertexSpan.ToArray();
        foreach (var p in srcPos)
            Assert.True(Distance(p, pos, tris) <= 1.5f * MaxError, $"{p} is {Distance(p, pos, tris)} from the copy");
        AssertOutlineKept(roof, copy, MaxError);
        for (int t = 0; t < tris.Length; t += 3)
        {
            var face = Vector3.Cross(pos[tris[t + 1]] - pos[tris[t]], pos[tris[t + 2]] - pos[tris[t]]);
            Assert.True(Vector3.Dot(face, nrm[tris[t]] + nrm[tris[t + 1]] + nrm[tris[t + 2]]) > 0f, $"triangle {t / 3} is turned over");
        }

        // Without the seams, the ridge's vertices stay where they are.
        MeshSimplifier.Simplify(roof, copy, MaxError, keepUv: [false]);
        Assert.Equal(ridgeBefore, copy.VertexSpan.ToArray().Count(p => MathF.Abs(p.X) < 1e-5f));
    }

    /// <summary>Two sheets of 8 x 16 cells rising 0.15 m to a ridge at X = 0, bent down by <paramref name="bend"/> z²; the ridge's vertex pairs.</summary>
    private static (Mesh roof, List<(int, int)> seams) Ridge(float bend)
    {
        var sheets = new[] { -1f, 1f }.Select(side =>
        {
            var m = PrimitiveMeshes.Plane(0.5f, 1f, 16);
            m.SetVertices(m.vertices.Select(p =>
            {
                float x = side * (p.X + 0.25f);   // the sheet's rim at X = 0 on both sides
                return new Vector3(x, 0.3f * (0.5f - MathF.Abs(x)) - bend * p.Z * p.Z, p.Z);
            }).ToArray());
            if (side > 0f) m.triangles = m.triangles.Chunk(3).SelectMany(t => new[] { t[0], t[2], t[1] }).ToArray();
            m.RecalculateNormals();
            return m;
        }).ToArray();
        int n = sheets[0].vertexCount;
        var roof = new Mesh();
        roof.SetVertices(sheets[0].vertices.Concat(sheets[1].vertices).ToArray());
        roof.SetNormals(sheets[0].normals.Concat(sheets[1].normals).ToArray());
        roof.triangles = sheets[0].triangles.Concat(sheets[1].triangles.Select(i => i + n)).ToArray();
        var seams = new List<(int, int)>();
        var right = sheets[1].vertices;
        var left = sheets[0].vertices;
        for (int i = 0; i < n; i++)
            if (MathF.Abs(left[i].X) < 1e-6f) seams.Add((i, n + Array.FindIndex(right, p => p == left[i])));
        return (roof, seams);
    }

    private static Mesh Shape(string shape)
    {
        switch (shape)
        {
            case "flat plate":
                return PrimitiveMeshes.Plane(1f, 1f, 16);
            case "plate folded along a sharp ridge":
            {
                var m = PrimitiveMeshes.Plane(1f, 1f, 16);
                m.SetVertices(m.vertices.Select(p => p with { Y = 0.3f * (0.5f - MathF.Abs(p.X)) }).ToArray());
                m.RecalculateNormals();
                return m;
            }
            case "gently bent plate":
            {
                // Bent 2.5 cm over its metre: its normals turn little, its middle leaves the chord between its rims.
                var m = PrimitiveMeshes.Plane(1f, 1f, 32);
                m.SetVertices(m.vertices.Select(p => p with { Y = -0.1f * p.X * p.X }).ToArray());
                m.RecalculateNormals();
                return m;
            }
            case "sphere":
                return PrimitiveMeshes.Sphere(1f, 24, 32);
            case "sphere with a dent":
            {
                // Pushed 8 cm in around +X (away from the texture seam), as a knock would.
                var m = PrimitiveMeshes.Sphere(1f, 24, 32);
                var centre = Vector3.UnitX;
                m.SetVertices(m.vertices.Select(p =>
                {
                    float d = Vector3.Distance(p, centre);
                    return d < 0.4f ? p - Vector3.Normalize(p) * 0.08f * (1f - d / 0.4f) * (1f - d / 0.4f) : p;
                }).ToArray());
                m.RecalculateNormals();
                return m;
            }
            case "plate with a colour boundary":
            {
                // Two colours side by side, each half with its own vertices along the line between them.
                var left = PrimitiveMeshes.Plane(0.5f, 1f, 8);
                var right = PrimitiveMeshes.Plane(0.5f, 1f, 8);
                int n = left.vertexCount;
                var m = new Mesh();
                m.SetVertices(left.vertices.Select(p => p - new Vector3(0.25f, 0f, 0f)).Concat(right.vertices.Select(p => p + new Vector3(0.25f, 0f, 0f))).ToArray());
                m.SetNormals(left.normals.Concat(right.normals).ToArray());
                m.colors = Enumerable.Range(0, 2 * n).Select(i => i < n ? new Color(1f, 0f, 0f) : new Color(1f, 1f, 1f)).ToArray();
                m.triangles = left.triangles.Concat(right.triangles.Select(i => i + n)).ToArray();
                return m;
            }
            default: throw new ArgumentOutOfRangeException(nameof(shape));
        }
    }

    /// <summary>The edges of only one triangle.</summary>
    private static List<(int a, int b)> OpenEdges(Mesh m)
    {
        var tris = m.triangles;
        var count = new Dictionary<(int, int), int>();
        for (int t = 0; t < tris.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = tris[t + k], b = tris[t + (k + 1) % 3];
                var e = a < b ? (a, b) : (b, a);
                count[e] = count.GetValueOrDefault(e) + 1;
            }
        return count.Where(e => e.Value == 1).Select(e => e.Key).ToList();
    }

    /// <summary>Every vertex on the source's open edges lies within 1.5 times the error of the copy's open edges (a
    /// cut corner or a rim pulled in is farther).</summary>
    private static void AssertOutlineKept(Mesh src, Mesh copy, float maxError)
    {
        var srcPos = src.VertexSpan.ToArray();
        var pos = copy.VertexSpan.ToArray();
        var rim = OpenEdges(copy);
        foreach (var v in OpenEdges(src).SelectMany(e => new[] { e.a, e.b }).Distinct())
        {
            var p = srcPos[v];
            float d = rim.Min(e => Vector3.Distance(p, Closest(p, pos[e.a], pos[e.b], pos[e.b])));
            Assert.True(d <= 1.5f * maxError, $"rim vertex {p} is {d} from the copy's rim");
        }
    }

    private static float Distance(Vector3 p, Vector3[] pos, int[] tris)
    {
        float best = float.MaxValue;
        for (int t = 0; t < tris.Length; t += 3)
            best = MathF.Min(best, Vector3.Distance(p, Closest(p, pos[tris[t]], pos[tris[t + 1]], pos[tris[t + 2]])));
        return best;
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    private static Vector3 Closest(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
