using Engine;

namespace Game.WipeOut;

/// <summary>A spiked log of a log thrower's pool: kinematic while it waits, rolled off along the world's x axis when thrown.</summary>
[RequireComponent(typeof(Rigidbody))]
public class RollingSpikyLog : ObstaclePooledObject
{
    public Rigidbody? rigidBody;

    protected override void Awake()
    {
        rigidBody ??= GetComponent<Rigidbody>();
        if (rigidBody is not null) rigidBody.isKinematic = true;
    }

    /// <summary>Sets the log free with an impulse of <paramref name="power"/> along world +x.</summary>
    public void StartMove(float power)
    {
        if (rigidBody is not { } body || !body) return;
        body.isKinematic = false;
        // Made dynamic this frame, the body enters the solver at the next step: the impulse goes in as a velocity.
        body.velocity = Vector3.UnitX * power / body.mass;
        body.angularVelocity = Vector3.Zero;
    }

    public override void PushToPool()
    {
        if (rigidBody is not null && rigidBody) rigidBody.isKinematic = true;
        gameObject.SetActive(false);
    }
}
