using Engine;

namespace Game.WipeOut;

/// <summary>An arrow resting kinematic on its launcher until shot; it flies along its backward axis.</summary>
[RequireComponent(typeof(Rigidbody))]
public class Arrow : Component, IDestroyableObstacle
{
    public Rigidbody? rigidBody;

    protected override void Awake() => rigidBody ??= GetComponent<Rigidbody>();

    public bool Shot { get; private set; }

    /// <summary>Frees the arrow and gives it an impulse of <paramref name="force"/> along its backward axis; an arrow in flight is not shot again.</summary>
    public void Shoot(float force)
    {
        if (Shot || rigidBody is not { } body || !body) return;
        Shot = true;
        body.isKinematic = false;
        body.useGravity = true;
        // A body just made dynamic is moved into the solver at the next step: the impulse goes in as a velocity.
        body.velocity += -transform.forward * force / body.mass;
    }

    public void Destroy()
    {
        Debug.Log("Arrow destroyed");
        gameObject.SetActive(false);
    }
}
