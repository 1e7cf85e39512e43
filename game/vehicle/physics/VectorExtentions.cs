namespace Tarvo;

public static class VectorExtentions
{
    public static Vector3 ZeroHeight(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Follows a moving target without lag: with k = speed × time and g = (targetNow − targetOld) / k,
    /// targetNow − g + (current − targetOld + g)·e^(−k). A zero k (no time passed) gives the target.
    /// </summary>
    public static Vector3 SuperSmoothLerp(this Vector3 current, Vector3 targetOld, Vector3 targetNow, float time, float speed)
    {
        float k = speed * time;
        if (!(k > 1e-6f)) return targetNow;
        var g = (targetNow - targetOld) / k;
        return targetNow - g + (current - targetOld + g) * MathF.Exp(-k);
    }
}
