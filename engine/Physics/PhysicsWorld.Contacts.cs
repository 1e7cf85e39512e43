using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private sealed class ArbiterInfo
    {
        public Vector3 Impulse;          // on Body2, summed over the step's substeps
        public Vector3 EnterRelVelocity; // velocity of Body2 minus Body1 at the first contact, before the solver ran
        public bool HasEnterVelocity;
        public bool Fresh;               // begun during the current step
        public ulong Key1, Key2;         // the shape pair, the order in which contacts are visited
        public long Order;               // when it was listed, among contacts of one shape pair
        // The contact as the last substep of the step left it. Jitter2 drops the points of a contact with a
        // moving kinematic body at the end of the step and finds them again at the next one, so after the step
        // the pair of a press and what it presses shows no points; the report of such a pair is made from this
        // copy (contacts with static geometry keep being reported as the step left them).
        public ContactData Live;
        public bool HasLive;
    }

    private sealed class PairState
    {
        public Collider A = null!, B = null!;   // A on the arbiter's Body1 side
        public bool Touched, IsNew, Listen;
        public Vector3 RelVelocity;             // B's body minus A's body (other minus this, seen from A)
        public Vector3 ImpulseOnB;
        public readonly List<(Vector3 point, Vector3 normal, float separation)> Points = new(4);
        public Arbiter? First;
    }

    private sealed class TriggerPair
    {
        public Collider A = null!, B = null!;
        public bool Seen;
    }

    private readonly ArbiterSet arbiters = new();
    private readonly Dictionary<long, PairState> pairs = new();
    private readonly Dictionary<long, TriggerPair> triggers = new();
    private readonly List<(Collider a, Collider b)> triggerHits = new();
    private readonly List<(Collider receiver, Collider other, bool trigger)> pendingExits = new();
    private readonly List<long> scratchKeys = new();
    private readonly List<long> triggerStays = new(), triggerExits = new();

    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private static long BodyKey(RigidBody a, RigidBody b)
    {
        ulong x = a.RigidBodyId, y = b.RigidBodyId;
        if (x > y) (x, y) = (y, x);
        return (long)((x << 32) ^ y);
    }

    // ---- Jitter2 callbacks ----

    private void OnBeginCollide(Arbiter a)
    {
        // Raised once per body of the pair; Jitter2 may also hand out a recycled arbiter, so always start afresh.
        if (arbiters.TryGetValue(a, out var known) && known.Fresh) return;
        ref var cd = ref a.Handle.Data;
        var info = new ArbiterInfo { Fresh = true, Key1 = cd.Key.Key1, Key2 = cd.Key.Key2 };
        if (cd.UsageMask != 0)
        {
            var c = FirstContact(ref cd);
            var b1 = a.Body1; var b2 = a.Body2;
            var p = b1.Position + c.RelativePosition1;
            info.EnterRelVelocity = PointVelocity(b2, p.V()) - PointVelocity(b1, p.V());
            info.HasEnterVelocity = true;
        }
        arbiters.Set(a, info);
    }

    private void OnEndCollide(Arbiter a) => arbiters.Remove(a);

    private static Vector3 PointVelocity(RigidBody b, Vector3 p)
        => b.MotionType == MotionType.Static ? Vector3.Zero : b.Velocity.V() + Vector3.Cross(b.AngularVelocity.V(), p - b.Position.V());

    private static ContactData.Contact FirstContact(ref ContactData cd)
    {
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) return cd.Contact0;
        if ((cd.UsageMask & ContactData.MaskContact1) != 0) return cd.Contact1;
        if ((cd.UsageMask & ContactData.MaskContact2) != 0) return cd.Contact2;
        return cd.Contact3;
    }

    private void OnPostSubStep(float dt)
    {
        for (int i = 0; i < joints.Count; i++) joints[i].AccumulateImpulses();
        DropFreedArbiters();
        ClampDepenetration(dt);
        foreach (var (a, info) in arbiters.InOrder())
        {
            ref var cd = ref a.Handle.Data;
            uint m = cd.UsageMask;
            if (m == 0) continue;
            if ((m & ContactData.MaskContactAll) != 0) { info.Live = cd; info.HasLive = true; }
            if ((m & ContactData.MaskContact0) != 0) info.Impulse += ContactImpulse(cd.Contact0);
            if ((m & ContactData.MaskContact1) != 0) info.Impulse += ContactImpulse(cd.Contact1);
            if ((m & ContactData.MaskContact2) != 0) info.Impulse += ContactImpulse(cd.Contact2);
            if ((m & ContactData.MaskContact3) != 0) info.Impulse += ContactImpulse(cd.Contact3);
        }
    }

    private static Vector3 ContactImpulse(in ContactData.Contact c)
        => c.Normal.V() * c.Impulse + c.Tangent1.V() * c.TangentImpulse1 + c.Tangent2.V() * c.TangentImpulse2;

    // Removing a shape from its body (a collider moving to a new body, a body destroyed mid-contact) frees its
    // contacts without an end-of-collision report; their handles are zero from then on.
    private readonly List<Arbiter> freedArbiters = new();

    private void DropFreedArbiters()
    {
        foreach (var (a, _) in arbiters.InOrder())
            if (a.Handle.IsZero) freedArbiters.Add(a);
        if (freedArbiters.Count == 0) return;
        foreach (var a in freedArbiters) arbiters.Remove(a);
        freedArbiters.Clear();
    }

    private void ForgetArbitersOf(RigidBody body)
    {
        foreach (var a in body.Contacts) arbiters.Remove(a);
    }

    private void BeginContactStep()
    {
        foreach (var (_, info) in arbiters.InOrder()) { info.Impulse = Vector3.Zero; info.Fresh = false; info.HasLive = false; }
        triggerHits.Clear();
    }

    // ---- filtering ----

    internal bool CanCollide(Collider a, Collider b)
    {
        if (a.ownerRigidbody is { detectCollisions: false } || b.ownerRigidbody is { detectCollisions: false }) return false;
        if ((layerCollides[a.gameObject.layer] & (1 << b.gameObject.layer)) == 0) return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b))) return false;
        if (ignoredBodyPairs.Count > 0 && a.body is { } pa && b.body is { } pb && ignoredBodyPairs.ContainsKey(BodyKey(pa.Body, pb.Body))) return false;
        return true;
    }

    internal void RecordTrigger(Collider a, Collider b) => triggerHits.Add((a, b));

    /// <summary>
    /// Rejects pairs that the layers, ignores and collision switches keep apart before the narrow phase runs, so
    /// sensors on ignored layers and ignored pairs cost no contact test. Evaluated every step for every pair whose
    /// boxes overlap, so a changed layer or ignore takes effect at the next step.
    /// </summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var a = owner.ColliderOf(sa);
            var b = owner.ColliderOf(sb);
            return a is null || b is null || owner.CanCollide(a, b);
        }
    }

    private sealed class ContactFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // Layers and ignores were applied by the pair filter before this test.
            var a = owner.ColliderOf(shapeA);
            var b = owner.ColliderOf(shapeB);
            if (a is not null && b is not null && (a.isTrigger || b.isTrigger))
            {
                owner.RecordTrigger(a, b);
                return false;
            }
            return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    /// <summary>The collider a shape belongs to (a static body carries exactly one), or null for a shape not ours.</summary>
    internal Collider? ColliderOf(RigidBodyShape s)
        => (s.RigidBody?.Tag as PhysicsBody)?.StaticCollider ?? shapeOwner.GetValueOrDefault(s);

    internal void IgnoreBodies(RigidBody a, RigidBody b, bool ignore)
    {
        long k = BodyKey(a, b);
        if (ignore) { ignoredBodyPairs[k] = ignoredBodyPairs.GetValueOrDefault(k) + 1; filterDirty = true; }
        else if (ignoredBodyPairs.TryGetValue(k, out int n)) { if (n <= 1) ignoredBodyPairs.Remove(k); else ignoredBodyPairs[k] = n - 1; }
    }

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long k = PairKey(a, b);
        if (ignore) { ignoredPairs.Add(k); filterDirty = true; }
        else ignoredPairs.Remove(k);
    }

    internal bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) { Debug.LogError($"IgnoreLayerCollision: layers {a} and {b} must be 0 to 31."); return; }
        if (ignore) { layerCollides[a] &= ~(1 << b); layerCollides[b] &= ~(1 << a); filterDirty = true; }
        else { layerCollides[a] |= 1 << b; layerCollides[b] |= 1 << a; }
        WakeAll();
    }

    internal bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a <= 31 && (uint)b <= 31 && (layerCollides[a] & (1 << b)) == 0;

    internal int LayerCollisionMask(int layer) => layerCollides[layer];

    internal void OnColliderFilterChanged(Collider c)
    {
        filterDirty = true;
        if (c.body is { } pb && pb.Body.MotionType != MotionType.Static) pb.Body.SetActivationState(true);
    }

    internal void OnBodyFilterChanged(Rigidbody rb)
    {
        filterDirty = true;
        rb.Body?.SetActivationState(true);
    }

    private void OnLayerChanged(GameObject go)
    {
        if (EngineRuntime.Current != runtime) return;
        filterDirty = true;
        foreach (var c in go.components)
            if (c is Collider col && col.body is { } pb && pb.Body.MotionType != MotionType.Static) pb.Body.SetActivationState(true);
    }

    private void WakeAll()
    {
        foreach (var rb in bodies) rb.Body?.SetActivationState(true);
    }

    /// <summary>Removes contacts that the current layers, ignores and trigger flags no longer allow.</summary>
    private void DropFilteredArbiters()
    {
        filterDirty = false;
        List<Arbiter>? drop = null;
        foreach (var (a, _) in arbiters.InOrder())
        {
            if (!ArbiterColliders(a, out var ca, out var cb)) continue;
            if (!CanCollide(ca, cb) || ca.isTrigger || cb.isTrigger) (drop ??= new()).Add(a);
        }
        if (drop is null) return;
        foreach (var a in drop)
        {
            arbiters.Remove(a);
            World.Remove(a);
        }
    }

    private bool ArbiterColliders(Arbiter a, out Collider c1, out Collider c2)
    {
        c1 = c2 = null!;
        // A contact freed with its shape (a scene unloaded, a body destroyed) has no data left to read.
        if (a.Handle.IsZero) return false;
        ref var cd = ref a.Handle.Data;
        if (!shapeById.TryGetValue(cd.Key.Key1, out var x) || !shapeById.TryGetValue(cd.Key.Key2, out var y)) return false;
        if (x.body is { } xb && ReferenceEquals(xb.Body, a.Body1)) { c1 = x; c2 = y; }
        else { c1 = y; c2 = x; }
        return true;
    }

    // ---- reports ----

    private void QueueExitsFor(Collider c)
    {
        scratchKeys.Clear();
        foreach (var (k, p) in pairs)
            if (ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c)) scratchKeys.Add(k);
        foreach (var k in scratchKeys)
        {
            var p = pairs[k];
            pairs.Remove(k);
            var other = ReferenceEquals(p.A, c) ? p.B : p.A;
            pendingExits.Add((other, c, false));
        }
        scratchKeys.Clear();
        foreach (var (k, p) in triggers)
            if (ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c)) scratchKeys.Add(k);
        foreach (var k in scratchKeys)
        {
            var p = triggers[k];
            triggers.Remove(k);
            var other = ReferenceEquals(p.A, c) ? p.B : p.A;
            pendingExits.Add((other, c, true));
        }
    }

    private static bool HasListeners(Collider c, bool trigger)
    {
        if (Listens(c.gameObject, trigger)) return true;
        return c.ownerRigidbody is { } rb && !ReferenceEquals(rb.gameObject, c.gameObject) && Listens(rb.gameObject, trigger);
    }

    private static bool Listens(GameObject go, bool trigger)
    {
        if (go.destroyed) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var info = list[i].Info;
            if (trigger ? info.HasTrigger : info.HasCollision) return true;
        }
        return false;
    }

    private void DispatchContacts()
    {
        DropFreedArbiters();
        foreach (var p in pairs.Values) p.Touched = false;
        foreach (var (a, info) in arbiters.InOrder())
        {
            if (a.Handle.IsZero) continue;
            ref var now = ref a.Handle.Data;
            ref var cd = ref (now.UsageMask & ContactData.MaskContactAll) == 0 && info.HasLive && WithKinematic(a) ? ref info.Live : ref now;
            if (cd.UsageMask == 0) continue;
            if (!ArbiterColliders(a, out var c1, out var c2)) continue;
            long key = PairKey(c1, c2);
            if (!pairs.TryGetValue(key, out var p))
            {
                p = new PairState { A = c1, B = c2, IsNew = true, First = a };
                pairs[key] = p;
                p.RelVelocity = info.HasEnterVelocity ? info.EnterRelVelocity : Vector3.Zero;
            }
            if (!p.Touched)
            {
                p.Touched = true;
                p.Points.Clear();
                p.ImpulseOnB = Vector3.Zero;
                p.Listen = HasListeners(p.A, false) || HasListeners(p.B, false);
            }
            if (!p.Listen) continue;
            var flip = !ReferenceEquals(p.A, c1);
            p.ImpulseOnB += flip ? -info.Impulse : info.Impulse;
            AddPoints(a, ref cd, p, flip);
            if (!p.IsNew && ReferenceEquals(p.First, a))
            {
                var c = FirstContact(ref cd);
                var pt = (a.Body1.Position + c.RelativePosition1).V();
                var rel = PointVelocity(a.Body2, pt) - PointVelocity(a.Body1, pt);
                p.RelVelocity = flip ? -rel : rel;
            }
            else if (!p.IsNew && p.First is null) p.First = a;
        }

        foreach (var (receiver, other, trigger) in pendingExits)
        {
            if (trigger) SendTrigger(receiver, other, 2);
            else if (HasListeners(receiver, false))
            {
                var col = new Collision { ownCollider = receiver, otherCollider = other };
                Send(receiver, col, 2);
            }
        }
        pendingExits.Clear();

        scratchKeys.Clear();
        foreach (var (k, p) in pairs)
        {
            if (!p.Touched)
            {
                if (!StillResting(p.A, p.B)) scratchKeys.Add(k);
                continue;
            }
            int phase = p.IsNew ? 0 : 1;
            if (phase == 1 && !AnyActive(p.A, p.B)) continue;
            p.IsNew = false;
            if (p.Listen) Report(p, phase);
        }
        foreach (var k in scratchKeys)
        {
            var p = pairs[k];
            pairs.Remove(k);
            Report(p, 2);
        }
    }

    private static bool WithKinematic(Arbiter a) => a.Body1.MotionType == MotionType.Kinematic || a.Body2.MotionType == MotionType.Kinematic;

    private static bool AnyActive(Collider a, Collider b)
        => a.body is { } x && x.Body.IsActive && x.Body.MotionType == MotionType.Dynamic
           || b.body is { } y && y.Body.IsActive && y.Body.MotionType == MotionType.Dynamic;

    /// <summary>A pair whose bodies all sleep (or are static) keeps its state: the narrow phase skips it.</summary>
    private static bool StillResting(Collider a, Collider b)
        => a.body is not null && b.body is not null && !AnyActive(a, b);

    private static void AddPoints(Arbiter a, ref ContactData cd, PairState p, bool flip)
    {
        uint m = cd.UsageMask;
        if ((m & ContactData.MaskContact0) != 0) AddPoint(a, cd.Contact0, p, flip);
        if ((m & ContactData.MaskContact1) != 0) AddPoint(a, cd.Contact1, p, flip);
        if ((m & ContactData.MaskContact2) != 0) AddPoint(a, cd.Contact2, p, flip);
        if ((m & ContactData.MaskContact3) != 0) AddPoint(a, cd.Contact3, p, flip);
    }

    private static void AddPoint(Arbiter a, in ContactData.Contact c, PairState p, bool flip)
    {
        if (p.Points.Count >= 16) return;
        var p1 = (a.Body1.Position + c.RelativePosition1).V();
        var p2 = (a.Body2.Position + c.RelativePosition2).V();
        var n = c.Normal.V();
        float sep = Vector3.Dot(p2 - p1, n);
        // Stored as seen from B (the Body2 side when not flipped): the normal points into B.
        p.Points.Add(((p1 + p2) * 0.5f, flip ? -n : n, sep));
    }

    private void Report(PairState p, int phase)
    {
        if (HasListeners(p.A, false)) Send(p.A, Build(p, forB: false), phase);
        if (HasListeners(p.B, false)) Send(p.B, Build(p, forB: true), phase);
    }

    private static Collision Build(PairState p, bool forB)
    {
        var col = new Collision
        {
            ownCollider = forB ? p.B : p.A,
            otherCollider = forB ? p.A : p.B,
            // RelVelocity is B minus A: other minus this for A.
            relVelocity = forB ? -p.RelVelocity : p.RelVelocity,
            impulseSum = forB ? p.ImpulseOnB : -p.ImpulseOnB,
            count = p.Points.Count,
            points = new ContactPoint[p.Points.Count],
        };
        for (int i = 0; i < p.Points.Count; i++)
        {
            var (pt, n, sep) = p.Points[i];
            col.points[i] = new ContactPoint
            {
                pointValue = pt,
                normalValue = forB ? n : -n,
                separationValue = sep,
                thisValue = col.ownCollider,
                otherValue = col.otherCollider,
            };
        }
        return col;
    }

    private static void Send(Collider receiver, Collision col, int phase) => ContactDispatcher.Send(ContactDispatcher.Collisions, receiver, col, phase);

    private readonly List<IDynamicTreeProxy> kinematicCandidates = new();

    /// <summary>
    /// Jitter2 never tests kinematic bodies against static or other kinematic ones; trigger overlaps between them
    /// are found here with the shapes' boxes and an exact overlap test.
    /// </summary>
    private void FindKinematicTriggers()
    {
        foreach (var rb in bodies)
        {
            if (!rb.isKinematic || rb.pbody is not { } pb) continue;
            foreach (var c in pb.Colliders)
            {
                foreach (var s in c.shapes)
                {
                    var box = s.WorldBoundingBox;
                    kinematicCandidates.Clear();
                    World.DynamicTree.Query(kinematicCandidates, in box);
                    foreach (var proxy in kinematicCandidates)
                    {
                        if (proxy is not RigidBodyShape o || ReferenceEquals(o.RigidBody, pb.Body)) continue;
                        if (o.RigidBody.MotionType == MotionType.Dynamic) continue;
                        if (!shapeOwner.TryGetValue(o, out var other)) continue;
                        if (!c.isTrigger && !other.isTrigger) continue;
                        if (!CanCollide(c, other)) continue;
                        var ob = o.RigidBody; var kb = pb.Body;
                        var q1 = kb.Orientation; var p1 = kb.Position; var q2 = ob.Orientation; var p2 = ob.Position;
                        if (NarrowPhase.Overlap(in s, in o, in q1, in q2, in p1, in p2)) RecordTrigger(c, other);
                    }
                }
            }
        }
        kinematicCandidates.Clear();
    }

    /// <summary>A pair is still tested each step while one of its bodies is awake and dynamic, or kinematic.</summary>
    private static bool Tested(Collider a, Collider b)
        => AnyActive(a, b) || a.body is { } x && x.Body.MotionType == MotionType.Kinematic || b.body is { } y && y.Body.MotionType == MotionType.Kinematic;

    private void DispatchTriggers()
    {
        FindKinematicTriggers();
        foreach (var t in triggers.Values) t.Seen = false;
        var entered = new List<TriggerPair>();
        // Found in the narrow phase's order, which differs between processes: taken in the order of the pairs.
        triggerHits.Sort(static (x, y) =>
        {
            int c = PairKey(x.a, x.b).CompareTo(PairKey(y.a, y.b));
            return c != 0 ? c : x.a.GetInstanceID().CompareTo(y.a.GetInstanceID());
        });
        foreach (var (a, b) in triggerHits)
        {
            long k = PairKey(a, b);
            if (triggers.TryGetValue(k, out var t)) { t.Seen = true; continue; }
            t = new TriggerPair { A = a, B = b, Seen = true };
            triggers[k] = t;
            entered.Add(t);
        }
        // The handlers may switch colliders off, which drops their pairs at once: the pairs are taken first, and a
        // pair dropped meanwhile is skipped (its exit is already queued).
        triggerStays.Clear();
        triggerExits.Clear();
        foreach (var (k, t) in triggers)
        {
            if (entered.Contains(t)) continue;
            if (t.Seen) triggerStays.Add(k);
            else if (Tested(t.A, t.B) || t.A.body is null || t.B.body is null) triggerExits.Add(k);
        }
        foreach (var t in entered) { SendTrigger(t.A, t.B, 0); SendTrigger(t.B, t.A, 0); }
        foreach (var k in triggerStays)
            if (triggers.TryGetValue(k, out var t)) { SendTrigger(t.A, t.B, 1); SendTrigger(t.B, t.A, 1); }
        foreach (var k in triggerExits)
        {
            if (!triggers.Remove(k, out var t)) continue;
            SendTrigger(t.A, t.B, 2);
            SendTrigger(t.B, t.A, 2);
        }
    }

    private static void SendTrigger(Collider receiver, Collider other, int phase) => ContactDispatcher.Send(ContactDispatcher.Triggers, receiver, other, phase);
}
