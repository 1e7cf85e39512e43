using Engine;
using Kavra;
using Tarvo;

namespace Game.Environment.Boosters;

/// <summary>Hides a nitro pick-up for a car without nitro: half a second after start and after each enabling, the object shows exactly when the player car can boost.</summary>
public class HideBoosters : Component
{
    public const float CheckDelaySeconds = 0.5f;

    public bool CheckNitro;

    private Engine.Tasks.Coroutine? _check;

    protected override void Start() => Schedule(log: false);

    protected override void OnEnable()
    {
        // Start schedules the first check; later enablings schedule their own.
        if (StartCalled) Schedule(log: true);
    }

    protected override void OnDestroy() => DelayedCallHandler.StopDelayedCall(_check);

    private bool StartCalled { get; set; }

    private void Schedule(bool log)
    {
        StartCalled = true;
        if (!CheckNitro) return;
        DelayedCallHandler.StopDelayedCall(_check);
        _check = DelayedCallHandler.DelayedCall(() =>
        {
            _check = null;
            if (this is null || !this) return;
            var car = GameControllerBase.Instance?.Player1?.Car;
            bool boost = car is not null && car && car.Engine.EnableBoost;
            gameObject.SetActive(boost);
            if (log) Debug.Log((car is not null && car ? car.name : "no car") + " " + boost);
        }, CheckDelaySeconds, true);
    }
}
