using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // Query state read by the cached filter delegates (queries run on the main thread, one at a time).
    private int qMask;
    private bool qTriggers;
    private Jitter2.Dynamics.RigidBody? qSkipBody;
    private List<RaycastHit>? qAll;
    private Vector3 qOrigin, qDir;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;
    private readonly List<IDynamicTreeProxy> qCandidates = new();

    internal bool QueriesHitTriggers = true;

    private bool qTriangleSeen;

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        var body = s.RigidBody;
        if (qSkipBody is not null && ReferenceEquals(body, qSkipBody)) return false;
        // A static body carries exactly one collider: no look-up needed for level geometry.
        var c = (body?.Tag as PhysicsBody)?.StaticCollider;
        if (c is null && !shapeOwner.TryGetValue(s, out c)) return false;
        if (s is TriangleShape) qTriangleSeen = true;
        if ((qMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !qTriggers) return false;
        return true;
    }

    private Collider OwnerOf(RigidBodyShape s) => (s.RigidBody?.Tag as PhysicsBody)?.StaticCollider ?? shapeOwner[s];

    private void SetQuery(int mask, QueryTriggerInteraction qti, Jitter2.Dynamics.RigidBody? skip = null)
    {
        SyncForQuery();
        if (disposed) throw new ObjectDisposedException(nameof(PhysicsWorld), "The physics world has shut down.");
        qMask = mask;
        qTriggers = qti == QueryTriggerInteraction.Collide || qti == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers;
        qSkipBody = skip;
    }

    /// <summary>Nearest hit of a ray; rays that start inside a collider do not hit that collider.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction qti, Jitter2.Dynamics.RigidBody? skip = null)
    {
        hit = default;
        if (!PhysicsConvert.IsFinite(origin) || !PhysicsConvert.IsFinite(direction) || float.IsNaN(maxDistance)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        if (maxDistance <= 0f) return false;
        SetQuery(mask, qti, skip);
        rayPre ??= p => Accept(p);
        rayPost ??= r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f ? qAll is null || CollectRay(r) : false;
        qAll = null;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        WakeAlong(origin, dir, max);
        qTriangleSeen = false;
        bool found = World.DynamicTree.RayCast(origin.J(), dir.J(), max, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        if (qTriangleSeen)
        {
            // A ray exactly along the shared edge of two triangles misses both, and goes on to whatever lies behind
            // them (the ground under a road or a ramp): try again a hair to the side and keep the nearer hit.
            var nudge = Nudge(dir);
            if (World.DynamicTree.RayCast((origin + nudge).J(), dir.J(), max, rayPre, rayPost, out var p2, out var n2, out var l2) && (!found || l2 < lambda - 1e-4f))
            {
                found = true; proxy = p2; normal = n2; lambda = l2;
            }
        }
        if (!found) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = normal.V(), distance = lambda, hitCollider = OwnerOf((RigidBodyShape)proxy!) };
        return true;
    }

    /// <summary>
    /// A tenth of a millimetre across a ray, off both axes of the plane across it (and off their diagonals), so a
    /// ray through a vertex where a grid of triangles meets is not moved onto one of its edges.
    /// </summary>
    private static Vector3 Nudge(Vector3 dir)
    {
        var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var a = Mathf.Normalized(Vector3.Cross(dir, side));
        var b = Mathf.Normalized(Vector3.Cross(dir, a));
        return a * 1e-4f + b * 0.37e-4f;
    }

    private bool CollectRay(DynamicTree.RayCastResult r)
    {
        var c = OwnerOf((RigidBodyShape)r.Entity!);
        var h = new RaycastHit { point = qOrigin + qDir * r.Lambda, normal = r.Normal.V(), distance = r.Lambda, hitCollider = c };
        for (int i = 0; i < qAll!.Count; i++)
            if (ReferenceEquals(qAll[i].hitCollider, c))
            {
                if (qAll[i].distance > h.distance) qAll[i] = h;
                return false;
            }
        qAll.Add(h);
        return false;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti)
    {
        float len = direction.Length();
        if (len < 1e-12f || !PhysicsConvert.IsFinite(origin) || !PhysicsConvert.IsFinite(direction) || !(maxDistance > 0f)) return [];
        var dir = direction / len;
        SetQuery(mask, qti);
        rayPre ??= p => Accept(p);
        rayPost ??= r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f ? qAll is null || CollectRay(r) : false;
        qAll = new List<RaycastHit>();
        qOrigin = origin; qDir = dir;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        WakeAlong(origin, dir, max);
        World.DynamicTree.RayCast(origin.J(), dir.J(), max, rayPre, rayPost, out _, out _, out _);
        var result = qAll;
        qAll = null;
        result.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return result.ToArray();
    }

    /// <summary>A sphere or box swept along a direction; shapes it overlaps at the start are not reported.</summary>
    internal bool Sweep(bool box, Vector3 center, Vector3 halfExtents, float radius, Quaternion orientation, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction qti)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !PhysicsConvert.IsFinite(center) || !PhysicsConvert.IsFinite(direction) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        SetQuery(mask, qti);
        sweepPre ??= p => Accept(p);
        sweepPost ??= r => r.Lambda > 0f;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        WakeAlong(center, dir, max, box ? halfExtents.Length() : radius);
        var pos = center.J(); var d = dir.J();
        IDynamicTreeProxy? proxy; JVector pA, pB, n; float lambda;
        bool ok;
        if (box)
        {
            var he = halfExtents.J(); var q = orientation.J();
            ok = World.DynamicTree.SweepCastBox(in he, in q, in pos, in d, max, sweepPre, sweepPost, out proxy, out pA, out pB, out n, out lambda);
        }
        else ok = World.DynamicTree.SweepCastSphere(radius, in pos, in d, max, sweepPre, sweepPost, out proxy, out pA, out pB, out n, out lambda);
        if (!ok || proxy is not RigidBodyShape s) return false;
        hit = new RaycastHit { point = pB.V(), normal = -Mathf.Normalized(n.V()), distance = lambda, hitCollider = OwnerOf(s) };
        return true;
    }

    /// <summary>Colliders overlapping a sphere or an oriented box.</summary>
    internal Collider[] Overlap(bool box, Vector3 center, Vector3 halfExtents, float radius, Quaternion orientation, int mask, QueryTriggerInteraction qti)
    {
        if (!PhysicsConvert.IsFinite(center)) return [];
        SetQuery(mask, qti);
        var q = orientation.J();
        var pos = center.J();
        JBoundingBox bb;
        if (box)
        {
            var m = PhysicsConvert.Rotation(orientation);
            var e = new Vector3(
                MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M12) * halfExtents.Y + MathF.Abs(m.M13) * halfExtents.Z,
                MathF.Abs(m.M21) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M23) * halfExtents.Z,
                MathF.Abs(m.M31) * halfExtents.X + MathF.Abs(m.M32) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
            bb = new JBoundingBox((center - e).J(), (center + e).J());
        }
        else bb = new JBoundingBox((center - new Vector3(radius)).J(), (center + new Vector3(radius)).J());
        WakeWithin(in bb);
        qCandidates.Clear();
        World.DynamicTree.Query(qCandidates, in bb);
        var result = new List<Collider>();
        var sphere = box ? default : SupportPrimitives.CreateSphere(radius);
        var boxS = box ? SupportPrimitives.CreateBox(halfExtents.J()) : default;
        foreach (var proxy in qCandidates)
        {
            if (!Accept(proxy)) continue;
            var s = (RigidBodyShape)proxy;
            var c = shapeOwner[s];
            if (result.Contains(c)) continue;
            var body = s.RigidBody;
            var ob = body.Orientation; var pb = body.Position;
            bool hitIt = box
                ? NarrowPhase.Overlap(in boxS, in s, in q, in ob, in pos, in pb)
                : NarrowPhase.Overlap(in sphere, in s, in q, in ob, in pos, in pb);
            if (hitIt) result.Add(c);
        }
        qCandidates.Clear();
        return result.ToArray();
    }

    /// <summary>
    /// Whether <paramref name="rb"/>'s solid colliders, were the body at <paramref name="position"/> and
    /// <paramref name="rotation"/>, would sink deeper than <paramref name="tolerance"/> into anything they collide
    /// with (its own colliders and bodies it may not touch left out). <paramref name="other"/> is the deepest one.
    /// </summary>
    internal bool BodyOverlaps(Rigidbody rb, Vector3 position, Quaternion rotation, float tolerance, out Collider? other)
    {
        other = null;
        SyncForQuery();
        if (rb.pbody is not { } pb || !PhysicsConvert.IsFinite(position) || !PhysicsConvert.IsFinite(rotation)) return false;
        var own = pb.Body;
        rotation = Quaternion.Normalize(rotation);
        var bq = rotation.J();
        var bpos = (position + Vector3.Transform(rb.com, rotation)).J();
        float deepest = tolerance;
        foreach (var c in pb.Colliders)
        {
            if (c.isTrigger || !c.enabled) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateBoundingBox(in bq, in bpos, out var box);
                WakeWithin(in box, own);
                qCandidates.Clear();
                World.DynamicTree.Query(qCandidates, in box);
                foreach (var proxy in qCandidates)
                {
                    if (proxy is not RigidBodyShape o || ReferenceEquals(o.RigidBody, own)) continue;
                    var oc = OwnerOf(o);
                    if (oc.isTrigger || !CanCollide(c, oc)) continue;
                    var ob = o.RigidBody;
                    var oq = ob.Orientation; var op = ob.Position;
                    if (NarrowPhase.MprEpa(s, o, in bq, in oq, in bpos, in op, out _, out _, out _, out float depth)
                        && depth > deepest)
                    {
                        deepest = depth;
                        other = oc;
                    }
                }
            }
        }
        qCandidates.Clear();
        return other is not null;
    }

    // ---- grouped short rays (the wheels of one body) ----

    private readonly List<IDynamicTreeProxy> groupProxies = new();
    private readonly List<(RigidBodyShape shape, Collider collider)> groupCandidates = new();
    private bool groupTriangleSeen;

    /// <summary>
    /// Gathers, with one tree query over a box around all of them, the shapes that a group of short rays may
    /// hit (the wheels of <paramref name="skip"/>): every solid shape not on that body. <see cref="GroupRaycast"/>
    /// then tests each ray against these few alone, as a tree ray cast would, without walking the tree again.
    /// </summary>
    internal void BeginRayGroup(Vector3 min, Vector3 max, Jitter2.Dynamics.RigidBody skip)
    {
        SyncForQuery();
        if (disposed) throw new ObjectDisposedException(nameof(PhysicsWorld), "The physics world has shut down.");
        groupProxies.Clear();
        groupCandidates.Clear();
        groupTriangleSeen = false;
        var pad = new Vector3(1e-3f);
        var box = new JBoundingBox((min - pad).J(), (max + pad).J());
        WakeWithin(in box, skip);
        World.DynamicTree.Query(groupProxies, in box);
        foreach (var proxy in groupProxies)
        {
            if (proxy is not RigidBodyShape s || ReferenceEquals(s.RigidBody, skip)) continue;
            var c = (s.RigidBody?.Tag as PhysicsBody)?.StaticCollider;
            if (c is null && !shapeOwner.TryGetValue(s, out c)) continue;
            if (s is TriangleShape) groupTriangleSeen = true;
            if (c.isTrigger) continue;
            groupCandidates.Add((s, c));
        }
        groupProxies.Clear();
    }

    /// <summary>
    /// The nearest hit of one ray of the group begun last (triggers ignored), as <see cref="Raycast"/> gives it
    /// for a ray inside the group's box: rays starting inside a shape do not hit it, and a ray exactly along the
    /// seam of two triangles is tried again a hair to the side.
    /// </summary>
    internal bool GroupRaycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        hit = default;
        if (!PhysicsConvert.IsFinite(origin) || !PhysicsConvert.IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        bool found = GroupNearest(origin, dir, maxDistance, mask, ref hit);
        if (!groupTriangleSeen) return found;
        // Through the seam of two triangles a ray reaches what lies behind them: the nearer of two hits holds.
        var nudge = Nudge(dir);
        var other = default(RaycastHit);
        if (!GroupNearest(origin + nudge, dir, maxDistance, mask, ref other)) return found;
        if (found && other.distance >= hit.distance - 1e-4f) return true;
        // Reported from the ray as cast.
        other.point -= nudge;
        hit = other;
        return true;
    }

    private bool GroupNearest(Vector3 origin, Vector3 dir, float maxDistance, int mask, ref RaycastHit hit)
    {
        var o = origin.J(); var d = dir.J();
        float best = maxDistance;
        Collider? bestCollider = null;
        JVector bestNormal = default;
        foreach (var (s, c) in groupCandidates)
        {
            if ((mask & (1 << c.gameObject.layer)) == 0) continue;
            if (!s.RayCast(in o, in d, out var normal, out var lambda)) continue;
            if (!(lambda < best) || lambda <= 0f && normal.LengthSquared() == 0f) continue;
            best = lambda;
            bestNormal = normal;
            bestCollider = c;
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit { point = origin + dir * best, normal = bestNormal.V(), distance = best, hitCollider = bestCollider };
        return true;
    }
}
