using Engine;
using Engine.DI;
using Game.AI;
using Game.Enemy;
using Infrastructure.Signals;
using Tarvo;

namespace Game.Police;

/// <summary>
/// The police arrest trigger on the player's car in the police modes. Reaching zero fires <see cref="ArrestSignal"/>
/// and raises the completion event once; a car restore (<see cref="CarRestoreSignal"/>) refills the countdown and
/// allows another arrest; a lost run (<see cref="LoseSignal"/> with <c>IsRestart</c> false) freezes it until the
/// run goes on again. A collider counts when its rigid body's object is a car with an enemy brain below it.
/// </summary>
public class TriggerArrest : ArrestCountdown
{
    [NonSerialized] private SignalBus? signalBus;
    [NonSerialized] private bool showLosePanel;
    [NonSerialized] private bool subscribed;

    public bool IsFrozen => showLosePanel;

    public void Construct(SignalBus signalBus) => this.signalBus = signalBus;

    protected override bool Frozen => showLosePanel;

    protected override void Start()
    {
        base.Start();
        if (signalBus is null || subscribed) return;
        signalBus.Subscribe<CarRestoreSignal>(RefreshArrest);
        signalBus.Subscribe<LoseSignal>(ShowLosePanel);
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed && signalBus is not null)
        {
            signalBus.TryUnsubscribe<CarRestoreSignal>(RefreshArrest);
            signalBus.TryUnsubscribe<LoseSignal>(ShowLosePanel);
        }
        subscribed = false;
        base.OnDestroy();
    }

    protected override EnemyCarController? EnemyOf(Collider other)
    {
        var body = other.attachedRigidbody;
        var car = body is not null ? body.GetComponent<CarController>() : other.GetComponent<CarController>();
        if (car is null || !car) return null;
        var enemy = car.GetComponentInChildren<EnemyCarController>();
        return enemy is not null && enemy ? enemy : null;
    }

    protected override void Arrest()
    {
        arrest = true;
        signalBus?.Fire(new ArrestSignal());
        base.Arrest();
    }

    public void RefreshArrest() => Refresh();

    public void ShowLosePanel(LoseSignal signal) => showLosePanel = !signal.IsRestart;
}
