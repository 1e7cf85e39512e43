using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The physics system of one runtime: one Jitter2 world stepped single-threaded at the fixed step. Each fixed
/// step: colliders and bodies are synced from their transforms (moved statics and kinematics, teleports, colliders
/// that changed body), wheel colliders compute and apply their forces, continuous forces become velocity changes,
/// the world steps, poses are written back, then collision and trigger callbacks run and over-loaded joints break.
/// Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>Substeps per fixed step (0.02 s → 0.01 s solver steps, within Jitter2's stable range).</summary>
    public const int DefaultSubsteps = 2;

    internal readonly World World;
    private EngineRuntime? runtime;
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<Collider> colliders = new();
    internal readonly List<Joint> joints = new();
    internal readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<ulong, Collider> shapeById = new();
    private bool topologyDirty = true;
    private bool filterDirty;
    private bool bodiesOrderDirty = true;
    private readonly int[] layerCollides = new int[32];
    private readonly HashSet<long> ignoredPairs = new();
    private readonly Dictionary<long, int> ignoredBodyPairs = new();
    private float lastDt = 0.02f;
    private bool disposed;

    public PhysicsWorld()
    {
        World = new World();
        World.SubstepCount = DefaultSubsteps;
        // Jitter2 creates contacts in an order seeded anew in every process; the regular solver follows that order.
        World.SolveMode = SolveMode.Deterministic;
        World.Gravity = new JVector(0f, -9.81f, 0f);
        World.BroadPhaseFilter = new PairFilter(this);
        World.NarrowPhaseFilter = new ContactFilter(this);
        World.PreSubStep += _ => BeforeSubStep();
        World.PostSubStep += ts => OnPostSubStep(ts.SubstepDt);
        for (int i = 0; i < 32; i++) layerCollides[i] = -1;
    }

    public int Order => 0;

    /// <summary>The physics world of the current runtime, or null without one.</summary>
    public static PhysicsWorld? ForCurrent() => EngineRuntime.Current?.GetSystem<PhysicsWorld>();

    public void Attach(EngineRuntime rt)
    {
        runtime = rt;
        GameObject.LayerChanged += OnLayerChanged;
    }

    public void Shutdown()
    {
        GameObject.LayerChanged -= OnLayerChanged;
        // The world's memory is unmanaged: nothing may reach its bodies once it is gone.
        foreach (var rb in bodies) rb.pbody = null;
        foreach (var c in colliders) { c.body = null; c.shapes.Clear(); }
        foreach (var j in joints) { j.constraints.Clear(); j.body1 = j.body2 = null; }
        bodies.Clear();
        colliders.Clear();
        joints.Clear();
        arbiters.Clear();
        dormantGroups.Clear();
        dormantList.Clear();
        disposed = true;
        World.Dispose();
    }

    /// <summary>Number of Jitter2 substeps per fixed step (1 or more).</summary>
    public int SubstepCount
    {
        get => World.SubstepCount;
        set => World.SubstepCount = Math.Max(1, value);
    }

    public Vector3 Gravity
    {
        get => World.Gravity.V();
        set
        {
            if (!PhysicsConvert.IsFinite(value)) { Debug.LogError($"Physics.gravity {value} refused."); return; }
            World.Gravity = value.J();
            foreach (var rb in bodies) rb.Body?.SetActivationState(true);
        }
    }

    internal void MarkTopologyDirty() => topologyDirty = true;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (disposed || colliders.Contains(c)) return;
        colliders.Add(c);
        c.world = this;
        c.shapeDirty = true;
        topologyDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!colliders.Remove(c)) return;
        QueueExitsFor(c);
        DetachShapes(c);
        if (c.ownerRigidbody is { } rb) { if (c is WheelCollider w) rb.wheels.Remove(w); rb.MarkMassDirty(); }
        c.ownerRigidbody = null;
        c.body = null;
        topologyDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (disposed || rb.pbody is not null) return;
        var jb = World.CreateRigidBody();
        var pb = new PhysicsBody(jb, rb, null);
        rb.pbody = pb;
        rb.world = this;
        var t = rb.transform;
        jb.Position = t.position.J();
        jb.Orientation = t.rotation.J();
        jb.Damping = (0f, 0f);
        jb.Friction = 0.6f;
        jb.AffectedByGravity = rb.useGravity;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.com = Vector3.Zero;
        rb.TakePendingVelocity(jb);
        rb.ApplyConstraints();
        jb.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        jb.BeginCollide += OnBeginCollide;
        jb.EndCollide += OnEndCollide;
        rb.hasLastPose = false;
        rb.massDirty = true;
        bodies.Add(rb);
        bodiesOrderDirty = true;
        topologyDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.pbody is not { } pb) return;
        foreach (var c in pb.Colliders.ToArray())
        {
            DetachShapes(c);
            c.ownerRigidbody = null;
            c.body = null;
            c.shapeDirty = true;
        }
        foreach (var w in rb.wheels) { w.ownerRigidbody = null; }
        rb.wheels.Clear();
        foreach (var j in joints)
            if (j.UsesBody(pb)) j.Unbuild(this);
        ForgetDormantGroup(rb);
        ForgetArbitersOf(pb.Body);
        World.Remove(pb.Body);
        rb.pbody = null;
        bodies.Remove(rb);
        topologyDirty = true;
    }

    internal void Register(Joint j)
    {
        if (disposed) return;
        if (!joints.Contains(j)) joints.Add(j);
        j.dirty = true;
        topologyDirty = true;
    }

    internal void Unregister(Joint j)
    {
        joints.Remove(j);
        j.Unbuild(this);
    }

    /// <summary>The nearest enabled, registered rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parentTransform)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && !rb.destroyed && (rb.pbody is not null || rb.world is null && rb.enabled)) return rb;
        }
        return null;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parentTransform; p is not null; p = p.parentTransform) d++;
        return d;
    }

    // ---- shapes ----

    private void DetachShapes(Collider c)
    {
        if (c.body is { } pb)
        {
            LeaveDormantGroup(c);
            foreach (var s in c.shapes)
            {
                if (!c.dormant) pb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                shapeOwner.Remove(s);
                shapeById.Remove(s.ShapeId);
            }
            pb.Colliders.Remove(c);
            if (pb.StaticCollider == c)
            {
                ForgetArbitersOf(pb.Body);
                World.Remove(pb.Body);
            }
        }
        c.shapes.Clear();
        c.dormant = false;
        c.shapeValid = false;
    }

    /// <summary>
    /// The collider's pose in its body's frame, composed from the local poses between them: exact for the usual
    /// direct child, and free of the rounding that world coordinates carry far from the origin.
    /// </summary>
    private static void RelativePose(Collider c, Rigidbody owner, out Vector3 relPos, out Quaternion relRot)
    {
        var ct = c.transform;
        var rt = owner.transform;
        relPos = Vector3.Zero;
        relRot = Quaternion.Identity;
        if (ReferenceEquals(ct, rt)) return;
        for (var t = ct; !ReferenceEquals(t, rt); t = t.parentTransform)
        {
            if (t is null)
            {
                // Not below its body (cannot happen for an owner found above it): fall back to world poses.
                var inv = Quaternion.Inverse(rt.rotation);
                relPos = Vector3.Transform(ct.position - rt.position, inv);
                relRot = Quaternion.Normalize(inv * ct.rotation);
                return;
            }
            relPos = Vector3.Transform(relPos * t.localScale, t.localRotation) + t.localPosition;
            relRot = t.localRotation * relRot;
        }
        relPos *= rt.lossyScale;
        relRot = Quaternion.Normalize(relRot);
    }

    private void BuildShapes(Collider c, Rigidbody? owner)
    {
        DetachShapes(c);
        c.ownerRigidbody = owner;
        var scale = c.transform.lossyScale;
        c.builtScale = scale;
        var list = new List<RigidBodyShape>(1);
        PhysicsBody pb;
        if (owner is null)
        {
            var jb = World.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            c.staticPos = c.transform.position;
            c.staticRot = c.transform.rotation;
            jb.Position = c.staticPos.J();
            jb.Orientation = c.staticRot.J();
            jb.BeginCollide += OnBeginCollide;
            jb.EndCollide += OnEndCollide;
            pb = new PhysicsBody(jb, null, c);
            c.builtRelPos = Vector3.Zero;
            c.builtRelRot = Quaternion.Identity;
            c.builtCom = Vector3.Zero;
            bool ok = c.IsTriangleMesh ? c.BuildTriangles(scale, static v => v.J(), list) : BuildConvex(c, scale, list, Vector3.Zero, Quaternion.Identity, Vector3.Zero);
            if (!ok) list.Clear();
        }
        else
        {
            pb = owner.pbody!;
            RelativePose(c, owner, out var relPos, out var relRot);
            c.builtRelPos = relPos;
            c.builtRelRot = relRot;
            c.builtCom = owner.com;
            var com = owner.com;
            bool ok = c.IsTriangleMesh && owner.isKinematic
                ? c.BuildTriangles(scale, v => (relPos + Vector3.Transform(v, relRot) - com).J(), list)
                : BuildConvex(c, scale, list, relPos, relRot, com);
            if (!ok) list.Clear();
            owner.massDirty = true;
        }
        c.body = pb;
        pb.Colliders.Add(c);
        foreach (var s in list)
        {
            pb.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwner[s] = c;
            shapeById[s.ShapeId] = c;
            c.shapes.Add(s);
            // Bounds of a new proxy are only computed by the next step; queries before it must see the shape.
            World.DynamicTree.Update(s);
        }
        c.shapeValid = list.Count > 0;
        c.shapeDirty = false;
        ApplyMaterial(pb);
        NoteDormancy(c, owner);
    }

    [ThreadStatic] private static List<RigidBodyShape>? scratchShapes;

    private static bool BuildConvex(Collider c, Vector3 scale, List<RigidBodyShape> into, Vector3 relPos, Quaternion relRot, Vector3 com)
    {
        var inner = scratchShapes ??= new List<RigidBodyShape>(1);
        inner.Clear();
        if (!c.BuildLocalShapes(scale, inner, out var offset)) return false;
        c.builtOffset = offset;
        foreach (var s in inner)
        {
            var translation = relPos + Vector3.Transform(offset, relRot) - com;
            // Unwrapped primitives keep their exact ray and collision tests (a transformed shape goes through the
            // general support-map path, several times slower for rays).
            if (translation.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 1f - 1e-7f) into.Add(s);
            else into.Add(new TransformedShape(s, translation.J(), PhysicsConvert.Rotation(relRot)));
        }
        return true;
    }

    private void ApplyMaterial(PhysicsBody pb)
    {
        float friction = 0.6f, bounce = 0f;
        foreach (var c in pb.Colliders)
            if (c.sharedMaterial is { } m && m.IsAlive) { friction = m.dynamicFriction; bounce = m.bounciness; break; }
        pb.Body.Friction = friction;
        pb.Body.Restitution = bounce;
    }

    internal void OnMaterialChanged(Collider c)
    {
        if (c.body is { } pb) ApplyMaterial(pb);
    }

    private void UpdateTranslations(Collider c, Rigidbody owner, Vector3 relPos, Quaternion relRot)
    {
        c.builtRelPos = relPos;
        c.builtRelRot = relRot;
        c.builtCom = owner.com;
        var translation = (relPos + Vector3.Transform(c.builtOffset, relRot) - owner.com).J();
        var m = PhysicsConvert.Rotation(relRot);
        foreach (var s in c.shapes)
            if (s is not TransformedShape && s is not TriangleShape) { c.shapeDirty = true; topologyDirty = true; }
            else if (s is TransformedShape ts)
            {
                ts.Translation = translation;
                ts.Transformation = m;
                if (!c.dormant) World.DynamicTree.Update(ts);
            }
        DormantShapesMoved(c);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    /// <summary>
    /// Equal rotations. The dot product of a unit quaternion with itself rounds to as little as 1 − 1.2e-7 for some
    /// rotations, below the tolerance: equal values are equal before any arithmetic.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => a.Equals(b) || MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    /// <summary>
    /// Equal positions within 10 µm or a few float steps of their size, whichever is larger: a pose read back
    /// through a chain of transforms hundreds of metres from the origin differs from the one written in its last
    /// bits, and must not count as a move.
    /// </summary>
    internal static bool NearFar(Vector3 a, Vector3 b)
    {
        float size = MathF.Max(MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Y)), MathF.Abs(a.Z));
        float tol = MathF.Max(1e-5f, size * 1e-6f);
        return Vector3.DistanceSquared(a, b) <= tol * tol;
    }

    // ---- sync ----

    /// <summary>Brings colliders and bodies up to date before a query made between steps.</summary>
    internal void SyncForQuery()
    {
        if (topologyDirty && !disposed) ResolveTopology();
    }

    /// <summary>
    /// Before each step: after a topology change (a body or collider added or removed, a shape, mass or joint
    /// changed) every collider is matched to its body again; otherwise only colliders whose transforms were
    /// written since the last step are looked at. A static collider moved when its transform's version moved;
    /// a collider on a body moved against it when its version moved apart from the body's (a write to the body
    /// or above it moves both alike). While none of the transforms those versions count was written, the walk is
    /// skipped (<see cref="colliderWrites"/>): a fleet of driven cars writes only their bodies.
    /// </summary>
    private void SyncColliders()
    {
        SyncedColliders = 0;
        if (topologyDirty)
        {
            ResolveTopology();
            RebuildWatches();
            return;
        }
        if (watchesDirty) RebuildWatches();
        else if (!colliderWrites.Written) return;
        colliderWrites.Written = false;
        bool changed = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.transform;
            if (c.ownerRigidbody is { } owner)
            {
                var ot = owner.transform;
                if (ReferenceEquals(t, ot) || unchecked(t.version - ot.version) == c.seenVersion) continue;
            }
            else if (t.version == c.seenVersion) continue;
            SyncCollider(c);
            changed = true;
        }
        if (topologyDirty) ResolveTopology();
        else if (changed) FinishSync();
        if (topologyDirty || watchesDirty) RebuildWatches();
    }

    /// <summary>
    /// Raised by a write to any transform whose version a collider's check below reads: the collider's own and
    /// those above it up to its body's (up to the root for a static collider). While it is down, no collider moved
    /// and the walk over them is skipped.
    /// </summary>
    private readonly WriteWatch colliderWrites = new();
    private readonly List<Transform> watchedTransforms = new();
    /// <summary>The watched transforms no longer match the colliders' owners (a topology pass, an owner changed).</summary>
    private bool watchesDirty = true;

    /// <summary>
    /// Watches the transforms every collider's check reads. Made before a walk when the owners changed since the
    /// last (a query's topology pass), and that walk then looks at every collider, so a write made before a
    /// transform was watched is not missed.
    /// </summary>
    private void RebuildWatches()
    {
        foreach (var t in watchedTransforms)
            if (ReferenceEquals(t.writeWatch, colliderWrites)) t.writeWatch = null;
        watchedTransforms.Clear();
        foreach (var c in colliders)
        {
            var stop = c.ownerRigidbody?.transform;
            for (var t = c.transform; t is not null && !ReferenceEquals(t, stop); t = t.parent)
            {
                if (ReferenceEquals(t.writeWatch, colliderWrites)) continue;
                t.writeWatch = colliderWrites;
                watchedTransforms.Add(t);
            }
        }
        watchesDirty = false;
    }

    /// <summary>Colliders matched to their bodies and poses before the last step (diagnostics and tests).</summary>
    internal int SyncedColliders { get; private set; }

    private void ResolveTopology()
    {
        topologyDirty = false;
        watchesDirty = true;
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        FinishSync();
    }

    private void FinishSync()
    {
        foreach (var rb in bodies)
            if (rb.massDirty) UpdateMass(rb);
        if (bodiesOrderDirty)
        {
            foreach (var rb in bodies) rb.depth = Depth(rb.transform);
            bodies.Sort(static (a, b) => a.depth.CompareTo(b.depth));
            bodiesOrderDirty = false;
        }
        foreach (var j in joints)
            if (j.dirty) j.Build(this);
    }

    /// <summary>Matches one collider to its body and brings its shapes to its transform's pose.</summary>
    private void SyncCollider(Collider c)
    {
        SyncedColliders++;
        var ownerBefore = c.ownerRigidbody;
        SyncColliderToOwner(c);
        if (!ReferenceEquals(c.ownerRigidbody, ownerBefore)) watchesDirty = true;
    }

    private void SyncColliderToOwner(Collider c)
    {
        var owner = FindOwner(c);
        if (owner is not null && owner.pbody is null) owner = null;
        if (!c.HasShape)
        {
            if (!ReferenceEquals(c.ownerRigidbody, owner))
            {
                c.ownerRigidbody?.wheels.Remove((WheelCollider)c);
                c.ownerRigidbody = owner;
                if (owner is not null && c is WheelCollider w) owner.wheels.Add(w);
            }
            NoteVersion(c);
            return;
        }
        var target = owner?.pbody;
        bool ownerChanged = owner is null ? c.body is null || c.body.StaticCollider != c : !ReferenceEquals(c.body, target);
        if (ownerChanged || c.shapeDirty || !Near(c.transform.lossyScale, c.builtScale))
        {
            BuildShapes(c, owner);
            NoteVersion(c);
            return;
        }
        if (owner is null)
        {
            var t = c.transform;
            var p = t.position; var r = t.rotation;
            if ((!NearFar(p, c.staticPos) || !Near(r, c.staticRot)) && PhysicsConvert.IsFinite(p) && PhysicsConvert.IsFinite(r))
            {
                c.staticPos = p; c.staticRot = r;
                var jb = c.body!.Body;
                jb.Position = p.J();
                jb.Orientation = r.J();
            }
        }
        else if (!ReferenceEquals(c.transform, owner.transform))
        {
            RelativePose(c, owner, out var relPos, out var relRot);
            if (!Near(relPos, c.builtRelPos) || !Near(relRot, c.builtRelRot))
            {
                if (c.IsTriangleMesh && owner.isKinematic) BuildShapes(c, owner);
                else UpdateTranslations(c, owner, relPos, relRot);
            }
        }
        NoteVersion(c);
    }

    /// <summary>Remembers the transform versions the collider was last synced at (see <see cref="SyncColliders"/>).</summary>
    private static void NoteVersion(Collider c)
    {
        var t = c.transform;
        c.seenVersion = c.ownerRigidbody is { } owner ? unchecked(t.version - owner.transform.version) : t.version;
    }

    private void UpdateMass(Rigidbody rb)
    {
        rb.massDirty = false;
        var pb = rb.pbody!;
        var jb = pb.Body;
        Vector3 newCom;
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in pb.Colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out _, out var sc, out var sm);
                total += sm;
                sum += (sc.V() + rb.com) * sm;
            }
        }
        newCom = rb.HasExplicitCom ? rb.ExplicitCom : total > 0f ? sum / total : Vector3.Zero;
        if (!Near(newCom, rb.com))
        {
            var delta = newCom - rb.com;
            var rot = jb.Orientation.Q();
            jb.Position = (jb.Position.V() + Vector3.Transform(delta, rot)).J();
            rb.com = newCom;
            foreach (var c in pb.Colliders.ToArray())
            {
                bool wrapped = c.shapes.TrueForAll(static x => x is TransformedShape);
                if (c.IsTriangleMesh && rb.isKinematic || !wrapped) BuildShapes(c, rb);
                else UpdateTranslations(c, rb, c.builtRelPos, c.builtRelRot);
            }
        }
        var inertia = JSymmetricMatrix.Zero;
        total = 0f;
        foreach (var c in pb.Colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var si, out _, out var sm);
                inertia = JSymmetricMatrix.Add(inertia, si);
                total += sm;
            }
        }
        float mass = rb.mass;
        if (total <= 0f || !(inertia.Determinant() > 0f))
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f);
        else
            inertia = JSymmetricMatrix.Multiply(inertia, mass / total);
        rb.inertiaDiag = new Vector3(inertia.M11, inertia.M22, inertia.M33) / mass;
        try
        {
            jb.SetMassInertia(inertia, mass, false);
        }
        catch (ArgumentException ex)
        {
            Debug.LogError($"Rigidbody '{rb.name}': mass properties refused ({ex.Message}); using a unit box.");
            jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f), mass, false);
        }
        if (rb.isKinematic) jb.MotionType = MotionType.Kinematic;
        rb.massDirty = false;
    }
}
