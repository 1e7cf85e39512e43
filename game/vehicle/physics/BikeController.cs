/*
 * Balances and poses a bike by overwriting its body's velocities after the car's own physics step.
 * Awake records the rest poses of handlebar and forks. FixedUpdate compares the local velocity
 * with the last step's to detect a crash, measures the lean against the ground, then writes centre
 * of mass, velocity, spin and wheel offsets. LateUpdate only moves visible parts, from the
 * steering angle and the wheel colliders' poses. InCrash stops the balancing and BlockControl the
 * reversing input, until ResetVehicle clears both.
 */
using Engine;

namespace Tarvo;

/// <summary>
/// A two-wheeled car. Each physics step after the car's own it leans the bike toward the lean its speed and steering
/// ask for (and rights it when the steering is let go), shifts the centre of mass forward or back for wheelies and
/// stoppies, turns it in the air, reverses at walking speed, and ends the ride on a hard impact or a fast roll
/// backwards: a crashed bike takes no input and falls as it will until it is reset.
/// </summary>
public class BikeController : CarController
{
    /// <summary>Largest rate (m/s per second) at which reversing changes the bike's speed.</summary>
    public const float ReverseAcceleration = 5f;

    public BikeConfig Bike = new();
    public Transform? Handlebar;
    public Transform? FrontFork;
    public Transform? RearForkParent;
    public Transform? RearFork;
    public Transform? FrontZizPosition;
    public Transform? RearZizPosition;
    public event Action? OnCrashAction;
    [NonSerialized] public bool InCrash;
    [NonSerialized] public Quaternion HandlebarAwakeRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 FrontForkAwakePosition;
    [NonSerialized] public Quaternion RearForkAwakeLockRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 PrevVelocity;
    [NonSerialized] public float AdditionalPitchAngular;
    [NonSerialized] public float AdditionalYawAngular;

    /// <summary>
    /// Wheel order matters: index 0 must be the front and 1 the rear. With either missing or dead,
    /// FixedUpdate skips crash detection and balancing.
    /// </summary>
    public Wheel? FrontWheel => Wheels.Length > 0 ? Wheels[0] : null;
    public Wheel? RearWheel => Wheels.Length > 1 ? Wheels[1] : null;

    /// <summary>The lean of the last step (degrees, positive to the left), measured from the ground under the wheels.</summary>
    public float CurrentRoll { get; private set; }
    public float TargetRoll { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // The new parent takes the fork's place with no local rotation of its own. LateUpdate
        // measures the wheel in this frame, which stays still while the fork turns inside it.
        if (RearFork is not null && RearFork && (RearForkParent is null || !RearForkParent))
        {
            var parent = new GameObject(RearFork.name + "_Parent").transform;
            parent.SetParent(RearFork.parent, false);
            parent.localPosition = RearFork.localPosition;
            parent.localRotation = Quaternion.Identity;
            RearFork.SetParent(parent, true);
            RearForkParent = parent;
        }
        if (Handlebar is not null) HandlebarAwakeRotation = Handlebar.localRotation;
        if (FrontFork is not null) FrontForkAwakePosition = FrontFork.localPosition;
        if (RearForkParent is not null && RearWheel is { } rear && rear)
        {
            var toWheel = RearForkParent.InverseTransformPoint(rear.transform.position);
            // The pitch is negated so that this rotation cancels the look rotation LateUpdate
            // builds: with the wheel straight behind the pivot at its starting place, the product
            // is no rotation.
            var e = Mathf.ToEuler(Mathf.LookRotation(-toWheel));
            RearForkAwakeLockRotation = Mathf.Euler(-e.X, e.Y, e.Z);
        }
    }

    private static bool Alive(Wheel? w) => w is not null && w && !w.IsDead;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var body = RB;
        if (body is null) return;
        float dt = Time.fixedDeltaTime;
        var v = transform.InverseTransformDirection(body.velocity);
        var p = PrevVelocity;
        // Stored before the early return, so it keeps following the body during a crash and the
        // next comparison spans a single step.
        PrevVelocity = v;
        if (InCrash || !Alive(FrontWheel) || !Alive(RearWheel)) return;
        var front = FrontWheel!;
        var rear = RearWheel!;

        // The limit is squared: at 100, a drop from 12 to 1 m/s in one step (121) is a crash,
        // while 8 to 0 (64) is not. The velocities are local, so a sudden turn of the bike counts
        // too.
        if ((p - v).LengthSquared() > Bike.MaxSqrGForceForCrash || (v.Z < -Bike.MaxReverseSpeedForCrash && VehicleIsGrounded))
        {
            Crash();
            return;
        }

        var normal = Vector3.Zero;
        int grounded = 0;
        foreach (var w in new[] { front, rear })
            if (w.IsGrounded) { normal += w.GetHit.normal; grounded++; }
        // With no wheel on the ground the bike's own up stands in, so CurrentRoll is 0 and the
        // roll rate below depends on TargetRoll alone.
        normal = grounded > 0 && normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : transform.up;
        CurrentRoll = Mathf.SignedAngle(normal, transform.up, transform.forward);
        // Negated because a positive lean is to the left: a curve value of 40 with steering at 0.5
        // gives -20, a lean to the right.
        TargetRoll = Eval(Bike.SpeedRollAngle, CurrentSpeed) * -HorizontalControl;

