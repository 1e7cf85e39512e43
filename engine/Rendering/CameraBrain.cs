namespace Engine;

/// <summary>
/// Puts its camera where the live <see cref="VirtualCamera"/> is, each frame after the scene's own updates: at once
/// at the first frame, then blending over <see cref="blendSeconds"/> (real time, eased in and out) whenever another
/// view becomes live, and following a view that moves. With no live view the camera stays where it is.
/// </summary>
[ExecutionOrder(1000)]
public sealed class CameraBrain : Component
{
    public float blendSeconds = 0.8f;

    private Camera? cam;
    private VirtualCamera? current;
    private Vector3 fromPosition;
    private Quaternion fromRotation;
    private float fromFov;
    private float blend = 1f;

    /// <summary>The view the camera is on or blending to.</summary>
    public VirtualCamera? Current => current;

    /// <summary>Whether a blend between two views is under way.</summary>
    public bool IsBlending => blend < 1f;

    protected internal override void Awake() => cam = GetComponent<Camera>();

    protected internal override void LateUpdate()
    {
        var live = VirtualCamera.Live;
        if (live is null) return;
        if (!ReferenceEquals(live, current))
        {
            bool first = current is null;
            current = live;
            fromPosition = transform.position;
            fromRotation = transform.rotation;
            fromFov = cam is not null ? cam.fieldOfView : live.fieldOfView;
            blend = first || blendSeconds <= 0f ? 1f : 0f;
        }
        if (blend < 1f) blend = MathF.Min(1f, blend + Time.unscaledDeltaTime / blendSeconds);
        float t = blend * blend * (3f - 2f * blend);
        var target = live.transform;
        transform.SetPositionAndRotation(Vector3.Lerp(fromPosition, target.position, t), Quaternion.Slerp(fromRotation, target.rotation, t));
        if (cam is not null) cam.fieldOfView = fromFov + (live.fieldOfView - fromFov) * t;
    }
}
