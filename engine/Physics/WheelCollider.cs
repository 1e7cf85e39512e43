using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A ray-cast wheel on a child of a vehicle's <see cref="Rigidbody"/>. Each fixed step, before the world step, the
/// wheel casts from <see cref="center"/> down its object's up axis over <see cref="suspensionDistance"/> +
/// <see cref="radius"/>; when grounded, the suspension carries the wheel's <see cref="sprungMass"/> at
/// <see cref="JointSpring.targetPosition"/> of the travel with <see cref="suspensionSpring"/> around it, and the tyre
/// makes forward and sideways forces from its slips through the friction curves. The wheel's spin is integrated with
/// motor, brake and tyre torques (semi-implicitly, in sub-steps); a brake stops the wheel but never turns it back.
/// All wheels of one body are computed from one state of the body, then their forces are applied together, at
/// <see cref="forceAppPointDistance"/> above the contact. Angles in degrees, torques in N·m.
/// </summary>
public sealed class WheelCollider : Collider
{
    /// <summary>Slip denominators do not fall below this speed (m/s), so slips stay finite when standing still.</summary>
    internal const float MinSlipSpeed = 1f;

    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float massValue = 20f;
    private float dampingRate = 0.25f;
    private float suspensionDistanceValue = 0.3f;
    private float forceAppPoint;
    private JointSpring springValue = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    private WheelFrictionCurve forwardValue = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve sidewaysValue = WheelFrictionCurve.DefaultSideways;
    private float motor, brake, steer;
    private float subThreshold = 5f;
    private int subBelow = 10, subAbove = 10;

    [NonSerialized] internal float omega;        // rad/s, positive rolls forward
    [NonSerialized] internal float spinAngle;    // radians
    [NonSerialized] internal float extension;    // current wheel travel below the centre, 0…suspensionDistance
    [NonSerialized] internal bool grounded;
    [NonSerialized] internal WheelHit hit;
    [NonSerialized] internal float sprung;
    [NonSerialized] internal bool extensionSet;
    [NonSerialized] private Vector3 force, forcePoint;
    [NonSerialized] private Vector3 rayOrigin, rayUp;
    [NonSerialized] private int groundVersion;

