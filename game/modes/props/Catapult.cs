using System.Collections;
using Engine;
using Engine.Tasks;
using Game.Race;
using Kavra;

namespace Game.Environment;

/// <summary>
/// A hinged throwing arm with a launch pad: a player car that waits <see cref="requiredStayTime"/> seconds on the
/// pad is flung. The launch drives the hinge's motor at 100 degrees a second with a force that grows with the car's
/// mass (2000 per kilogram) for 3 s of real time, with the pad off meanwhile. The car is the body its colliders are
/// attached to: a car whose colliders sit on child objects counts once, as long as any of them is on the pad.
/// </summary>
public class Catapult : Component
{
    /// <summary>Motor force per kilogram of the car.</summary>
    public const float ForcePerKilogram = 200000f / 100f;
    public const float MotorVelocity = 100f;
    public const float MotorSeconds = 3f;

    public HingeJoint? hingeJoint;
    public BoxCollider? trigger;
    public float requiredStayTime = 3f;
    [NonSerialized] public float _mass;
    [NonSerialized] public bool _isPlayerOnCatapult;

    private Coroutine? _wait;
    private Coroutine? _stop;
    private readonly HashSet<Collider> _onPad = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other) || !_onPad.Add(other)) return;
        if (other.attachedRigidbody is { } body && body) _mass = body.mass;
        if (_onPad.Count > 1) return;
        _isPlayerOnCatapult = true;
        _wait = StartCoroutine(WaitAndLaunch());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_onPad.Remove(other) || _onPad.Count > 0) return;
        _isPlayerOnCatapult = false;
        StopCoroutine(_wait);
        _wait = null;
    }

    /// <summary>Waits <see cref="requiredStayTime"/> seconds of game time, then launches if the car is still on the pad.</summary>
    public IEnumerator WaitAndLaunch()
    {
        yield return new WaitForSeconds(requiredStayTime);
        _wait = null;
        if (_isPlayerOnCatapult) Launch();
    }

    public void Launch()
    {
        // The pad goes off, and with it every collider the car had on it.
        if (trigger is not null && trigger) trigger.enabled = false;
        _onPad.Clear();
        _isPlayerOnCatapult = false;
        if (hingeJoint is not null && hingeJoint)
        {
            hingeJoint.motor = new JointMotor { force = _mass * ForcePerKilogram, targetVelocity = MotorVelocity };
            hingeJoint.useMotor = true;
        }
        DelayedCallHandler.StopDelayedCall(_stop);
        _stop = DelayedCallHandler.DelayedCall(() =>
        {
            _stop = null;
            if (this is not null && this) StopMotor();
        }, MotorSeconds, undestroyable: true);
    }

    public void StopMotor()
    {
        if (hingeJoint is not null && hingeJoint) hingeJoint.useMotor = false;
        if (trigger is not null && trigger) trigger.enabled = true;
    }

    protected override void OnDestroy() => DelayedCallHandler.StopDelayedCall(_stop);
}
