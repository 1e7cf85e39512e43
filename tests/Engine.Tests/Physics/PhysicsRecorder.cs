/*
 * Serves as the probe on test objects: the engine's callbacks only add to public fields, which the
 * tests read between steps, and nothing resets them, so counts run over the object's whole life.
 */
namespace Engine.Tests.Physics;

/// <summary>Counts the collision and trigger callbacks its object receives and keeps the last reports.</summary>
internal sealed class PhysicsRecorder : Component
{
    public int Enter, Stay, Exit, TriggerEnter, TriggerStay, TriggerExit, JointBreaks;
    public Collision? LastEnter;
    public Collider? LastTriggerOther;
    public float LastBreakForce;
    public Vector3 VelocityBeforeStep;
    public readonly List<Vector3> StayImpulses = new();

    protected internal override void FixedUpdate()
    {
        // Runs ahead of the physics step, so it keeps the velocity before any contact changes it.
        // An object without its own Rigidbody, such as static ground, leaves the field at zero.
        if (GetComponent<Rigidbody>() is { } rb) VelocityBeforeStep = rb.velocity;
    }

    protected internal override void OnCollisionEnter(Collision c) { Enter++; LastEnter = c; }
    protected internal override void OnCollisionStay(Collision c) { Stay++; StayImpulses.Add(c.impulse); }
    protected internal override void OnCollisionExit(Collision c) => Exit++;
    protected internal override void OnTriggerEnter(Collider other) { TriggerEnter++; LastTriggerOther = other; }
    protected internal override void OnTriggerStay(Collider other) => TriggerStay++;
    protected internal override void OnTriggerExit(Collider other) => TriggerExit++;
    protected internal override void OnJointBreak(float breakForce) { JointBreaks++; LastBreakForce = breakForce; }
}
