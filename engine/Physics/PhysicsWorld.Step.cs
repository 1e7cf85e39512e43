using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Total wall-clock cost of the last fixed step, in milliseconds (benchmarks read it).</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Parts of the last step: sync from transforms, wheel colliders, the Jitter2 step, write-back and callbacks (ms).</summary>
    public (double sync, double wheels, double solver, double after) LastStepParts { get; private set; }

    public void FixedStep(float dt)
    {
        if (!(dt > 0f) || disposed) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        lastDt = dt;
        SyncColliders();
        if (filterDirty) DropFilteredArbiters();
        SyncBodiesFromTransforms(dt);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var rb in bodies)
            if (rb.wheels.Count > 0 && rb.pbody is not null) WheelCollider.StepBody(rb, dt, this);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var j in joints) { j.ResetImpulses(); j.PreStep(dt); }
        ApplyForces(dt);
        UpdateDormancy(dt);
        BeginContactStep();
        scanDeepContacts = true;
        KeepPairTableSmall();
        World.Step(dt, false);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        WriteBodiesToTransforms(dt);
        DispatchContacts();
        DispatchTriggers();
        CheckJointBreaks(dt);
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        static double Ms(long a, long b) => (b - a) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastStepMilliseconds = Ms(t0, t4);
        LastStepParts = (Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
    }

    private void CheckJointBreaks(float dt)
    {
        if (joints.Count == 0) return;
        foreach (var j in joints.ToArray()) j.CheckBreak(this, dt);
    }

    private void SyncBodiesFromTransforms(float dt)
    {
        foreach (var rb in bodies)
        {
            if (rb.pbody is not { } pb) continue;
            var jb = pb.Body;
            if (MovedByTransform(rb)) TeleportFromTransform(rb, pb);
            rb.preStepPosition = jb.Position.V();
            if (rb.isKinematic)
            {
                var rot = jb.Orientation.Q();
                if (rb.hasMovePos)
                {
                    var target = rb.movePos + Vector3.Transform(rb.com, rb.hasMoveRot ? rb.moveRot : rot);
                    jb.Velocity = ((target - jb.Position.V()) / dt).J();
                }
                else jb.Velocity = JVector.Zero;
                if (rb.hasMoveRot)
                {
                    var dq = Quaternion.Normalize(rb.moveRot * Quaternion.Inverse(rot));
                    if (dq.W < 0) dq = -dq;
                    float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                    var axis = s > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / s : Vector3.Zero;
                    jb.AngularVelocity = (axis * (angle / dt)).J();
                }
                else jb.AngularVelocity = JVector.Zero;
                if ((rb.hasMovePos || rb.hasMoveRot) && !jb.IsActive) jb.SetActivationState(true);
            }
        }
    }

    /// <summary>True when the body's transform was written since physics last put the body's pose into it.</summary>
    private static bool MovedByTransform(Rigidbody rb)
    {
        var t = rb.transform;
        return !rb.hasLastPose || !Near(t.localPosition, rb.lastLocalPos) || !Near(t.localRotation, rb.lastLocalRot);
    }

    /// <summary>
    /// Puts the body where its transform is, for good: the solver's pose and both interpolation poses become the
    /// transform's pose (velocities are kept). A non-finite pose is refused and the transform put back.
    /// </summary>
    internal void TeleportFromTransform(Rigidbody rb, PhysicsBody pb)
    {
        var jb = pb.Body;
        var t = rb.transform;
        var pos = t.position; var rot = t.rotation;
        if (!PhysicsConvert.IsFinite(pos) || !PhysicsConvert.IsFinite(rot))
        {
            // A broken pose would poison every body in contact; keep the body where it is.
            Debug.LogError($"Rigidbody '{rb.name}': its transform was moved to a non-finite pose {pos} {rot}; refused.");
            var q0 = jb.Orientation.Q();
            t.SetPositionAndRotation(jb.Position.V() - Vector3.Transform(rb.com, q0), q0);
            rb.lastLocalPos = t.localPosition;
            rb.lastLocalRot = t.localRotation;
            rb.hasLastPose = true;
            return;
        }
        PlaceBody(rb, jb, pos, rot);
    }

    /// <summary>
    /// Moves a body that physics already holds, for good: the given position or rotation, the other one kept from
    /// the body's own (physics) pose, not from its interpolated transform. Velocities are kept.
    /// </summary>
    internal void Teleport(Rigidbody rb, Vector3? position, Quaternion? rotation)
    {
        if (rb.pbody is not { } pb) return;
        var jb = pb.Body;
        var q0 = jb.Orientation.Q();
        var rot = rotation ?? q0;
        var pos = position ?? jb.Position.V() - Vector3.Transform(rb.com, q0);
        // Writing back the pose the body already has changes nothing (and leaves its contacts alone).
        if (Near(pos, jb.Position.V() - Vector3.Transform(rb.com, q0)) && Near(rot, q0)) return;
        rb.transform.SetPositionAndRotation(pos, rot);
        PlaceBody(rb, jb, pos, rot);
    }

    private static void PlaceBody(Rigidbody rb, RigidBody jb, Vector3 pos, Quaternion rot)
    {
        var t = rb.transform;
        jb.Position = (pos + Vector3.Transform(rb.com, rot)).J();
        jb.Orientation = rot.J();
        rb.prevPos = rb.currPos = pos;
        rb.prevRot = rb.currRot = rot;
        rb.lastLocalPos = t.localPosition;
        rb.lastLocalRot = t.localRotation;
        rb.hasLastPose = true;
        rb.world?.DormantBodyPlaced(rb);
        if (!jb.IsActive) jb.SetActivationState(true);
    }

    /// <summary>
    /// Continuous forces become velocity changes before the step. Jitter2's own AddForce takes effect one step
    /// late, which makes stiff suspensions and springs lag; applying them here keeps force and state in one step.
    /// </summary>
    private void ApplyForces(float dt)
    {
        foreach (var rb in bodies)
        {
            if (rb.forceAcc == Vector3.Zero && rb.torqueAcc == Vector3.Zero) continue;
            if (rb.pbody is { } pb && !rb.isKinematic)
            {
                var jb = pb.Body;
                if (!jb.IsActive) jb.SetActivationState(true);
                SetVelocities(rb, jb,
                    jb.Velocity + rb.MaskLinear(rb.forceAcc * (dt / rb.mass)).J(),
                    jb.AngularVelocity + rb.MaskAngular(PhysicsConvert.Mul(jb.Data.InverseInertiaWorld, rb.torqueAcc) * dt).J());
            }
            rb.forceAcc = rb.torqueAcc = Vector3.Zero;
        }
    }

    /// <summary>
    /// Velocities the engine itself works out for an awake body (continuous forces, drag, the write-back after the
    /// step). Jitter2 counts every write through its velocity properties as a wake-up and restarts the body's rest
    /// timer, so a body the engine touched every step could never come to rest however slowly it moved. A body on
    /// wheels standing on static ground gets the values straight into its data, so a parked or stopped car comes
    /// to rest (its wheels watch the ground for it, see <see cref="WheelCollider"/>). Other bodies keep the
    /// properties and stay awake as they always were: pads, arms and platforms that game code reads through
    /// triggers and joints, and a car standing on one of them; so does a body with locked axes, whose components
    /// the properties clear.
    /// </summary>
    private static void SetVelocities(Rigidbody rb, RigidBody jb, JVector v, JVector w)
    {
        if (rb.wheels.Count == 0 || rb.constraints != RigidbodyConstraints.None || !WheelCollider.OnStaticGround(rb))
        {
            jb.Velocity = v;
            jb.AngularVelocity = w;
            return;
        }
        ref var d = ref jb.Data;
        d.Velocity = v;
        d.AngularVelocity = w;
    }

    private void WriteBodiesToTransforms(float dt)
    {
        foreach (var rb in bodies)
        {
            if (rb.pbody is not { } pb) continue;
            var jb = pb.Body;
            if (rb.isKinematic)
            {
                if (rb.hasMovePos || rb.hasMoveRot)
                {
                    var rot = rb.hasMoveRot ? rb.moveRot : jb.Orientation.Q();
                    var pos = rb.hasMovePos ? rb.movePos : jb.Position.V() - Vector3.Transform(rb.com, jb.Orientation.Q());
                    jb.Orientation = rot.J();
                    jb.Position = (pos + Vector3.Transform(rb.com, rot)).J();
                }
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                rb.hasMovePos = rb.hasMoveRot = false;
            }
            else if (jb.IsActive)
            {
                // Gravity still creeps along frozen axes through the substeps; hold those coordinates exactly.
                if ((rb.constraints & RigidbodyConstraints.FreezePosition) != 0)
                {
                    var now = jb.Position.V();
                    var keep = rb.preStepPosition;
                    var c = rb.constraints;
                    jb.Position = new Vector3(
                        (c & RigidbodyConstraints.FreezePositionX) != 0 ? keep.X : now.X,
                        (c & RigidbodyConstraints.FreezePositionY) != 0 ? keep.Y : now.Y,
                        (c & RigidbodyConstraints.FreezePositionZ) != 0 ? keep.Z : now.Z).J();
                }
                var v = rb.MaskLinear(jb.Velocity.V());
                var w = rb.MaskAngular(jb.AngularVelocity.V());
                if (rb.drag > 0f) v *= 1f / (1f + rb.drag * dt);
                if (rb.angularDrag > 0f) w *= 1f / (1f + rb.angularDrag * dt);
                float wl = w.Length();
                if (wl > rb.maxAngularVelocity && wl > 0f) w *= rb.maxAngularVelocity / wl;
                SetVelocities(rb, jb, v.J(), w.J());
            }
            else if (jb.Velocity != JVector.Zero || jb.AngularVelocity != JVector.Zero)
            {
                // Jitter2 puts a body to sleep with the velocities of its last step; a resting body has none, so it
                // reads as standing still and wakes from rest.
                ref var d = ref jb.Data;
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
            }
            rb.wakeRequested = false;
            var q = jb.Orientation.Q();
            var p = jb.Position.V() - Vector3.Transform(rb.com, q);
            if (!PhysicsConvert.IsFinite(p) || !PhysicsConvert.IsFinite(q))
            {
                Debug.LogError($"Rigidbody '{rb.name}': the solver produced a non-finite pose; the body is put back at rest where it was.");
                p = rb.currPos; q = rb.currRot;
                jb.Position = (p + Vector3.Transform(rb.com, q)).J();
                jb.Orientation = q.J();
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            rb.prevPos = rb.currPos;
            rb.prevRot = rb.currRot;
            rb.currPos = p;
            rb.currRot = q;
            var t = rb.transform;
            if (Near(p, t.position) && Near(q, t.rotation)) continue;
            t.SetPositionAndRotation(p, q);
            rb.lastLocalPos = t.localPosition;
            rb.lastLocalRot = t.localRotation;
        }
    }

    /// <summary>Shows interpolating bodies between their last two physics poses, so LateUpdate and drawing see smooth motion.</summary>
    public void AfterUpdate()
    {
        if (runtime is null) return;
        var ts = runtime.TimeState;
        float alpha = ts.fixedDeltaTime > 0f ? Math.Clamp((float)(ts.accumulator / ts.fixedDeltaTime), 0f, 1f) : 1f;
        foreach (var rb in bodies)
        {
            if (rb.interpolation != RigidbodyInterpolation.Interpolate || rb.pbody is not { } pb || !rb.hasLastPose) continue;
            // Moved by game code since the last step (a spawn, a lift, a restore): the move holds, not the old poses.
            if (MovedByTransform(rb)) { TeleportFromTransform(rb, pb); continue; }
            var t = rb.transform;
            Vector3 p;
            Quaternion q;
            if (rb.prevPos == rb.currPos && rb.prevRot == rb.currRot)
            {
                // A body standing still is shown exactly where it stands: interpolating between two equal poses
                // only adds rounding that would move it by a last bit from frame to frame.
                p = rb.currPos;
                q = rb.currRot;
                if (t.position == p && t.rotation == q) continue;
            }
            else
            {
                p = Vector3.Lerp(rb.prevPos, rb.currPos, alpha);
                q = Quaternion.Slerp(rb.prevRot, rb.currRot, alpha);
            }
            t.SetPositionAndRotation(p, q);
            rb.lastLocalPos = t.localPosition;
            rb.lastLocalRot = t.localRotation;
        }
    }
}
