using Engine;

namespace Tarvo;

/// <summary>One point of a <see cref="DriveCurve"/>.</summary>
[Serializable]
public struct CurveKey
{
    public float Time;
    public float Value;
    public CurveKey(float time, float value) { Time = time; Value = value; }
}

/// <summary>
/// A keyframed curve of the car data (torque by engine speed, steering scale by speed, yaw help by yaw rate):
/// piecewise linear between keys sorted by time, held flat before the first and after the last key.
/// A curve without keys gives <see cref="EmptyValue"/>.
/// </summary>
[Serializable]
public sealed class DriveCurve
{
    public CurveKey[] Keys = [];
    /// <summary>Value of a curve without keys.</summary>
    public float EmptyValue;

    [NonSerialized] private CurveKey[]? sorted;
    [NonSerialized] private CurveKey[]? sortedFrom;

    public DriveCurve() { }

    public DriveCurve(params (float time, float value)[] keys)
    {
        Keys = keys.Select(k => new CurveKey(k.time, k.value)).ToArray();
    }

    /// <summary>A curve that gives <paramref name="value"/> everywhere.</summary>
    public static DriveCurve Constant(float value) => new() { EmptyValue = value };

    public float Evaluate(float t)
    {
        var keys = Sorted();
        if (keys.Length == 0) return EmptyValue;
        if (float.IsNaN(t) || t <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        return span > 0f ? a.Value + (b.Value - a.Value) * ((t - a.Time) / span) : b.Value;
    }

    /// <summary>A curve of the car data needs at least one key (a constant is one key); notes it when it has none.</summary>
    public static void Check(DataCheck check, string field, DriveCurve? curve)
    {
        if (check.Present(field, curve) && (curve!.Keys is null || curve.Keys.Length == 0)) check.Fail(field, "has no keys; it needs at least one");
    }

    public DriveCurve Clone() => new() { Keys = (CurveKey[])Keys.Clone(), EmptyValue = EmptyValue };

    private CurveKey[] Sorted()
    {
        var keys = Keys ?? [];
        if (sorted is not null && ReferenceEquals(sortedFrom, keys)) return sorted;
        sortedFrom = keys;
        sorted = keys.Where(k => float.IsFinite(k.Time) && float.IsFinite(k.Value)).OrderBy(k => k.Time).ToArray();
        return sorted;
    }
}
