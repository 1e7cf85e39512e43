/*
 * Passes scene queries and physics settings on to the PhysicsWorld of the current runtime and
 * keeps no state of its own. Overloads that take a Ray or leave out the hit only rearrange
 * arguments and end in the same world calls as the full forms. Spheres and boxes share the world's
 * Sweep and Overlap, told apart by the leading flag, and their sizes are checked here before the
 * world is asked. The NonAlloc and Check forms are built on the array-returning queries, so they
 * inherit those checks and results.
 */
namespace Engine;

/// <summary>
/// Scene queries and global physics settings of the current runtime: ray casts, sphere and box sweeps and overlaps
/// with layer masks, gravity, the layer collision matrix and per-pair ignores. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask holds one bit per layer, so this is a mask and not a layer number: 1 &lt;&lt; 2 is 4,
    /// the bit of layer 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Inverting 4 leaves each bit set except bit 2, so layers 0, 1 and 3 to 31 are queried and
    /// layer 2 is left out.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// All 32 bits set (-1), layer 2 included. The Overlap queries default to this mask, while
    /// casts and the Check queries default to DefaultRaycastLayers.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up again at each access instead of being cached, so a call reaches the world of
    /// whichever runtime is current at that moment. Calls refused for a bad argument return before
    /// this lookup.
    /// </summary>
    private static PhysicsWorld World => EngineRuntime.Require().GetSystem<PhysicsWorld>();

    /// <summary>
    /// No copy is kept here: reads and writes go straight to the world, and a new value is passed
    /// on unchecked.
    /// </summary>
    public static Vector3 gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>. Default true.</summary>
    public static bool queriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    // ---- ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The second positional argument is the distance, not the mask. An int converts silently to
    /// float, so Raycast(ray, 1 &lt;&lt; 8) means a distance of 256 with the default layers; pass a
    /// mask by name as layerMask.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>A ray between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(start, end - start, out hitInfo, (end - start).Length(), layerMask, queryTriggerInteraction);

    /// <summary>
    /// The overload it calls hands over end - start as the direction, not normalized, and its
    /// length as the distance limit: from (0,0,0) to (0,3,4) the direction is (0,3,4) and the limit
    /// 5.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray (one hit each, the nearest), sorted by distance.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with the nearest hits (sorted by distance); returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Fill(RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction), results);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Copies as many leading entries as fit: 3 found and room for 2 gives 2 copied and 2 returned.
    /// Slots beyond the returned count keep their earlier contents, so callers must read only that
    /// many. A count equal to the buffer's length does not tell whether more were found.
    /// </summary>
    private static int Fill<T>(T[] found, T[] results)
    {
        int n = Math.Min(found.Length, results.Length);
        Array.Copy(found, results, n);
        return n;
    }

    // ---- sweeps ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Assigned first because the refusal below returns before the sweep can set the out
        // parameter.
        hitInfo = default;
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // radii; radius <= 0f would be false for NaN and let it through.
        if (!(radius > 0f)) { Debug.LogError($"SphereCast: radius {radius} must be positive."); return false; }
        // The leading false selects the sphere, so the zero half extents and identity rotation
        // only fill the box's places.
        return World.Sweep(false, origin, Vector3.Zero, radius, Quaternion.Identity, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        // One zero, negative or NaN component is enough to refuse the box.
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f)) { Debug.LogError($"BoxCast: half extents {halfExtents} must be positive."); return false; }
        // The leading true selects the box; the radius argument is then a filler 0.
        return World.Sweep(true, center, halfExtents, 0f, orientation, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo)
        => BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.Identity);

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Unlike SphereCast, a radius that is not positive gives an empty array without a logged
        // error.
        if (!(radius > 0f)) return [];
        return World.Overlap(false, position, Vector3.Zero, radius, Quaternion.Identity, layerMask, queryTriggerInteraction);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Same silent refusal as OverlapSphere, applied if a single half extent is not positive.
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f)) return [];
        return World.Overlap(true, center, halfExtents, 0f, orientation, layerMask, queryTriggerInteraction);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// When the buffer is too small, the colliders kept are the first ones in the order the world
    /// returned them.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Fill(OverlapSphere(position, radius, layerMask, queryTriggerInteraction), results);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Fill(OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction), results);

    /// <summary>
    /// A size that OverlapBox refuses yields an empty array and therefore false. With default masks
    /// the two can disagree: a collider on layer 2 can appear in OverlapBox but is not counted
    /// here.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction).Length > 0;

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

    /// <summary>
    /// Whether <paramref name="body"/>, placed at <paramref name="position"/> and <paramref name="rotation"/>, would
    /// sink more than <paramref name="tolerance"/> metres into anything its colliders collide with (the layer matrix
    /// and ignores apply; its own colliders do not count). A repair or a spawn uses it to find a free place first.
    /// </summary>
    public static bool BodyOverlaps(Rigidbody body, Vector3 position, Quaternion rotation, out Collider? other, float tolerance = 0.02f)
    {
        other = null;
        // The null test comes first so that the type's own ! operator is only applied to an
        // existing reference. A refused call returns false, as a free place does, and differs only
        // by the logged error.
        if (body is null || !body) { Debug.LogError("BodyOverlaps needs a rigid body."); return false; }
        // A negative tolerance is raised to 0, so -0.5 behaves like 0.
        return World.BodyOverlaps(body, position, rotation, MathF.Max(0f, tolerance), out other);
    }

    // ---- collision matrix ----

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>
    /// Reading one direction is enough because the world sets and clears the bit in both layers'
    /// masks. A layer outside 0 to 31 gives false.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Stops (or restores) contacts between two particular colliders.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        // Checked here because the world builds its pair key from both colliders' instance IDs.
        if (collider1 is null || collider2 is null) { Debug.LogError("IgnoreCollision needs two colliders."); return; }
        // The key puts the smaller instance ID first, so the order of the two colliders does not
        // matter. Ignoring also marks the world's filter as changed, which lets it drop contacts
        // that already exist.
        World.IgnoreCollision(collider1, collider2, ignore);
    }

    /// <summary>
    /// Both colliders must be non-null, since the pair key is built without the check made in
    /// IgnoreCollision.
    /// </summary>
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => World.GetIgnoreCollision(collider1, collider2);
}
