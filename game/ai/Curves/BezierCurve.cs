using Engine;

namespace Additions.CurveEditor.BezierCurveEditor.Runtime;

/// <summary>
/// A curve through anchor objects (<see cref="BezierPoint"/>), each segment a cubic Bezier from an anchor's
/// position over its second handle and the next anchor's first handle to that anchor (a quadratic or a straight
/// line where handles sit on their anchors). The global parameter 0…1 is spread over the segments in proportion to
/// their approximate lengths. A closed curve has a last segment back to the first anchor.
/// </summary>
public partial class BezierCurve : Component
{
    public enum Axis { X = 0, Y = 1, Z = 2 }

    public const int RESOLUTION_TO_NUMPOINTS_FACTOR = 3;

    /// <summary>Squared distance below which a handle counts as lying on its anchor.</summary>
    private const float AbsentHandle = 1e-10f;

    public int version = 1;
    /// <summary>Samples per unit of length of a segment's length estimate.</summary>
    public float resolution = 5f;
    public bool dirty = true;
    public Color drawColor = new(1, 1, 1, 1);
    public bool _close;
    public bool _mirror;
    public Axis _axis = Axis.X;
    public float _length;
    public int lastClickedPointIndex = -1;
    public BezierPoint[] points = [];

    public bool close
    {
        get => _close;
        set { if (_close == value) return; _close = value; dirty = true; }
    }

    public bool mirror
    {
        get => _mirror;
        set { if (_mirror == value) return; _mirror = value; dirty = true; }
    }

    public Axis axis
    {
        get => _axis;
        set { if (_axis == value) return; _axis = value; dirty = true; }
    }

    /// <summary>Curves saved before resolutions counted per unit of length get theirs converted, once.</summary>
    protected override void Awake()
    {
        if (version <= 1 && points.Length >= 2)
        {
            Debug.Log($"[BezierCurve upgrade] adapting curve resolution value for '{name}'");
            float shortest = float.PositiveInfinity;
            for (int i = 0; i + 1 < points.Length; i++)
                if (points[i] && points[i + 1]) shortest = MathF.Min(shortest, ApproximateLength(points[i], points[i + 1], 5));
            // Anchors on top of each other give no length to divide by: the value is kept then.
            float upgraded = shortest > 0 && float.IsFinite(shortest) ? resolution / shortest : resolution;
            Debug.Log($"Old resolution: {resolution}, new resolution: {upgraded}");
            resolution = upgraded;
        }
        version = 2;
        dirty = true;
    }

    // ---- evaluation ----

    /// <summary>Total approximate length, cached until an anchor, handle, position or setting changes.</summary>
    public float length
    {
        get
        {
            if (!dirty && _length != 0) return _length;
            float total = 0;
            foreach (var (a, b) in Segments())
                total += ApproximateLength(a, b, GetNumPoints(a, b, resolution));
            _length = total;
            dirty = false;
            return total;
        }
    }

    public Vector3 GetPointAt(float t)
    {
        var (p1, p2, local) = GetTBetweenPoints(t);
        if (p1 is null || p2 is null) return Fallback();
        return GetPoint(p1, p2, local);
    }

    public Vector3 GetTangentAt(float t)
    {
        var (p1, p2, local) = GetTBetweenPoints(t);
        if (p1 is null || p2 is null) return Vector3.Zero;
        return GetTangent(p1, p2, local);
    }

    /// <summary>What a curve without two live anchors gives: the one anchor, or the origin.</summary>
    private Vector3 Fallback()
    {
        foreach (var p in points)
            if (p) return p.position;
        return Vector3.Zero;
    }

    /// <summary>
    /// The segment (its two anchors) and local parameter of global parameter <paramref name="t"/>. Empty (no anchors)
    /// when the curve has fewer than two anchors, with an error; a destroyed anchor is reported as "p1 is null" or
    /// "p2 is null".
    /// </summary>
    public (BezierPoint? p1, BezierPoint? p2, float t) GetTBetweenPoints(float t)
    {
        if (points.Length < 2)
        {
            Debug.LogError($"BezierCurve '{name}' needs at least two anchors to be evaluated; it has {points.Length}.");
            return (null, null, 0);
        }
        (BezierPoint? p1, BezierPoint? p2, float t) result;
        if (t <= 0) result = (points[0], points[1], 0);
        else if (t >= 1) result = close ? (points[^1], points[0], 1) : (points[^2], points[^1], 1);
        else result = Find(t);
        if (result.p1 is not null && !result.p1) Debug.LogError("p1 is null");
        if (result.p2 is not null && !result.p2) Debug.LogError("p2 is null");
        if ((result.p1 is not null && !result.p1) || (result.p2 is not null && !result.p2)) return (null, null, 0);
        return result;
    }

