using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tasks;
using Game.Cars;
using Tarvo;

namespace Game.Enemy;

/// <summary>
/// The enemy car's side of its health: at half health the car starts burning (3 damage to its engine and every
/// wheel each 0.5 s of game time) until it dies; the death is announced once, first to every listener of
/// <see cref="OnAnyCarDie"/>, then to this car's own <see cref="OnCarDie"/>.
/// </summary>
public class EnemyCarHealthManager : Component
{
    public const float BurnInterval = 0.5f;
    public const float BurnDamage = 3f;

    public CarHeals? carHeals;
    [NonSerialized] public bool burningHealth;
    [NonSerialized] public bool carDie;
    [NonSerialized] private CarHeals? subscribed;

    // One list of listeners per running game: a game started after another in the same process starts without any.
    private static readonly ConditionalWeakTable<EngineRuntime, StrongBox<Action?>> anyCarDie = new();

    private static StrongBox<Action?> AnyCarDie => anyCarDie.GetValue(EngineRuntime.Require(), _ => new StrongBox<Action?>());

    /// <summary>Raised once for every enemy car that dies, whichever spawner made it.</summary>
    public static event Action? OnAnyCarDie
    {
        add => AnyCarDie.Value += value;
        remove => AnyCarDie.Value -= value;
    }

    /// <summary>Raised once when this car dies, after <see cref="OnAnyCarDie"/>.</summary>
    public event Action? OnCarDie;

    public void InitComponents(CarHeals heals)
    {
        Unsubscribe();
        carHeals = heals;
        if (heals is null || !heals) return;
        heals.OnCarDie += CarDie;
        heals.OnCarHalfHealth += CarHalfHealth;
        subscribed = heals;
    }

    /// <summary>Raises <see cref="OnAnyCarDie"/> alone.</summary>
    public void SetCarDie() => AnyCarDie.Value.SafeInvoke();

    private void CarHalfHealth()
    {
        if (burningHealth) return;
        burningHealth = true;
        StartCoroutine(Burning());
        Debug.Log("CarHalfHealth");
    }

    private IEnumerator Burning()
    {
        while (!carDie)
        {
            yield return new WaitForSeconds(BurnInterval);
            if (carDie || carHeals is null || !carHeals) yield break;
            carHeals.AddDamage(BurnDamage);
        }
    }

    private void CarDie(VehicleController car)
    {
        if (carDie) return;
        carDie = true;
        AnyCarDie.Value.SafeInvoke();
        OnCarDie.SafeInvoke();
        Debug.Log("CarDie");
    }

    private void Unsubscribe()
    {
        if (subscribed is null) return;
        subscribed.OnCarDie -= CarDie;
        subscribed.OnCarHalfHealth -= CarHalfHealth;
        subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
