/*
 * Runs one wheel from the car's commands to its visible pose. Motor and steer commands go straight
 * to the wheel collider, while brake commands only store a target. Each FixedUpdate reads pose and
 * ground contact, refreshes slips, ground and temperature, and then applies friction, brake and
 * anti-roll force from those fresh values. LateUpdate poses the view from suspension, steering and
 * RPM. Damage bends the view's children, death turns the view into a loose body and disables the
 * component, and RestoreObject reverses both.
 */
using Engine;

namespace Tarvo;

/// <summary>
/// One wheel of a vehicle around the engine's wheel collider: drive, brake and steer commands, smoothed slips,
/// the ground under it and its grip, tyre temperature, anti-roll force, the visual wheel's pose, and its life as
/// a damageable part that bends, breaks off as a loose body and comes back when restored.
/// </summary>
public class Wheel : MoveableDO
{
    /// <summary>
    /// Factor on the car's steer angle: 0.5 turns a 30° command into 15°, a negative value steers
    /// the opposite way, and about 0 marks a wheel that doesn't steer.
    /// </summary>
    public float SteerPercent;
    public bool DriveWheel;
    public float MaxBrakeTorque;
    public bool HandBrakeWheel;
    public Transform? WheelView;
    public Transform? WheelHub;
    public float MaxVisualDamageAngle = 5f;
    public float AntiRollBar;
    public Wheel? AntiRollWheel;
    public float MaxSuspensionWheelAngle;
    public bool DependentSuspension;

    /// <summary>
    /// Running average of the absolute slip: each grounded step halves the distance to the new
    /// reading, so 0.4 followed by a reading of 0.8 gives 0.6.
    /// </summary>
    public float CurrentForwardSlip { get; private set; }
    public float CurrentSidewaysSlip { get; private set; }
    /// <summary>
    /// The larger of the two slip ratios below; 1 means the slip is at the extremum of its friction
    /// curve, and values above 1 are possible.
    /// </summary>
    public float SlipNormalized { get; private set; }
    public float ForwardSlipNormalized { get; private set; }
    public float SidewaysSlipNormalized { get; private set; }
    /// <summary>
    /// Suspension travel from 0 (fully extended) to 1 (fully compressed); also 0 while the wheel
    /// has no ground contact.
    /// </summary>
    public float SuspensionPos { get; private set; }
    public float PrevSuspensionPos { get; private set; }
    public float SuspensionPosDiff { get; private set; }
    public float WheelTemperature { get; private set; }
    public Vector3 HitPoint { get; private set; }
    public bool StopEmitFX { get; set; }
    public Vector3 LocalPositionOnAwake { get; private set; }

    [NonSerialized] protected Transform[] ViewChilds = [];
    [NonSerialized] protected Dictionary<Transform, Quaternion> InitialChildRotations = new();
    [NonSerialized] protected Transform? InitialParent;
    [NonSerialized] private WheelCollider? wheelCollider;
    [NonSerialized] protected Vector3 LocalPosition;
    [NonSerialized] public VehicleController? Vehicle;
    [NonSerialized] protected WheelHit Hit;
    [NonSerialized] protected float CurrentRotateAngle;
    /// <summary>
    /// Change per second on a 0..1 scale, so a cold tyre needs 10 s of continuous sliding to reach
    /// 1.
    /// </summary>
    public const float TemperatureChangeSpeed = 0.1f;
    [NonSerialized] protected float GroundStiffness = 1f;
    public float BrakeSpeed = 2f;
    /// <summary>
    /// The brake torque asked for; ApplyBrake moves the collider's real torque towards it.
    /// </summary>
    [NonSerialized] protected float CurrentBrakeTorque;
    [NonSerialized] private GroundConfig? currentGroundConfig;
    private float targetTemperature;

    public WheelCollider WheelCollider => wheelCollider!;
    public bool IsGrounded => !IsDead && wheelCollider is not null && wheelCollider.isGrounded;
    public float RPM => wheelCollider?.rpm ?? 0f;
    public float Radius => wheelCollider?.radius ?? 0f;
    public bool IsSteeringWheel => !Mathf.Approximately(SteerPercent, 0f);
    public bool HasForwardSlip => wheelCollider is not null && CurrentForwardSlip > wheelCollider.forwardFriction.asymptoteSlip;
    public bool HasSideSlip => wheelCollider is not null && CurrentSidewaysSlip > wheelCollider.sidewaysFriction.asymptoteSlip;
    public float CurrentMaxSlip => MathF.Max(CurrentForwardSlip, CurrentSidewaysSlip);
    public WheelHit GetHit => Hit;
    public GroundConfig? DefaultGroundConfig => GroundDetection.GetDefaultGroundConfig;

