using Engine;
using Engine.DI;
using Game.Cars;
using Game.MainMenu;
using Game.Race;
using Game.Ui.WinPanel;
using Infrastructure.Data;
using Infrastructure.Factories.Ui;
using Infrastructure.Services;
using Infrastructure.Signals;
using Kavra;
using Scripts.Game.Down;
using Tarvo;
using Tarvo.UI;

namespace Game.Down;

/// <summary>
/// The Down mode: the player drives into one of the tunnels; once the car has left a tunnel's entry the run in
/// that tunnel starts: the camera looks down, the touch layouts give way to the joystick, the depth meter runs
/// and the tunnel's record slides in. The run ends when the car is wrecked or stops getting deeper: the car is
/// held where it is and the panel shows the depth, the coins picked up on the way and the record (the deepest
/// fall of each tunnel is kept). A restore of the wrecked car lets the run go on.
/// </summary>
public class DownManager : LevelManagerBase
{
    public DeepCounter? deepCounter;
    public DownTunnels? downTunnels;
    public JoystickController? joystickController;
    public TunnelRecordPanel? tunnelRecordPanel;
    public float damageFactor = 1.5f;
    public bool _freeViewOnEnd = true;

    private IUiFactory? _uiFactory;
    private IRecordsService? _recordsService;
    private ICurrencyService? _currencyService;
    private SignalBus? _signalBus;
    private CameraController? _cameraController;
    private MobileUI? _mobileUi;
    private TunnelEnum _currentTunnel;
    private CarController? _car;
    private CarHeals? _heals;
    private WinPanel? _winPanel;
    private int _startMoney;
    private bool _subscribed;

    public TunnelEnum CurrentTunnel => _currentTunnel;
    public WinPanel? WinPanel => _winPanel;

    public void Construct(IUiFactory uiFactory, IRecordsService recordsService, ICurrencyService currencyService, SignalBus signalBus)
    {
        _uiFactory = uiFactory;
        _recordsService = recordsService;
        _currencyService = currencyService;
        _signalBus = signalBus;
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        if (downTunnels is not null && downTunnels) downTunnels.OnTunnelChoose += ChooseTunnel;
        if (deepCounter is not null && deepCounter) deepCounter.OnStuck += CarStuck;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        if (downTunnels is not null && downTunnels) downTunnels.OnTunnelChoose -= ChooseTunnel;
        if (deepCounter is not null && deepCounter) deepCounter.OnStuck -= CarStuck;
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        if (_heals is null) return;
        _heals.OnCarDie -= CarDie;
        _heals.OnCarRestore -= CarRestore;
    }

    protected override void Start()
    {
        base.Start();
        Init();
        _car = GameControllerBase.Instance?.PlayerCar1;
        _heals = _car is not null && _car ? _car.GetComponentInChildren<CarHeals>() : null;
        if (_heals is not null)
        {
            _heals.OnCarDie += CarDie;
            _heals.OnCarRestore += CarRestore;
        }
        else Debug.LogError("[DownManager] the player car has no health: the Down scene's data must give it some");
        if (_car is not null && _car && _car.GetComponent<VehicleDamageController>() is { } damage) damage.DamageFactor = damageFactor;
        _startMoney = GetCurrentMoneyCount();
    }

    public void Init()
    {
        var rig = PlayerController.Instance;
        _cameraController = rig?.CameraController;
        _cameraController?.SetCameraDown(false);
        _mobileUi = rig?.MobileUI;
        _winPanel = _uiFactory?.CreateWinPanel(transform, _freeViewOnEnd);
    }

    public void ChooseTunnel(TunnelEnum tunnel)
    {
        _currentTunnel = tunnel;
        ChangeInput();
        deepCounter?.StartCount();
        float record = _recordsService?.GetDistanceRecord(Scenes.Down, (int)tunnel) ?? 0f;
        if (record > 0f && tunnelRecordPanel is not null && tunnelRecordPanel)
        {
            tunnelRecordPanel.SetRecord(string.Format("Record: {0:F1}m", record));
            tunnelRecordPanel.Show(1f, 1f, null);
        }
    }

    /// <summary>The top-down camera and the joystick in place of the touch layouts.</summary>
    public void ChangeInput()
    {
        _cameraController?.SetCameraDown(true);
        if (_mobileUi is not null && _mobileUi)
        {
            _mobileUi.ControlLocked = true;
            foreach (var layout in _mobileUi.AllControls)
                if (layout is not null && layout) layout.gameObject.SetActive(false);
        }
        if (joystickController is not null && joystickController) joystickController.gameObject.SetActive(true);
    }

    public void CarStuck() => HandleCarEvent(AliasNames.Car_Stuck);

    public void CarDie(VehicleController car) => HandleCarEvent(AliasNames.CAR_DESTROYED);

    public void HandleCarEvent(AliasNames header)
    {
        if (!TryEndRun()) return;
        Debug.Log("HandleCarEvent");
        SetHudShown(false);
        _signalBus?.Fire(new LoseSignal(false));
        deepCounter?.StopCount();
        if (_car is not null && _car && _car.RB is { } body && body) body.isKinematic = true;
        float result = deepCounter is not null && deepCounter ? deepCounter.GetDeep() : 0f;
        float record = _recordsService?.GetDistanceRecord(Scenes.Down, (int)_currentTunnel) ?? 0f;
        if (_winPanel is not null)
        {
            _winPanel.SetRewarded(Math.Max(0, GetCurrentMoneyCount() - _startMoney));
            _winPanel.SetHeader(header);
            _winPanel.SetResult("Deep:", string.Format("{0:F1}m", result));
            _winPanel.SetButtons(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.None);
            SetRecord(result > record, _winPanel, result, record);
            _winPanel.Show();
        }
        SaveNewRecord(result, Scenes.Down, (int)_currentTunnel);
    }

    /// <summary>The wrecked car is back: the run goes on from where it is.</summary>
    public void CarRestore()
    {
        if (!RunEnded) return;
        ResumeRun();
        // The car was held at the run's end; it falls on from where it was.
        if (_car is not null && _car && _car.RB is { } body && body) body.isKinematic = false;
        _signalBus?.Fire(new LoseSignal(true));
        _winPanel?.Hide();
        deepCounter?.StartCount();
        SetHudShown(true);
    }

    /// <summary>The touch HUD's lock and visibility; its layouts stay hidden while the joystick steers.</summary>
    private void SetHudShown(bool shown)
    {
        if (_mobileUi is null || !_mobileUi) return;
        _mobileUi.ControlLocked = shown;
        if (GameSettings.IsMobilePlatform) _mobileUi.gameObject.SetActive(shown);
    }

    public void SetRecord(bool isNew, WinPanel panel, float result, float record)
        => panel.SetRecord(isNew, string.Format("{0:F1}", isNew ? result : record));

    /// <summary>Keeps <paramref name="result"/> as the tunnel's depth record when it is deeper than the stored one.</summary>
    public void SaveNewRecord(float result, Scenes scene, int index)
    {
        if (_recordsService is not null && index > 0 && result > _recordsService.GetDistanceRecord(scene, index)) _recordsService.SaveDistanceRecord(scene, index, result);
    }

    public int GetCurrentMoneyCount() => _currencyService?.GetCurrencyByType(CurrencyType.Dollar).Count ?? 0;
}
