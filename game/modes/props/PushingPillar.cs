using Engine;
using Engine.Tweens;

namespace Game.Props;

/// <summary>
/// A pillar that bounces when a vehicle hits it: its bounce part swells to <see cref="maxScale"/> over
/// <see cref="scaleDuration"/> and shrinks back, pushing the car off; a hit while it bounces does nothing.
/// </summary>
public class PushingPillar : Component
{
    public const string VehicleLayerName = "Vehicle";

    public Transform? bouncePart;
    public float maxScale = 1.2f;
    public float scaleDuration = 0.5f;
    [NonSerialized] public Tween? _scaleTween;
    [NonSerialized] public bool _isActive;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isActive || collision.gameObject is not { } other || other.layer != LayerMask.NameToLayer(VehicleLayerName)) return;
        Debug.Log($"PushingPillar '{name}' hit by {other.name}");
        Bounce();
    }

    public void Bounce()
    {
        if (bouncePart is null || !bouncePart) return;
        _isActive = true;
        _scaleTween?.Complete();
        _scaleTween = bouncePart.TweenScale(maxScale, scaleDuration)
            // Out and back: one yoyo loop of the engine's tweens is both ways.
            .SetLoops(1, LoopType.Yoyo)
            .OnComplete(() => _isActive = false);
    }

    protected override void OnDestroy() => _scaleTween?.Kill();
}