    private (BezierPoint?, BezierPoint?, float) Find(float t)
    {
        float total = length;
        if (total > 0)
        {
            for (int samples = 10; samples <= 90; samples += 10)
            {
                float start = 0;
                foreach (var (a, b) in Segments())
                {
                    if (!a || !b) return (a, b, 0);
                    float f = ApproximateLength(a, b, samples) / total;
                    float end = start + f;
                    if (end > t || MathF.Abs(end - t) < 5e-6f) return (a, b, f > 0 ? (t - start) / f : 0);
                    start = end;
                }
            }
        }
        // The sampled segment lengths fell short of the cached total (or the curve has no length): the point lies
        // in the last sliver of the curve.
        var last = Segments().Last();
        return (last.a, last.b, 1);
    }

    /// <summary>The anchor pairs of the segments in order, the closing one last when closed.</summary>
    private IEnumerable<(BezierPoint a, BezierPoint b)> Segments()
    {
        for (int i = 0; i + 1 < points.Length; i++) yield return (points[i], points[i + 1]);
        if (close && points.Length > 1) yield return (points[^1], points[0]);
    }

    public static Vector3 GetPoint(BezierPoint p1, BezierPoint p2, float t)
        => GetPoint(p1.position, p1.globalHandle2, p2.position, p2.globalHandle1, t);

    /// <summary>The segment in the curve's local space: anchors' local positions, handles added as offsets.</summary>
    public static Vector3 GetPointLocal(BezierPoint p1, BezierPoint p2, float t)
        => GetPoint(p1.localPosition, p1.localPosition + p1.handle2, p2.localPosition, p2.localPosition + p2.handle1, t);

    /// <summary>
    /// A segment at <paramref name="t"/>, from <paramref name="p1"/> over its handle <paramref name="c1"/> and
    /// <paramref name="p2"/>'s handle <paramref name="c2"/>: cubic with both handles, quadratic with one, straight
    /// without (the curves clamp t to 0…1, the straight line does not).
    /// </summary>
    public static Vector3 GetPoint(Vector3 p1, Vector3 c1, Vector3 p2, Vector3 c2, float t)
    {
        bool h1 = (c1 - p1).LengthSquared() >= AbsentHandle;
        bool h2 = (c2 - p2).LengthSquared() >= AbsentHandle;
        if (h1 && h2) return GetCubicCurvePoint(p1, c1, c2, p2, t);
        if (h1) return GetQuadraticCurvePoint(p1, c1, p2, t);
        if (h2) return GetQuadraticCurvePoint(p1, c2, p2, t);
        return GetLinearPoint(p1, p2, t);
    }

    /// <summary>The direction of travel: the unit chord when both anchors have no handles, else the (unnormalised) cubic derivative.</summary>
    public static Vector3 GetTangent(BezierPoint bp1, BezierPoint bp2, float t)
    {
        if (bp1.handleStyle == BezierPoint.HandleStyle.None && bp2.handleStyle == BezierPoint.HandleStyle.None)
            return Chord(bp2.position - bp1.position);
        return Tangent(bp1.position, bp1.globalHandle2, bp2.globalHandle1, bp2.position, t);
    }

    public static Vector3 GetLocalTangent(BezierPoint bp1, BezierPoint bp2, float t)
    {
        if (bp1.handleStyle == BezierPoint.HandleStyle.None && bp2.handleStyle == BezierPoint.HandleStyle.None)
            return Chord(bp2.localPosition - bp1.localPosition);
        return Tangent(bp1.localPosition, bp1.localPosition + bp1.handle2, bp2.localPosition + bp2.handle1, bp2.localPosition, t);
    }

    private static Vector3 Chord(Vector3 d) => d.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(d);

