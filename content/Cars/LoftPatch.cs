using Engine;

namespace Content.Cars;

/// <summary>
/// A rectangle of a loft's surface in its own coordinates: z from <see cref="Z0"/> to <see cref="Z1"/>, and s from
/// <see cref="S0"/> to <see cref="S1"/> on one side, or (for <see cref="LoftSide.Across"/>) from S0 on the left over
/// the roof line to S0 on the right. Panels and panes are built from these, lifted a little off the body.
/// </summary>
public readonly record struct LoftPatch(BodyLoft Loft, float Z0, float Z1, LoftSide Side, float S0, float S1)
{
    public (LoftSide side, float s) At(float t)
        => Side == LoftSide.Across ? BodyLoft.Across(t, S0) : (Side, S0 + (S1 - S0) * t);

    public bool Contains(float z, LoftSide side, float s)
    {
        if (z < MathF.Min(Z0, Z1) || z > MathF.Max(Z0, Z1)) return false;
        if (Side == LoftSide.Across) return s >= S0;
        return side == Side && s >= MathF.Min(S0, S1) && s <= MathF.Max(S0, S1);
    }

    public Vector3 Point(float u, float t, float lift)
    {
        float z = Z0 + (Z1 - Z0) * u;
        var (side, s) = At(t);
        return Loft.Point(z, side, s) + Loft.Normal(z, side, s) * lift;
    }

    public Vector3 NormalAt(float u, float t)
    {
        float z = Z0 + (Z1 - Z0) * u;
        var (side, s) = At(t);
        return Loft.Normal(z, side, s);
    }

    public Vector3 Centre(float lift = 0) => Point(0.5f, 0.5f, lift);

    /// <summary>A single-sided skin (glass) with <paramref name="nu"/> × <paramref name="nt"/> cells, relative to <paramref name="origin"/>.</summary>
    public MeshData Skin(int nu, int nt, float lift, Vector3 origin, int slot = 0)
    {
        var m = new MeshData(slot + 1);
        var (pos, nrm) = Sample(nu, nt, lift);
        bool flip = NeedsFlip(pos, nrm);
        m.AddGrid(nu + 1, nt + 1, (i, j) => pos[i, j] - origin, (_, _) => slot, null, flip);
        return m;
    }

    /// <summary>
    /// A panel with thickness: the outer skin in <paramref name="outerSlot"/>, the inner skin and the edges in
    /// <paramref name="innerSlot"/> (the edges read as shut lines around the panel).
    /// </summary>
    public MeshData Panel(int nu, int nt, float lift, float thickness, Vector3 origin, int outerSlot, int innerSlot, int slots)
    {
        var m = new MeshData(slots);
        var (pos, nrm) = Sample(nu, nt, lift);
        bool flip = NeedsFlip(pos, nrm);
        int rows = nu + 1, cols = nt + 1;
        m.AddGrid(rows, cols, (i, j) => pos[i, j] - origin, (_, _) => outerSlot, null, flip);
        m.AddGrid(rows, cols, (i, j) => pos[i, j] - nrm[i, j] * thickness - origin, (_, _) => innerSlot, null, !flip);
        var centre = pos[nu / 2, nt / 2] - origin;
        void Edge(int count, Func<int, (int i, int j)> at)
        {
            m.AddGrid(2, count, (r, k) =>
            {
                var (i, j) = at(k);
                return pos[i, j] - nrm[i, j] * (r * thickness) - origin;
            }, (_, _) => innerSlot, p => p - centre);
        }
        Edge(cols, k => (0, k));
        Edge(cols, k => (nu, k));
        Edge(rows, k => (k, 0));
        Edge(rows, k => (k, nt));
        return m;
    }

    private (Vector3[,] pos, Vector3[,] nrm) Sample(int nu, int nt, float lift)
    {
        var pos = new Vector3[nu + 1, nt + 1];
        var nrm = new Vector3[nu + 1, nt + 1];
        for (int i = 0; i <= nu; i++)
            for (int j = 0; j <= nt; j++)
            {
                nrm[i, j] = NormalAt(i / (float)nu, j / (float)nt);
                pos[i, j] = Point(i / (float)nu, j / (float)nt, 0) + nrm[i, j] * lift;
            }
        return (pos, nrm);
    }

    /// <summary>True when the grid's natural winding (row, column) faces against the surface normal.</summary>
    private static bool NeedsFlip(Vector3[,] pos, Vector3[,] nrm)
    {
        int i = pos.GetLength(0) / 2 - (pos.GetLength(0) > 2 ? 1 : 0), j = pos.GetLength(1) / 2 - (pos.GetLength(1) > 2 ? 1 : 0);
        var a = pos[i, j];
        var n = Vector3.Cross(pos[i, j + 1] - a, pos[i + 1, j] - a);
        return Vector3.Dot(n, nrm[i, j]) < 0;
    }
}
