using Game.MainMenu;
using Engine.DI;
using Engine;
using Game.Cars;
using Game.Police;
using Game.Ui.WinPanel;
using Infrastructure.Factories.Ui;
using Infrastructure.Services;
using Infrastructure.Signals;
using Kavra;
using Tarvo;

namespace Game.Race;

/// <summary>
/// What the two endless-road modes share: they wait for the player's car, end the run when the police arrest the
/// player or the car is destroyed (or when the mode's own limit runs out), and end it the same way: the touch
/// controls hide, the HUD follows a <see cref="LoseSignal"/>, the car freezes, and the win panel shows the distance
/// driven along the road with the flat reward and Menu, Reward and Restart. A run ends once: every later end
/// event (a wreck of the frozen car, a late arrest) changes nothing.
/// </summary>
public abstract class TrafficModeManager : LevelManagerBase
{
    /// <summary>The road starts this far behind x = 0: the distance is the car's x plus this.</summary>
    public const float RoadStartOffset = 220f;

    public ArrestCounter? _arrestCounter;
    public bool _freeViewOnEnd = true;

    [NonSerialized] protected IUiFactory? _uiFactory;
    [NonSerialized] protected IRecordsService? _recordsService;
    [NonSerialized] protected ICurrencyService? _currencyService;
    [NonSerialized] protected SignalBus? _signalBus;
    [NonSerialized] protected CarController? _car;
    [NonSerialized] protected CarController? carController;
    [NonSerialized] protected WinPanel? _winPanel;
    [NonSerialized] protected Tarvo.UI.MobileUI? _mobileUi;
    [NonSerialized] private CarHeals? _heals;
    [NonSerialized] private bool _waitingForPlayer;
    [NonSerialized] private bool _arrestSubscribed;

    public WinPanel? WinPanel => _winPanel;
    /// <summary>The car of the run, once it has spawned.</summary>
    public CarController? Car => _car;
    /// <summary>The distance shown when the run ended, metres.</summary>
    public float Distance { get; private set; }

    public void Construct(IUiFactory uiFactory, IRecordsService recordsService, ICurrencyService currencyService, SignalBus signalBus)
    {
        _uiFactory = uiFactory;
        _recordsService = recordsService;
        _currencyService = currencyService;
        _signalBus = signalBus;
    }

    protected override void OnEnable()
    {
        if (GameControllerBase.Instance is { } game && game && carController is null)
        {
            game.OnPlayerSpawned += PlayerSpawned;
            _waitingForPlayer = true;
        }
        if (_arrestCounter is not null && _arrestCounter && !_arrestSubscribed && !RunEnded)
        {
            _arrestCounter.OnCounterCompleted += Arrested;
            _arrestSubscribed = true;
        }
    }

    protected override void OnDisable()
    {
        StopWaitingForPlayer();
        UnsubscribeArrest();
    }

    protected override void Start()
    {
        base.Start();
        // The distance record is read, as the other modes do at start; the endless road keeps none.
        _recordsService?.GetDistanceRecord(SceneLoader.GetCurrentScene(), 1);
        // A car that was already there before this manager listened still starts the run.
        if (carController is null && GameControllerBase.Instance?.PlayerCar1 is { } car && car) PlayerSpawned(car);
    }

    protected override void OnDestroy()
    {
        if (_heals is not null) _heals.OnCarDie -= CarDie;
        _heals = null;
    }

    private void PlayerSpawned(CarController car)
    {
        StopWaitingForPlayer();
        if (carController is not null) return;
        carController = car;
        _winPanel = _uiFactory?.CreateWinPanel(transform, _freeViewOnEnd);
        _car = GameControllerBase.Instance?.PlayerCar1 ?? car;
        _heals = _car.CarHeals ?? _car.GetComponentInChildren<CarHeals>();
        if (_heals is not null) _heals.OnCarDie += CarDie;
        else Debug.LogWarning($"{GetType().Name} :: the player's car has no health; only the mode's limit and the police end the run");
        Init(car);
    }

    /// <summary>The mode's own start once the player's car is there.</summary>
    protected abstract void Init(CarController car);

    /// <summary>The mode's own part of an ending, before the shared steps (its HUD panel hides, its clock stops).</summary>
    protected abstract void OnStop(AliasNames header);

    private void Arrested()
    {
        UnsubscribeArrest();
        StopGame(AliasNames.Car_Arrest);
    }

    private void CarDie(VehicleController car) => StopGame(AliasNames.CAR_DESTROYED);

    /// <summary>Ends the run with <paramref name="header"/> on the panel; false when the run had already ended.</summary>
    public bool StopGame(AliasNames header)
    {
        if (!TryEndRun()) return false;
        OnStop(header);
        UnsubscribeArrest();
        if (PlayerController.Instance?.MobileUI is { } mobile && mobile)
        {
            _mobileUi = mobile;
            mobile.ControlLocked = false;
            mobile.gameObject.SetActive(false);
        }
        _signalBus?.Fire(new LoseSignal(false));
        var car = _car ?? carController;
        if (car is not null && car) car.RB.isKinematic = true;
        Distance = car is not null && car ? DistanceAt(car.transform.position.X) : 0f;
        if (_winPanel is null || !_winPanel || _currencyService is null)
        {
            Debug.LogError($"{GetType().Name} :: the run ended without a win panel or currency service; nothing is shown or paid");
            return true;
        }
        SetReward(_currencyService, _winPanel);
        _winPanel.SetHeader(header);
        _winPanel.SetResult("Distance:", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:F1}m", Distance));
        _winPanel.SetButtons(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Reward, WinPanelButtonsEnum.Restart);
        _winPanel.Show();
        return true;
    }

    /// <summary>The distance driven along the road for a car at world x <paramref name="x"/>: never below 0.</summary>
    public static float DistanceAt(float x) => float.IsFinite(x) ? MathF.Max(0f, x + RoadStartOffset) : 0f;

    private void StopWaitingForPlayer()
    {
        if (!_waitingForPlayer) return;
        _waitingForPlayer = false;
        if (GameControllerBase.Instance is { } game && game) game.OnPlayerSpawned -= PlayerSpawned;
    }

    private void UnsubscribeArrest()
    {
        if (!_arrestSubscribed) return;
        _arrestSubscribed = false;
        if (_arrestCounter is not null && _arrestCounter) _arrestCounter.OnCounterCompleted -= Arrested;
    }
}
