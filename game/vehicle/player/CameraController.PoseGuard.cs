using Engine;

namespace Tarvo;

public partial class CameraController
{
    // Local poses of the pivot chain (pivot, yaw, pitch, preset holder, camera) before the frame step, and the FOV.
    [NonSerialized] private readonly Vector3[] guardPositions = new Vector3[5];
    [NonSerialized] private readonly Quaternion[] guardRotations = new Quaternion[5];
    [NonSerialized] private float guardFov = 60f;
    [NonSerialized] private bool guardReported;

    /// <summary>
    /// Follows the car, but never with a broken pose: when the car's pose or the step's result is not a finite
    /// number, the camera keeps the pose and field of view it had (the frame's move is skipped) and the first such
    /// frame is logged. One bad value can then not turn the picture black.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Car is not null && Car && !IsFinite(Car.transform.position, Car.transform.rotation))
        {
            ReportBrokenPose("the car's pose");
            return;
        }
        SaveGuardPoses();
        Follow();
        if (!GuardPosesFinite()) RestoreGuardPoses();
    }

    private Transform?[] GuardChain() => [transform, HorizontalRotation, VerticalRotation, CameraParentTransform, MainCamera is not null && MainCamera ? MainCamera.transform : null];

    private void SaveGuardPoses()
    {
        var chain = GuardChain();
        for (int i = 0; i < chain.Length; i++)
        {
            if (chain[i] is not { } t) continue;
            guardPositions[i] = t.localPosition;
            guardRotations[i] = t.localRotation;
        }
        if (MainCamera is not null && MainCamera && float.IsFinite(MainCamera.fieldOfView)) guardFov = MainCamera.fieldOfView;
    }

    private bool GuardPosesFinite()
    {
        foreach (var t in GuardChain())
            if (t is not null && !IsFinite(t.position, t.rotation)) return false;
        return MainCamera is null || !MainCamera || float.IsFinite(MainCamera.fieldOfView) && MainCamera.fieldOfView > 0f;
    }

    private void RestoreGuardPoses()
    {
        var chain = GuardChain();
        for (int i = 0; i < chain.Length; i++)
        {
            if (chain[i] is not { } t) continue;
            var p = guardPositions[i]; var r = guardRotations[i];
            // A chain that was already broken before this frame goes back to its rest pose.
            t.SetLocalPositionAndRotation(IsFinite(p) ? p : Vector3.Zero, IsFinite(r) ? r : Quaternion.Identity);
        }
        if (MainCamera is not null && MainCamera) MainCamera.fieldOfView = guardFov;
        ReportBrokenPose("the camera's new pose");
    }

    private void ReportBrokenPose(string what)
    {
        if (guardReported) return;
        guardReported = true;
        Debug.LogError($"CameraController: {what} is not a finite number; the camera keeps its last pose (reported once).");
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    private static bool IsFinite(Vector3 p, Quaternion q) => IsFinite(p) && IsFinite(q);
}