    public GroundConfig? CurrentGroundConfig
    {
        get => currentGroundConfig;
        set
        {
            if (ReferenceEquals(currentGroundConfig, value)) return;
            currentGroundConfig = value;
            // A null config leaves the last stiffness in force, so the wheel keeps some grip value
            // to work with.
            if (value is not null) GroundStiffness = value.WheelStiffness;
        }
    }

    protected override void Awake()
    {
        // Does the base class's position setup itself instead of calling base.Awake. The vehicle
        // comes first because a wheel without one destroys itself before it has subscribed to
        // anything.
        Vehicle = GetComponentInParent<VehicleController>();
        if (Vehicle is null)
        {
            Debug.LogError("[Wheel] Parents without CarController");
            Destroy(this);
            return;
        }
        wheelCollider = GetComponent<WheelCollider>();
        wheelCollider?.ConfigureVehicleSubsteps(40f, 100, 20);
        InitialPos = transform.localPosition;
        LocalPositionOnAwake = InitialPos;
        InitDamageObject();
        LocalCenterPoint = CalculateLocalCenterPoint();
        if (WheelView is not null)
        {
            // Remembers each child's rest rotation, which RestoreObject needs to undo the bends
            // that SetDamage adds up.
            ViewChilds = new Transform[WheelView.childCount];
            for (int i = 0; i < ViewChilds.Length; i++)
            {
                ViewChilds[i] = WheelView.GetChild(i);
                InitialChildRotations[ViewChilds[i]] = ViewChilds[i].localRotation;
            }
            InitialParent = WheelView.parent;
        }
        CurrentGroundConfig = DefaultGroundConfig;
        Vehicle.AfterResetVehicleAction += OnResetAction;
        ReadPose();
        // Both values start equal and from the real pose, so the first grounded step doesn't
        // report a false jump in SuspensionPosDiff.
        SuspensionPos = PrevSuspensionPos = ComputeSuspensionPos();
    }

    protected override void OnDestroy()
    {
        // Mirrors the subscription in Awake; without it the vehicle's event would keep calling a
        // destroyed wheel.
        if (Vehicle is not null) Vehicle.AfterResetVehicleAction -= OnResetAction;
    }

    /// <summary>The visual wheel's position in this object's space, as physics last left it.</summary>
    private void ReadPose()
    {
        if (wheelCollider is null) return;
        LocalPosition = transform.InverseTransformPoint(wheelCollider.GetWorldPosition());
    }

    private float ComputeSuspensionPos()
    {
        if (wheelCollider is null) return 0f;
        float c = wheelCollider.center.Y;
        float low = c - wheelCollider.suspensionDistance;
        // No travel would mean a division by zero below. Otherwise, with the centre at 0 and a
        // travel of 0.2, a wheel at −0.05 gives 0.15 / 0.2 = 0.75.
        if (low == c) return 0f;
        return Mathf.Clamp01((LocalPosition.Y - low) / (c - low));
    }

    protected override void FixedUpdate()
    {
        if (wheelCollider is null) return;
        float dt = Time.fixedDeltaTime;
        if (Vehicle?.RB is { } body && body.IsSleeping())
        {
            // While the car rests, its wheel keeps the ground, slips and suspension it came to rest with; only the
            // brake it is asked for and the tyre's cooling go on.
            WheelTemperature = Mathf.MoveTowards(WheelTemperature, targetTemperature, TemperatureChangeSpeed * dt);
            ApplyBrake(dt);
            return;
        }
        // Must come before ComputeSuspensionPos, which works from LocalPosition; LateUpdate writes
        // that field too, so it is read afresh here.
        ReadPose();
        if (wheelCollider.GetGroundHit(out var hit))
        {
            Hit = hit;
            CurrentForwardSlip = (CurrentForwardSlip + MathF.Abs(hit.forwardSlip)) * 0.5f;
            CurrentSidewaysSlip = (CurrentSidewaysSlip + MathF.Abs(hit.sidewaysSlip)) * 0.5f;
            HitPoint = hit.point;
            ForwardSlipNormalized = SafeRatio(CurrentForwardSlip, wheelCollider.forwardFriction.extremumSlip);
            SidewaysSlipNormalized = SafeRatio(CurrentSidewaysSlip, wheelCollider.sidewaysFriction.extremumSlip);
            SlipNormalized = MathF.Max(ForwardSlipNormalized, SidewaysSlipNormalized);
            GroundConfig? config = null;
            if (hit.collider is not null && hit.collider)
            {
                var entity = GroundDetection.GetGroundEntity(hit.collider.gameObject);
                config = entity is not null ? entity.GetGroundConfig(hit.point) : GroundDetection.GetDefaultGroundConfig;
            }
            else config = GroundDetection.GetDefaultGroundConfig;
            // The tyre heats only while a smoothed slip is beyond the asymptote of its friction
            // curve, so this needs the slips updated above.
            targetTemperature = HasForwardSlip || HasSideSlip ? 1f : 0f;
            CurrentGroundConfig = config;
            // The old value has to be saved before it is recomputed, or the difference would come
            // out as 0.
            PrevSuspensionPos = SuspensionPos;
            SuspensionPos = ComputeSuspensionPos();
            SuspensionPosDiff = SuspensionPos - PrevSuspensionPos;
        }
        else
        {
            // In the air nothing of the last contact may linger. As the suspension is zeroed too,
            // the first step after landing reports the whole compression as SuspensionPosDiff.
            Hit = default;
            CurrentForwardSlip = CurrentSidewaysSlip = 0f;
            ForwardSlipNormalized = SidewaysSlipNormalized = SlipNormalized = 0f;
            CurrentGroundConfig = GroundDetection.GetDefaultGroundConfig;
            targetTemperature = 0f;
            SuspensionPos = PrevSuspensionPos = SuspensionPosDiff = 0f;
        }
        WheelTemperature = Mathf.MoveTowards(WheelTemperature, targetTemperature, TemperatureChangeSpeed * dt);
        ApplyStiffness();
        ApplyBrake(dt);
        ApplyAntiRollForce();
    }

