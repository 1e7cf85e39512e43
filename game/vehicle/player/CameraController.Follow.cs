/*
 * Turns the car's motion into the pose of the camera rig. Follow, called from LateUpdate, chooses
 * yaw and pitch targets, turns the pivot toward the car or its path, moves it to TargetPoint,
 * eases the field of view and then runs the obstacle check and the effects. The work is split over
 * nested transforms: the pivot follows the car, two nodes below it carry yaw and pitch, and the
 * camera itself carries the drift tilt. FixedUpdate supplies the smoothed speed change that
 * ApplyGForce reads.
 */
using Engine;

namespace Tarvo;

// Following the car: the point and size it frames, the turn toward the car's heading (or the player's view),
// looking back while reversing, the tilt in a drift and the field of view with speed and boost.
public partial class CameraController
{
    /// <summary>The point the pivot follows: the first-person anchor or the car's bounds centre; computed once per frame.</summary>
    public Vector3 TargetPoint
    {
        get
        {
            // With no car to frame, the pivot's own position is the answer, so the pivot stays
            // where it is.
            if (Car is null || !Car || Car.GetComponent<Rigidbody>() is null) return Pivot.position;
            // A CurrentFrame of 0 marks the cached point as stale; OnResetCar relies on that.
            if (CurrentFrame == Time.frameCount && CurrentFrame != 0) return targetPoint;
            CurrentFrame = Time.frameCount;
            targetPoint = ActivePreset is { IsFirstPerson: true } && Car.FirstPersonCameraPos is { } fp && fp
                ? fp.position
                : Car.transform.TransformPoint(Car.Bounds.center);
            return targetPoint;
        }
    }

    /// <summary>
    /// Sizes feed the preset's blend between its near and far poses; 0 without a car selects the
    /// near end.
    /// </summary>
    private float TargetSize
    {
        get
        {
            if (Car is null || !Car) return 0f;
            // A coupled trailer is framed with the car.
            var trailer = Car.ConnectedTrailer;
            return Car.sizeForCamera + (trailer is not null && trailer ? trailer.sizeForCamera : 0f);
        }
    }

    private void OnResetCar()
    {
        // The cached point must be dropped first, or a car moved within this frame would leave the
        // pivot at its old place.
        CurrentFrame = 0;
        Pivot.position = TargetPoint;
        // The view snaps behind the car only when no manual look is still being held.
        if (ActivePreset is { EnableRotation: true } && TimerAfterMouseMove <= 0f) UpdateActiveCamera(true);
    }

    protected override void FixedUpdate()
    {
        if (Car is null || !Car || ActivePreset is null) return;
        float speed = Car.CurrentSpeed;
        // A running average of the speed change per physics step, positive while gaining speed.
        // With GForceLerp 0.01, a first step that gains 1 moves it from 0 to 0.01.
        CarSpeedDelta += (speed - PrevCarSpeed - CarSpeedDelta) * Mathf.Clamp01(ActivePreset.GForceLerp);
        PrevCarSpeed = speed;
    }

