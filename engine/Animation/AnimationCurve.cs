/*
 * Evaluates a value over time from a list of keys that is kept sorted by time. Whatever adds,
 * moves or replaces keys sorts the list again, and Evaluate depends on that order for its binary
 * search. Evaluate first brings an outside time into the key range through Wrap, then finds the
 * two surrounding keys and blends them in Segment. Keys are structs, so callers get copies and
 * must hand a changed key back through MoveKey or the keys property.
 */
namespace Engine;

/// <summary>
/// Once and Clamp are the same value. Wrap gives only Loop and PingPong special treatment; the
/// other modes hold the end value.
/// </summary>
public enum WrapMode { Default = 0, Once = 1, Clamp = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

/// <summary>A key of a curve: time, value and the slopes entering and leaving it.</summary>
[Serializable]
public struct Keyframe
{
    public float time, value, inTangent, outTangent;
    /// <summary>
    /// Both slopes are zero, so keys made this way ease in and out instead of joining in straight
    /// lines.
    /// </summary>
    public Keyframe(float time, float value) { this.time = time; this.value = value; inTangent = 0; outTangent = 0; }
    public Keyframe(float time, float value, float inTangent, float outTangent) { this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent; }
    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A curve of keys joined by cubic Hermite segments (each segment uses the out-slope of its first key and the
/// in-slope of its second). Before the first key and after the last the curve holds the end values (clamp), or
/// repeats per <see cref="preWrapMode"/> / <see cref="postWrapMode"/>. An infinite slope makes a step.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private List<Keyframe> keyList = new();
    public WrapMode preWrapMode = WrapMode.ClampForever;
    public WrapMode postWrapMode = WrapMode.ClampForever;

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keys) { keyList = new List<Keyframe>(keys ?? Array.Empty<Keyframe>()); Sort(); }

    /// <summary>
    /// The getter returns a new array, so editing its elements does not change the curve until the
    /// array is assigned back. Null clears the curve.
    /// </summary>
    public Keyframe[] keys { get => keyList.ToArray(); set { keyList = new List<Keyframe>(value ?? Array.Empty<Keyframe>()); Sort(); } }
    public int length => keyList.Count;
    public Keyframe this[int index] => keyList[index];

    /// <summary>
    /// List.Sort is not stable, so keys with equal times may end up in either order.
    /// </summary>
    private void Sort() => keyList.Sort((a, b) => a.time.CompareTo(b.time));

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; a key already at that time is not replaced (returns -1).</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time) || keyList.Any(k => k.time == key.time)) return -1;
        keyList.Add(key);
        Sort();
        // Sorting may have moved the key, so its index is looked up afterwards.
        return keyList.IndexOf(key);
    }

    public int MoveKey(int index, Keyframe key)
    {
        if (index < 0 || index >= keyList.Count) return -1;
        // The key is taken out and added again because its new time may change its place. Callers
        // must go on with the returned index, not the old one.
        keyList.RemoveAt(index);
        keyList.Add(key);
        Sort();
        return keyList.IndexOf(key);
    }

    public void RemoveKey(int index) { if (index >= 0 && index < keyList.Count) keyList.RemoveAt(index); }

    /// <summary>Gives the key automatic slopes from its neighbours (weighted by segment lengths).</summary>
    public void SmoothTangents(int index, float weight)
    {
        if (index < 0 || index >= keyList.Count) return;
        var k = keyList[index];
        float slope = 0;
        // Only inner keys have two neighbours; the first and last keys get a flat slope.
        if (index > 0 && index < keyList.Count - 1)
        {
            var p = keyList[index - 1]; var n = keyList[index + 1];
            float dt1 = k.time - p.time, dt2 = n.time - k.time;
            float s1 = dt1 > 0 ? (k.value - p.value) / dt1 : 0, s2 = dt2 > 0 ? (n.value - k.value) / dt2 : 0;
            // Each side's slope is weighted by the other side's length, so the nearer neighbour
            // counts more. For keys (0,0), (1,2), (4,2) at the middle: (2 * 3 + 0 * 1) / 4 = 1.5.
            slope = (s1 * dt2 + s2 * dt1) / MathF.Max(dt1 + dt2, 1e-9f);
        }
        k.inTangent = k.outTangent = slope * (1 - weight) + slope * weight;
        keyList[index] = k;
    }

    public float Evaluate(float time)
    {
        int n = keyList.Count;
        if (n == 0) return 0;
        // A NaN or infinite time also gives the first key's value, which keeps it out of the
        // search and the arithmetic below.
        if (n == 1 || !float.IsFinite(time)) return keyList[0].value;
        var first = keyList[0]; var last = keyList[^1];
        float span = last.time - first.time;
        if (time < first.time) time = Wrap(time, first.time, span, preWrapMode, true);
        else if (time > last.time) time = Wrap(time, first.time, span, postWrapMode, false);
        if (time <= first.time) return first.value;
        if (time >= last.time) return last.value;
        int i = 0;
        int lo = 0, hi = n - 1;
        // Keeps key lo at or before the time and key hi after it, which the two returns above
        // guarantee at the start. With keys at 0, 1, 1, 2 and time 1 it settles on the later of
        // the equal pair, so a jump takes its new value at once.
        while (hi - lo > 1) { int mid = (lo + hi) / 2; if (keyList[mid].time <= time) lo = mid; else hi = mid; }
        i = lo;
        return Segment(keyList[i], keyList[i + 1], time);
    }

    private static float Wrap(float t, float start, float span, WrapMode mode, bool before)
    {
        // All keys share one time, so there is no range to repeat over.
        if (span <= 0) return start;
        switch (mode)
        {
            // For keys from 0 to 2 and time 2.5, Loop gives 0.5 and PingPong gives 1.5.
            case WrapMode.Loop: return start + Mathf.Repeat(t - start, span);
            case WrapMode.PingPong: return start + Mathf.PingPong(t - start, span);
            default: return before ? start : start + span;
        }
    }

    private static float Segment(Keyframe a, Keyframe b, float t)
    {
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        // The step holds the first key's value up to the second key's time. Testing here keeps
        // infinity out of the products below, where infinity times zero would give NaN.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float u = (t - a.time) / dt;
        // Slopes are per unit of time while u runs 0 to 1, so they are scaled by the segment
        // length. From (0,0) to (2,4) with slope 2 both become 4, and time 0.5 gives exactly 1.
        float m0 = a.outTangent * dt, m1 = b.inTangent * dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.value + h10 * m0 + h01 * b.value + h11 * m1;
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero below; a single key holds its value everywhere.
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float s = (valueEnd - valueStart) / (timeEnd - timeStart);
        // The outer slopes are left at 0 because no segment reads them.
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, s), new Keyframe(timeEnd, valueEnd, s, 0));
    }

    /// <summary>
    /// Flat slopes at both ends give a smooth start and stop: a quarter of the way through, the
    /// value has covered only about 0.156 of the change.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => timeStart == timeEnd ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart, 0, 0), new Keyframe(timeEnd, valueEnd, 0, 0));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value, 0, 0), new Keyframe(timeEnd, value, 0, 0));
}
