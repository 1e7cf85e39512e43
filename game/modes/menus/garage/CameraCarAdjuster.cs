using Engine;
using Engine.Tweens;
using Tarvo;

namespace Game.MainMenu;

/// <summary>
/// Frames the shown car by its size: the garage view's virtual camera moves to the point between two poses, the
/// one for the smallest car (<see cref="MinCarSize"/> and below) and the one for the largest
/// (<see cref="MaxCarSize"/> and above), over 0.5 s.
/// </summary>
public class CameraCarAdjuster : Component
{
    public static float MinCarSize = 4.2f;
    public static float MaxCarSize = 6.8f;
    public const float MoveSeconds = 0.5f;

    public CarSwitcher? carSwitcher;
    public Transform? virtualCamera;
    public Transform? minPos;
    public Transform? maxPos;

    private Tween? _moveTween, _rotateTween;

    protected override void OnEnable()
    {
        if (carSwitcher is not null) carSwitcher.OnCarSelected += MoveCamera;
    }

    protected override void OnDisable()
    {
        if (carSwitcher is not null) carSwitcher.OnCarSelected -= MoveCamera;
    }

    protected override void OnDestroy() => KillTweens();

    /// <summary>Where between the two poses a car of size <paramref name="size"/> puts the camera (0 at the smallest, 1 at the largest).</summary>
    public static float Blend(float size)
        => MaxCarSize == MinCarSize ? 0f : Mathf.Clamp01((size - MinCarSize) / (MaxCarSize - MinCarSize));

    public void MoveCamera(CarController car)
    {
        KillTweens();
        if (virtualCamera is null || minPos is null || maxPos is null || car is null || !car) return;
        float t = Blend(car.sizeForCamera);
        var cam = virtualCamera;
        var position = Vector3.Lerp(minPos.localPosition, maxPos.localPosition, t);
        var rotation = Quaternion.Normalize(Quaternion.Lerp(minPos.localRotation, maxPos.localRotation, t));
        _moveTween = cam.TweenLocalMove(position, MoveSeconds);
        _rotateTween = cam.TweenLocalRotate(rotation, MoveSeconds);
    }

    public void KillTweens()
    {
        _moveTween?.Kill();
        _rotateTween?.Kill();
        _moveTween = _rotateTween = null;
    }
}
