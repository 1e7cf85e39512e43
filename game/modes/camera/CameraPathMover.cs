using Additions.CurveEditor.BezierCurveEditor.Runtime;
using Engine;
using Additions.Extensions;
using Engine.Tweens;
using Engine.UI;
using Kavra;

namespace CameraStaff;

/// <summary>
/// Flies a camera along a Bezier curve for 8 s (eased out, stopping at 0.995 of the curve), looking along it, then
/// fades the screen to black, holds 0.5 s of real time, switches the camera's object off and fades back.
/// </summary>
public class CameraPathMover : Component
{
    public const float FlightSeconds = 8f;
    public const float FlightEnd = 0.995f;

    public BezierCurve? bezierCurve;
    public Camera? camera;
    /// <summary>A full-screen overlay image whose alpha makes the fade.</summary>
    public Image? fade;
    public Sequence? _sequence;

    public Camera? Camera { get => camera; set => camera = value; }

    /// <summary>Starts the flight; <paramref name="onCompleted"/> runs once the fade has cleared.</summary>
    public void Move(Action? onCompleted)
    {
        if (bezierCurve is null || !bezierCurve || camera is null || !camera)
        {
            Debug.LogError($"CameraPathMover '{name}' needs a curve and a camera to fly.");
            return;
        }
        _sequence?.KillIfValid();
        float p = 0;
        var flight = Tween.To(() => p, v => { p = v; Place(v); }, FlightEnd, FlightSeconds).SetEase(Ease.OutQuad);
        // The sequence ends when the flight does (a tween inside a sequence raises no completion of its own).
        _sequence = Tween.Sequence().SetTarget(this);
        _sequence.Append(flight);
        _sequence.OnComplete(() => Fade(onCompleted));
    }

    private void Place(float p)
    {
        if (camera is null || !camera || bezierCurve is null || !bezierCurve) return;
        var t = camera.transform;
        t.position = bezierCurve.GetPointAt(p);
        var forward = bezierCurve.GetTangentAt(p);
        if (forward.LengthSquared() > 1e-10f) t.rotation = Mathf.LookRotation(Vector3.Normalize(forward));
    }

    /// <summary>Ends the flight with the fade (the flight calls it at its end).</summary>
    public void Fade(Action? onCompleted)
    {
        _sequence?.KillIfValid();
        _sequence = null;
        if (fade is null || !fade)
        {
            Debug.LogWarning($"CameraPathMover '{name}' has no fade overlay; the camera stops without a fade.");
            EndFlight(onCompleted, fadeBack: false);
            return;
        }
        fade.TweenAlpha(1f, 0.2f).OnComplete(() =>
            DelayedCallHandler.DelayedCall(() => EndFlight(onCompleted, fadeBack: true), 0.5f, undestroyable: true));
    }

    private void EndFlight(Action? onCompleted, bool fadeBack)
    {
        if (camera) camera!.gameObject.SetActive(false);
        if (fadeBack && fade) fade!.TweenAlpha(0f, 1f).OnComplete(() => onCompleted?.Invoke());
        else onCompleted?.Invoke();
    }

    protected override void OnDestroy() => _sequence?.KillIfValid();
}
