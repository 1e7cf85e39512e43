using Engine;

namespace CameraStaff;

/// <summary>Keeps a fixed world-space offset from its parent (its local position when made): the parent's turns and scale do not move it.</summary>
public class LockPosition : Component
{
    public Vector3 offset;

    protected override void Awake() => offset = transform.localPosition;

    protected override void Update()
    {
        var parent = transform.parent;
        transform.position = (parent is null ? Vector3.Zero : parent.position) + offset;
    }
}
