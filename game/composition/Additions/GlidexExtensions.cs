using Engine;
using Engine.Tweens;

namespace Additions.Extensions;

/// <summary>Guarded stop and finish of tweens (safe from a component's destruction) and a two-stage full turn.</summary>
public static class GlidexExtensions
{
    /// <summary>Kills the tween when it is there and still alive; with <paramref name="complete"/> it first jumps to its end.</summary>
    public static void KillIfValid(this Tween? tween, bool complete = false)
    {
        if (tween is { isActive: true }) tween.Kill(complete);
    }

    /// <summary>Moves the tween to its end state when it is there and still alive.</summary>
    public static void CompleteIfValid(this Tween? tween)
    {
        if (tween is { isActive: true }) tween.Complete();
    }

    /// <summary>
    /// Turns <paramref name="transform"/> by −180° about its local Z axis in <paramref name="time"/> / 2 seconds,
    /// linearly, and on completion by −180° more in the same time. Returns the first tween: killing it before it
    /// ends also prevents the second.
    /// </summary>
    public static Tween RotateAround(this Transform transform, float time)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var first = HalfTurn(transform, time / 2);
        first.OnComplete(() => HalfTurn(transform, time / 2));
        return first;
    }

    /// <summary>−180° about local Z added to whatever the rotation is meanwhile.</summary>
    private static Tweener<float> HalfTurn(Transform transform, float duration)
    {
        float applied = 0;
        return Tween.To(() => 0f, a =>
        {
            if (!transform) return;
            transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (a - applied) * Mathf.Deg2Rad);
            applied = a;
        }, -180f, duration).SetEase(Ease.Linear).SetTarget(transform);
    }
}
