using Engine;
using Additions.Extensions;
using Engine.Tweens;
using Engine.UI;

namespace Additions.CameraStaff;

/// <summary>
/// Fades a UI group with its distance to the main camera: <see cref="minAlpha"/> at <see cref="minDistance"/> or
/// nearer, <see cref="maxAlpha"/> at <see cref="maxDistance"/> or farther, each frame easing there over 0.5 s.
/// </summary>
public class CanvasGroupTransparency : Component
{
    public const float FadeSeconds = 0.5f;

    public CanvasGroup? canvasGroup;
    public Transform? cameraTransform;
    public float minDistance = 5f;
    public float maxDistance = 10f;
    public float minAlpha = 0.2f;
    public float maxAlpha = 1f;
    public bool _isInit;
    private Tween? fadeTween;

    protected override void Start() => FindCamera();

    private void FindCamera()
    {
        if (Camera.main is not { } cam) return;
        cameraTransform = cam.transform;
        _isInit = true;
    }

    /// <summary>The alpha the group heads for at distance <paramref name="d"/>.</summary>
    public float TargetAlpha(float d)
    {
        float k = minDistance == maxDistance ? 0f : Mathf.Clamp01((d - minDistance) / (maxDistance - minDistance));
        return minAlpha + (maxAlpha - minAlpha) * k;
    }

    protected override void Update()
    {
        // The camera may come later than the group (a rig made after the level): look again until there is one.
        if (!_isInit || cameraTransform is null || !cameraTransform) { _isInit = false; FindCamera(); if (!_isInit) return; }
        if (canvasGroup is null || !canvasGroup) return;
        float d = Vector3.Distance(transform.position, cameraTransform!.position);
        fadeTween?.KillIfValid();
        fadeTween = canvasGroup.TweenAlpha(TargetAlpha(d), FadeSeconds);
    }

    protected override void OnDestroy() => fadeTween?.KillIfValid();
}