        if (CarControl is { } control)
        {
            AdditionalYawAngular = front.IsGrounded ? 0f : Bike.MaxYawAngularInAir * dt * Input(control.Horizontal);
            float pitch = Input(control.Pitch);
            if (VehicleIsGrounded)
            {
                // Positive when the front wheel is higher. With positive pitch input and the front
                // 0.5 m lower, h is -0.5 at the default limit of 1, so the centre lies halfway
                // back to its normal place; at 1 m the shift is gone, which keeps the bike from
                // being tipped ever further.
                float h = Bike.MaxHeightDiffWheelsForChangeZiz != 0f
                    ? (front.transform.position.Y - rear.transform.position.Y) / Bike.MaxHeightDiffWheelsForChangeZiz : 0f;
                var centre = ZIZ is not null ? ZIZ.localPosition : body.centerOfMass;
                if (pitch > 0f && FrontZizPosition is not null) centre = Vector3.Lerp(FrontZizPosition.localPosition, centre, Mathf.Clamp01(-h));
                else if (pitch < 0f && RearZizPosition is not null) centre = Vector3.Lerp(RearZizPosition.localPosition, centre, Mathf.Clamp01(h));
                if (body.centerOfMass != centre) body.centerOfMass = centre;
                AdditionalPitchAngular = 0f;
            }
            else AdditionalPitchAngular = Bike.MaxPitchAngularInAir * dt * pitch;
        }

        if (CurrentGear == -1)
        {
            rear.SetMotorTorque(rear.RPM == 0f ? -0.001f : 0f);
            float reverse = CarControl is null || BlockControl ? 0f : Math.Clamp(Input(CarControl.BrakeReverse), 0f, 1f);
            // Speed is written directly instead of coming from wheel torque. At full pedal and a
            // 0.02 s step it changes by 0.1 m/s per step, reaching -3 from rest in 0.6 s; without
            // input it moves to 0.
            v.Z = Mathf.MoveTowards(v.Z, -reverse * Bike.TargetReverseSpeed, ReverseAcceleration * dt);
            body.velocity = transform.TransformDirection(v);
        }

        var a = transform.InverseTransformDirection(body.angularVelocity);
        float e = TargetRoll - CurrentRoll;
        // This replaces the roll rate instead of adding to it, so the curve alone sets how fast
        // the lean closes. A target of -20 at a lean of -5 gives an error of -15: the curve's
        // value at 15, turned negative.
        float roll = MathF.Sign(e) * Eval(Bike.RollAngualrLimit, MathF.Abs(e));
        var omega = transform.TransformDirection(new Vector3(a.X + AdditionalPitchAngular, a.Y, roll));
        // Added after the change to world space, so the bike yaws about the vertical even while
        // leaning.
        omega.Y += AdditionalYawAngular;
        body.angularVelocity = omega;

        // A lean of 45 degrees left gives -0.05 m at the default offset. It overwrites the wheels'
        // local X, so an upright bike has both at 0.
        float shift = -Bike.WheelOffsetInMaxRoll * Math.Clamp(CurrentRoll / 90f, -1f, 1f);
        foreach (var w in new[] { front, rear })
        {
            var lp = w.transform.localPosition;
            if (lp.X != shift) w.transform.localPosition = lp with { X = shift };
        }
    }

    /// <summary>
    /// NaN and infinity become 0, which keeps them out of the body's velocities.
    /// </summary>
    private static float Input(float value) => float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    private static float Eval(DriveCurve? curve, float x) => curve is null ? 0f : curve.Evaluate(x);

    private void Crash()
    {
        InCrash = true;
        OnCrashAction.SafeInvoke();
        BlockControl = true;
        // FixedUpdate no longer sets the centre of mass once InCrash is true, so a wheelie or
        // stoppie shift would otherwise stay through the fall.
        if (ZIZ is not null && RB is { } body) body.centerOfMass = ZIZ.localPosition;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!VehicleIsVisible) return;
        if (Handlebar is not null) Handlebar.localRotation = HandlebarAwakeRotation * Mathf.AngleAxis(CurrentSteerAngle, Vector3.UnitY);
        if (FrontFork is not null && Alive(FrontWheel) && FrontWheel!.WheelCollider is { } fc)
        {
            fc.GetWorldPose(out var pos, out _);
            var goal = FrontForkAwakePosition + FrontWheel.transform.InverseTransformPoint(pos);
            FrontFork.localPosition = Vector3.Lerp(FrontFork.localPosition, goal, 0.5f);
        }
        if (RearFork is not null && RearForkParent is not null && Alive(RearWheel) && RearWheel!.WheelCollider is { } rc)
        {
            rc.GetWorldPose(out var pos, out _);
            var local = RearForkParent.InverseTransformPoint(pos);
            // Sideways distance is dropped, so the wheel shift made for leaning does not yaw the
            // fork.
            var look = new Vector3(0f, -local.Y, -local.Z);
            if (look.LengthSquared() > 1e-8f)
            {
                var goal = RearForkAwakeLockRotation * Mathf.LookRotation(look, Vector3.UnitY);
                RearFork.localRotation = Quaternion.Slerp(RearFork.localRotation, goal, 0.5f);
            }
        }
    }

    /// <summary>The car's reset, and the ride goes on: control back and no crash remembered.</summary>
    public override void ResetVehicle()
    {
        base.ResetVehicle();
        InCrash = false;
        BlockControl = false;
        // Without this, a reset that stops a fast bike would count as an impact in the next step.
        PrevVelocity = Vector3.Zero;
    }
}
