using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>
/// Lets this body turn about <see cref="Joint.axis"/> through <see cref="Joint.anchor"/> relative to the connected
/// body. Optional limits (degrees, from the pose at creation), a spring toward a target angle and a motor.
/// </summary>
public sealed class HingeJoint : Joint
{
    /// <summary>Limit softness: stiff, so a loaded door stops at its limit rather than a few degrees past it.</summary>
    internal const float LimitSoftness = 1e-4f;

    /// <summary>
    /// Jitter2's softness is a compliance added to the limit's inverse effective mass, so the same value that holds
    /// a door gives way like a weak spring on a heavy arm (a 6 t arm swinging at 100°/s ran 33° past its limit).
    /// Scaled by the body's mass, the limit is as stiff for a heavy arm as for a light door.
    /// </summary>
    internal static float LimitSoftnessFor(Rigidbody? body) => LimitSoftness / MathF.Max(1f, body?.mass ?? 1f);

    private bool limitsOn;
    private JointLimits limitsValue;
    private bool springOn;
    private JointSpring springValue;
    private bool motorOn;
    private JointMotor motorValue;

    [NonSerialized] private HingeAngle? hinge;
    [NonSerialized] private AngularMotor? motorConstraint;
    [NonSerialized] private Quaternion restRelative = Quaternion.Identity;
    [NonSerialized] private Vector3 axisInBody1 = Vector3.UnitX;
    [NonSerialized] private Jitter2.Dynamics.RigidBody? restBody1, restBody2;
    [NonSerialized] private float buildOffset;  // angle (rad) from the first pose to the pose when the constraints were last made

    public bool useLimits { get => limitsOn; set { if (limitsOn == value) return; limitsOn = value; ApplyLimits(); } }
    public JointLimits limits { get => limitsValue; set { limitsValue = value; ApplyLimits(); } }
    public bool useSpring { get => springOn; set => springOn = value; }
    public JointSpring spring { get => springValue; set => springValue = value; }
    public bool useMotor { get => motorOn; set { if (motorOn == value) return; motorOn = value; Changed(); } }
    public JointMotor motor { get => motorValue; set { motorValue = value; ApplyMotor(); } }

    /// <summary>Angle about the axis relative to the pose when the joint was made, in degrees (−180…180).</summary>
    public float angle => CurrentAngle() * Mathf.Rad2Deg;

    /// <summary>Relative angular speed about the axis, degrees per second.</summary>
    public float velocity
    {
        get
        {
            if (body1 is null || body2 is null) return 0f;
            var axisW = WorldAxis();
            return Vector3.Dot(body2.AngularVelocity.V() - body1.AngularVelocity.V(), axisW) * Mathf.Rad2Deg;
        }
    }

    private Vector3 WorldAxis() => body1 is null ? Vector3.UnitX : Vector3.Transform(axisInBody1, body1.Orientation.Q());

