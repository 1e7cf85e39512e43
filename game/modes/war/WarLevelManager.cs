using Engine;
using Engine.DI;
using Game.Cars;
using Game.MainMenu;
using Game.Race;
using Game.Ui.WinPanel;
using Infrastructure.Factories.Ui;
using Infrastructure.Services;
using Infrastructure.Signals;
using Kavra;
using Tarvo;

namespace Game.War;

/// <summary>
/// The arena mode: the selected arena and its enemy cars come to life, and the run lasts until the player's car
/// is destroyed, which shows the win panel once with "car destroyed", Menu and Restart. There is no win, reward or
/// record.
/// </summary>
public class WarLevelManager : LevelManagerBase
{
    public List<WarLevel> warLevels = new();
    public bool _freeViewOnEnd = true;
    [NonSerialized] private CarController? _car;
    [NonSerialized] private CarHeals? _heals;
    [NonSerialized] private SignalBus? _signalBus;
    [NonSerialized] private IUiFactory? _uiFactory;
    [NonSerialized] private bool _onWinPanelShow;
    [NonSerialized] private WinPanel? _winPanel;

    public WinPanel? WinPanel => _winPanel;

    public void Construct(ISceneLevelSelectionService sceneLevelSelectionService, SignalBus signalBus, IUiFactory uiFactory)
    {
        _sceneLevelSelectionService = sceneLevelSelectionService;
        _signalBus = signalBus;
        _uiFactory = uiFactory;
    }

    protected override void Start()
    {
        base.Start();
        _car = GameControllerBase.Instance?.PlayerCar1;
        _heals = _car is not null && _car ? _car.CarHeals ?? _car.GetComponentInChildren<CarHeals>() : null;
        if (_heals is not null) _heals.OnCarDie += CarDie;
        else Debug.LogError("WarLevelManager :: the player's car has no health; the run cannot end");
        _winPanel = _uiFactory?.CreateWinPanel(transform, _freeViewOnEnd);
        LoadSelectionLevel();
    }

    protected override void OnDestroy()
    {
        if (_heals is not null) _heals.OnCarDie -= CarDie;
        _heals = null;
    }

    /// <summary>Wakes the arena of the selected index; "Load Level" analytics in any case.</summary>
    public void LoadSelectionLevel()
    {
        int index = _sceneLevelSelectionService?.GetIndex() ?? 0;
        if (FindLevel(warLevels, index) is { } level) level.gameObject.SetActive(true);
        else Debug.LogWarning($"WarLevelManager :: the scene has no arena with index {index}");
        SendAnalyticsManagerLog();
    }

    public void CarDie(VehicleController car)
    {
        _signalBus?.Fire(new LoseSignal(false));
        HandleCarEvent(AliasNames.CAR_DESTROYED, true);
    }

    /// <summary>Fills and shows the panel, once per run.</summary>
    public void HandleCarEvent(AliasNames header, bool isCarDie)
    {
        if (_onWinPanelShow || _winPanel is null || !_winPanel) return;
        _onWinPanelShow = true;
        _winPanel.SetHeader(header);
        if (isCarDie) _winPanel.SetButtons(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.None);
        _winPanel.Show();
    }
}
