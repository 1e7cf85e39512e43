using Engine;
using Engine.Tasks;
using Game.AI;
using Kavra;
using Tarvo;

namespace Game.Enemy;

/// <summary>
/// Fits the player's car with the enemies' <see cref="Target"/> marker and, when given, the plain arrest trigger,
/// half a second of real time after the level starts (with <see cref="autoInject"/>). The delay is bound to the
/// scene: leaving the level first cancels it, and an injection that finds no player car does nothing.
/// </summary>
public class ComponentInjector : Component
{
    public const float InjectDelay = 0.5f;

    public bool autoInject = true;
    public GameControllerBase? gameController;
    public Game.AI.TriggerArrest? triggerArrestMod;
    public Target? target;
    [NonSerialized] private Coroutine? pending;

    [NonSerialized] public Target? Target;
    [NonSerialized] public Game.AI.TriggerArrest? Arrest;

    protected override void Start()
    {
        if (autoInject) pending = DelayedCallHandler.DelayedCall(Inject, InjectDelay, false);
    }

    protected override void OnDestroy()
    {
        DelayedCallHandler.StopDelayedCall(pending);
        pending = null;
    }

    public void Inject()
    {
        pending = null;
        if (this is null || !this) return;
        var controller = gameController is not null && gameController ? gameController : GameControllerBase.Instance;
        var car = controller is not null && controller ? controller.PlayerCar1 : null;
        if (car is null || !car)
        {
            Debug.LogWarning("ComponentInjector: no player car to fit");
            return;
        }
        if (target is not null && target)
        {
            Target = Instantiate(target, car.transform);
            Target.Init(car);
        }
        if (triggerArrestMod is not null && triggerArrestMod)
        {
            Arrest = Instantiate(triggerArrestMod, car.transform);
            Arrest.Init(car);
        }
    }
}
