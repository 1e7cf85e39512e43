using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Makes an object move under physics: forces, gravity, contacts and joints. Every collider on this object and below
/// it (down to the next rigid body) is part of the body. Values are SI (kg, m/s, rad/s, N). A body that is pushed,
/// given a velocity or driven by wheels with torque wakes up. Bad values (non-positive mass, NaN forces or
/// velocities) are refused with a logged error and leave the body as it was. Main thread only.
/// </summary>
[DisallowMultipleComponent]
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool kinematic;
    private bool gravity = true;
    private bool comExplicit;
    private Vector3 comValue;
    private RigidbodyConstraints constraintsValue;
    private RigidbodyInterpolation interpolationValue;
    private float maxAngularVelocityValue = 7f;
    private CollisionDetectionMode detectionMode;
    private bool detect = true;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal PhysicsBody? pbody;
    [NonSerialized] internal Vector3 forceAcc, torqueAcc;
    [NonSerialized] internal bool massDirty = true;
    [NonSerialized] internal Vector3 com;
    [NonSerialized] internal Vector3 lastLocalPos;
    [NonSerialized] internal Quaternion lastLocalRot = Quaternion.Identity;
    [NonSerialized] internal bool hasLastPose;
    [NonSerialized] internal Vector3 prevPos, currPos;
    [NonSerialized] internal Quaternion prevRot = Quaternion.Identity, currRot = Quaternion.Identity;
    [NonSerialized] internal bool hasMovePos, hasMoveRot;
    [NonSerialized] internal Vector3 movePos;
    [NonSerialized] internal Quaternion moveRot = Quaternion.Identity;
    [NonSerialized] internal readonly List<WheelCollider> wheels = new();
    [NonSerialized] internal int depth;
    [NonSerialized] private Vector3 pendingVelocity, pendingAngular;
    [NonSerialized] internal Vector3 inertiaDiag = Vector3.One;
    [NonSerialized] internal Vector3 preStepPosition;
    // State around one solver substep, for the depenetration limit against static geometry.
    [NonSerialized] internal int substepStamp;
    [NonSerialized] internal Vector3 substepPos, substepVel, substepAng, substepVelAfter, substepAngAfter;
    [NonSerialized] internal Quaternion substepRot = Quaternion.Identity;
    [NonSerialized] internal bool depenetrating;
    [NonSerialized] internal float depenetrationReach;

    internal RigidBody? Body => pbody?.Body;

    // ---- mass ----

    /// <summary>Mass in kilograms; must be positive and finite (other values are refused with a logged error).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Debug.LogError($"Rigidbody '{name}': mass {value} refused; a mass must be positive and finite. Keeping {massValue}.");
                return;
            }
            if (massValue == value) return;
            massValue = value;
            MarkMassDirty();
        }
    }

    /// <summary>Centre of mass in the object's local space. Computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get { world?.SyncForQuery(); return comExplicit ? comValue : com; }
        set
        {
            if (!PhysicsConvert.IsFinite(value)) { Debug.LogError($"Rigidbody '{name}': centre of mass {value} refused."); return; }
            comExplicit = true;
            comValue = value;
            MarkMassDirty();
        }
    }

    public void ResetCenterOfMass() { comExplicit = false; MarkMassDirty(); }

    internal bool HasExplicitCom => comExplicit;
    internal Vector3 ExplicitCom => comValue;

    public Vector3 worldCenterOfMass
    {
        get
        {
            if (Body is { } b) { world?.SyncForQuery(); return b.Position.V(); }
            return transform.TransformPoint(centerOfMass);
        }
    }

    /// <summary>Principal moments of inertia (kg·m²) about the centre of mass, in the body's axes.</summary>
    public Vector3 inertiaTensor { get { world?.SyncForQuery(); return inertiaDiag * massValue; } }

    internal void MarkMassDirty()
    {
        massDirty = true;
        world?.MarkTopologyDirty();
    }

    // ---- flags ----

    /// <summary>Linear drag: velocity is scaled by 1 / (1 + drag·dt) each step.</summary>
    public float drag
    {
        get => dragValue;
        set { if (float.IsFinite(value) && value >= 0f) dragValue = value; else Debug.LogError($"Rigidbody '{name}': drag {value} refused."); }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set { if (float.IsFinite(value) && value >= 0f) angularDragValue = value; else Debug.LogError($"Rigidbody '{name}': angular drag {value} refused."); }
    }

    /// <summary>A kinematic body is moved only by <see cref="MovePosition"/>/<see cref="MoveRotation"/> or its transform, and pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value) { MarkMassDirty(); b.SetActivationState(true); }
                else { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
                world?.MarkTopologyDirty();
            }
        }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; if (Body is { } b) { b.AffectedByGravity = value; b.SetActivationState(true); } }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; ApplyConstraints(); }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    public RigidbodyInterpolation interpolation
    {
        get => interpolationValue;
        set => interpolationValue = value;
    }

    /// <summary>Continuous modes sweep the body along its motion (Jitter2's CCD) so it cannot tunnel through thin walls.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionMode;
        set { detectionMode = value; if (Body is { } b) b.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>When false the body's colliders touch nothing (queries still see them).</summary>
    public bool detectCollisions
    {
        get => detect;
        set { if (detect == value) return; detect = value; world?.OnBodyFilterChanged(this); }
    }

    /// <summary>Angular speed cap in rad/s (default 7).</summary>
    public float maxAngularVelocity
    {
        get => maxAngularVelocityValue;
        set { if (float.IsFinite(value) && value >= 0f) maxAngularVelocityValue = value; }
    }

    internal void ApplyConstraints()
    {
        if (Body is not { } b) return;
        var axes = MotionAxes.All;
        var c = constraintsValue;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        b.AllowedMotion = axes;
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        var c = constraintsValue;
        if (c == 0) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        var c = constraintsValue;
        if (c == 0) return v;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    // ---- pose and velocity ----

    /// <summary>World position of the body's object; setting it teleports the body at once (velocities are kept).</summary>
    public Vector3 position
    {
        get => Body is { } b && hasLastPose ? b.Position.V() - Vector3.Transform(com, b.Orientation.Q()) : transform.position;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) { Debug.LogError($"Rigidbody '{name}': position {value} refused."); return; }
            if (world is not null && pbody is not null && hasLastPose) world.Teleport(this, value, null);
            else transform.position = value;
        }
    }

    /// <summary>World rotation of the body; setting it turns the body at once (velocities are kept).</summary>
    public Quaternion rotation
    {
        get => Body is { } b && hasLastPose ? b.Orientation.Q() : transform.rotation;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) { Debug.LogError($"Rigidbody '{name}': rotation {value} refused."); return; }
            if (world is not null && pbody is not null && hasLastPose) world.Teleport(this, null, Quaternion.Normalize(value));
            else transform.rotation = value;
        }
    }


    /// <summary>Velocity of the centre of mass (m/s, world).</summary>
    public Vector3 velocity
    {
        get => Body is { } b ? b.Velocity.V() : pendingVelocity;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) { Debug.LogError($"Rigidbody '{name}': velocity {value} refused."); return; }
            value = MaskLinear(value);
            if (Body is { } b) { b.SetActivationState(true); b.Velocity = value.J(); }
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity (rad/s, world).</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.V() : pendingAngular;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) { Debug.LogError($"Rigidbody '{name}': angular velocity {value} refused."); return; }
            value = MaskAngular(value);
            if (Body is { } b) { b.SetActivationState(true); b.AngularVelocity = value.J(); }
            else pendingAngular = value;
        }
    }

    internal void TakePendingVelocity(RigidBody b)
    {
        b.Velocity = pendingVelocity.J();
        b.AngularVelocity = pendingAngular.J();
        pendingVelocity = pendingAngular = Vector3.Zero;
    }

    /// <summary>Velocity of the body at a world point (m/s).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is not { } b) return pendingVelocity;
        return b.Velocity.V() + Vector3.Cross(b.AngularVelocity.V(), worldPoint - b.Position.V());
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Moves a kinematic body to <paramref name="target"/> over the next step (pushing what is in the way); a dynamic body is teleported.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!PhysicsConvert.IsFinite(target)) { Debug.LogError($"Rigidbody '{name}': MovePosition {target} refused."); return; }
        if (kinematic && Body is not null) { movePos = target; hasMovePos = true; }
        else position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (!PhysicsConvert.IsFinite(target)) { Debug.LogError($"Rigidbody '{name}': MoveRotation {target} refused."); return; }
        target = Quaternion.Normalize(target);
        if (kinematic && Body is not null) { moveRot = target; hasMoveRot = true; }
        else rotation = target;
    }

    // ---- forces ----

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force at the centre of mass, in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "AddForce") || Body is not { } b || kinematic || !WakeForForce(b, force)) return;
        switch (mode)
        {
            case ForceMode.Force: forceAcc += force; break;
            case ForceMode.Acceleration: forceAcc += force * massValue; break;
            case ForceMode.Impulse: b.Velocity += MaskLinear(force / massValue).J(); break;
            case ForceMode.VelocityChange: b.Velocity += MaskLinear(force).J(); break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>Adds a force at a world point: the force plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "AddForceAtPosition") || !CheckFinite(position, "AddForceAtPosition") || Body is not { } b || kinematic) return;
        var torque = Vector3.Cross(position - b.Position.V(), force);
        AddForce(force, mode);
        AddTorque(torque, mode == ForceMode.Acceleration ? ForceMode.Force : mode == ForceMode.VelocityChange ? ForceMode.Impulse : mode, mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange ? massValue : 1f);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(torque, mode, 1f);

    private void AddTorque(Vector3 torque, ForceMode mode, float scale)
    {
        if (!CheckFinite(torque, "AddTorque") || Body is not { } b || kinematic || !WakeForForce(b, torque)) return;
        torque *= scale;
        switch (mode)
        {
            case ForceMode.Force: torqueAcc += torque; break;
            case ForceMode.Acceleration: torqueAcc += WorldInertia(b, torque); break;
            case ForceMode.Impulse: b.AngularVelocity += MaskAngular(PhysicsConvert.Mul(b.Data.InverseInertiaWorld, torque)).J(); break;
            case ForceMode.VelocityChange: b.AngularVelocity += MaskAngular(torque).J(); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>I·α in world axes, for acceleration-mode torques.</summary>
    private Vector3 WorldInertia(RigidBody b, Vector3 alpha)
    {
        var q = b.Orientation.Q();
        var local = Vector3.Transform(alpha, Quaternion.Inverse(q));
        return Vector3.Transform(local * inertiaDiag * massValue, q);
    }

    private bool CheckFinite(Vector3 v, string what)
    {
        if (PhysicsConvert.IsFinite(v)) return true;
        Debug.LogError($"Rigidbody '{name}': {what} with a non-finite value {v} refused.");
        return false;
    }

    // ---- sleeping ----

    [NonSerialized] internal bool wakeRequested;

    /// <summary>True while the body sleeps (a wake-up asked for since the last step counts as awake).</summary>
    public bool IsSleeping() => Body is { } b && !b.IsActive && !wakeRequested;
    public void Sleep() { if (Body is { } b) { b.SetActivationState(false); wakeRequested = false; } }
    public void WakeUp() { if (Body is { } b) { b.SetActivationState(true); wakeRequested = true; } }

    /// <summary>
    /// Wakes the body for a force and says whether the force is to be applied. A body on wheels is woken only from
    /// sleep, and not by a zero force: its own small steady forces (anti-roll bars, downforce at walking pace) then
    /// leave its rest timer alone and a standing car may come to rest. Any other body wakes, and restarts its rest
    /// timer, with every force, as it always has.
    /// </summary>
    private bool WakeForForce(Jitter2.Dynamics.RigidBody b, Vector3 force)
    {
        if (wheels.Count == 0) { WakeUp(); return true; }
        if (force == Vector3.Zero) return false;
        if (!b.IsActive) WakeUp();
        return true;
    }

    // ---- life cycle ----

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.ForCurrent();
        world?.Register(this);
    }

    protected internal override void OnDisable() => world?.Unregister(this);
    protected internal override void OnDestroy() => world?.Unregister(this);
    protected internal override void OnTransformParentChanged() => world?.MarkTopologyDirty();
}
