using Engine;

namespace Content.Cars;

/// <summary>Which side of a loft a surface patch lies on; <see cref="Across"/> runs from the left over the top to the right.</summary>
public enum LoftSide { Right, Left, Across }

/// <summary>
/// A car body shell lofted along its length (Z): at every station a rounded cross-section from the floor up to the
/// side profile's height, narrowing above the belt line into the greenhouse, with wheel arches cut up out of the
/// floor. The same surface, evaluated by (z, side, s), gives the body mesh and every panel and pane that lies on
/// it, so they fit exactly.
/// </summary>
/// <remarks>
/// The section coordinate s runs over six segments of the right half, from the floor's centre line to the roof's:
/// 0 floor, 1 lower corner, 2 lower side (sill to belt), 3 upper side (belt to roof corner), 4 roof corner, 5 roof.
/// The left half is the mirror image.
/// </remarks>
public sealed class BodyLoft
{
    public const float SegmentCount = 6f;

    public required float ZFront { get; init; }
    public required float ZRear { get; init; }
    /// <summary>Height of the top line (bonnet, windscreen, roof, boot).</summary>
    public required Profile Top { get; init; }
    /// <summary>Height of the belt line, where the lower body meets the greenhouse.</summary>
    public required Profile Belt { get; init; }
    /// <summary>Height of the floor (ride height), before wheel arches.</summary>
    public required Profile Bottom { get; init; }
    public required Profile HalfWidth { get; init; }
    /// <summary>Half-width of the roof where the greenhouse is full height.</summary>
    public required Profile RoofHalfWidth { get; init; }

    public float BottomRadius { get; init; } = 0.08f;
    public float TopRadius { get; init; } = 0.12f;
    /// <summary>Radius of the corners seen from above, at the nose and the tail.</summary>
    public float PlanCorner { get; init; } = 0.25f;
    public float ShoulderInset { get; init; } = 0.03f;
    public float SideBulge { get; init; } = 0.015f;
    public float Crown { get; init; } = 0.03f;
    public float CapBulge { get; init; } = 0.03f;
    public List<WheelArch> Arches { get; init; } = new();
    /// <summary>Cells per section segment (floor … roof).</summary>
    public int[] SegmentCells { get; init; } = [3, 3, 6, 7, 4, 5];
    public int Stations { get; init; } = 56;

    public float Length => ZFront - ZRear;
    public float RoofHeight => Top.MaxValue;

    public readonly record struct WheelArch(float Z, float CenterY, float Radius);

    public readonly record struct Section(float Y0, float YBelt, float YTop, float W, float WTop, float RBottom, float RTop, float Crown);

    public Section SectionAt(float z, bool outsideArch = false)
    {
        z = Math.Clamp(z, ZRear, ZFront);
        float d = MathF.Min(ZFront - z, z - ZRear);
        float plan = PlanCorner > 0 && d < PlanCorner ? PlanCorner - MathF.Sqrt(MathF.Max(0, PlanCorner * PlanCorner - (PlanCorner - d) * (PlanCorner - d))) : 0;
        float w = HalfWidth.At(z) - plan;
        float yt = Top.At(z);
        float beltRaw = Belt.At(z);
        float y0 = Bottom.At(z);
        foreach (var a in Arches)
        {
            float dz = MathF.Abs(z - a.Z);
            bool inside = dz < a.Radius - 1e-4f || (dz <= a.Radius + 1e-4f && !outsideArch);
            if (inside) y0 = MathF.Max(y0, a.CenterY + MathF.Sqrt(MathF.Max(0, a.Radius * a.Radius - dz * dz)));
        }
        const float minLower = 0.06f, minUpper = 0.05f;
        float yb = MathF.Min(beltRaw, yt - minUpper);
        yb = MathF.Max(yb, y0 + minLower);
        yt = MathF.Max(yt, yb + minUpper);
        float roofRef = RoofHeight;
        float g = roofRef - beltRaw > 0.05f ? Mathf.Clamp01((yt - beltRaw) / (roofRef - beltRaw)) : 1f;
        g = g * g * (3 - 2 * g);
        float roofW = RoofHalfWidth.At(z) - plan;
        float wt = Mathf.Lerp(w - ShoulderInset, roofW, g);
        wt = MathF.Min(wt, w - 0.01f);
        float rb = MathF.Min(BottomRadius, MathF.Min((yb - y0) * 0.45f, w * 0.3f));
        float rt = MathF.Min(TopRadius, MathF.Min((yt - yb) * 0.8f, wt * 0.45f));
        float crown = MathF.Min(Crown, (yt - yb) * 0.3f);
        return new Section(y0, yb, yt, w, wt, rb, rt, crown);
    }

