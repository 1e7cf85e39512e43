using System.Collections;
using Engine;
using Game.Race;

namespace Game.Down;

/// <summary>
/// The end of a hole of the shaft: a trigger that tells when the player car leaves it (falls out of its bottom),
/// then stays deaf for <see cref="_triggerCooldown"/> seconds of game time, so the car's other colliders leaving
/// after the first count as the same pass.
/// </summary>
public class TriggerEndHandler : Component
{
    public bool _canTrigger = true;
    public float _triggerCooldown = 10f;

    public event Action? OnPlayerExit;

    protected override void OnTriggerExit(Collider other)
    {
        if (!_canTrigger || !PlayerColliders.IsPlayer(other)) return;
        OnPlayerExit?.Invoke();
        StartCoroutine(Cooldown());
    }

    private IEnumerator Cooldown()
    {
        _canTrigger = false;
        yield return new WaitForSeconds(_triggerCooldown);
        _canTrigger = true;
    }
}
