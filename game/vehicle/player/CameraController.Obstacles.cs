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
                    CameraParentTransform.position = OutOfCar(back.Length() <= DistanceToObstacle ? from : Hit.point - Vector3.Normalize(back) * DistanceToObstacle);
                    return true;
                }
            }
        }
        CameraParentTransform.localPosition = LocalCameraPos + CurrentShakeCameraPos;
        return false;
    }

    /// <summary>How far above the car's roof the camera goes when an obstacle pulls it into the car, m.</summary>
    public const float RoofClearance = 0.3f;

    /// <summary>
    /// A point pulled in front of an obstacle that lies in the followed car itself (its back against a wall after a
    /// ram, the wall nearer the pivot than the car is long) goes up above the car's roof, so the camera looks down
    /// at the car instead of from inside its body.
    /// </summary>
    private Vector3 OutOfCar(Vector3 point)
    {
        if (Vehicle is not { } vehicle || !vehicle) return point;
        var t = vehicle.transform;
        var local = t.InverseTransformPoint(point);
        var box = vehicle.Bounds;
        var min = box.min - new Vector3(RoofClearance);
        var max = box.max + new Vector3(RoofClearance);
        if (local.X < min.X || local.X > max.X || local.Y < min.Y || local.Y > max.Y || local.Z < min.Z || local.Z > max.Z) return point;
        local.Y = max.Y;
        return t.TransformPoint(local);
    }
}
