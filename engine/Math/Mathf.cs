/*
 * Collects stateless maths for scalars, vectors and rotations, mixing plain pass-throughs to MathF
 * with helpers for easing, angles and quaternions. The larger helpers lean on the small ones:
 * angle functions reduce their input through Repeat and DeltaAngle, and vector and rotation
 * functions use Normalized, which returns zero for tiny input instead of dividing. Smoothing keeps
 * no state here; the caller holds the velocity and passes it back by reference on each call. The
 * short SmoothDamp overloads also read Time.deltaTime, so they suit one call per frame.
 */
namespace Engine;

/// <summary>Scalar, vector and rotation helpers. Angles are in degrees.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, not a rounding tolerance; use Approximately to compare results.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// The equality test prevents a division by zero. Reversed ranges work: a = 10, b = 0, v = 2.5
    /// gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float Abs(float v) => MathF.Abs(v);
    public static int Abs(int v) => Math.Abs(v);
    /// <summary>
    /// Zero counts as positive, so the result is never 0.
    /// </summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Pow(float a, float b) => MathF.Pow(a, b);
    public static float Exp(float v) => MathF.Exp(v);
    public static float Log(float v) => MathF.Log(v);
    /// <summary>
    /// The trigonometric pass-throughs take or return radians; convert with Deg2Rad or Rad2Deg when
    /// mixing them with the degree helpers.
    /// </summary>
    public static float Sin(float v) => MathF.Sin(v);
    public static float Cos(float v) => MathF.Cos(v);
    public static float Tan(float v) => MathF.Tan(v);
    public static float Asin(float v) => MathF.Asin(v);
    public static float Acos(float v) => MathF.Acos(v);
    public static float Atan(float v) => MathF.Atan(v);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    /// <summary>
    /// Throws on an empty array, since LINQ has no minimum to return.
    /// </summary>
    public static float Min(params float[] v) => v.Min();
    public static float Max(params float[] v) => v.Max();
    public static float Floor(float v) => MathF.Floor(v);
    public static float Ceil(float v) => MathF.Ceiling(v);
    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, 1.5 and 2.5 both give 2.
    /// </summary>
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    /// <summary>
    /// The tolerance grows with the larger magnitude, about 0.001 at 1000; near zero the tiny fixed
    /// floor takes over.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1E-44f * 8f);
    /// <summary>
    /// Floor, unlike %, keeps negative input in range: Repeat(-30, 360) gives 330. The clamp
    /// absorbs rounding error, so the result can equal length. The length must be positive.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a cycle of twice the length: with length 3, t = 4 gives 3 - |4 - 3| = 2.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>
    /// Picks the shorter way round, above -180 and up to 180: from 350 to 10 gives 20, from 10 to
    /// 350 gives 340 - 360 = -20.
    /// </summary>
    public static float DeltaAngle(float current, float target) { float d = Repeat(target - current, 360f); if (d > 180f) d -= 360f; return d; }
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    public static float MoveTowards(float current, float target, float maxDelta) => MathF.Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;
    /// <summary>
    /// Steps are taken from the unwrapped current angle, so the result may pass 360; once within
    /// reach, target is returned exactly as given.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta) { float d = DeltaAngle(current, target); if (-maxDelta < d && d < maxDelta) return target; return MoveTowards(current, current + d, maxDelta); }
    /// <summary>
    /// The cubic has zero slope at both ends: t = 0.25 becomes 0.15625.
    /// </summary>
    public static float SmoothStep(float from, float to, float t) { t = Clamp01(t); t = -2f * t * t * t + 3f * t * t; return to * t + from * (1f - t); }

    /// <summary>
    /// Moves current towards target like a critically damped spring. Keep one velocity variable per
    /// smoothed value and pass it unchanged between calls, or the motion will jerk.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x with a cheap polynomial; at x = 1 the denominator is 2.715 against e =
        // 2.718.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        // Shifts the working target to match the limited distance, which is what caps the speed;
        // original keeps the real one for the overshoot test.
        target = current - change;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both comparisons agree when the step has reached or passed the real target from either
        // side, so the output snaps to it instead of oscillating.
        if (original - current > 0f == output > original) { output = original; currentVelocity = (output - original) / deltaTime; }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    /// <summary>
    /// Each axis is damped separately, so maxSpeed limits each component and a diagonal move can be
    /// faster than it.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    /// <summary>Smooth pseudo-random noise in 0..1 over the plane (gradient noise).</summary>
    public static float PerlinNoise(float x, float y) => Clamp01(Noise.Perlin2(x, y) * 0.5f + 0.5f);

    // ---- vectors ----
    public static Vector3 Normalized(Vector3 v) { float m = v.Length(); return m > 1e-5f ? v / m : Vector3.Zero; }
    /// <summary>
    /// Vectors of length 1e-5 or less give zero, so callers can test for that instead of meeting
    /// NaN.
    /// </summary>
    public static Vector2 Normalized(Vector2 v) { float m = v.Length(); return m > 1e-5f ? v / m : Vector2.Zero; }
    public static Vector3 ClampMagnitude(Vector3 v, float max) { float m = v.Length(); return m > max && m > 0 ? v * (max / m) : v; }
    /// <summary>
    /// Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto (2,
    /// 0, 0) gives 2 * 6 / 4 = 3 along X. A near-zero normal gives zero, which makes ProjectOnPlane
    /// return v unchanged.
    /// </summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal) { float sq = onNormal.LengthSquared(); return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq); }
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current; float m = d.Length();
        // The zero test matters for a negative maxDelta, where d / m would otherwise divide by
        // zero.
        return m <= maxDelta || m == 0f ? target : current + d / m * maxDelta;
    }
    /// <summary>Unsigned angle between two vectors, 0..180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos returns NaN, hence the clamp.
        return MathF.Acos(Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Rad2Deg;
    }
    /// <summary>Signed angle from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/> (positive: turning right about up).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        // Only the sign of s is used, so axis need not be unit length. From +Z to +X about +Y the
        // cross product is +Y, giving +90.
        float s = Vector3.Dot(axis, Vector3.Cross(from, to));
        return s < 0 ? -a : a;
    }
    public static float Angle(Vector2 from, Vector2 to) => Angle(new Vector3(from, 0), new Vector3(to, 0));

    // ---- rotations ----
    /// <summary>Rotation by z degrees about Z, then x about X, then y about Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // The rightmost factor acts first on a vector. ToEuler is derived from this same order, so
        // change both together.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles (degrees, 0..360) of a rotation, in the order of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Equals minus the sine of the X angle, so it shows how close the rotation is to looking
        // straight up or down.
        float r12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        if (MathF.Abs(r12) < 0.99999f)
        {
            ex = MathF.Asin(-r12);
            ey = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            ez = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        else
        {
            // Near 90 degrees of pitch, Y and Z turn about the same axis and cannot be told apart,
            // so Z is set to 0 and Y takes the whole turn.
            ex = r12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            ey = MathF.Atan2(-(2f * (x * z - w * y)), 1f - 2f * (y * y + z * z));
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    /// <summary>
    /// Turns -30 into 330, and maps values just below 360 to 0 so that a tiny negative angle does
    /// not read as a full turn.
    /// </summary>
    private static float Wrap360(float a) { a %= 360f; if (a < 0) a += 360f; return a >= 359.9999f ? 0f : a; }

    public static Quaternion AngleAxis(float angle, Vector3 axis) => Quaternion.CreateFromAxisAngle(Normalized(axis), angle * Deg2Rad);

    /// <summary>Rotation whose +Z looks along <paramref name="forward"/> and whose +Y is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Normalized(forward);
        if (z == Vector3.Zero) return Quaternion.Identity;
        var x = Vector3.Cross(up, z);
        // When up is parallel to forward the cross product vanishes, so another axis stands in: Y,
        // or X if forward is itself nearly vertical.
        if (x.LengthSquared() < 1e-10f) x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // The axes go in as rows because System.Numerics matrices transform row vectors.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Normalized(from); var b = Normalized(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite vectors have no unique rotation axis, so any perpendicular one serves for
            // the half turn. Crossing with X fails when a lies along X, hence the second try with
            // Y.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product and 1 + d are the wanted quaternion scaled by twice the cosine of the
        // half angle, so normalizing is enough. Near d = -1 this shrinks to zero, which is why
        // that case returns earlier.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the absolute value picks the shorter angle; Min
        // guards Acos against rounding above 1.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // A quaternion stores half the angle, hence the factor 2. Differences under roughly 0.16
        // degrees report 0.
        return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // An angle of 0 returns the target and avoids the division, so the last small step snaps.
        // Otherwise 30 of 90 degrees slerps by one third.
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
