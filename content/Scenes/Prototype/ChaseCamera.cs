/*
 * Eases the camera's position towards a point set by the target's level heading, while the aim is
 * set outright every late update; Snap computes the same place but skips the easing.
 */
using Engine;

namespace Content;

/// <summary>Follows a target from behind and above, turning with it smoothly (the test track's camera).</summary>
public sealed class ChaseCamera : Component
{
    public Transform? Target;
    public float Distance = 7f;
    public float Height = 2.6f;
    public float LookHeight = 1f;
    public float Smoothing = 4f;

    protected override void LateUpdate()
    {
        if (Target is null || !Target) return;
        var flatForward = Target.forward with { Y = 0 };
        // A target pointing straight up or down has almost no level heading to normalize, so world
        // +Z stands in.
        if (flatForward.LengthSquared() < 1e-4f) flatForward = Vector3.UnitZ;
        flatForward = Vector3.Normalize(flatForward);
        var wanted = Target.position - flatForward * Distance + Vector3.UnitY * Height;
        // Exponential easing keeps the pace independent of frame rate: with Smoothing 4, 0.25 s
        // closes about 63% of the gap, in one frame or many.
        float k = 1f - MathF.Exp(-Smoothing * MathF.Max(Time.deltaTime, 0f));
        transform.position = Vector3.Lerp(transform.position, wanted, k);
        transform.LookAt(Target.position + Vector3.UnitY * LookHeight);
    }

    /// <summary>Puts the camera straight at its place behind the target.</summary>
    public void Snap()
    {
        if (Target is null) return;
        var f = Target.forward with { Y = 0 };
        f = f.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(f);
        transform.position = Target.position - f * Distance + Vector3.UnitY * Height;
        transform.LookAt(Target.position + Vector3.UnitY * LookHeight);
    }
}
