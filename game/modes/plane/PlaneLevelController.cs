using Engine;
using Engine.DI;
using Game.Cars;
using Game.MainMenu;
using Game.Race;
using Game.Ui.WinPanel;
using Infrastructure.Factories.Ui;
using Infrastructure.Signals;
using Tarvo;

namespace Scripts.Game.Plane;

/// <summary>
/// The plane drop's rules: a wrecked car may be brought back with the HUD's restore button
/// <see cref="restoreAvailableCount"/> times; the first wreck after that ends the run with "car destroyed" and
/// Menu and Restart. No reward, no record.
/// </summary>
public class PlaneLevelController : Component
{
    public int restoreAvailableCount = 1;

    private WinPanel? _winPanel;
    private CarController? _car;
    private CarHeals? _heals;
    private SignalBus? _signalBus;
    private IUiFactory? _uiFactory;
    private int _restoreCount;

    public WinPanel? WinPanel => _winPanel;
    public int RestoreCount => _restoreCount;

    public void Construct(IUiFactory uiFactory, SignalBus signalBus)
    {
        _uiFactory = uiFactory;
        _signalBus = signalBus;
    }

    protected override void Start()
    {
        _car = GameControllerBase.Instance?.PlayerCar1;
        _heals = _car is not null && _car ? _car.GetComponentInChildren<CarHeals>() : null;
        if (_heals is not null)
        {
            _heals.OnCarDie += CarDie;
            _heals.OnCarRestore += CarRestore;
        }
        else Debug.LogError("[PlaneLevelController] the player car has no health: the plane drop's scene data must give it some");
        _winPanel = _uiFactory?.CreateWinPanel(transform, true);
    }

    protected override void OnDestroy()
    {
        if (_heals is null) return;
        _heals.OnCarDie -= CarDie;
        _heals.OnCarRestore -= CarRestore;
    }

    public void CarRestore() => _restoreCount++;

    public void CarDie(VehicleController car)
    {
        if (_restoreCount < restoreAvailableCount) return;
        _signalBus?.Fire(new LoseSignal(false));
        if (_winPanel is null) return;
        _winPanel.SetHeader(AliasNames.CAR_DESTROYED);
        _winPanel.SetButtons(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.None);
        _winPanel.Show();
    }
}