    /// <summary>Derivative of the cubic Bezier a, b, c, d at t (t not clamped).</summary>
    public static Vector3 Tangent(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
        => 3 * (b - a) + (6 * a - 12 * b + 6 * c) * t + 3 * (-a + 3 * b - 3 * c + d) * (t * t);

    public static Vector3 GetCubicCurvePoint(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1 - t;
        return u * u * u * p1 + 3 * u * u * t * p2 + 3 * u * t * t * p3 + t * t * t * p4;
    }

    public static Vector3 GetQuadraticCurvePoint(Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1 - t;
        return u * u * p1 + 2 * u * t * p2 + t * t * p3;
    }

    public static Vector3 GetLinearPoint(Vector3 p1, Vector3 p2, float t) => p1 + (p2 - p1) * t;

    /// <summary>The Bezier curve of order n − 1 of the n control points (Bernstein form, t clamped to 0…1).</summary>
    public static Vector3 GetPoint(float t, params Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        t = Math.Clamp(t, 0f, 1f);
        int order = points.Length - 1;
        var sum = Vector3.Zero;
        for (int i = 0; i < points.Length; i++)
            sum += BinomialCoefficient(i, order) * MathF.Pow(t, i) * MathF.Pow(1 - t, order - i) * points[i];
        return sum;
    }

    /// <summary>n over i. Worked out factor by factor, so it stays exact where the factorials would overflow 32 bits.</summary>
    public static int BinomialCoefficient(int i, int n)
    {
        if (i < 0 || i > n) return 0;
        i = Math.Min(i, n - i);
        long c = 1;
        for (int k = 1; k <= i; k++) c = c * (n - i + k) / k;
        return (int)Math.Clamp(c, int.MinValue, int.MaxValue);
    }

    /// <summary>i! in 32-bit integers (1 for i ≤ 0).</summary>
    public static int Factoral(int i)
    {
        int f = 1;
        for (int k = 2; k <= i; k++) f = unchecked(f * k);
        return f;
    }

    // ---- lengths and sampling ----

    /// <summary>Length of the polyline through the segment at t = 0, 1/n, …, 1 (0 for n below 1).</summary>
    public static float ApproximateLength(Vector3 p1, Vector3 c1, Vector3 p2, Vector3 c2, int numPoints)
    {
        if (numPoints <= 0) return 0;
        float total = 0;
        var last = GetPoint(p1, c1, p2, c2, 0);
        for (int i = 1; i <= numPoints; i++)
        {
            var p = GetPoint(p1, c1, p2, c2, (float)i / numPoints);
            total += Vector3.Distance(last, p);
            last = p;
        }
        return total;
    }

    public static float ApproximateLength(BezierPoint p1, BezierPoint p2, int numPoints)
        => ApproximateLength(p1.position, p1.globalHandle2, p2.position, p2.globalHandle1, numPoints);

    public static float ApproximateLength(Vector3 p1, Vector3 c1, Vector3 p2, Vector3 c2, float resolution)
        => ApproximateLength(p1, c1, p2, c2, GetNumPoints(p1, c1, p2, c2, resolution));

    public static float ApproximateLength(BezierPoint p1, BezierPoint p2, float resolution)
        => ApproximateLength(p1, p2, GetNumPoints(p1, p2, resolution));

    /// <summary>Samples for a segment: its coarse length times the resolution, rounded half to even, at least 2.</summary>
    public static int GetNumPoints(Vector3 p1, Vector3 c1, Vector3 p2, Vector3 c2, float resolution)
    {
        double n = Math.Round((double)ApproximateLength(p1, c1, p2, c2, RESOLUTION_TO_NUMPOINTS_FACTOR) * resolution, MidpointRounding.ToEven);
        return (int)Math.Clamp(double.IsFinite(n) ? n : 2, 2, 1_000_000);
    }

    public static int GetNumPoints(BezierPoint p1, BezierPoint p2, float resolution)
        => GetNumPoints(p1.position, p1.globalHandle2, p2.position, p2.globalHandle1, resolution);

    /// <summary>n + 1 points along the segment, from <paramref name="p1"/> to <paramref name="p2"/>.</summary>
    public static Vector3[] Interpolate(Vector3 p1, Vector3 c1, Vector3 p2, Vector3 c2, int numPoints)
    {
        numPoints = Math.Max(1, numPoints);
        var result = new Vector3[numPoints + 1];
        result[0] = p1;
        for (int i = 1; i < numPoints; i++) result[i] = GetPoint(p1, c1, p2, c2, (float)i / numPoints);
        result[numPoints] = p2;
        return result;
    }

    public static Vector3[] Interpolate(Vector3 p1, Vector3 c1, Vector3 p2, Vector3 c2, float resolution)
        => Interpolate(p1, c1, p2, c2, GetNumPoints(p1, c1, p2, c2, resolution));
}