    internal override bool HasShape => false;
    internal override bool BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 offset) { offset = default; return false; }

    public Vector3 center { get => centerValue; set => centerValue = Checked(value, centerValue, "center"); }
    public float radius { get => radiusValue; set => radiusValue = Positive(value, radiusValue, "radius"); }
    /// <summary>Mass of the wheel (kg); its spin inertia is ½·m·r².</summary>
    public float mass { get => massValue; set => massValue = Positive(value, massValue, "mass"); }
    /// <summary>Torque (N·m per rad/s) that slows the spinning wheel.</summary>
    public float wheelDampingRate { get => dampingRate; set => dampingRate = NonNegative(value, dampingRate, "wheelDampingRate"); }
    public float suspensionDistance { get => suspensionDistanceValue; set => suspensionDistanceValue = NonNegative(value, suspensionDistanceValue, "suspensionDistance"); }
    /// <summary>Height above the tyre's contact at which suspension and tyre forces act (towards the centre of mass keeps a car from rolling over).</summary>
    public float forceAppPointDistance { get => forceAppPoint; set => forceAppPoint = float.IsFinite(value) ? value : forceAppPoint; }
    public JointSpring suspensionSpring
    {
        get => springValue;
        set
        {
            if (!float.IsFinite(value.spring) || !float.IsFinite(value.damper) || !float.IsFinite(value.targetPosition) || value.spring < 0 || value.damper < 0)
            { Debug.LogError($"WheelCollider on '{name}': suspension spring refused (spring and damper must be finite and not negative)."); return; }
            value.targetPosition = Math.Clamp(value.targetPosition, 0f, 1f);
            springValue = value;
        }
    }
    public WheelFrictionCurve forwardFriction { get => forwardValue; set => forwardValue = value; }
    public WheelFrictionCurve sidewaysFriction { get => sidewaysValue; set => sidewaysValue = value; }
    public float motorTorque { get => motor; set { motor = float.IsFinite(value) ? value : Refused(motor, "motorTorque", value); if (motor != 0f) WakeBody(); } }
    /// <summary>Brake torque, 0 or more.</summary>
    public float brakeTorque { get => brake; set => brake = float.IsFinite(value) ? MathF.Max(0f, value) : Refused(brake, "brakeTorque", value); }
    /// <summary>Steer angle about the wheel object's up axis, degrees; positive turns right.</summary>
    public float steerAngle { get => steer; set => steer = float.IsFinite(value) ? value : Refused(steer, "steerAngle", value); }
    public float rpm => omega * 60f / (2f * MathF.PI);
    public bool isGrounded => grounded;
    /// <summary>Share of the body's mass this wheel's suspension carries at rest.</summary>
    public float sprungMass => sprung;

    /// <summary>Spin sub-steps: <paramref name="stepsBelow"/> per fixed step below <paramref name="speedThreshold"/> m/s, <paramref name="stepsAbove"/> above.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        subThreshold = float.IsFinite(speedThreshold) ? speedThreshold : subThreshold;
        subBelow = Math.Clamp(stepsBelow, 1, 1000);
        subAbove = Math.Clamp(stepsAbove, 1, 1000);
    }

    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>World pose of the visual wheel: centre moved down the suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        pos = GetWorldPosition();
        quat = transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * Mathf.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    /// <summary>World position of the visual wheel alone (the position of <see cref="GetWorldPose"/>, without turning a rotation).</summary>
    public Vector3 GetWorldPosition()
    {
        float ext = extensionSet ? extension : suspensionDistanceValue;
        return CenterWorld() - transform.up * ext;
    }

    /// <summary>
    /// Position of the visual wheel in the wheel object's own space: <see cref="center"/> moved down the suspension.
    /// The same point as <see cref="GetWorldPosition"/> taken back into the object's space (equal up to rounding
    /// for any pose without shear), computed without inverting the object's matrix, and so the same wherever the
    /// body is shown between steps.
    /// </summary>
    public Vector3 GetLocalPosition()
    {
        float ext = extensionSet ? extension : suspensionDistanceValue;
        // The object's up axis is its matrix's Y row made unit length; in the object's own space that row is
        // (0, 1, 0), so the unit axis there is (0, 1 / |row|, 0).
        var m = transform.localToWorldMatrix;
        float len = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
        return len > 0f ? centerValue - new Vector3(0f, ext / len, 0f) : centerValue;
    }

    [NonSerialized] private Vector3 centerWorld, centerFor;
    [NonSerialized] private int centerAt = int.MinValue;

    /// <summary>The wheel's centre in world space, made once per version of its transform (read several times a step).</summary>
    internal Vector3 CenterWorld()
    {
        var t = transform;
        int v = t.version;
        if (v != centerAt || centerFor != centerValue)
        {
            centerWorld = t.TransformPoint(centerValue);
            centerAt = v;
            centerFor = centerValue;
        }
        return centerWorld;
    }

    internal override Bounds ComputeWorldBounds() => new(transform.TransformPoint(centerValue), new Vector3(2 * radiusValue));

    protected internal override void OnDisable()
    {
        base.OnDisable();
        grounded = false;
        hit = default;
    }

    private void WakeBody()
    {
        if (ownerRigidbody?.Body is { IsActive: false } b) b.SetActivationState(true);
    }

    private float Refused(float keep, string what, float value)
    {
        Debug.LogError($"WheelCollider on '{name}': {what} {value} refused.");
        return keep;
    }

    private Vector3 Checked(Vector3 v, Vector3 keep, string what)
    {
        if (PhysicsConvert.IsFinite(v)) return v;
        Debug.LogError($"WheelCollider on '{name}': {what} {v} refused.");
        return keep;
    }

    private float Positive(float v, float keep, string what)
    {
        if (v > 0f && float.IsFinite(v)) return v;
        Debug.LogError($"WheelCollider on '{name}': {what} {v} refused; it must be positive.");
        return keep;
    }

    private float NonNegative(float v, float keep, string what)
    {
        if (v >= 0f && float.IsFinite(v)) return v;
        Debug.LogError($"WheelCollider on '{name}': {what} {v} refused; it must not be negative.");
        return keep;
    }

    // ---- simulation ----

    [ThreadStatic] private static float[]? sprungScratch;

    /// <summary>All wheels of one body: forces from one body state, then applied together.</summary>
    internal static void StepBody(Rigidbody rb, float dt, PhysicsWorld w)
    {
        var jb = rb.Body!;
        var wheels = rb.wheels;
        if (!jb.IsActive)
        {
            bool driven = false;
            foreach (var wc in wheels) if (wc.motor != 0f) { driven = true; break; }
            if (!driven && !GroundChanged(rb))
            {
                // A sleeping body stands still, and so do its wheels: no creeping spin keeps turning the views.
                foreach (var wc in wheels) wc.omega = 0f;
                return;
            }
            jb.SetActivationState(true);
        }
        ComputeSprungMasses(rb);
        float g = w.Gravity.Length();
        var bodyPos = jb.Position.V();
        var bodyVel = jb.Velocity.V();
        var bodyAng = jb.AngularVelocity.V();
        // One tree query for the rays of all the wheels, then each ray against what it found.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var wc in wheels)
        {
            var t = wc.transform;
            wc.rayUp = t.up;
            wc.rayOrigin = wc.CenterWorld();
            var end = wc.rayOrigin - wc.rayUp * (wc.suspensionDistanceValue + wc.radiusValue);
            min = Vector3.Min(min, Vector3.Min(wc.rayOrigin, end));
            max = Vector3.Max(max, Vector3.Max(wc.rayOrigin, end));
        }
        w.BeginRayGroup(min, max, jb);
        foreach (var wc in wheels) wc.Compute(rb, w, dt, g, bodyPos, bodyVel, bodyAng);
        if (rb.isKinematic) return;
        foreach (var wc in wheels)
        {
            if (!wc.grounded) continue;
            rb.forceAcc += wc.force;
            rb.torqueAcc += Vector3.Cross(wc.forcePoint - bodyPos, wc.force);
            if (wc.hit.collider?.ownerRigidbody is { isKinematic: false } other && other.pbody is not null && !ReferenceEquals(other, rb))
            {
                var ob = other.Body!;
                other.forceAcc -= wc.force;
                other.torqueAcc -= Vector3.Cross(wc.hit.point - ob.Position.V(), wc.force);
            }
        }
    }

    /// <summary>
    /// Whether what a resting body's wheels stand on has changed since they last touched it: gone, switched off,
    /// moved, or a body that is awake. Wheels touch the ground with rays, not contacts, so nothing else would wake
    /// a car whose platform drops away or whose catapult fires.
    /// </summary>
    private static bool GroundChanged(Rigidbody rb)
    {
        foreach (var wc in rb.wheels)
        {
            if (!wc.grounded) continue;
            var c = wc.hit.collider;
            if (c is null || !c || !c.enabled || !c.gameObject.activeInHierarchy) return true;
            if (c.transform.version != wc.groundVersion) return true;
            if (c.ownerRigidbody is { } other && !ReferenceEquals(other, rb) && !other.IsSleeping()) return true;
        }
        return false;
    }

    /// <summary>Whether every wheel of the body that touches the ground touches something without a body of its own (a road, not a platform, a trailer or another car).</summary>
    internal static bool OnStaticGround(Rigidbody rb)
    {
        foreach (var wc in rb.wheels)
            if (wc.grounded && wc.hit.collider?.ownerRigidbody is not null) return false;
        return true;
    }

    /// <summary>Splits the body's mass over its wheels so that their supports balance about the centre of mass.</summary>
    private static void ComputeSprungMasses(Rigidbody rb)
    {
        var wheels = rb.wheels;
        int n = wheels.Count;
        float m = rb.mass;
        var arr = sprungScratch is { } s && s.Length >= n * 2 ? s : sprungScratch = new float[Math.Max(8, n * 2)];
        var t = rb.transform;
        var com = rb.com;
        var inv = Quaternion.Inverse(t.rotation);
        var origin = t.position;
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(wheels[i].CenterWorld() - origin, inv) - com;
            arr[2 * i] = p.X; arr[2 * i + 1] = p.Z;
            sx += p.X; sz += p.Z; sxx += p.X * p.X; szz += p.Z * p.Z; sxz += p.X * p.Z;
        }
        // Minimum-norm solution of Σm_i = M, Σm_i·x_i = 0, Σm_i·z_i = 0: m = Aᵀ (A Aᵀ)⁻¹ (M, 0, 0). Wheels in a
        // line (a bike, or a trailer's single axle) drop the moment along that line and balance the other only.
        double a11 = n, a12 = sx, a13 = sz, a22 = sxx, a23 = sxz, a33 = szz;
        double c11 = a22 * a33 - a23 * a23, c12 = a13 * a23 - a12 * a33, c13 = a12 * a23 - a13 * a22;
        double det = a11 * c11 + a12 * c12 + a13 * c13;
        double l1, l2 = 0, l3 = 0;
        if (n >= 3 && Math.Abs(det) > 1e-9 * Math.Max(1.0, a22 * a33)) { l1 = m * c11 / det; l2 = m * c12 / det; l3 = m * c13 / det; }
        else
        {
            // 2×2 systems with rows (1, z) or (1, x): l = M / (n·s22 − s2²) · (s22, −s2).
            double dz = n * szz - sz * sz, dx = n * sxx - sx * sx;
            if (n >= 2 && dz > 1e-6 && dz >= dx) { l1 = m * szz / dz; l3 = -m * sz / dz; }
            else if (n >= 2 && dx > 1e-6) { l1 = m * sxx / dx; l2 = -m * sx / dx; }
            else { l1 = n > 0 ? m / (double)n : 0; }
        }
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            float v = (float)(l1 + l2 * arr[2 * i] + l3 * arr[2 * i + 1]);
            v = MathF.Max(0f, v);
            wheels[i].sprung = v;
            total += v;
        }
        if (total > 0f && MathF.Abs(total - m) > 1e-3f * m)
            for (int i = 0; i < n; i++) wheels[i].sprung *= m / total;
    }

    private void Compute(Rigidbody rb, PhysicsWorld w, float dt, float g, Vector3 bodyPos, Vector3 bodyVel, Vector3 bodyAng)
    {
        var t = transform;
        var up = rayUp;
        var origin = rayOrigin;
        float d = suspensionDistanceValue, r = radiusValue;
        float inertia = MathF.Max(1e-4f, 0.5f * massValue * r * r);
        force = Vector3.Zero;
        bool hitSomething = w.GroupRaycast(origin, -up, d + r, w.LayerCollisionMask(gameObject.layer), out var rh);
        if (!hitSomething || !enabled)
        {
            grounded = false;
            extension = d;
            extensionSet = true;
            hit = default;
            // Free spin: motor against damping, then the brake.
            omega = (omega + motor / inertia * dt) / (1f + dampingRate * dt / inertia);
            ApplyBrake(inertia, dt);
            spinAngle = WrapAngle(spinAngle + omega * dt);
            return;
        }
        grounded = true;
        if (rh.collider is { } groundCollider) groundVersion = groundCollider.transform.version;
        extension = Math.Clamp(rh.distance - r, 0f, d);
        extensionSet = true;
        float compression = d - extension;
        var n = rh.normal;
        var p = rh.point;
        var vPoint = bodyVel + Vector3.Cross(bodyAng, p - bodyPos);
        if (rh.collider?.ownerRigidbody is { } ground && !ReferenceEquals(ground, rb)) vPoint -= ground.GetPointVelocity(p);
        float compressionSpeed = -Vector3.Dot(vPoint, up);
        float load = sprung * g * MathF.Max(0f, Vector3.Dot(up, n))
                     + springValue.spring * (compression - springValue.targetPosition * d)
                     + springValue.damper * compressionSpeed;
        load = MathF.Max(0f, load);

        var steered = steer == 0f ? t.forward : Vector3.Transform(t.forward, Quaternion.CreateFromAxisAngle(up, steer * Mathf.Deg2Rad));
        var fwd = Mathf.Normalized(steered - n * Vector3.Dot(steered, n));
        if (fwd == Vector3.Zero) fwd = t.forward;
        var side = Vector3.Cross(n, fwd);
        float vLong = Vector3.Dot(vPoint, fwd);
        float vLat = Vector3.Dot(vPoint, side);
        float den = MathF.Max(MathF.Abs(vLong), MinSlipSpeed);

        // Spin and longitudinal force: semi-implicit sub-steps, so stiff tyres stay stable at any step count. The
        // configured count is an upper bound; fewer are taken when the tyre's own time constant allows it.
        var fc = forwardValue;
        float peakSlope = fc.extremumSlip > 0f ? fc.extremumValue * fc.stiffness / fc.extremumSlip * load : 0f;
        int maxSteps = MathF.Abs(vLong) < subThreshold ? subBelow : subAbove;
        float rate = (peakSlope * r * r / den + dampingRate) / inertia;
        int steps = Math.Clamp((int)MathF.Ceiling(dt * rate * 0.5f), 1, maxSteps);
        float h = dt / steps;
        float fxSum = 0f, slip = 0f;
        for (int i = 0; i < steps; i++)
        {
            slip = (omega * r - vLong) / den;
            float fx = MathF.CopySign(fc.Evaluate(slip), slip) * load;
            float k = MathF.Abs(slip) < fc.extremumSlip ? peakSlope : 0f;
            float net = motor - fx * r - dampingRate * omega;
            omega += h * net / (inertia + h * (k * r * r / den + dampingRate));
            ApplyBrake(inertia, h);
            fxSum += fx;
        }
        slip = (omega * r - vLong) / den;
        float fxAvg = fxSum / steps;

        float latSlip = vLat / den;
        float fy = -MathF.CopySign(sidewaysValue.Evaluate(latSlip), latSlip) * load;
        // Within one step the tyre may stop the sideways slide of its share of the body, not reverse it. The push
        // acts below the centre of mass, so part of it rolls the body instead of slowing it: taking the whole sprung
        // mass would overshoot and rock a tall vehicle from step to step. Half of it stays below that.
        float cap = 0.5f * MathF.Max(sprung, 1e-3f) * MathF.Abs(vLat) / dt;
        if (MathF.Abs(fy) > cap) fy = MathF.CopySign(cap, fy);

        force = up * load + fwd * fxAvg + side * fy;
        forcePoint = p + up * forceAppPoint;
        hit = new WheelHit
        {
            point = p, normal = n, forwardDir = fwd, sidewaysDir = side, force = load,
            forwardSlip = slip, sidewaysSlip = latSlip, collider = rh.collider,
        };
        spinAngle = WrapAngle(spinAngle + omega * dt);
    }

    private void ApplyBrake(float inertia, float h)
    {
        if (brake <= 0f) return;
        float dw = brake * h / inertia;
        if (MathF.Abs(omega) <= dw) omega = 0f;
        else omega -= MathF.CopySign(dw, omega);
    }

    private static float WrapAngle(float a)
    {
        const float Tau = 2f * MathF.PI;
        if (a > Tau || a < -Tau) a %= Tau;
        return a;
    }
}
