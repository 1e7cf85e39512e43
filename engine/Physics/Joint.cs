/*
 * Turns joint settings into Jitter2 constraints and takes them out again. Setters that shape the
 * joint only mark it dirty and notify the world; a change takes effect when Build runs, which
 * resolves both bodies, the anchors and the axis, then lets the subclass's CreateConstraints add
 * constraints through Add. CheckBreak reads the impulses of those constraints after solving and
 * may end the joint for good. The constraint list and the two body references describe the last
 * successful Build and are emptied by Unbuild.
 */
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>
/// Base of the joints between this object's rigid body and <see cref="connectedBody"/> (null: the world). Anchors are
/// in the local space of their bodies. A joint whose constraint force exceeds <see cref="breakForce"/> (or torque
/// <see cref="breakTorque"/>) in a step is removed after the step: OnJointBreak(breakForce) runs once on the joint's
/// object and the joint component is destroyed. The jointed bodies do not collide unless <see cref="enableCollision"/>.
/// </summary>
[RequireComponent(typeof(Rigidbody))]
public abstract class Joint : Component
{
    private Rigidbody? connected;
    private Vector3 anchorValue;
    private Vector3 connectedAnchorValue;
    private Vector3 axisValue = Vector3.UnitX;
    private bool autoConfigure = true;
    private float breakForceValue = float.PositiveInfinity;
    private float breakTorqueValue = float.PositiveInfinity;
    private bool collide;

    /// <summary>
    /// True while the settings are not yet built into constraints. Unbuild sets it, and Build
    /// clears it once the bodies it needs exist.
    /// </summary>
    [NonSerialized] internal bool dirty = true;
    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal readonly List<Constraint> constraints = new();
    /// <summary>
    /// body1 is the connected body, or the world's null body when there is none; body2 is this
    /// object's own. Both are null while unbuilt.
    /// </summary>
    [NonSerialized] internal RigidBody? body1, body2;
    /// <summary>
    /// Remembers that Build switched off collisions for this pair. Unbuild cannot go by
    /// enableCollision, which may have changed since.
    /// </summary>
    [NonSerialized] private bool ignoring;
    [NonSerialized] private bool broken;
    [NonSerialized] private Vector3 lastForce, lastTorque;

    public Rigidbody? connectedBody
    {
        get => connected;
        set { connected = value; Changed(); }
    }

    public Vector3 anchor { get => anchorValue; set { anchorValue = value; Changed(); } }

    public Vector3 connectedAnchor { get => connectedAnchorValue; set { connectedAnchorValue = value; Changed(); } }

    public Vector3 axis { get => axisValue; set { axisValue = value; Changed(); } }

    /// <summary>When set, the connected anchor is computed from <see cref="anchor"/> when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor { get => autoConfigure; set { autoConfigure = value; Changed(); } }

    /// <summary>
    /// NaN and negative values are logged and the old limit stays. No rebuild is needed, because
    /// CheckBreak reads the limit each time.
    /// </summary>
    public float breakForce
    {
        get => breakForceValue;
        set { if (!float.IsNaN(value) && value >= 0f) breakForceValue = value; else Debug.LogError($"Joint on '{name}': break force {value} refused."); }
    }

    public float breakTorque
    {
        get => breakTorqueValue;
        set { if (!float.IsNaN(value) && value >= 0f) breakTorqueValue = value; else Debug.LogError($"Joint on '{name}': break torque {value} refused."); }
    }

    /// <summary>Whether the two jointed bodies collide with each other. Default false.</summary>
    public bool enableCollision { get => collide; set { collide = value; Changed(); } }

    /// <summary>Constraint force of the last step (N, world).</summary>
    public Vector3 currentForce => lastForce;
    public Vector3 currentTorque => lastTorque;

    protected void Changed()
    {
        dirty = true;
        world?.MarkTopologyDirty();
    }

    internal bool UsesBody(PhysicsBody pb) => ReferenceEquals(body1, pb.Body) || ReferenceEquals(body2, pb.Body);

    internal Rigidbody? OwnBody => GetComponent<Rigidbody>();

