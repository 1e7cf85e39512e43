using System.Collections;
using Engine;
using Engine.Tasks;

namespace Tarvo;

/// <summary>
/// A car's lamps by group, and the commands that drive them: headlights on the player's command, brake lights from
/// the car's brake input, reverse lights from the gear, and the left, right and hazard blinkers. Every change of a
/// group is announced through <see cref="OnSetActiveLight"/>; a coupled trailer's lighting hangs behind as
/// <see cref="AdditionalLighting"/> and gets every command too. Main thread only.
/// </summary>
public class CarLighting : Component
{
    /// <summary>Seconds a blinker stays on, and then off (game time).</summary>
    public float TurnsSwitchHalfRepeatTime = 0.5f;
    [NonSerialized] public List<LightObject> MainLights = new();
    [NonSerialized] public List<LightObject> LeftTurnLights = new();
    [NonSerialized] public List<LightObject> RightTurnLights = new();
    [NonSerialized] public List<LightObject> BrakeLights = new();
    [NonSerialized] public List<LightObject> ReverseLights = new();
    [NonSerialized] private CarController? car;
    [NonSerialized] public bool InBrake;
    [NonSerialized] public bool MainLightsIsOn;
    [NonSerialized] private Coroutine? TurnsCotoutine;
    [NonSerialized] public List<LightObject> ActiveTurns = new();
    [NonSerialized] public TurnsStates CurrentTurnsState;
    [NonSerialized] private bool started;

    /// <summary>Raised on every change of a group, with the group and its new state.</summary>
    public event Action<CarLightType, bool>? OnSetActiveLight;

    /// <summary>The next lighting of the chain (a coupled trailer's).</summary>
    public CarLighting? AdditionalLighting { get; set; }

    /// <summary>The car whose gear and brake drive the lamps; none for a trailer.</summary>
    public CarController? Car
    {
        get => car;
        set
        {
            if (car is not null)
            {
                car.OnChangeGearAction -= OnChangeGear;
                if (car) SetActiveReverse(false);
            }
            car = value is not null && value ? value : null;
            if (car is not null) car.OnChangeGearAction += OnChangeGear;
        }
    }

    public bool IsStarted => started;

    protected override void Start()
    {
        MainLights.Clear(); LeftTurnLights.Clear(); RightTurnLights.Clear(); BrakeLights.Clear(); ReverseLights.Clear();
        foreach (var lamp in GetComponentsInChildren<LightObject>())
        {
            var list = ListOf(lamp.CarLightType);
            list?.Add(lamp);
        }
        Car = GetComponent<CarController>();
        InitSoftSwitches(MainLights);
        InitSoftSwitches(ReverseLights);
        InitSoftSwitches(BrakeLights);
        InitSoftSwitches(LeftTurnLights);
        InitSoftSwitches(RightTurnLights);
        started = true;
    }

    protected override void OnDestroy()
    {
        if (car is not null) car.OnChangeGearAction -= OnChangeGear;
        car = null;
    }

    private List<LightObject>? ListOf(CarLightType type) => type switch
    {
        CarLightType.Main => MainLights,
        CarLightType.Brake => BrakeLights,
        CarLightType.TurnLeft => LeftTurnLights,
        CarLightType.TurnRight => RightTurnLights,
        CarLightType.Reverse => ReverseLights,
        _ => null,
    };

    public void InitSoftSwitches(List<LightObject> lamps)
    {
        foreach (var l in lamps) if (l is not null && l) l.TryInitSoftSwitch();
    }

    protected override void Update()
    {
        bool braking = car is not null && car && car.CurrentBrake > 0f;
        if (braking == InBrake) return;
        InBrake = braking;
        SetActiveBrake(braking);
    }

    /// <summary>Toggles the headlights (nothing when the car has none).</summary>
    public void SwitchMainLights()
    {
        if (MainLights.Count == 0) return;
        MainLightsIsOn = !MainLightsIsOn;
        SetActiveMainLights(MainLightsIsOn);
    }

    public void SetActiveMainLights(bool value) => SetGroup(CarLightType.Main, value);
    public void SetActiveBrake(bool value) => SetGroup(CarLightType.Brake, value);
    public void SetActiveReverse(bool value) => SetGroup(CarLightType.Reverse, value);