    /// <summary>The frame step of <see cref="LateUpdate"/>: follows the car with the active preset.</summary>
    private void Follow()
    {
        if (Car is null || !Car || ActivePreset is null || HorizontalRotation is null || VerticalRotation is null || CameraParentTransform is null) return;
        var preset = ActivePreset;
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        float speed = Car.CurrentSpeed;
        var body = Car.GetComponent<Rigidbody>();
        var velocity = body is not null ? body.velocity : Vector3.Zero;
        var flat = velocity with { Y = 0 };

        if (!preset.EnableRotation)
        {
            TargetHorizontalRotation = TargetVerticalRotation = 0f;
            // This is a world rotation, so such a preset keeps a fixed heading however the car
            // turns.
            Pivot.rotation = Quaternion.Lerp(Pivot.rotation, Quaternion.Identity, Mathf.Clamp01(preset.SetRotationSpeed * dt));
        }
        else
        {
            ApplyCameraTiltAndPosition();
            var delta = Vector2.Zero;
            if (UserControl is not null && UserControl)
            {
                delta = UserControl.ViewDelta;
                ManualRotation = UserControl.ManualCameraRotation;
            }

            if (ManualRotation)
            {
                // A new manual look starts from straight ahead, not from the automatic angle left
                // by a drift or by reversing.
                if (TimerAfterMouseMove <= 0f) TargetHorizontalRotation = TargetVerticalRotation = 0f;
                TargetHorizontalRotation += delta.X;
                TargetVerticalRotation = Math.Clamp(TargetVerticalRotation - delta.Y, preset.MinVerticalAngle, preset.MaxVerticalAngle);
                TimerAfterMouseMove = DellayAfterMouseMove;
            }
            else if (TimerAfterMouseMove > 0f)
            {
                // The hold runs down only while the car moves, so a parked car keeps the view the
                // player chose.
                if (speed > 1f) TimerAfterMouseMove -= dt;
            }
            else
            {
                if (flat.LengthSquared() <= 0.1f || !Car.VehicleIsGrounded) TargetHorizontalRotation = 0f;
                else if (Car.CurrentGear < 0 && speed > 5f)
                    TargetHorizontalRotation = preset.IsFirstPerson && Car.FirstPersonCameraPos is { } fp && fp && fp.localPosition.X > 0f ? -180f : 180f;
                else if (speed > 1f)
                {
                    float a = Car.VelocityAngle, m = preset.AdditionalRotationMultiplier;
                    // Up to 90 degrees the view takes the share m of the travel angle, and from
                    // there to 180 it grows to the whole angle. With m = 0.5, 60 gives 30, 135
                    // gives 101.25 and 180 gives 180.
                    TargetHorizontalRotation = a * m + (a - a * m) * Mathf.Clamp01((MathF.Abs(a) - 90f) / 90f);
                }
                TargetVerticalRotation = 0f;
            }

            // The order of the cases matters: the seat anchor wins over everything, a level view
            // ignores slopes and jumps, and only then does a car in the air turn the camera along
            // its path.
            Quaternion goal;
            if (preset.IsFirstPerson && Car.FirstPersonCameraPos is { } anchor && anchor) goal = anchor.rotation;
            else if (preset.OnlyYRotation) goal = LookLevel(Car.transform.forward);
            else if (!Car.VehicleIsGrounded && speed > 1f && flat.LengthSquared() > 0.1f) goal = Mathf.LookRotation(velocity, Vector3.UnitY);
            else goal = Mathf.LookRotation(Car.transform.forward, GroundUp());
            Pivot.rotation = Quaternion.Lerp(Pivot.rotation, goal, Mathf.Clamp01(preset.SetRotationSpeed * dt));
        }

        if (preset.IsFirstPerson)
        {
            float limit = preset.LookingBackLimitAngle;
            if (MathF.Abs(TargetHorizontalRotation) != limit)
                LimitedHorizontalRotation = Mathf.Lerp(LimitedHorizontalRotation, Math.Clamp(TargetHorizontalRotation, -limit, limit), Mathf.Clamp01(udt * preset.SetRotationSpeed));
            // Easing a signed angle instead of a quaternion makes the view turn by the side its
            // sign names. A target of -180 with limit 170 ends at -170, with the full sideways
            // offset on the negative side.
            HorizontalRotation.localRotation = Mathf.AngleAxis(LimitedHorizontalRotation, Vector3.UnitY);
            HorizontalRotation.localPosition = new Vector3(limit != 0f ? preset.LookingBackXOffset * LimitedHorizontalRotation / limit : 0f, 0, 0);
        }
        else
        {
            HorizontalRotation.localRotation = Quaternion.Lerp(HorizontalRotation.localRotation, Mathf.AngleAxis(TargetHorizontalRotation, Vector3.UnitY), Mathf.Clamp01(udt * preset.SetRotationSpeed));
        }
        // Yaw and pitch ease on unscaled time, so looking around keeps its pace when the time
        // scale changes; the pivot and the field of view use scaled time.
        VerticalRotation.localRotation = Quaternion.Lerp(VerticalRotation.localRotation, Mathf.AngleAxis(TargetVerticalRotation, Vector3.UnitX), Mathf.Clamp01(udt * preset.SetRotationSpeed));

        float s = Mathf.Clamp01(speed / 100f);
        var point = TargetPoint;
        if (preset.VelocityMultiplier > 0f) point += Car.transform.forward * preset.VelocityMultiplier * s;
        Pivot.position = point;

        if (MainCamera is not null && MainCamera)
        {
            float b = Car.InBoost ? Mathf.Clamp01(Car.CurrentAcceleration) : 0f;
            // Boost and speed add up: with the default preset, speed 50 and full boost give 60 +
            // 15 + 15 = 90.
            float fovGoal = preset.StandardFOV + (preset.BoostFOV - preset.StandardFOV) * b + s * preset.SpeedFOVOffset;
            MainCamera.fieldOfView = Mathf.Lerp(MainCamera.fieldOfView, fovGoal, Mathf.Clamp01(preset.ChangeFovSpeed * dt));
        }

        // While a soft move runs, its coroutine places the holder. Otherwise CheckObstacles must
        // come first, since it rewrites the position; the g-force shift is left out after a hit,
        // as it could push the camera back into the obstacle.
        if (SoftMoveCameraCoroutine is null && !CheckObstacles()) ApplyGForce();
        UpdateEffects();
    }

