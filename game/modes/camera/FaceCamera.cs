using Engine;

namespace CameraStaff;

/// <summary>A billboard: after all updates it takes the main camera's world rotation.</summary>
public class FaceCamera : Component
{
    protected override void LateUpdate()
    {
        if (Camera.main is { } cam) transform.rotation = cam.transform.rotation;
    }
}
