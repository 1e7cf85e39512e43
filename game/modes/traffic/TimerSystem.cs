using Game.MainMenu;
using Engine;
using Kavra;
using Tarvo;
using UI.TrafficMod;

namespace Game.Race;

/// <summary>
/// The timer mode on the endless road: once the player's car is there the countdown slides in and starts, bonus
/// gates add time, and the run ends when the time is up ("time is up"), on an arrest or when the car is destroyed.
/// </summary>
public class TimerSystem : TrafficModeManager
{
    /// <summary>The enabled timer manager, or null when none is (bonus gates add time to it).</summary>
    public static TimerSystem? instance
    {
        get => Kavra.RuntimeLocal<Slot>.Value.manager is { } m && m ? m : null;
        private set => Kavra.RuntimeLocal<Slot>.Value.manager = value;
    }

    /// <summary>Kept per running game, so that two games in one process (tests) never reach each other's manager.</summary>
    private sealed class Slot
    {
        public TimerSystem? manager;
    }

    public float _maxTimer = 100f;
    public ReverseTimer? _Timer;

    [NonSerialized] private bool _timerSubscribed;

    protected override void OnEnable()
    {
        instance = this;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        if (instance == this) instance = null;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        UnsubscribeTimer();
        base.OnDestroy();
    }

    public void EnableSystem() { }

    public void AddTime(float seconds)
    {
        if (RunEnded || _Timer is null || !_Timer) return;
        _Timer.AddTime(seconds);
    }

    protected override void Init(CarController car)
    {
        if (_Timer is null || !_Timer)
        {
            Debug.LogError("TimerSystem :: the scene has no countdown; the run ends only by the police or a wreck");
            return;
        }
        _Timer.Hide(1f, 1f, null);
        _Timer.Show(0.5f, 1f, () =>
        {
            if (RunEnded || _Timer is null || !_Timer) return;
            _Timer.ResetTimer();
            _Timer.StartTimer();
            if (!_timerSubscribed)
            {
                _Timer.OnTimerComplete += TimeOut;
                _timerSubscribed = true;
            }
        });
    }

    private void TimeOut()
    {
        UnsubscribeTimer();
        StopGame(AliasNames.Time_end);
    }

    protected override void OnStop(AliasNames header)
    {
        Debug.Log(">> StopGame :: " + header);
        UnsubscribeTimer();
        if (_Timer is null || !_Timer) return;
        _Timer.StopTimer();
        _Timer.Hide(1f, 1f, null);
    }

    private void UnsubscribeTimer()
    {
        if (!_timerSubscribed) return;
        _timerSubscribed = false;
        if (_Timer is not null && _Timer) _Timer.OnTimerComplete -= TimeOut;
    }
}
