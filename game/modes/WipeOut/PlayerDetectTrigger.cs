using Engine;
using Game.Race;

namespace Game.WipeOut;

/// <summary>
/// A box trigger that reports the player car: <see cref="OnPlayerDetected"/> when the car comes in,
/// <see cref="OnPlayerExit"/> when it has gone; other colliders are ignored. A car counts as one however many of
/// its colliders pass: it is detected with the first of them to enter and leaves with the last to go, so a trap
/// fires once per pass (a car of ten colliders would otherwise loose a volley ten times over). Adding it makes the
/// box collider of its object a trigger.
/// </summary>
[RequireComponent(typeof(BoxCollider))]
public class PlayerDetectTrigger : Component
{
    public const string PlayerTag = PlayerColliders.PlayerTag;

    public BoxCollider? triggerCollider;

    public event Action<Collider>? OnPlayerDetected;
    public event Action<Collider>? OnPlayerExit;

    private readonly Dictionary<Component, int> _inside = new();

    protected override void Awake()
    {
        triggerCollider ??= GetComponent<BoxCollider>();
        if (triggerCollider is not null) triggerCollider.isTrigger = true;
    }

    /// <summary>The car a collider is part of: its body, or the collider itself when it has none.</summary>
    private static Component CarOf(Collider c) => c.attachedRigidbody is { } body && body ? body : c;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        var car = CarOf(other);
        int n = _inside.GetValueOrDefault(car);
        _inside[car] = n + 1;
        if (n == 0) OnPlayerDetected?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = CarOf(other);
        if (!_inside.TryGetValue(car, out int n)) return;
        if (n > 1) { _inside[car] = n - 1; return; }
        _inside.Remove(car);
        OnPlayerExit?.Invoke(other);
    }

    protected override void OnDisable() => _inside.Clear();
}
