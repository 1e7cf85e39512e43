using Engine;

namespace Tarvo;

/// <summary>
/// A towed vehicle. A car couples it with a joint between the two connector points: the joint starts at the
/// distance the connectors are apart and pulls the trailer in at <see cref="ConnectSpeed"/>, the parking leg
/// rises, and from then on the trailer brakes with the car's pedal. Parked, it stands on its leg fully braked.
/// A joint broken by a crash releases the trailer through the car, which raises its coupling event.
/// </summary>
public class TrailerController : VehicleController
{
    /// <summary>Connectors closer than this (metres) count as coupled; the trailer is held still until then.</summary>
    public const float CoupledDistance = 0.05f;
    /// <summary>Torque given to the wheels so that they keep rolling freely.</summary>
    public const float RollingTorque = 0.0000001f;

    public Transform? TrailerConnectorPosition;
    public GameObject? TrailerSupportObject;
    public Vector3 ConnectedSupportPosition;
    public Vector3 DisconnectedSupportPosition;
    /// <summary>How fast the coupling pulls the trailer to the hitch (1/s).</summary>
    public float ConnectSpeed = 2f;
    public ConfigurableJointConfig JointConfig = new();
    [NonSerialized] public CarController? ConnectedToCar;
    [NonSerialized] public ConfigurableJoint? ConfigurableJoint;
    [NonSerialized] public Vector3 SupportTargetPos;
    [NonSerialized] public bool AfterJointCreate;
    // Set by the physics when it breaks the joint; the component itself goes at the end of the frame.
    [NonSerialized] private bool jointBroken;

    public bool IsCoupled => ConnectedToCar is not null && ConnectedToCar;

    protected override void Awake()
    {
        base.Awake();
        if (TrailerSupportObject is null || !TrailerSupportObject) Debug.LogError($"[{name}] trailer without TrailerSupportObject");
        SupportTargetPos = DisconnectedSupportPosition;
    }

    /// <summary>Couples the trailer to <paramref name="car"/>, or releases it with none.</summary>
    public void ConnectVehicle(CarController? car)
    {
        var previous = ConnectedToCar;
        ConnectedToCar = car is not null && car ? car : null;
        if (previous is not null && previous && !ReferenceEquals(previous, ConnectedToCar)) DropJoint();
        if (ConnectedToCar is not null) CreateJoint(ConnectedToCar);
        SupportTargetPos = ConnectedToCar is not null ? ConnectedSupportPosition : DisconnectedSupportPosition;
    }

    /// <summary>
    /// The coupling: locked across and up the trailer's axis frame, its length limited to the distance the connectors
    /// are apart now (then pulled in), the trailer free to turn behind the car within the configured limits.
    /// The turn limits count from the pose the two are in when the joint is made.
    /// </summary>
    private void CreateJoint(CarController car)
    {
        DropJoint();
        var carBody = car.GetComponent<Rigidbody>();
        if (carBody is null || TrailerConnectorPosition is null || car.TrailerConnectorPosition is null)
        {
            Debug.LogError($"[{name}] cannot couple to {car.name}: a connector or the car's body is missing");
            return;
        }
        var c = JointConfig;
        var joint = gameObject.AddComponent<ConfigurableJoint>();
        joint.configuredInWorldSpace = false;
        joint.connectedBody = carBody;
        joint.autoConfigureConnectedAnchor = false;
        joint.connectedAnchor = car.transform.InverseTransformPoint(car.TrailerConnectorPosition.position);
        joint.anchor = transform.InverseTransformPoint(TrailerConnectorPosition.position);
        joint.axis = c.Axis;
        joint.xMotion = c.XMotion;
        joint.yMotion = c.YMotion;
        joint.zMotion = c.ZMotion;
        joint.angularXMotion = c.AngularXMotion;
        joint.angularYMotion = c.AngularYMotion;
        joint.angularZMotion = c.AngularZMotion;
        joint.highAngularXLimit = new SoftJointLimit { limit = c.HighAngularXLimit };
        joint.lowAngularXLimit = new SoftJointLimit { limit = c.LowAngularXLimit };
        joint.angularYLimit = new SoftJointLimit { limit = c.AngularYLimit };
        joint.angularZLimit = new SoftJointLimit { limit = c.AngularZLimit };
        joint.linearLimit = new SoftJointLimit { limit = ConnectorDistance(car) };
        joint.linearLimitSpring = new SoftJointLimitSpring { spring = 10_000_000f, damper = 1_000_000f };
        joint.breakForce = c.BrakeForce;
        joint.breakTorque = c.BreakTorque;
        joint.enableCollision = false;
        ConfigurableJoint = joint;
        AfterJointCreate = true;
    }