    private static Quaternion LookLevel(Vector3 forward)
    {
        var f = forward with { Y = 0 };
        // A forward vector that points straight up or down has no heading left once flattened, and
        // normalizing it would fail.
        return f.LengthSquared() < 1e-8f ? Quaternion.Identity : Mathf.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }

    /// <summary>World up, turned toward the mean ground normal under the wheels once the slope passes 30 degrees.</summary>
    private Vector3 GroundUp()
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var w in Car!.Wheels)
        {
            if (w is null || !w || !w.IsGrounded) continue;
            sum += w.GetHit.normal;
            n++;
        }
        // With no wheel on the ground, or normals that cancel out, there is no usable slope.
        if (n == 0 || sum.LengthSquared() < 1e-8f) return Vector3.UnitY;
        var normal = Vector3.Normalize(sum);
        // The blend is 0 up to 30 degrees, 0.5 at 60 and 1 at 90, so ordinary hills do not tilt
        // the view.
        float t = Mathf.Clamp01((Mathf.Angle(normal, Vector3.UnitY) - 30f) / 60f);
        var up = Vector3.Lerp(Vector3.UnitY, normal, t);
        return up.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(up);
    }

    private void ApplyCameraTiltAndPosition()
    {
        if (MainCamera is null || !MainCamera || Car is null) return;
        var cam = MainCamera.transform;
        float k = Mathf.Clamp01(Time.deltaTime * 5f);
        float limit = Car.Steer.MaxDriftLimitAngle;
        float angle = Car.VelocityAngle;
        // A zero or non-finite limit or angle would put NaN into the camera's pose, so those cases
        // ease back to rest.
        if (Car.CurrentSpeed > 10f && Car.CurrentGear > 0 && limit != 0f && float.IsFinite(limit) && float.IsFinite(angle))
        {
            // At half the drift limit, r = 0.5 gives a 5 degree roll and a drop of 0.05.
            float r = Mathf.Clamp01(MathF.Abs(angle) / limit);
            cam.localRotation = Quaternion.Lerp(cam.localRotation, Mathf.AngleAxis(r * 10f * MathF.Sign(angle), Vector3.UnitZ), k);
            cam.localPosition = Vector3.Lerp(cam.localPosition, new Vector3(0, -r * 0.1f, 0), k);
        }
        else
        {
            cam.localRotation = Quaternion.Lerp(cam.localRotation, Quaternion.Identity, k);
            cam.localPosition = Vector3.Lerp(cam.localPosition, Vector3.Zero, k);
        }
    }
}
