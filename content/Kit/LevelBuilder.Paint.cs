using Engine;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    /// <summary>
    /// A painted line on the surface from <paramref name="from"/> to <paramref name="to"/> (their height is the
    /// surface's), <paramref name="width"/> wide; dashed when <paramref name="dash"/> is above 0 (dash and gap
    /// lengths in metres, starting with a dash). Drawn only: it lies a hair above the surface.
    /// </summary>
    public void Line(Vector3 from, Vector3 to, float width = 0.15f, Surface paint = Surface.Paint, float dash = 0, float gap = 0)
        => PaintAlong([from, to], 0, width, paint, dash, gap);

    /// <summary>
    /// A line painted along a path at <paramref name="offset"/> metres to its right (negative: left), dashed as
    /// <see cref="Line"/>; the path's heights are the surface's.
    /// </summary>
    public void PaintAlong(IReadOnlyList<Vector3> path, float offset, float width, Surface paint = Surface.Paint, float dash = 0, float gap = 0, float start = 0)
    {
        if (path.Count < 2) throw new ArgumentException("A painted line needs at least two points.", nameof(path));
        if (!(width > 0)) throw new ArgumentOutOfRangeException(nameof(width), "A line's width must be positive.");
        var g = Geometry(paint);
        decals.Add(Material(paint));
        var tile = SurfaceLook.Of(paint).Tile;
        float period = dash > 0 ? dash + MathF.Max(gap, 0) : 0;
        float run = -start;
        var lift = new Vector3(0, PaintLift, 0);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i]; var b = path[i + 1];
            var sa = Side(path, i); var sb = Side(path, i + 1);
            float len = Vector3.Distance(a, b);
            if (len < 1e-4f) continue;
            // The pieces of this segment that are paint: all of it, or its overlaps with the dashes.
            Vector3 Pt(float at, float across)
            {
                float f = at / len;
                var side = Mathf.Normalized(Vector3.Lerp(sa, sb, f));
                return Vector3.Lerp(a, b, f) + side * (offset + across) + lift;
            }
            void Piece(float t0, float t1)
            {
                if (t1 - t0 < 1e-3f) return;
                float w = width / 2;
                float v0 = (run + t0) / tile.Y, v1 = (run + t1) / tile.Y, u = width / tile.X;
                g.Quad(Pt(t0, -w), Pt(t1, -w), Pt(t1, w), Pt(t0, w), new(0, v0), new(0, v1), new(u, v1), new(u, v0));
            }
            if (period <= 0) Piece(0, len);
            else
                for (long k = (long)MathF.Floor(run / period); k * period < run + len; k++)
                {
                    float dashStart = k * period - run;
                    Piece(MathF.Max(0, dashStart), MathF.Min(len, dashStart + dash));
                }
            run += len;
        }
    }

    private readonly HashSet<Material> decals = new(ReferenceEqualityComparer.Instance);
}