    private static float SafeRatio(float a, float b) => b > 0f ? a / b : 0f;

    private void ApplyStiffness()
    {
        var f = wheelCollider!.forwardFriction;
        f.stiffness = GroundStiffness;
        wheelCollider.forwardFriction = f;
        var s = wheelCollider.sidewaysFriction;
        // Forward slip costs sideways grip: full up to a ratio of 1, 0.3 + 0.7 × 0.5 = 0.65 of it
        // at 1.5, and 0.3 from 2 upwards.
        s.stiffness = GroundStiffness * (0.3f + 0.7f * Mathf.Clamp01(2f - ForwardSlipNormalized));
        wheelCollider.sidewaysFriction = s;
    }

    private void ApplyBrake(float dt)
    {
        float b = wheelCollider!.brakeTorque;
        // Braking builds up gradually but releases at once. With BrakeSpeed 2 and a step of 0.02
        // s, each step closes 4% of the remaining gap.
        wheelCollider.brakeTorque = CurrentBrakeTorque > b
            ? b + (CurrentBrakeTorque - b) * Mathf.Clamp01(BrakeSpeed * dt)
            : CurrentBrakeTorque;
    }

    private void ApplyAntiRollForce()
    {
        if (!IsGrounded || AntiRollWheel is null || !AntiRollWheel) return;
        var body = wheelCollider!.attachedRigidbody;
        if (body is null) return;
        // Positive when this wheel is compressed more than its partner, which pushes its side up.
        // Positions 0.7 and 0.5 with a bar of 1 and a mass of 1000 give 0.2 × 3 × 1000 = 600.
        float force = (SuspensionPos - AntiRollWheel.SuspensionPos) * AntiRollBar * 3f * body.mass;
        body.AddForceAtPosition(transform.up * force, transform.position, ForceMode.Force);
    }

    // ---- commands from the car ----
    public void SetMotorTorque(float torque, bool forced = false)
    {
        // Forcing lets a trailer put torque on wheels that are not drive wheels; without it they
        // ignore the command.
        if ((DriveWheel || forced) && wheelCollider is not null) wheelCollider.motorTorque = torque;
    }

    /// <summary>
    /// Takes a share of this wheel's maximum, so the same pedal value can brake wheels differently.
    /// </summary>
    public void SetBrakeTorque(float brake) => CurrentBrakeTorque = MaxBrakeTorque * brake;

    public void SetSteerAngle(float angle)
    {
        if (IsSteeringWheel && wheelCollider is not null) wheelCollider.steerAngle = SteerPercent * angle;
    }

    /// <summary>
    /// Writes the same target as SetBrakeTorque, so the later call wins; releasing it, or calling
    /// it on a wheel without a handbrake, sets the target to 0.
    /// </summary>
    public void SetHandBrake(bool on) => CurrentBrakeTorque = on && HandBrakeWheel ? MaxBrakeTorque : 0f;

    // ---- visual pose ----
    protected override void LateUpdate() => UpdateVisual();

