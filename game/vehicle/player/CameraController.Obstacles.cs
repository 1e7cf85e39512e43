using Engine;

namespace Tarvo;

// Keeping the car in view: the camera is pulled in front of whatever stands between it and the car.
public partial class CameraController
{
    /// <summary>Pulls the camera in front of an obstacle between the car and the camera; false when nothing is in the way.</summary>
    public bool CheckObstacles()
    {
        if (CameraParentTransform is null) return false;
        if (ActivePreset is { CheckObstacles: true })
        {
            var from = Pivot.position;
            var to = CameraParentTransform.parent is { } parent ? parent.TransformPoint(LocalCameraPos + CurrentShakeCameraPos) : CameraParentTransform.position;
            var offset = to - from;
            var d = offset.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(offset);
            float length = RayDistance - 0.2f;
            if (d != Vector3.Zero && length > 0f)
            {
                int count = Physics.RaycastNonAlloc(from + d * 0.2f, d, Hits, length, ObstacleMask, QueryTriggerInteraction.Ignore);
                int best = -1;
                for (int i = 0; i < count; i++)
                {
                    var c = Hits[i].collider;
                    if (c is null || !c || c.isTrigger) continue;
                    if (best < 0 || Hits[i].distance < Hits[best].distance) best = i;
                }
                if (best >= 0)
                {
                    Hit = Hits[best];
                    var back = Hit.point - from;
                    CameraParentTransform.position = back.Length() <= DistanceToObstacle ? from : Hit.point - Vector3.Normalize(back) * DistanceToObstacle;
                    return true;
                }
            }
        }
        CameraParentTransform.localPosition = LocalCameraPos + CurrentShakeCameraPos;
        return false;
    }
}
