using Engine;

namespace Additions.CurveEditor.BezierCurveEditor.Runtime;

/// <summary>Fits circular arcs in the horizontal plane to a curve, within an error bound (a level-building aid).</summary>
public class BezierArcApproximation : Component
{
    public const float MIN_ERROR = 0.1f;
    private const int SafetyTries = 100;

    public float error = 0.5f;
    public BezierCurve? curve;

    /// <summary>One arc: centre (y = 0), start and end angles (radians), radius and the curve parameters it covers.</summary>
    public readonly record struct Arc(Vector3 center, float s, float e, float r, float bezierStartT, float bezierEndT)
    {
        public float Length => MathF.Abs(r * (e - s));
    }

    /// <summary>Takes the curve on the same object when none is set and keeps the error at least <see cref="MIN_ERROR"/>.</summary>
    public void OnValidate()
    {
        if (curve is null || !curve) curve = GetComponent<BezierCurve>();
        error = MathF.Max(error, MIN_ERROR);
    }

    /// <summary>
    /// Appends to <paramref name="result"/> the arcs that follow the curve from parameter 0 to 1, each as long as it can
    /// be while two quarter points stay within the error bound of its circle. A fit that does not settle within 100
    /// tries logs "Hit safety" and ends the list.
    /// </summary>
    public static void CalculateArcs(BezierCurve curve, float errorThreshold, List<Arc> result)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(result);
        float bound = MathF.Max(errorThreshold, MIN_ERROR);
        Vector3 At(float t) { var p = curve.GetPointAt(t); return p with { Y = 0 }; }
        float s = 0;
        while (true)
        {
            float e = 1;
            Arc? fitted = null;
            Arc? kept = null;
            bool final = false;
            for (int tries = 0; ; tries++)
            {
                if (tries > SafetyTries) { Debug.Log("Hit safety"); return; }
                var arc = Fit(At, s, e, out float err);
                if (err <= bound)
                {
                    if (e >= 1) { kept = arc; final = true; break; }
                    fitted = arc;
                    // A trial end is never past the curve's end.
                    e = MathF.Min(1, e + (e - s) / 2);
                }
                else if (fitted is { } f) { kept = f; break; }
                else e = (s + e) / 2;
            }
            result.Add(kept!.Value);
            if (final) return;
            s = kept.Value.bezierEndT;
        }
    }

    /// <summary>The circle through the curve at s, the middle and e, and its error at the two quarter points.</summary>
    private static Arc Fit(Func<float, Vector3> at, float s, float e, out float err)
    {
        float m = (s + e) / 2;
        Vector3 a = at(s), b = at(m), c = at(e);
        var centre = Circumcentre(a, b, c);
        float r = Vector3.Distance(centre, a);
        float q1 = Vector3.Distance(centre, at(s + (e - s) / 4)), q2 = Vector3.Distance(centre, at(e - (e - s) / 4));
        err = MathF.Abs(q1 - r) + MathF.Abs(q2 - r);
        if (!float.IsFinite(err)) err = float.PositiveInfinity;   // a straight piece has no circle
        float sa = Angle(centre, a), ma = Angle(centre, b), ea = Angle(centre, c);
        // Counter-clockwise from the start, the arc must meet the middle before its end; otherwise it runs clockwise.
        float ccwMid = Wrap(ma - sa), ccwEnd = Wrap(ea - sa);
        float end = ccwMid <= ccwEnd ? sa + ccwEnd : sa - (MathF.Tau - ccwEnd);
        return new Arc(centre, sa, end, r, s, e);
    }

    private static float Angle(Vector3 centre, Vector3 p) => MathF.Atan2(p.Z - centre.Z, p.X - centre.X);

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>Where the perpendicular bisectors of ab and bc meet in the XZ plane; minus infinity when they are parallel.</summary>
    private static Vector3 Circumcentre(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = a.X, az = a.Z, bx = b.X, bz = b.Z, cx = c.X, cz = c.Z;
        float d = 2 * (ax * (bz - cz) + bx * (cz - az) + cx * (az - bz));
        if (MathF.Abs(d) < 1e-9f) return new Vector3(float.NegativeInfinity, 0, float.NegativeInfinity);
        float a2 = ax * ax + az * az, b2 = bx * bx + bz * bz, c2 = cx * cx + cz * cz;
        float ux = (a2 * (bz - cz) + b2 * (cz - az) + c2 * (az - bz)) / d;
        float uz = (a2 * (cx - bx) + b2 * (ax - cx) + c2 * (bx - ax)) / d;
        return new Vector3(ux, 0, uz);
    }
}