    private void SetGroup(CarLightType group, bool value)
    {
        for (var l = this; l is not null && l; l = l.AdditionalLighting)
        {
            foreach (var lamp in l.ListOf(group)!) if (lamp is not null && lamp) lamp.Switch(value, false);
            l.OnSetActiveLight?.Invoke(group, value);
            if (ReferenceEquals(l.AdditionalLighting, this)) break;
        }
    }

    /// <summary>Reverse lights on exactly while a reverse gear is in.</summary>
    public void OnChangeGear(int gear) => SetActiveReverse(gear < 0);

    /// <summary>
    /// A received light state. Headlights, brake and reverse set their group. A blinker that is asked on while it
    /// already runs keeps running (a repeated message must not stop it); asked off, the running blinkers stop with
    /// their off event.
    /// </summary>
    public void SetLights(CarLightType type, bool value)
    {
        switch (type)
        {
            case CarLightType.Main: SetActiveMainLights(value); break;
            case CarLightType.Brake: SetActiveBrake(value); break;
            case CarLightType.Reverse: SetActiveReverse(value); break;
            case CarLightType.TurnLeft or CarLightType.TurnRight or CarLightType.Alarm:
                var state = type == CarLightType.TurnLeft ? TurnsStates.Left : type == CarLightType.TurnRight ? TurnsStates.Right : TurnsStates.Alarm;
                if (value) { if (CurrentTurnsState != state) TurnsEnable(state); }
                else if (CurrentTurnsState != TurnsStates.Off) TurnsEnable(CurrentTurnsState);
                break;
        }
    }

    /// <summary>The blinker command: the state that already runs switches the blinkers off.</summary>
    public void TurnsEnable(TurnsStates state)
    {
        for (var l = this; l is not null && l; l = l.AdditionalLighting)
        {
            l.TurnsEnableHere(state);
            if (ReferenceEquals(l.AdditionalLighting, this)) break;
        }
    }

    private void TurnsEnableHere(TurnsStates state)
    {
        TurnsDisable();
        if (CurrentTurnsState == state)
        {
            if (state != TurnsStates.Off) OnSetActiveLight?.Invoke(GroupOf(state), false);
            CurrentTurnsState = TurnsStates.Off;
            return;
        }
        CurrentTurnsState = state;
        TurnsCotoutine = isActiveAndEnabled ? StartCoroutine(DoTurnsEnable(state)) : null;
    }

    private static CarLightType GroupOf(TurnsStates s) => s switch
    {
        TurnsStates.Left => CarLightType.TurnLeft,
        TurnsStates.Right => CarLightType.TurnRight,
        _ => CarLightType.Alarm,
    };

    public void TurnsDisable()
    {
        if (TurnsCotoutine is not null) { StopCoroutine(TurnsCotoutine); TurnsCotoutine = null; }
        foreach (var lamp in ActiveTurns) if (lamp is not null && lamp) lamp.Switch(false, false);
    }

    /// <summary>The blinker routine: the chosen lamps on for the half period, off for the half period, until stopped.</summary>
    public IEnumerator DoTurnsEnable(TurnsStates state)
    {
        ActiveTurns = new List<LightObject>();
        switch (state)
        {
            case TurnsStates.Alarm:
                ActiveTurns.AddRange(LeftTurnLights);
                ActiveTurns.AddRange(RightTurnLights);
                OnSetActiveLight?.Invoke(CarLightType.Alarm, true);
                break;
            case TurnsStates.Right:
                ActiveTurns = RightTurnLights;
                OnSetActiveLight?.Invoke(CarLightType.TurnRight, true);
                break;
            case TurnsStates.Left:
                ActiveTurns = LeftTurnLights;
                OnSetActiveLight?.Invoke(CarLightType.TurnLeft, true);
                break;
        }
        var wait = new WaitForSeconds(TurnsSwitchHalfRepeatTime);
        while (true)
        {
            foreach (var lamp in ActiveTurns) if (lamp is not null && lamp) lamp.Switch(true, false);
            yield return wait;
            foreach (var lamp in ActiveTurns) if (lamp is not null && lamp) lamp.Switch(false, false);
            yield return wait;
        }
    }

    /// <summary>Headlights, brake and reverse lights off, and the blinkers off.</summary>
    public void SwithOffAllLights()
    {
        SetActiveMainLights(false);
        SetActiveBrake(false);
        SetActiveReverse(false);
        TurnsEnable(TurnsStates.Off);
    }
}