    /// <summary>A point of the right half of a section at s (0 … 6).</summary>
    public static Vector2 SectionPoint(in Section c, float s)
    {
        s = Math.Clamp(s, 0, SegmentCount);
        int seg = Math.Min(5, (int)MathF.Floor(s));
        float f = s - seg;
        switch (seg)
        {
            case 0: return new Vector2(f * (c.W - c.RBottom), c.Y0);
            case 1:
            {
                float a = (-90f + 90f * f) * Mathf.Deg2Rad;
                return new Vector2(c.W - c.RBottom + c.RBottom * MathF.Cos(a), c.Y0 + c.RBottom + c.RBottom * MathF.Sin(a));
            }
            case 2: return new Vector2(c.W, c.Y0 + c.RBottom + (c.YBelt - c.Y0 - c.RBottom) * f);
            case 3: return new Vector2(c.W + (c.WTop - c.W) * f, c.YBelt + (c.YTop - c.RTop - c.YBelt) * f);
            case 4:
            {
                float a = 90f * f * Mathf.Deg2Rad;
                return new Vector2(c.WTop - c.RTop + c.RTop * MathF.Cos(a), c.YTop - c.RTop + c.RTop * MathF.Sin(a));
            }
            default:
            {
                float x = (1 - f) * (c.WTop - c.RTop);
                float half = MathF.Max(1e-4f, c.WTop - c.RTop);
                return new Vector2(x, c.YTop + c.Crown * (1 - (x / half) * (x / half)));
            }
        }
    }

    /// <summary>A surface point; the side bulge swells the lower side a little so it catches the light.</summary>
    public Vector3 Point(float z, LoftSide side, float s, bool outsideArch = false)
    {
        var c = SectionAt(z, outsideArch);
        var p = SectionPoint(c, s);
        if (s > 2 && s < 3) p.X += SideBulge * MathF.Sin((s - 2) * MathF.PI);
        return new Vector3(side == LoftSide.Left ? -p.X : p.X, p.Y, z);
    }

    /// <summary>The section coordinate of a point across the top: t 0 … 1 runs left floor-side s0 → roof centre → right s0.</summary>
    public static (LoftSide side, float s) Across(float t, float s0)
    {
        if (t < 0.5f) return (LoftSide.Left, s0 + (SegmentCount - s0) * t * 2f);
        return (LoftSide.Right, SegmentCount - (SegmentCount - s0) * (t - 0.5f) * 2f);
    }

    /// <summary>Outward unit normal at (z, side, s), from finite differences of the surface.</summary>
    public Vector3 Normal(float z, LoftSide side, float s)
    {
        const float dz = 0.01f, ds = 0.02f;
        float za = MathF.Min(ZFront, z + dz), zb = MathF.Max(ZRear, z - dz);
        float sa = MathF.Min(SegmentCount, s + ds), sb = MathF.Max(0, s - ds);
        var alongZ = Point(za, side, s) - Point(zb, side, s);
        var alongS = Point(z, side, sa) - Point(z, side, sb);
        var n = Vector3.Cross(alongS, alongZ);
        var p = Point(z, side, s);
        var c = SectionAt(z);
        var outward = new Vector3(p.X, p.Y - (c.Y0 + c.YTop) * 0.5f, 0);
        if (Vector3.Dot(n, outward) < 0) n = -n;
        var unit = Mathf.Normalized(n);
        return unit == Vector3.Zero ? Mathf.Normalized(outward) : unit;
    }