    internal void Build(PhysicsWorld w)
    {
        // Prevents duplicate constraints on a rebuild. It also sets dirty, so the early returns
        // below leave the joint marked as still to be made.
        Unbuild(w);
        if (broken) return;
        var own = OwnBody;
        if (own?.pbody is null) return;
        if (connected is not null && (connected.destroyed || connected.pbody is null))
        {
            // A destroyed connected body turns this into a joint to the world; a live one without
            // a physics body yet makes the joint wait.
            if (connected.destroyed) { connected = null; }
            else return;
        }
        dirty = false;
        var b2 = own.pbody.Body;
        var b1 = connected?.pbody?.Body ?? w.World.NullBody;
        if (ReferenceEquals(b1, b2)) { Debug.LogError($"Joint on '{name}' connects a body to itself; ignored."); return; }
        var t = transform;
        var worldAnchor = t.TransformPoint(anchorValue);
        // Recomputed at each build from the present pose. With unrotated, unscaled objects, an
        // anchor at world (0,3,0) and a connected body at (1,0,0) store (-1,3,0). Without a
        // connected body the value is a world position.
        if (autoConfigure)
            connectedAnchorValue = connected is not null ? connected.transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        var worldConnected = connected is not null ? connected.transform.TransformPoint(connectedAnchorValue) : connectedAnchorValue;
        var worldAxis = Mathf.Normalized(t.TransformDirection(axisValue));
        if (worldAxis == Vector3.Zero) worldAxis = t.right;
        // Set before CreateConstraints, since a hinge measures its current angle from these fields
        // while it is being made.
        body1 = b1;
        body2 = b2;
        try
        {
            CreateConstraints(w, b1, b2, worldAnchor, worldConnected, worldAxis);
        }
        catch (ArgumentException ex)
        {
            Debug.LogError($"Joint on '{name}' could not be made: {ex.Message}");
            // Removes constraints added before the exception; Add lists each one before it is
            // initialized, so none is missed.
            Unbuild(w);
            return;
        }
        if (!collide && !ReferenceEquals(b1, w.World.NullBody))
        {
            w.IgnoreBodies(b1, b2, true);
            ignoring = true;
        }
        b2.SetActivationState(true);
    }

    internal void Unbuild(PhysicsWorld w)
    {
        foreach (var c in constraints)
            if (c.IsValid) w.World.Remove(c);
        constraints.Clear();
        // Needs both bodies, so it must come before they are cleared.
        if (ignoring && body1 is not null && body2 is not null) w.IgnoreBodies(body1, body2, false);
        ignoring = false;
        body1 = body2 = null;
        dirty = true;
    }

    protected T Add<T>(PhysicsWorld w, RigidBody b1, RigidBody b2) where T : Constraint, new()
    {
        var c = w.World.CreateConstraint<T>(b1, b2);
        constraints.Add(c);
        return c;
    }

    /// <summary>Makes the Jitter2 constraints; <paramref name="b1"/> is the connected body (or the world), <paramref name="b2"/> this body.</summary>
    internal abstract void CreateConstraints(PhysicsWorld w, RigidBody b1, RigidBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis);

    /// <summary>Before the world step: springs and other forces the joint adds itself.</summary>
    internal virtual void PreStep(float dt) { }

    /// <summary>
    /// Dividing the summed impulse by the substep time gives a force: 5 N·s over 0.005 s is 1000 N,
    /// which breaks a limit of 900 but holds at exactly 1000.
    /// </summary>
    internal void CheckBreak(PhysicsWorld w, float substepDt)
    {
        if (broken || constraints.Count == 0 || substepDt <= 0f) return;
        var f = Vector3.Zero; var tq = Vector3.Zero;
        foreach (var c in constraints)
        {
            switch (c)
            {
                case BallSocket bs: f += bs.Impulse.V(); break;
                case PointOnPlane pp: f += new Vector3(pp.Impulse, 0, 0); break;
                case PointOnLine pl: f += pl.Impulse.V(); break;
                case DistanceLimit dl: f += new Vector3(dl.Impulse, 0, 0); break;
                case HingeAngle ha: tq += ha.Impulse.V(); break;
                case FixedAngle fa: tq += fa.Impulse.V(); break;
                case TwistAngle ta: tq += new Vector3(ta.Impulse, 0, 0); break;
                case ConeLimit cl: tq += new Vector3(cl.Impulse, 0, 0); break;
            }
        }
        lastForce = f / substepDt;
        lastTorque = tq / substepDt;
        if (lastForce.Length() <= breakForceValue && lastTorque.Length() <= breakTorqueValue) return;
        // Set before the callbacks run, so a Build from then on makes nothing.
        broken = true;
        Unbuild(w);
        // Unbuild has just set dirty again, but a broken joint has nothing left to build.
        dirty = false;
        // Reports the force limit, not the measured force, even when torque broke the joint.
        float reported = breakForceValue;
        // Iterates over a copy, so a callback may add or remove components.
        foreach (var c in gameObject.components.ToArray())
            if (!c.destroyed && c.awoken) EngineRuntime.Invoke(c, x => x.OnJointBreak(reported), "OnJointBreak");
        Destroy(this);
    }

    internal bool IsBroken => broken;

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.ForCurrent();
        world?.Register(this);
    }

    protected internal override void OnDisable() => world?.Unregister(this);
    protected internal override void OnDestroy() => world?.Unregister(this);
}
