using Engine;
using Engine.DI;
using Game.Race;
using Infrastructure.Signals;

namespace Game.SkillTest;

/// <summary>
/// The end of a course: the player car entering the trigger fires <see cref="FinishTriggerSignal"/>, and the
/// car's body is then held where it crossed (its position frozen on all axes). A car with several colliders fires
/// it once: the trigger counts the entering body, not its colliders.
/// </summary>
public class FinishTrigger : Component
{
    private SignalBus? _signalBus;
    private readonly HashSet<Rigidbody> _inside = new();

    public void Construct(SignalBus signalBus) => _signalBus = signalBus;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        var body = other.attachedRigidbody;
        // One signal per car: its other colliders entering in the same pass change nothing.
        if (body is not null && !_inside.Add(body)) return;
        _signalBus?.Fire<FinishTriggerSignal>();
        if (body is not null && body) body.constraints = RigidbodyConstraints.FreezePosition;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.attachedRigidbody is { } body) _inside.Remove(body);
    }
}