    private float CurrentAngle()
    {
        if (body1 is null || body2 is null) return 0f;
        var rel = Quaternion.Inverse(body1.Orientation.Q()) * body2.Orientation.Q();
        var delta = rel * Quaternion.Inverse(restRelative);
        float s = Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), axisInBody1);
        float a = 2f * MathF.Atan2(s, delta.W);
        if (a > MathF.PI) a -= 2f * MathF.PI;
        if (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    internal override bool LiveAnchors => true;

    internal override void CreateConstraints(PhysicsWorld w, RigidBody b1, RigidBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis)
    {
        Add<BallSocket>(w, b1, b2).Initialize(worldAnchor.J());
        hinge = Add<HingeAngle>(w, b1, b2);
        hinge.Initialize(worldAxis.J(), AngularLimit.Full);
        hinge.LimitSoftness = LimitSoftnessFor(OwnBody);
        // Rebuilt between the same bodies (a changed motor or axis), the angle keeps counting from the first pose.
        if (ReferenceEquals(restBody1, b1) && ReferenceEquals(restBody2, b2))
        {
            axisInBody1 = Vector3.Transform(worldAxis, Quaternion.Inverse(b1.Orientation.Q()));
            buildOffset = CurrentAngle();
        }
        else
        {
            restRelative = Quaternion.Inverse(b1.Orientation.Q()) * b2.Orientation.Q();
            axisInBody1 = Vector3.Transform(worldAxis, Quaternion.Inverse(b1.Orientation.Q()));
            restBody1 = b1; restBody2 = b2;
            buildOffset = 0f;
        }
        ApplyLimits();
        motorConstraint = null;
        if (motorOn)
        {
            motorConstraint = Add<AngularMotor>(w, b1, b2);
            motorConstraint.Initialize(worldAxis.J());
            ApplyMotor();
        }
    }

    private void ApplyLimits()
    {
        if (hinge is null || !hinge.IsValid) return;
        float off = buildOffset * Mathf.Rad2Deg;
        float lo = Math.Clamp(limitsValue.min - off, -180f, 180f), hi = Math.Clamp(limitsValue.max - off, -180f, 180f);
        hinge.Limit = limitsOn && lo <= hi ? AngularLimit.FromDegree(lo, hi) : AngularLimit.Full;
        body2?.SetActivationState(true);
    }

    private void ApplyMotor()
    {
        if (motorConstraint is null || !motorConstraint.IsValid) return;
        motorConstraint.TargetVelocity = motorValue.targetVelocity * Mathf.Deg2Rad;
        motorConstraint.MaximumTorque = MathF.Max(0f, motorValue.force);
        body2?.SetActivationState(true);
    }

    internal override void PreStep(float dt)
    {
        HoldMotorAtLimit(dt);
        if (!springOn || body1 is null || body2 is null || OwnBody is not { } own) return;
        float k = springValue.spring, c = springValue.damper;
        if (!(k > 0f) && !(c > 0f)) return;
        var axisW = WorldAxis();
        float err = springValue.targetPosition * Mathf.Deg2Rad - CurrentAngle();
        float rate = Vector3.Dot(body2.AngularVelocity.V() - body1.AngularVelocity.V(), axisW);
        // The spring is integrated explicitly at the fixed step; keep it inside the stable range for this inertia.
        float inertia = AxisInertia(own, axisW);
        if (inertia > 0f)
        {
            k = MathF.Min(k, 0.5f * inertia / (dt * dt));
            c = MathF.Min(c, 0.5f * inertia / dt);
        }
        float torque = k * err - c * rate;
        if (!float.IsFinite(torque)) return;
        own.torqueAcc += axisW * torque;
        if (connectedBody is { } other && other.pbody is not null) other.torqueAcc -= axisW * torque;
    }

    /// <summary>
    /// A motor driving into a limit stalls there: its target speed drops to 0 once the next step would carry the
    /// hinge past the limit, so it holds the hinge against the limit. Jitter2's limit is a soft constraint that a
    /// strong enough motor pushes straight through (a motor of 3,000,000 N·m turned a 6 t arm past a 65° limit and
    /// all the way round).
    /// </summary>
    private void HoldMotorAtLimit(float dt)
    {
        if (motorConstraint is null || !motorConstraint.IsValid || body1 is null || body2 is null) return;
        float target = motorValue.targetVelocity;
        if (limitsOn && target != 0f)
        {
            float next = angle + velocity * dt;
            if ((target > 0f && next >= limitsValue.max) || (target < 0f && next <= limitsValue.min)) target = 0f;
        }
        motorConstraint.TargetVelocity = target * Mathf.Deg2Rad;
    }

    private float AxisInertia(Rigidbody rb, Vector3 axisW)
    {
        var local = Vector3.Transform(axisW, Quaternion.Inverse(rb.transform.rotation));
        float i = Vector3.Dot(local * local, rb.inertiaDiag) * rb.mass;
        var anchorW = transform.TransformPoint(anchor);
        var d = rb.worldCenterOfMass - anchorW;
        var perp = d - axisW * Vector3.Dot(d, axisW);
        return i + rb.mass * perp.LengthSquared();
    }
}
