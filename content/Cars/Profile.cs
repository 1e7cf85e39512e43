namespace Content.Cars;

/// <summary>
/// A height (or width) along the car's length: a polyline through key points (z, value), optionally smoothed with
/// a small moving average so that a bonnet meets its windscreen in a curve instead of a crease.
/// </summary>
public sealed class Profile
{
    private readonly float[] zs;
    private readonly float[] values;

    /// <summary>Half-width of the smoothing window in metres; 0 keeps the polyline's corners.</summary>
    public float Smoothing { get; }

    public Profile(float smoothing, params (float z, float value)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A profile needs at least one point.", nameof(points));
        var sorted = points.OrderBy(p => p.z).ToArray();
        zs = sorted.Select(p => p.z).ToArray();
        // Two keys at one z would make a vertical step with no slope to interpolate: part them slightly.
        for (int i = 1; i < zs.Length; i++) if (zs[i] <= zs[i - 1]) zs[i] = zs[i - 1] + 1e-4f;
        values = sorted.Select(p => p.value).ToArray();
        Smoothing = Math.Max(0, smoothing);
    }

    public static Profile Constant(float value) => new(0, (0, value));

    public float MinZ => zs[0];
    public float MaxZ => zs[^1];
    public float MaxValue => values.Max();

    /// <summary>The polyline's value at z; constant beyond its ends.</summary>
    public float Linear(float z)
    {
        if (z <= zs[0]) return values[0];
        if (z >= zs[^1]) return values[^1];
        int i = Array.BinarySearch(zs, z);
        if (i >= 0) return values[i];
        i = ~i;
        float t = (z - zs[i - 1]) / (zs[i] - zs[i - 1]);
        return values[i - 1] + (values[i] - values[i - 1]) * t;
    }

    /// <summary>The smoothed value at z (binomial weights over seven samples across the window).</summary>
    public float At(float z)
    {
        if (Smoothing <= 0) return Linear(z);
        ReadOnlySpan<float> w = [1, 6, 15, 20, 15, 6, 1];
        float sum = 0;
        for (int k = -3; k <= 3; k++) sum += w[k + 3] * Linear(z + k * Smoothing / 3f);
        return sum / 64f;
    }
}
