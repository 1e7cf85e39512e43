using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Colliders that stay out of the broad phase while nothing is near their body (<see cref="Collider.dormantWhenAlone"/>:
/// a car's panel hulls). Their shapes stay built and count for the body's mass; only the Jitter2 body and its tree
/// lose them. Before every step each body's box around them, grown by what the body may move in two steps, is
/// looked up in the tree (and against the other such bodies); anything there they may collide with brings them
/// back before the step, so contacts begin as they would have. They leave again after
/// <see cref="DormantAfterClearSteps"/> steps with nothing near. A query (ray, sweep, overlap, wheel rays) first
/// brings back those its region reaches, so it sees them as always.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Steps with nothing near after which a body's dormant colliders leave the broad phase.</summary>
    internal const int DormantAfterClearSteps = 10;

    private sealed class DormantGroup(Rigidbody body)
    {
        public readonly Rigidbody Body = body;
        public readonly List<Collider> Colliders = new();
        public bool Asleep;
        public int ClearSteps;
        public bool BoxDirty = true;
        public bool Near;
        /// <summary>Box around the group's shapes in the Jitter2 body's frame (centre of mass at the origin).</summary>
        public JVector LocalCenter, LocalExtent;
        /// <summary>
        /// The same around the shapes that may touch something (all but the triggers: a trigger that its layer lets
        /// meet anything keeps the group in anyway); <see cref="Meets"/> is false when there are none.
        /// </summary>
        public JVector MeetCenter, MeetExtent;
        public bool Meets;
        /// <summary>The box of the shapes that may touch something, grown by two steps' reach (valid while <see cref="Meets"/>).</summary>
        public JBoundingBox Box;
        /// <summary>
        /// <see cref="Box"/> grown a little: the body stays inside it until the next check unless it is put somewhere
        /// (<see cref="CoverValid"/> is cleared then), so a query far from it need not look closer.
        /// </summary>
        public JBoundingBox Cover;
        public bool CoverValid;
        /// <summary>The box at the body's pose without growth, and the pose it was made at (queries read it often).</summary>
        public JBoundingBox PlainBox;
        public JVector PlainAt = new(float.NaN);
        public JQuaternion PlainRot;
    }

    /// <summary>The group's box at its body's pose now, made again only when the body has moved since.</summary>
    private static JBoundingBox PlainBox(DormantGroup g, RigidBody jb)
    {
        var p = jb.Position; var q = jb.Orientation;
        if (g.BoxDirty || !p.Equals(g.PlainAt) || !q.Equals(g.PlainRot))
        {
            if (g.BoxDirty) MakeLocalBox(g);
            g.PlainBox = WorldBox(jb, g.LocalCenter, g.LocalExtent, new JVector(1e-3f));
            g.PlainAt = p; g.PlainRot = q;
        }
        return g.PlainBox;
    }

    private readonly Dictionary<Rigidbody, DormantGroup> dormantGroups = new(ReferenceEqualityComparer.Instance);
    private readonly List<DormantGroup> dormantList = new();
    private readonly List<IDynamicTreeProxy> dormantProxies = new();

    /// <summary>Bodies whose dormant colliders are out of the broad phase now (diagnostics, benchmarks and tests).</summary>
    public int DormantBodies
    {
        get
        {
            int n = 0;
            foreach (var g in dormantList) if (g.Asleep) n++;
            return n;
        }
    }

    /// <summary>Whether <paramref name="rb"/>'s resting colliders are out of the broad phase now (diagnostics and tests).</summary>
    public bool IsRestingApart(Rigidbody rb) => dormantGroups.TryGetValue(rb, out var g) && g.Asleep;

    /// <summary>After a collider's shapes were built: it joins its body's group when it may rest apart.</summary>
    private void NoteDormancy(Collider c, Rigidbody? owner)
    {
        LeaveDormantGroup(c);
        if (owner is null || !c.dormantWhenAlone || c.shapes.Count == 0 || ReferenceEquals(c.transform, owner.transform)) return;
        if (!dormantGroups.TryGetValue(owner, out var g))
        {
            g = new DormantGroup(owner);
            dormantGroups[owner] = g;
            dormantList.Add(g);
        }
        WakeGroup(g);
        g.Colliders.Add(c);
        g.BoxDirty = true;
        g.ClearSteps = 0;
    }

    private void LeaveDormantGroup(Collider c)
    {
        if (dormantList.Count == 0) return;
        foreach (var g in dormantList)
        {
            if (!g.Colliders.Contains(c)) continue;
            WakeGroup(g);
            g.Colliders.Remove(c);
            g.BoxDirty = true;
            if (g.Colliders.Count == 0)
            {
                dormantGroups.Remove(g.Body);
                dormantList.Remove(g);
            }
            return;
        }
    }

    private void ForgetDormantGroup(Rigidbody rb)
    {
        if (!dormantGroups.Remove(rb, out var g)) return;
        WakeGroup(g);
        dormantList.Remove(g);
    }

    /// <summary>A body was put somewhere by game code: its group's cover no longer holds it.</summary>
    internal void DormantBodyPlaced(Rigidbody rb)
    {
        if (dormantList.Count > 0 && dormantGroups.TryGetValue(rb, out var g)) g.CoverValid = false;
    }

    /// <summary>A collider's shapes moved in its body: the group's box is made again.</summary>
    private void DormantShapesMoved(Collider c)
    {
        if (c.ownerRigidbody is { } rb && dormantGroups.TryGetValue(rb, out var g)) g.BoxDirty = true;
    }

    private void WakeGroup(DormantGroup g)
    {
        g.ClearSteps = 0;
        if (!g.Asleep) return;
        g.Asleep = false;
        if (g.Body.pbody is not { } pb) return;
        foreach (var c in g.Colliders)
        {
            if (!c.dormant) continue;
            c.dormant = false;
            foreach (var s in c.shapes)
            {
                pb.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
                World.DynamicTree.Update(s);
            }
        }
    }

    private void SleepGroup(DormantGroup g)
    {
        if (g.Asleep || g.Body.pbody is not { } pb) return;
        g.Asleep = true;
        foreach (var c in g.Colliders)
        {
            if (c.dormant) continue;
            c.dormant = true;
            foreach (var s in c.shapes) pb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>Whether the body keeps other solid shapes in the tree: it never loses all of them.</summary>
    private static bool HasSolidCore(DormantGroup g)
    {
        if (g.Body.pbody is not { } pb) return false;
        foreach (var c in pb.Colliders)
            if (!c.dormantWhenAlone && !c.isTrigger && c.shapeValid && c.HasShape) return true;
        return false;
    }

    private static void MakeLocalBox(DormantGroup g)
    {
        g.BoxDirty = false;
        g.PlainAt = new JVector(float.NaN);
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        var meetMin = new JVector(float.MaxValue);
        var meetMax = new JVector(float.MinValue);
        var q = JQuaternion.Identity;
        var o = JVector.Zero;
        foreach (var c in g.Colliders)
            foreach (var s in c.shapes)
            {
                s.CalculateBoundingBox(in q, in o, out var b);
                min = JVector.Min(min, b.Min);
                max = JVector.Max(max, b.Max);
                if (c.isTrigger) continue;
                meetMin = JVector.Min(meetMin, b.Min);
                meetMax = JVector.Max(meetMax, b.Max);
            }
        if (min.X > max.X) { min = max = JVector.Zero; }
        g.LocalCenter = (min + max) * 0.5f;
        g.LocalExtent = (max - min) * 0.5f;
        g.Meets = meetMin.X <= meetMax.X;
        if (!g.Meets) meetMin = meetMax = JVector.Zero;
        g.MeetCenter = (meetMin + meetMax) * 0.5f;
        g.MeetExtent = (meetMax - meetMin) * 0.5f;
    }

    /// <summary>A box of the group (centre and half extent in the body's frame) at its body's pose now, grown by <paramref name="grow"/> per axis.</summary>
    private static JBoundingBox WorldBox(RigidBody jb, JVector localCenter, JVector e, JVector grow)
    {
        var m = JMatrix.CreateFromQuaternion(jb.Orientation);
        var center = jb.Position + JVector.Transform(localCenter, m);
        var ext = new JVector(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M12) * e.Y + MathF.Abs(m.M13) * e.Z,
            MathF.Abs(m.M21) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M23) * e.Z,
            MathF.Abs(m.M31) * e.X + MathF.Abs(m.M32) * e.Y + MathF.Abs(m.M33) * e.Z) + grow;
        return new JBoundingBox(center - ext, center + ext);
    }

    /// <summary>
    /// Before the step: brings back the groups that something may reach within the next two steps (moving either
    /// way, turning included) and sends away those that were clear long enough.
    /// </summary>
    private void UpdateDormancy(float dt)
    {
        if (dormantList.Count == 0) return;
        float others = OthersReach(2f * dt);
        foreach (var g in dormantList)
        {
            g.Near = true;
            if (g.Body.pbody is not { } pb) continue;
            var jb = pb.Body;
            if (g.BoxDirty) MakeLocalBox(g);
            var v = jb.Velocity;
            float turn = jb.AngularVelocity.Length() * (g.LocalCenter.Length() + g.LocalExtent.Length());
            float reach = 2f * dt;
            var grow = new JVector(MathF.Abs(v.X) + turn, MathF.Abs(v.Y) + turn, MathF.Abs(v.Z) + turn) * reach + new JVector(0.05f);
            if (g.Meets) g.Box = WorldBox(jb, g.MeetCenter, g.MeetExtent, grow);
            var all = WorldBox(jb, g.LocalCenter, g.LocalExtent, grow);
            g.Cover = new JBoundingBox(all.Min - new JVector(0.1f), all.Max + new JVector(0.1f));
            g.CoverValid = true;
            g.Near = g.Body.isKinematic || !g.Body.detectCollisions || !HasSolidCore(g) || AnyTriggerThatMeets(g);
        }
        // Two such bodies: the other's dormant shapes are not in the tree, so their boxes meet here.
        for (int i = 0; i < dormantList.Count; i++)
        {
            var a = dormantList[i];
            for (int j = i + 1; j < dormantList.Count; j++)
            {
                var b = dormantList[j];
                if (!a.Asleep && !b.Asleep || !a.Meets || !b.Meets) continue;
                if (JBoundingBox.Disjoint(a.Box, b.Box) || !GroupsMayCollide(a, b)) continue;
                a.Near = b.Near = true;
            }
        }
        foreach (var g in dormantList)
        {
            if (!g.Near && g.Meets && g.Body.pbody is { } pb) g.Near = AnythingNear(g, pb.Body, others);
            if (g.Near) WakeGroup(g);
            else if (++g.ClearSteps >= DormantAfterClearSteps) SleepGroup(g);
        }
    }

    /// <summary>
    /// A trigger of the group that its layer lets meet anything stays in (its events come from the step); one on a
    /// layer that meets nothing only answers queries, and those bring it back. A switched-off collider keeps the
    /// group in as well.
    /// </summary>
    private bool AnyTriggerThatMeets(DormantGroup g)
    {
        foreach (var c in g.Colliders)
            if (!c.enabled || c.isTrigger && layerCollides[c.gameObject.layer] != 0) return true;
        return false;
    }

    /// <summary>
    /// How far any other moving body (a kinematic sweeper, a loose panel, a prop) may travel in <paramref name="time"/>,
    /// turning included: a group's box is looked up grown by that too, so a fast piece cannot reach its shapes
    /// within one step unseen. Bodies with dormant groups of their own are met box to box instead.
    /// </summary>
    private float OthersReach(float time)
    {
        float reach = 0f;
        foreach (var rb in bodies)
        {
            if (rb.pbody is not { } pb || dormantGroups.ContainsKey(rb)) continue;
            var jb = pb.Body;
            float v = jb.Velocity.Length(), w = jb.AngularVelocity.Length();
            if (v == 0f && w == 0f) continue;
            float r = 0f;
            if (w > 0f)
                foreach (var s in jb.Shapes)
                {
                    var b = s.WorldBoundingBox;
                    r = MathF.Max(r, ((b.Min + b.Max) * 0.5f - jb.Position).Length() + ((b.Max - b.Min) * 0.5f).Length());
                }
            reach = MathF.Max(reach, (v + w * r) * time);
        }
        return reach;
    }

    private bool AnythingNear(DormantGroup g, RigidBody own, float others)
    {
        dormantProxies.Clear();
        var box = others > 0f ? new JBoundingBox(g.Box.Min - new JVector(others), g.Box.Max + new JVector(others)) : g.Box;
        World.DynamicTree.Query(dormantProxies, in box);
        bool near = false;
        foreach (var proxy in dormantProxies)
        {
            if (proxy is not RigidBodyShape s) { near = true; break; }
            if (ReferenceEquals(s.RigidBody, own)) continue;
            var other = ColliderOf(s);
            if (other is null) { near = true; break; }
            foreach (var c in g.Colliders)
                if (CanCollide(c, other)) { near = true; break; }
            if (near) break;
        }
        dormantProxies.Clear();
        return near;
    }

    private bool GroupsMayCollide(DormantGroup a, DormantGroup b)
    {
        foreach (var ca in a.Colliders)
            foreach (var cb in b.Colliders)
                if (CanCollide(ca, cb)) return true;
        return false;
    }

    // ---- queries bring back what they reach ----

    /// <summary>Brings back the dormant groups whose box meets <paramref name="region"/> (all but <paramref name="skip"/>'s).</summary>
    private void WakeWithin(in JBoundingBox region, RigidBody? skip = null)
    {
        if (dormantList.Count == 0) return;
        foreach (var g in dormantList)
        {
            if (!g.Asleep || g.Body.pbody is not { } pb || ReferenceEquals(pb.Body, skip)) continue;
            if (g.CoverValid && !g.BoxDirty && JBoundingBox.Disjoint(g.Cover, region)) continue;
            var box = PlainBox(g, pb.Body);
            if (!JBoundingBox.Disjoint(box, region)) WakeGroup(g);
        }
    }

    /// <summary>Brings back the dormant groups whose box, grown by <paramref name="radius"/>, a ray of <paramref name="max"/> metres passes.</summary>
    private void WakeAlong(Vector3 origin, Vector3 dir, float max, float radius = 0f)
    {
        if (dormantList.Count == 0) return;
        var o = origin.J(); var d = dir.J();
        // The box around the whole segment: a group whose box it misses cannot be on the ray (most of them, for
        // the short rays drivers cast), and the slab test is left for the few it meets.
        bool bounded = max <= 1e4f;
        var end = o + d * (bounded ? max : 0f);
        var reach = new JVector(radius + 1e-2f);
        var segment = new JBoundingBox(JVector.Min(o, end) - reach, JVector.Max(o, end) + reach);
        foreach (var g in dormantList)
        {
            if (!g.Asleep || g.Body.pbody is not { } pb) continue;
            var box = PlainBox(g, pb.Body);
            if (bounded && JBoundingBox.Disjoint(box, segment)) continue;
            box = new JBoundingBox(box.Min - new JVector(radius), box.Max + new JVector(radius));
            bool inside = o.X >= box.Min.X && o.Y >= box.Min.Y && o.Z >= box.Min.Z && o.X <= box.Max.X && o.Y <= box.Max.Y && o.Z <= box.Max.Z;
            if (inside || box.RayIntersect(o, d, out float enter) && enter <= max) WakeGroup(g);
        }
    }

    /// <summary>A dormant collider's box at its body's pose now (its shapes are not in the tree to say it).</summary>
    internal bool DormantBounds(Collider c, out Bounds bounds)
    {
        bounds = default;
        if (!c.dormant || c.body is not { } pb) return false;
        var q = pb.Body.Orientation; var p = pb.Body.Position;
        bool first = true;
        foreach (var s in c.shapes)
        {
            s.CalculateBoundingBox(in q, in p, out var wb);
            var bb = new Bounds();
            bb.SetMinMax(wb.Min.V(), wb.Max.V());
            if (first) { bounds = bb; first = false; }
            else bounds.Encapsulate(bb);
        }
        return !first;
    }
}
