/*
 * Takes a body panel through three states, attached, loose and detached, and back again on
 * restore. SetDamageForce wears the panel down until SetAsLoose gives it a rigid body and, where a
 * car body and a joint setup exist, a hinge to that body. Update then drives the hinge spring from
 * the car's speed and calls BreakJoint once the hinge is gone or has been overspeeding long
 * enough. RestoreObject undoes these steps from the pose, parent and collider states that Start
 * recorded, so Start has to run first; SetAsLoose and RestoreObject call it themselves if it has
 * not. Mass moves between car body and panel along the way and is tracked so that it can be
 * returned.
 */
using System.Collections;
using Engine;
using Kavra.Utility;
using Engine.Tasks;

namespace Tarvo;

/// <summary>
/// A body panel (door, hood, bumper, trunk): attached until enough force loosens it, then hanging on a hinge to
/// the car body as its own rigid body, and finally torn off as a free body. A restore brings it back.
/// </summary>
public class DetachableObject : Component
{
    /// <summary>
    /// Seconds of loose time after a hit during which the hinge anchors keep being recomputed.
    /// </summary>
    public const float AnchorsUpdateInterval = 0.5f;
    /// <summary>The body keeps at least this share of its starting mass however many panels come loose.</summary>
    public const float MinBodyMassShare = 0.25f;

    public bool useMovableAnchor;
    public MoveableDO? movableAnchor;
    public MeshFilter? meshFilter;
    public float Mass = 0.1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    /// <summary>
    /// With UseLoseHealth this is a pool that hits drain; without it, the force a single hit must
    /// reach. Zero means the panel hangs loose from Start on and again after each restore.
    /// </summary>
    public float LooseForce = 1f;
    public float BreakForce = 25f;
    public PartJoint[] Joints = [];
    public Vector3[] DamageCheckPoints = [Vector3.Zero];
    public bool UseLoseHealth = true;
    public bool DisableCollidersBeetwenLoseAndDetach;

    [NonSerialized] public bool ChildsIsDestroyed;
    [NonSerialized] public DamageableObject[] DestroyableChilds = [];
    /// <summary>
    /// The enabled flag of each collider as Start found it. RestoreObject puts these values back,
    /// whatever loosening and tearing off have switched since.
    /// </summary>
    [NonSerialized] public Dictionary<Collider, bool> CollidersWithState = new();
    [NonSerialized] public Transform? TR;
    [NonSerialized] public Rigidbody? RB;
    [NonSerialized] public Rigidbody? ParentBody;
    [NonSerialized] public VehicleDamageController? VehicleDamageController;
    [NonSerialized] public VehicleController? Vehicle;
    /// <summary>
    /// What is left of LooseForce; the panel comes loose when this reaches zero or less.
    /// </summary>
    [NonSerialized] public float LooseHealth;
    [NonSerialized] private float updateAnchorsTimer;
    [NonSerialized] public PartJoint? chosenJoint;
    [NonSerialized] public float DetachTimer;
    [NonSerialized] public Quaternion InitialRot = Quaternion.Identity;
    [NonSerialized] public Transform? InitialParent;
    [NonSerialized] private Coroutine? restoreRoutine;
    [NonSerialized] private Mesh? _mesh;
    /// <summary>
    /// Index of the panel vertex nearest the movable anchor, or -1 when there is none, in which
    /// case UpdateHingeAnchors does nothing.
    /// </summary>
    [NonSerialized] private int _hingeVertexIndex = -1;
    [NonSerialized] private bool needToUpdateAncors;
    [NonSerialized] private bool started;
    /// <summary>The mass this panel took from the car body when it came loose; given back when it is re-attached.</summary>
    [NonSerialized] private float massTakenFromBody;

    public event Action? OnLoseAction;
    public event Action? OnDetachAction;

    public bool IsLoose { get; private set; }
    public bool IsDetached { get; private set; }
    public HingeJoint? Hinge { get; private set; }
    public Vector3 InitialPos { get; private set; }

