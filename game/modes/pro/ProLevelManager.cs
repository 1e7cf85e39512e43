using Engine;
using Engine.DI;
using Game.Cars;
using Game.MainMenu;
using Game.Race;
using Game.Ui.WinPanel;
using Infrastructure.Factories.Ui;
using Infrastructure.Services;
using Infrastructure.Signals;
using Tarvo;

namespace Game.PRO;

/// <summary>
/// The PRO levels: the car starts at the selected level's pose, and every time it is wrecked the panel shows
/// "car destroyed" with Menu and Restart. No win, no reward, no record.
/// </summary>
public class ProLevelManager : LevelManagerBase
{
    public List<ProLevel> spawnPos = new();

    private SignalBus? _signalBus;
    private IUiFactory? _uiFactory;
    private WinPanel? _winPanel;
    private CarController? _car;
    private CarHeals? _heals;

    public WinPanel? WinPanel => _winPanel;

    public void Construct(ISceneLevelSelectionService sceneLevelSelectionService, IUiFactory uiFactory, SignalBus signalBus)
    {
        _sceneLevelSelectionService = sceneLevelSelectionService;
        _uiFactory = uiFactory;
        _signalBus = signalBus;
    }

    protected override void Start()
    {
        base.Start();
        _car = GameControllerBase.Instance?.PlayerCar1;
        _winPanel = _uiFactory?.CreateWinPanel(transform, true);
        LoadSelectionLevel();
        _heals = _car is not null && _car ? _car.GetComponentInChildren<CarHeals>() : null;
        if (_heals is not null) _heals.OnCarDie += CarDie;
    }

    protected override void OnDestroy()
    {
        if (_heals is not null) _heals.OnCarDie -= CarDie;
    }

    /// <summary>Puts the car at the selected level's pose when this scene is the selected one; "Load Level" analytics in any case.</summary>
    public void LoadSelectionLevel()
    {
        if (SelectedSceneIsActive() && FindLevel(spawnPos, _sceneLevelSelectionService!.GetIndex()) is { } level && _car is not null && _car)
            _car.transform.SetPositionAndRotation(level.transform.position, level.transform.rotation);
        SendAnalyticsManagerLog();
    }

    public void CarDie(VehicleController car)
    {
        _signalBus?.Fire(new LoseSignal(false));
        HandleCarEvent(AliasNames.CAR_DESTROYED);
    }

    /// <summary>Shows the panel with the header and Menu and Restart; again at every death.</summary>
    public void HandleCarEvent(AliasNames header)
    {
        if (_winPanel is null) return;
        _winPanel.SetHeader(header);
        _winPanel.SetButtons(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.None);
        _winPanel.Show();
    }
}