    private void DropJoint()
    {
        if (ConfigurableJoint is not null && ConfigurableJoint) Destroy(ConfigurableJoint);
        ConfigurableJoint = null;
        AfterJointCreate = false;
        jointBroken = false;
    }

    protected override void OnJointBreak(float breakForce)
    {
        if (ConfigurableJoint is not null) jointBroken = true;
    }

    private float ConnectorDistance(CarController car)
        => TrailerConnectorPosition is null || car.TrailerConnectorPosition is null ? 0f
            : Vector3.Distance(TrailerConnectorPosition.position, car.TrailerConnectorPosition.position);

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        float dt = Time.fixedDeltaTime;
        MoveSupport(dt);

        bool hasJoint = ConfigurableJoint is not null && ConfigurableJoint && !jointBroken;
        // The physics broke the coupling: the car lets go and tells its listeners.
        if (!hasJoint && ConfigurableJoint is not null && IsCoupled)
        {
            ConfigurableJoint = null;
            jointBroken = false;
            var car = ConnectedToCar!;
            if (ReferenceEquals(car.ConnectedTrailer, this)) car.TryConnectDisconnectTrailer();
            else ConnectVehicle(null);
        }
        // The towing car is gone.
        if (hasJoint && !IsCoupled)
        {
            DropJoint();
            ConnectedToCar = null;
            SupportTargetPos = DisconnectedSupportPosition;
            hasJoint = false;
        }

        if (hasJoint && IsCoupled && AfterJointCreate)
        {
            RB.velocity = Vector3.Zero;
            RB.angularVelocity = Vector3.Zero;
            if (ConnectorDistance(ConnectedToCar!) < CoupledDistance) AfterJointCreate = false;
        }

        if (hasJoint && ConfigurableJoint!.linearLimit.limit > 0f)
        {
            var limit = ConfigurableJoint.linearLimit;
            limit.limit = limit.limit < 0.01f ? 0f : Mathf.Lerp(limit.limit, 0f, Mathf.Clamp01(dt * ConnectSpeed));
            ConfigurableJoint.linearLimit = limit;
            SetWheels(RollingTorque, 0f);
        }
        else if (IsCoupled) SetWheels(ConnectedToCar!.CurrentGear != 0 ? RollingTorque : 0f, ConnectedToCar.CurrentBrake);
        else SetWheels(0f, 1f);
    }

    private void MoveSupport(float dt)
    {
        if (TrailerSupportObject is null || !TrailerSupportObject) return;
        var leg = TrailerSupportObject.transform;
        if (leg.localPosition == SupportTargetPos) return;
        leg.localPosition = Mathf.MoveTowards(leg.localPosition, SupportTargetPos, dt);
    }

    /// <summary>Trailer wheels are not drive wheels: the torque is forced on them; the brake is a share of each wheel's most.</summary>
    private void SetWheels(float torque, float brake)
    {
        foreach (var w in Wheels)
        {
            if (w is null || !w) continue;
            w.SetMotorTorque(torque, forced: true);
            w.SetBrakeTorque(brake);
        }
    }
}