    /// <summary>Station positions along Z, spaced by the length of the top and floor lines so that steep parts
    /// (windscreens, tailgates, arches) get as many rings as flat ones. Each arch edge appears twice: once with the
    /// floor at sill height and once at the arch, so the arch rises as a clean step.</summary>
    public List<(float z, bool outsideArch)> StationList()
    {
        const int samples = 800;
        var cum = new float[samples + 1];
        float prevTop = Top.At(ZRear), prevBottom = SectionAt(ZRear).Y0;
        for (int i = 1; i <= samples; i++)
        {
            float z = ZRear + Length * i / samples;
            float top = Top.At(z), bottom = SectionAt(z).Y0;
            float dz = Length / samples;
            cum[i] = cum[i - 1] + dz + MathF.Abs(top - prevTop) + MathF.Abs(bottom - prevBottom) * 0.7f;
            prevTop = top; prevBottom = bottom;
        }
        var list = new List<(float, bool)>();
        int n = Math.Max(8, Stations);
        int k = 0;
        for (int i = 0; i <= n; i++)
        {
            float target = cum[samples] * i / n;
            while (k < samples && cum[k + 1] < target) k++;
            float seg = cum[Math.Min(samples, k + 1)] - cum[k];
            float t = seg > 0 ? (target - cum[k]) / seg : 0;
            float z = ZRear + Length * (k + t) / samples;
            if (i == 0) z = ZRear;
            if (i == n) z = ZFront;
            list.Add((z, false));
        }
        foreach (var a in Arches)
        {
            foreach (float edge in new[] { a.Z - a.Radius, a.Z + a.Radius })
            {
                if (edge <= ZRear + 0.02f || edge >= ZFront - 0.02f) continue;
                list.RemoveAll(st => MathF.Abs(st.Item1 - edge) < 0.025f);
                list.Add((edge, true));
                list.Add((edge, false));
            }
        }
        // Ascending z; at an arch edge the ring outside the arch comes first on the side away from the arch.
        list.Sort((p, q) =>
        {
            int c = p.Item1.CompareTo(q.Item1);
            if (c != 0) return c;
            var arch = Arches.FirstOrDefault(a => MathF.Abs(MathF.Abs(p.Item1 - a.Z) - a.Radius) < 1e-3f);
            bool rearEdge = p.Item1 < arch.Z;
            // Rear edge: sill first, then arch. Front edge: arch first, then sill.
            int pv = p.Item2 ? 0 : 1, qv = q.Item2 ? 0 : 1;
            return rearEdge ? pv.CompareTo(qv) : qv.CompareTo(pv);
        });
        return list;
    }

    /// <summary>The section coordinates of one ring: right half up, then left half down to the floor's centre again.</summary>
    public List<(LoftSide side, float s)> RingParams()
    {
        var right = new List<float>();
        for (int seg = 0; seg < 6; seg++)
        {
            int cells = Math.Max(1, SegmentCells[seg]);
            for (int m = 0; m < cells; m++) right.Add(seg + m / (float)cells);
        }
        right.Add(SegmentCount);
        var ring = new List<(LoftSide, float)>();
        foreach (var s in right) ring.Add((LoftSide.Right, s));
        for (int i = right.Count - 2; i >= 0; i--) ring.Add((LoftSide.Left, right[i]));
        return ring;
    }

    /// <summary>
    /// Adds the shell to <paramref name="mesh"/>: the lofted sides and two end caps. <paramref name="slot"/> picks
    /// the material of a side cell from its centre (z, side, s); <paramref name="capSlot"/> of a cap cell from its
    /// centre point and whether it is the front cap.
    /// </summary>
    public void Build(MeshData mesh, Func<float, LoftSide, float, int> slot, Func<Vector3, bool, int> capSlot)
    {
        var stations = StationList();
        var ring = RingParams();
        float yMid = (Bottom.At(0) + RoofHeight) * 0.5f;
        mesh.AddGrid(stations.Count, ring.Count,
            (i, j) => Point(stations[i].z, ring[j].side, ring[j].s, stations[i].outsideArch),
            (i, j) =>
            {
                float z = (stations[i].z + stations[i + 1].z) * 0.5f;
                var (side, s) = ring[j];
                float s2 = ring[j + 1].s;
                return slot(z, side, (s + s2) * 0.5f);
            },
            p => new Vector3(p.X, p.Y - yMid, 0));

        AddCap(mesh, ring, stations[^1].z, stations[^1].outsideArch, +1, capSlot);
        AddCap(mesh, ring, stations[0].z, stations[0].outsideArch, -1, capSlot);
    }

    private void AddCap(MeshData mesh, List<(LoftSide side, float s)> ring, float z, bool outsideArch, int dir, Func<Vector3, bool, int> capSlot)
    {
        const int rings = 5;
        var c = SectionAt(z, outsideArch);
        var centre = new Vector3(0, (c.Y0 + c.YTop) * 0.5f, z);
        var edge = ring.Select(r => Point(z, r.side, r.s, outsideArch)).ToArray();
        mesh.AddGrid(rings + 1, ring.Count,
            (i, j) =>
            {
                float k = i / (float)rings;
                var p = centre + (edge[j] - centre) * (1 - k);
                p.Z = z + dir * CapBulge * MathF.Sin(k * MathF.PI * 0.5f);
                return p;
            },
            (i, j) =>
            {
                float k = (i + 0.5f) / rings;
                var mid = (edge[j] + edge[j + 1]) * 0.5f;
                var p = centre + (mid - centre) * (1 - k);
                return capSlot(p, dir > 0);
            },
            _ => new Vector3(0, 0, dir));
    }
}
