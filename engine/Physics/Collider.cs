using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Base of the physics shapes on an object. A collider belongs to the nearest <see cref="Rigidbody"/> on its object
/// or above it; without one it is static (level geometry), and moving its transform moves it. Colliders move between
/// bodies when rigid bodies are added or removed or objects are re-parented. Main thread only.
/// </summary>
public abstract partial class Collider : Component
{
    private bool trigger;
    private PhysicMaterial? materialRef;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal Rigidbody? ownerRigidbody;
    [NonSerialized] internal readonly List<RigidBodyShape> shapes = new(1);
    [NonSerialized] internal bool shapeDirty = true;
    [NonSerialized] internal bool shapeValid;
    [NonSerialized] internal Vector3 builtScale;
    [NonSerialized] internal Vector3 builtRelPos;
    [NonSerialized] internal Quaternion builtRelRot = Quaternion.Identity;
    [NonSerialized] internal Vector3 builtCom;
    [NonSerialized] internal Vector3 builtOffset;
    [NonSerialized] internal Vector3 staticPos;
    [NonSerialized] internal Quaternion staticRot = Quaternion.Identity;
    /// <summary>The transform version at the last sync (on a body: its difference from the body's transform version).</summary>
    [NonSerialized] internal int seenVersion;
    /// <summary>Built, but out of the broad phase while nothing is near its body (see <see cref="dormantWhenAlone"/>).</summary>
    [NonSerialized] internal bool dormant;
    private bool dormantAlone;

    /// <summary>
    /// On a rigid body that has other solid colliders: leaves the broad phase while nothing it may collide with is
    /// near the body, and comes back before anything can reach it (a car's panel hulls, which cost a bounding box
    /// and tree upkeep every step). Contacts, triggers and queries see it as always; only its upkeep is saved.
    /// A trigger rests apart only while its layer meets no layer (a sensor box that only queries look for).
    /// </summary>
    public bool dormantWhenAlone
    {
        get => dormantAlone;
        set { if (dormantAlone == value) return; dormantAlone = value; ShapeChanged(); }
    }

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            world?.OnColliderFilterChanged(this);
            if (ownerRigidbody is { } rb) rb.MarkMassDirty();
        }
    }

    /// <summary>The surface material; null uses the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => materialRef;
        set { materialRef = value; world?.OnMaterialChanged(this); }
    }

    public PhysicMaterial? material
    {
        get => materialRef ??= new PhysicMaterial(name + " (Instance)");
        set => sharedMaterial = value;
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            world?.SyncForQuery();
            return body is not null ? ownerRigidbody : PhysicsWorld.FindOwner(this);
        }
    }

    /// <summary>World-space bounding box of the collider.</summary>
    public Bounds bounds
    {
        get
        {
            world?.SyncForQuery();
            if (world is not null && world.DormantBounds(this, out var db)) return db;
            if (shapes.Count > 0 && body is not null)
            {
                var b = new Bounds();
                bool first = true;
                foreach (var s in shapes)
                {
                    var wb = s.WorldBoundingBox;
                    var bb = new Bounds();
                    bb.SetMinMax(wb.Min.V(), wb.Max.V());
                    if (first) { b = bb; first = false; }
                    else b.Encapsulate(bb);
                }
                return b;
            }
            return ComputeWorldBounds();
        }
    }

    /// <summary>A box around the collider computed from its own geometry (used before the collider joins the world).</summary>
    internal virtual Bounds ComputeWorldBounds() => new(transform.position, Vector3.Zero);

    /// <summary>Marks the shape for rebuilding at the next physics sync (size, centre or mesh changed).</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        world?.MarkTopologyDirty();
    }

    /// <summary>
    /// Builds the collider's shapes in its own frame with <paramref name="scale"/> baked in. Returns false (with
    /// a logged error) when the geometry is unusable. <paramref name="offset"/> is the centre in that frame.
    /// </summary>
    internal abstract bool BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 offset);

    /// <summary>True for a static triangle mesh, whose triangles are built with the body pose baked in.</summary>
    internal virtual bool IsTriangleMesh => false;

    /// <summary>Triangle mesh colliders: vertices in the collider frame, scaled; transformed by the caller.</summary>
    internal virtual bool BuildTriangles(Vector3 scale, Func<Vector3, JVector> toBody, List<RigidBodyShape> into) => false;

    /// <summary>False for colliders that have no solid shape (wheel colliders).</summary>
    internal virtual bool HasShape => true;

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.ForCurrent();
        world?.Register(this);
    }

    protected internal override void OnDisable()
    {
        world?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        world?.Unregister(this);
    }

    protected internal override void OnTransformParentChanged() => world?.MarkTopologyDirty();
}
