using Engine;
using Game.Race;
using Kavra;

namespace Game.Props;

/// <summary>
/// A heap of bodies that bursts once when the player car crashes into it: every body of the heap loses gravity
/// for <see cref="_gravityOffDelay"/> seconds of real time and is pushed away from the car, the harder the faster
/// the car came.
/// </summary>
public class GravityOff : Component
{
    public float _gravityOffDelay = 1f;
    public float _velocityScaler = 1f;
    [NonSerialized] public bool _isBroken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isBroken || !PlayerColliders.IsPlayer(other)) return;
        float speed = other.attachedRigidbody is { } car && car ? car.velocity.Length() : 0f;
        var from = other.transform.position;
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            body.useGravity = false;
            body.AddForce((body.position - from) * _velocityScaler * speed, ForceMode.Force);
            DelayedCallHandler.DelayedCall(() => { if (body is not null && body) body.useGravity = true; }, _gravityOffDelay);
        }
        _isBroken = true;
    }
}