    protected virtual void UpdateVisual()
    {
        if (Vehicle is null || !Vehicle.VehicleIsVisible || WheelView is null || wheelCollider is null) return;
        // The view's place in this object's space depends on the suspension alone, not on where the body is shown.
        LocalPosition = wheelCollider.GetLocalPosition();
        // Covers 30% of the remaining distance each frame, which softens suspension jolts in the
        // view.
        var p = Vector3.Lerp(WheelView.localPosition, LocalPosition, 0.3f);
        WheelView.localPosition = p;
        CurrentRotateAngle += RPM * Time.deltaTime * 6.28f;
        float t;
        // Wheels of a dependent axle lean together: the order of subtraction depends on which side
        // the partner is on, so two wheels that name each other and share the same maximum get the
        // same angle.
        if (DependentSuspension && AntiRollWheel is not null && AntiRollWheel)
            t = AntiRollWheel.transform.localPosition.X <= transform.localPosition.X
                ? MaxSuspensionWheelAngle * (SuspensionPos - AntiRollWheel.SuspensionPos) * 0.5f
                : MaxSuspensionWheelAngle * (AntiRollWheel.SuspensionPos - SuspensionPos) * 0.5f;
        else
        {
            // An independent wheel is upright at mid travel and leans by half the maximum at
            // either end, mirrored for wheels at negative X.
            t = (SuspensionPos - 0.5f) * MaxSuspensionWheelAngle;
            if (transform.localPosition.X < 0f) t = -t;
        }
        // Holds lean and steering without the spin, because the hub must follow the wheel but not
        // roll with it.
        var q = Mathf.AngleAxis(t, Vector3.UnitZ) * Mathf.AngleAxis(wheelCollider.steerAngle, Vector3.UnitY);
        WheelView.localRotation = q * Mathf.AngleAxis(CurrentRotateAngle, Vector3.UnitX);
        if (WheelHub is not null)
        {
            WheelHub.localPosition = p;
            WheelHub.localRotation = q;
        }
    }

    // ---- damage ----
    public override void SetDamage(float damage)
    {
        // Clamped first so that the health lost and the visible bend come from the same amount.
        float d = GetClampedDamage(damage);
        base.SetDamage(d);
        if (InitHealth <= 0f) return;
        // The bend is proportional to the health lost: 20 of 100 with a maximum of 5° adds 1°. It
        // goes on the children because UpdateVisual overwrites the rotation of WheelView itself.
        var bend = Mathf.AngleAxis(MaxVisualDamageAngle * d / InitHealth, Vector3.UnitY);
        foreach (var c in ViewChilds)
            if (c is not null && c) c.localRotation = c.localRotation * bend;
    }

    public override void DoDeath()
    {
        base.DoDeath();
        CurrentForwardSlip = CurrentSidewaysSlip = SlipNormalized = 0f;
        Hit = default;
        // Stops FixedUpdate and LateUpdate, so UpdateVisual no longer pulls the loose view back to
        // the car.
        enabled = false;
        if (wheelCollider is not null) wheelCollider.enabled = false;
        if (WheelView is null) return;
        // Detached with its world pose kept, before it gets a body, so that it falls from where it
        // was and moves apart from the vehicle.
        WheelView.SetParent(null, true);
        var loose = WheelView.GetComponentInChildren<Collider>(includeInactive: true);
        if (loose is not null)
        {
            loose.gameObject.SetActive(true);
            loose.enabled = true;
        }
        var body = WheelView.gameObject.GetComponent<Rigidbody>() ?? WheelView.gameObject.AddComponent<Rigidbody>();
        body.mass = wheelCollider is not null && wheelCollider.mass > 0f ? wheelCollider.mass : 20f;
    }

    public override void RestoreObject(float restoreAmount)
    {
        base.RestoreObject(restoreAmount);
        foreach (var c in ViewChilds)
            if (c is not null && c && InitialChildRotations.TryGetValue(c, out var r)) c.localRotation = r;
        enabled = true;
        if (wheelCollider is not null)
        {
            wheelCollider.enabled = true;
            wheelCollider.ConfigureVehicleSubsteps(40f, 100, 20);
        }
        if (WheelView is null) return;
        // Keeps the world pose for the moment; UpdateVisual then eases the view back to its place
        // over the next frames.
        if (InitialParent is not null && InitialParent) WheelView.SetParent(InitialParent, true);
        var loose = WheelView.GetComponentInChildren<Collider>(includeInactive: true);
        if (loose is not null) loose.enabled = false;
        var body = WheelView.gameObject.GetComponent<Rigidbody>();
        // Removed at once rather than at the end of the frame, so the view isn't simulated as a
        // separate body under the car.
        if (body is not null) DestroyImmediate(body);
    }

    private void OnResetAction()
    {
        // Runs after the vehicle's recovery push, so slip and ground from before it don't carry
        // over.
        CurrentForwardSlip = CurrentSidewaysSlip = SlipNormalized = 0f;
        CurrentGroundConfig = DefaultGroundConfig;
    }
}