    protected override void Start()
    {
        // Start may already have been run early by SetAsLoose or RestoreObject. A second pass
        // would record a moved panel as the initial pose.
        if (started) return;
        started = true;
        TR = transform;
        DestroyableChilds = GetComponentsInChildren<DamageableObject>();
        CollidersWithState = new Dictionary<Collider, bool>();
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true)) CollidersWithState[c] = c.enabled;
        ParentBody = TR.GetTopmostParentComponent<Rigidbody>();
        VehicleDamageController = GetComponentInParent<VehicleDamageController>();
        Vehicle = VehicleDamageController?.GetComponent<VehicleController>();
        InitialPos = TR.localPosition;
        InitialRot = TR.localRotation;
        InitialParent = TR.parent;
        CacheAnchorClosestVertex();
        LooseHealth = LooseForce;
        if (LooseForce == 0f) SetAsLoose();
    }

    /// <summary>
    /// Finds the mesh vertex closest to the movable anchor, so the hinge can later follow that
    /// vertex as dents move it. Without a filter or anchor _mesh stays null, and SetAsLoose falls
    /// back to the joint's fixed anchor.
    /// </summary>
    public void CacheAnchorClosestVertex()
    {
        if (meshFilter is null || !meshFilter || movableAnchor is null || !movableAnchor) return;
        _mesh = meshFilter.sharedMesh;
        _hingeVertexIndex = -1;
        if (_mesh is null) return;
        var local = meshFilter.transform.InverseTransformPoint(movableAnchor.transform.position);
        float best = float.PositiveInfinity;
        var verts = _mesh.VertexSpan;
        for (int i = 0; i < verts.Length; i++)
        {
            float d = Vector3.DistanceSquared(verts[i], local);
            if (d < best) { best = d; _hingeVertexIndex = i; }
        }
    }

    public void SetDamageForce(float force)
    {
        if (!IsLoose && LooseForce > 0f)
        {
            // Pool mode adds hits up: with LooseForce 1, three hits of 0.4 leave 0.6, 0.2 and
            // -0.2, so the third loosens the panel. In the other mode none of them would, as each
            // is below 1.
            if (UseLoseHealth)
            {
                LooseHealth -= force;
                if (LooseHealth <= 0f) SetAsLoose();
            }
            else if (force >= LooseForce) SetAsLoose();
        }
        // Set even while the panel is still attached, so a hit that loosens it also starts the
        // anchor updates in LateUpdate.
        needToUpdateAncors = true;
        updateAnchorsTimer = AnchorsUpdateInterval;
    }

    public void SetAsLoose()
    {
        if (IsLoose) return;
        if (!started) Start();
        IsLoose = true;
        RB = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        RB.mass = Mass > 0f ? Mass : 0.1f;
        RB.drag = Drag;
        RB.angularDrag = AngularDrag;
        if (DisableCollidersBeetwenLoseAndDetach)
            foreach (var c in CollidersWithState.Keys) if (c is not null && c) c.enabled = false;

        if (ParentBody is not null && ParentBody)
        {
            TakeMassFromBody();
            // The panel starts with the velocity the car body has at this point, its spin
            // included, so it does not jerk against the hinge when it separates.
            RB.velocity = ParentBody.GetPointVelocity(transform.position);
            RB.angularVelocity = ParentBody.angularVelocity;
            if (Joints.Length > 0)
            {
                chosenJoint = Joints[Rand.Range(0, Joints.Length)];
                var hinge = gameObject.AddComponent<HingeJoint>();
                // Must be off, or the engine would work out the connected anchor itself instead of
                // using the one set below.
                hinge.autoConfigureConnectedAnchor = false;
                hinge.connectedBody = ParentBody;
                hinge.axis = chosenJoint.hingeAxis;
                Hinge = hinge;
                if (useMovableAnchor && _mesh is not null && meshFilter is not null && meshFilter) UpdateHingeAnchors();
                else
                {
                    hinge.anchor = chosenJoint.hingeAnchor;
                    // InitialPos is relative to the panel's parent, so this sum is a point in body
                    // space when that parent shares the body's origin and axes and the panel is
                    // neither rotated nor scaled.
                    hinge.connectedAnchor = InitialPos + chosenJoint.hingeAnchor;
                }
                hinge.enableCollision = false;
                hinge.useLimits = chosenJoint.useLimits;
                hinge.limits = new JointLimits { min = chosenJoint.minLimit, max = chosenJoint.maxLimit, bounciness = chosenJoint.bounciness };
                hinge.useSpring = chosenJoint.useSpring;
                hinge.spring = new JointSpring { spring = chosenJoint.springForce, damper = chosenJoint.springDamper, targetPosition = chosenJoint.springTargetPosition };
                hinge.breakForce = BreakForce;
                // Only pulling force can break the hinge; twisting never does.
                hinge.breakTorque = float.PositiveInfinity;
            }
        }
        else transform.SetParent(null, true);
        OnLoseAction.SafeInvoke();
    }

    private void TakeMassFromBody()
    {
        var body = ParentBody!;
        float floor = MinBodyMassFor(body);
        // Takes no more than the body can spare above its floor. With a starting mass of 1000 the
        // floor is 250, so a body down to 260 gives a panel of 20 only 10. The amount really taken
        // is remembered, not Mass, so a restore returns just that.
        float take = Math.Clamp(Mass, 0f, MathF.Max(0f, body.mass - floor));
        body.mass -= take;
        massTakenFromBody += take;
    }

    private float MinBodyMassFor(Rigidbody body)
    {
        float initial = VehicleDamageController is { } vdc && vdc && vdc.InitialMass > 0f ? vdc.InitialMass : body.mass;
        return MathF.Max(initial * MinBodyMassShare, 0.01f);
    }

    private void GiveMassBack()
    {
        if (massTakenFromBody <= 0f) return;
        if (ParentBody is not null && ParentBody)
        {
            float initial = VehicleDamageController is { } vdc && vdc && vdc.InitialMass > 0f ? vdc.InitialMass : float.PositiveInfinity;
            // Capped at the starting mass when it is known, so returning mass cannot leave the
            // body heavier than it began.
            ParentBody.mass = MathF.Min(ParentBody.mass + massTakenFromBody, initial);
        }
        massTakenFromBody = 0f;
    }

    /// <summary>Forgets the mass taken from the body (the body's whole mass was just reset).</summary>
    public void ForgetTakenMass() => massTakenFromBody = 0f;

    protected override void Update()
    {
        if (!IsLoose || IsDetached) return;
        if (!ChildsIsDestroyed)
        {
            // Kills the panel's damageable parts once per loosening; RestoreObject clears the
            // flag.
            ChildsIsDestroyed = true;
            foreach (var child in DestroyableChilds) if (child is not null && child) child.Kill();
        }
        if (Hinge is not null && Hinge && chosenJoint is { UseDetachSpeed: true } j)
        {
            float speed = Vehicle is not null && Vehicle ? Vehicle.CurrentSpeed : 0f;
            // Share of the detach speed reached, 0 to 1, and 0 when no such speed is set, which
            // avoids a division by zero. At speed 10 of 20, a spring going from 10 to 50 gets 10 +
            // 0.5 * 40 = 30.
            float s = j.maxDetachSpeed > 0f ? Math.Clamp(speed / j.maxDetachSpeed, 0f, 1f) : 0f;
            int dir = j.carDirection * (Vehicle is not null && Vehicle ? Vehicle.VehicleDirection : 0);
            Hinge.spring = new JointSpring
            {
                spring = j.springForce + s * (j.springForceMaxSpeed - j.springForce),
                damper = j.springDamper,
                targetPosition = dir >= 0 ? j.springTargetPositionMaxSpeed : j.springTargetPosition,
            };
            Hinge.useSpring = true;
            // The time over the limit must be unbroken: slowing down or a negative direction
            // product sets the timer back to zero.
            if (speed > j.maxDetachSpeed && dir >= 0)
            {
                DetachTimer += Time.deltaTime;
                if (DetachTimer >= j.DetachTime)
                {
                    BreakJoint();
                    return;
                }
            }
            else DetachTimer = 0f;
        }
        // Covers a hinge broken by physics as well as a panel that never got one, for lack of a
        // joint setup or a car body. Such a panel is torn off at its first Update after loosening.
        if (Hinge is null || !Hinge) BreakJoint();
    }

    protected override void LateUpdate()
    {
        if (!useMovableAnchor || !IsLoose || Hinge is null || !Hinge || !needToUpdateAncors) return;
        UpdateHingeAnchors();
        updateAnchorsTimer -= Time.deltaTime;
        if (updateAnchorsTimer < 0f) needToUpdateAncors = false;
    }

    public void UpdateHingeAnchors()
    {
        if (_mesh is null || meshFilter is null || !meshFilter || Hinge is null || movableAnchor is null || !movableAnchor || _hingeVertexIndex < 0) return;
        // The filter's current mesh: the car's own copy once a dent has been written, the template's before.
        var mesh = meshFilter.sharedMesh ?? _mesh;
        if (_hingeVertexIndex >= mesh.vertexCount) return;
        var world = meshFilter.transform.TransformPoint(mesh.VertexSpan[_hingeVertexIndex]);
        // The two anchors live in different spaces: this one in the panel's, from the dented
        // vertex, and the connected one in the car body's, from the movable anchor.
        Hinge.anchor = TR!.InverseTransformPoint(world);
        if (Hinge.connectedBody is { } cb && cb) Hinge.connectedAnchor = cb.transform.InverseTransformPoint(movableAnchor.transform.position);
    }

    protected override void OnJointBreak(float breakForce)
    {
        // The hinge is gone after this step; the next frame tears the panel off.
        Hinge = null;
    }

    /// <summary>Tears the panel off: a free body at the scene root.</summary>
    public void BreakJoint()
    {
        if (IsDetached) return;
        enabled = false;
        IsDetached = true;
        // A panel torn off straight from the attached state still goes through loosening, which
        // gives it its rigid body, takes its mass from the car and raises OnLoseAction before
        // OnDetachAction.
        if (!IsLoose) SetAsLoose();
        if (Hinge is not null && Hinge)
        {
            Destroy(Hinge);
            if (RB is not null && RB)
            {
                // Damps the panel only if the hinge was still holding; one that physics already
                // broke keeps its full speed.
                RB.velocity *= 0.5f;
                RB.angularVelocity *= 0.25f;
            }
        }
        Hinge = null;
        foreach (var (c, _) in CollidersWithState) if (c is not null && c) c.enabled = true;
        // Read before the panel leaves its parent, because the fallback searches up the hierarchy.
        string car = (Vehicle is not null && Vehicle ? Vehicle.name : null) ?? GetComponentInParent<VehicleController>(true)?.name ?? "?";
        KavraDebug.Game.Log($"Panel torn off: {car}/{name}");
        TR!.SetParent(null, true);
        OnDetachAction.SafeInvoke();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Passes on contacts only while the panel hangs on the car; a torn-off panel no longer
        // damages it.
        if (!IsLoose || IsDetached) return;
        if (VehicleDamageController is not null && VehicleDamageController) VehicleDamageController.OnCollision(collision, false);
    }

    public void RestoreObject(float restoreAmount)
    {
        if (!started) Start();
        // Read before the flags are cleared below, since it decides whether the panel snaps fully
        // back into place.
        bool wasOut = IsLoose || IsDetached;
        // The hinge goes before the rigid body it depends on, and both at once rather than at the
        // end of the frame, so that a later loosening does not pick up a component about to
        // vanish.
        if (Hinge is not null && Hinge) DestroyImmediate(Hinge);
        Hinge = null;
        if (RB is null || !RB) RB = GetComponent<Rigidbody>();
        // A panel with LooseForce 0 keeps its rigid body, as the coroutine loosens it again and
        // reuses it.
        if (RB is not null && RB && LooseForce > 0f) { DestroyImmediate(RB); RB = null; }
        enabled = true;
        IsLoose = false;
        ChildsIsDestroyed = false;
        DetachTimer = 0f;
        if (InitialParent is not null && InitialParent) TR!.SetParent(InitialParent, false);
        if (wasOut)
        {
            TR!.localPosition = InitialPos;
            TR.localRotation = InitialRot;
        }
        IsDetached = false;
        GiveMassBack();
        foreach (var (c, on) in CollidersWithState) if (c is not null && c) c.enabled = on;
        // A newer restore replaces one still waiting for its frame, so the two do not both add
        // resistance.
        if (restoreRoutine is not null) StopCoroutine(restoreRoutine);
        float a = Math.Clamp(float.IsNaN(restoreAmount) ? 0f : restoreAmount, 0f, 1f);
        // A panel that hung loose or lay on the road comes back to its place in full: half-way would leave it
        // floating beside the car. The fraction then only scales how much of its resistance returns.
        restoreRoutine = StartCoroutine(IE_RestoreTransform(a, wasOut ? 1f : a));
    }

    public IEnumerator IE_RestoreTransform(float restoreAmount) => IE_RestoreTransform(restoreAmount, restoreAmount);

    private IEnumerator IE_RestoreTransform(float a, float placeAmount)
    {
        yield return null;
        TR!.localPosition = Vector3.Lerp(TR.localPosition, InitialPos, placeAmount);
        TR.localRotation = Quaternion.Normalize(Quaternion.Lerp(TR.localRotation, InitialRot, placeAmount));
        // Closes the given share of the gap to full resistance: with LooseForce 1 and 0.2 left, an
        // amount of 0.5 gives 0.6.
        LooseHealth += (LooseForce - LooseHealth) * a;
        if (LooseForce == 0f) SetAsLoose();
        restoreRoutine = null;
    }
}
