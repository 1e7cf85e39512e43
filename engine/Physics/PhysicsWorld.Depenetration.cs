using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Keeps static geometry from launching what it overlaps. Jitter2 corrects an overlap by making the contact points
/// separate at a speed proportional to the depth (up to 100 m/s), and its relaxation pass does not always take that
/// speed back out: a car pushed half into a wall, or whose colliders grow back inside a ramp, left at tens of metres
/// a second. After each substep, for every dynamic body in a contact with a static body whose correction runs faster
/// than <see cref="MaxDepenetrationSpeed"/>, the part of the substep's motion that was pure correction is scaled down
/// to that speed, and the body's velocity at each such contact point may leave the static surface no faster than
/// that speed (or than it already did before the substep). A body overlapping static geometry slides out; it is
/// never thrown.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Default of <see cref="MaxDepenetrationSpeed"/>, in m/s.</summary>
    public const float DefaultMaxDepenetrationSpeed = 3f;

    private float maxDepenetrationSpeed = DefaultMaxDepenetrationSpeed;

    /// <summary>
    /// Fastest speed, in m/s, at which static geometry pushes an overlapping dynamic body out (default 3). Contacts
    /// between two moving bodies are left to the solver. Values below 0.1 are raised to 0.1.
    /// </summary>
    public float MaxDepenetrationSpeed
    {
        get => maxDepenetrationSpeed;
        set
        {
            if (!float.IsFinite(value)) { Debug.LogError($"Physics: depenetration speed {value} refused."); return; }
            maxDepenetrationSpeed = MathF.Max(0.1f, value);
        }
    }

    private struct DeepContact
    {
        public Rigidbody Owner;
        public RigidBody Body;
        public Vector3 Normal;   // out of the static surface, into the body
        public Vector3 Offset;   // contact point from the body's centre of mass
        public float Restitution;
    }

    private readonly List<DeepContact> deepContacts = new();
    private readonly List<Rigidbody> deepBodies = new();
    // Contacts with static geometry deep enough, at the start of the step, that the solver may push faster than
    // the limit; only their bodies are watched through the step's substeps.
    private readonly List<Arbiter> deepCandidates = new();
    private bool scanDeepContacts;
    private int substepStamp;

    /// <summary>
    /// Before the first substep of a step: finds the contacts with static geometry whose overlap could make the
    /// solver push faster than the limit. Before every substep: records the pose and velocity of their bodies.
    /// </summary>
    private void BeforeSubStep()
    {
        if (scanDeepContacts)
        {
            scanDeepContacts = false;
            deepCandidates.Clear();
            // The solver asks for BiasFactor / step × (depth − allowed); half the depth that reaches the limit
            // leaves room for what the substeps add.
            float depth = 0.5f * (maxDepenetrationSpeed * lastDt / ContactData.Contact.BiasFactor + ContactData.Contact.AllowedPenetration);
            foreach (var (a, _) in arbiters.InOrder())
                if (!a.Handle.IsZero && StaticPair(a, out _, out _) && DeepestPenetration(a) > depth) deepCandidates.Add(a);
        }
        if (deepCandidates.Count == 0) return;
        substepStamp++;
        foreach (var a in deepCandidates)
        {
            if (a.Handle.IsZero || !StaticPair(a, out var body, out _)) continue;
            if (body.Tag is not PhysicsBody { Owner: { } rb } || rb.substepStamp == substepStamp) continue;
            rb.substepStamp = substepStamp;
            ref var d = ref body.Data;
            rb.substepPos = d.Position.V();
            rb.substepRot = d.Orientation.Q();
            rb.substepVel = d.Velocity.V();
            rb.substepAng = d.AngularVelocity.V();
        }
    }

    /// <summary>The largest overlap among an arbiter's contacts, from their points as the narrow phase left them.</summary>
    private static float DeepestPenetration(Arbiter a)
    {
        ref var cd = ref a.Handle.Data;
        uint m = cd.UsageMask;
        var p1 = a.Body1.Position.V(); var p2 = a.Body2.Position.V();
        float deepest = float.NegativeInfinity;
        if ((m & ContactData.MaskContact0) != 0) deepest = MathF.Max(deepest, Penetration(cd.Contact0, p1, p2));
        if ((m & ContactData.MaskContact1) != 0) deepest = MathF.Max(deepest, Penetration(cd.Contact1, p1, p2));
        if ((m & ContactData.MaskContact2) != 0) deepest = MathF.Max(deepest, Penetration(cd.Contact2, p1, p2));
        if ((m & ContactData.MaskContact3) != 0) deepest = MathF.Max(deepest, Penetration(cd.Contact3, p1, p2));
        return deepest;
    }

    private static float Penetration(in ContactData.Contact c, Vector3 p1, Vector3 p2)
        => Vector3.Dot(p1 + c.RelativePosition1.V() - (p2 + c.RelativePosition2.V()), c.Normal.V());

    /// <summary>The dynamic body of a dynamic-versus-static arbiter, and the sign that turns the contact normal into "out of the static surface".</summary>
    private static bool StaticPair(Arbiter a, out RigidBody body, out float sign)
    {
        var b1 = a.Body1; var b2 = a.Body2;
        if (b1.MotionType == MotionType.Static && b2.MotionType == MotionType.Dynamic) { body = b2; sign = 1f; return true; }
        if (b2.MotionType == MotionType.Static && b1.MotionType == MotionType.Dynamic) { body = b1; sign = -1f; return true; }
        body = null!; sign = 0f;
        return false;
    }

    private void ClampDepenetration(float dt)
    {
        if (!(dt > 0f)) return;
        float limit = maxDepenetrationSpeed;
        deepContacts.Clear();
        if (deepCandidates.Count == 0) return;
        foreach (var a in deepCandidates)
        {
            if (a.Handle.IsZero) continue;
            ref var cd = ref a.Handle.Data;
            uint m = cd.UsageMask;
            if (m == 0 || !StaticPair(a, out var body, out float sign)) continue;
            if (body.Tag is not PhysicsBody { Owner: { } rb } || rb.substepStamp != substepStamp) continue;
            bool first = ReferenceEquals(body, a.Body1);
            if ((m & ContactData.MaskContact0) != 0) AddDeep(rb, body, cd.Contact0, sign, first, cd.Restitution, limit);
            if ((m & ContactData.MaskContact1) != 0) AddDeep(rb, body, cd.Contact1, sign, first, cd.Restitution, limit);
            if ((m & ContactData.MaskContact2) != 0) AddDeep(rb, body, cd.Contact2, sign, first, cd.Restitution, limit);
            if ((m & ContactData.MaskContact3) != 0) AddDeep(rb, body, cd.Contact3, sign, first, cd.Restitution, limit);
        }
        if (deepContacts.Count == 0) return;

        deepBodies.Clear();
        foreach (var c in deepContacts)
        {
            if (c.Owner.depenetrating) continue;
            c.Owner.depenetrating = true;
            c.Owner.depenetrationReach = 0f;
            c.Owner.substepVelAfter = c.Body.Data.Velocity.V();
            c.Owner.substepAngAfter = c.Body.Data.AngularVelocity.V();
            deepBodies.Add(c.Owner);
        }

        // Velocities: no contact point may leave the static surface faster than the limit (or than it already did,
        // or than its bounce would send it).
        foreach (var c in deepContacts)
        {
            var rb = c.Owner;
            ref var d = ref c.Body.Data;
            rb.depenetrationReach = MathF.Max(rb.depenetrationReach, c.Offset.Length());
            var v = d.Velocity.V();
            var w = d.AngularVelocity.V();
            float u = Vector3.Dot(v + Vector3.Cross(w, c.Offset), c.Normal);
            float u0 = Vector3.Dot(rb.substepVel + Vector3.Cross(rb.substepAng, c.Offset), c.Normal);
            float cap = MathF.Max(limit, MathF.Max(u0, c.Restitution * -u0));
            if (!(u > cap)) continue;
            var rn = Vector3.Cross(c.Offset, c.Normal);
            var iRn = PhysicsConvert.Mul(d.InverseInertiaWorld, rn);
            // Inverse mass and inertia already hold the body's locked axes.
            var imN = c.Normal * d.InverseMassVector.V();
            float k = Vector3.Dot(imN, c.Normal) + Vector3.Dot(Vector3.Cross(iRn, c.Offset), c.Normal);
            if (!(k > 1e-9f)) continue;
            float j = (u - cap) / k;
            d.Velocity = (v - imN * j).J();
            d.AngularVelocity = (w - iRn * j).J();
        }

        // Poses: the motion of this substep beyond what the (corrected) velocities explain is the solver's push out
        // of the overlap; it may not run faster than the limit.
        foreach (var rb in deepBodies)
        {
            rb.depenetrating = false;
            var jb = rb.Body!;
            ref var d = ref jb.Data;
            var v = d.Velocity.V();
            var w = d.AngularVelocity.V();

            var push = d.Position.V() - rb.substepPos - rb.substepVelAfter * dt;
            float pushLen = push.Length();
            float maxPush = limit * dt;
            bool moved = false;
            if (pushLen > maxPush || v != rb.substepVelAfter)
            {
                if (pushLen > maxPush) push *= maxPush / pushLen;
                d.Position = (rb.substepPos + v * dt + push).J();
                moved = true;
            }

            var turn = RotationVector(Quaternion.Normalize(d.Orientation.Q() * Quaternion.Conjugate(rb.substepRot)));
            var twist = turn - rb.substepAngAfter * dt;
            float twistLen = twist.Length();
            float maxTwist = limit / MathF.Max(0.25f, rb.depenetrationReach) * dt;
            if (twistLen > maxTwist || w != rb.substepAngAfter)
            {
                if (twistLen > maxTwist) twist *= maxTwist / twistLen;
                d.Orientation = Quaternion.Normalize(FromRotationVector(w * dt + twist) * rb.substepRot).J();
                moved = true;
            }
            if (moved && (!PhysicsConvert.IsFinite(d.Position.V()) || !PhysicsConvert.IsFinite(d.Orientation.Q())))
            {
                d.Position = rb.substepPos.J();
                d.Orientation = rb.substepRot.J();
            }
        }
    }

    private void AddDeep(Rigidbody rb, RigidBody body, in ContactData.Contact c, float sign, bool first, float restitution, float limit)
    {
        // The solver's correction speed for this contact, worked out from its depth this substep.
        if (!(c.PenaltyBias > limit)) return;
        deepContacts.Add(new DeepContact
        {
            Owner = rb,
            Body = body,
            Normal = c.Normal.V() * sign,
            Offset = (first ? c.RelativePosition1 : c.RelativePosition2).V(),
            Restitution = restitution,
        });
    }

    /// <summary>Axis times angle (radians) of a unit rotation.</summary>
    private static Vector3 RotationVector(Quaternion q)
    {
        if (q.W < 0f) q = -q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        float s = axis.Length();
        if (s < 1e-7f) return axis * 2f;
        float angle = 2f * MathF.Atan2(s, q.W);
        return axis * (angle / s);
    }

    private static Quaternion FromRotationVector(Vector3 r)
    {
        float angle = r.Length();
        if (angle < 1e-7f) return Quaternion.Normalize(new Quaternion(r * 0.5f, 1f));
        return Quaternion.CreateFromAxisAngle(r / angle, angle);
    }
}
