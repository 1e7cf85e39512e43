/*
 * Adds two small offsets to the camera holder: ApplyGForce shifts it along Z by the smoothed speed
 * change, and UpdateEffects moves a shake offset that CheckObstacles adds to the holder's base
 * position on its next call.
 */
using Engine;

namespace Tarvo;

// The camera's motion effects: the g-force offset on speed changes and the shake at speed.
public partial class CameraController
{
    private void ApplyGForce()
    {
        if (ActivePreset is not { EnableGForceOffset: true } preset || CameraParentTransform is null) return;
        var p = CameraParentTransform.localPosition;
        // Callers rewrite the holder's position from its base just before this, so the shift does
        // not pile up from frame to frame.
        p.Z -= CarSpeedDelta * (CarSpeedDelta > 0f ? preset.AccelerationGForceMultiplier : preset.BrakeGForceMultiplier);
        CameraParentTransform.localPosition = p;
    }

    private void UpdateEffects()
    {
        if (ActivePreset is not { } preset) return;
        if (!preset.EnableShake)
        {
            CurrentShakeCameraPos = Vector3.Zero;
            return;
        }
        float speed = Car is not null && Car ? Car.CurrentSpeed : 0f;
        float span = preset.MaxSpeedForMaxShake - preset.MinSpeedForStartShake;
        float k = span > 0f ? Mathf.Clamp01((speed - preset.MinSpeedForStartShake) / span) : 1f;
        if (speed < preset.MinSpeedForStartShake)
        {
            TargetShakeCameraPos = Vector3.Zero;
            // The clamp gives k = 0 at this speed, which would freeze the offset where it is; 1
            // brings it home at full ShakeSpeed.
            k = 1f;
        }
        else if (Vector3.DistanceSquared(CurrentShakeCameraPos, TargetShakeCameraPos) < 1e-10f)
        {
            float x = k * Rand.Range(-preset.ShakeCameraRadius.X, preset.ShakeCameraRadius.X);
            float y = k * Rand.Range(-preset.ShakeCameraRadius.Y, preset.ShakeCameraRadius.Y);
            TargetShakeCameraPos = new Vector3(x, y, 0);
        }
        CurrentShakeCameraPos = Mathf.MoveTowards(CurrentShakeCameraPos, TargetShakeCameraPos, k * preset.ShakeSpeed * Time.deltaTime);
    }
}
