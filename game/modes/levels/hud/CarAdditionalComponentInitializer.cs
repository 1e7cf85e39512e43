using Engine;
using Game.Cars;
using Tarvo;

namespace Game.Ui;

/// <summary>
/// Binds the HUD's health bar to the player car's health each time the player is set up; a car without health hides
/// the bar, and a vehicle without a damage model (the bike) hides the repair button until a car that has one is back.
/// </summary>
public class CarAdditionalComponentInitializer : Component
{
    public CarHealsBar? carHealsBar;
    public GameObject? restoreButton;
    private bool _restoreHidden;
    private CarController? _car;
    private GameControllerBase? _game;

    protected override void OnEnable()
    {
        _game = GameControllerBase.Instance;
        if (_game is not null) _game.OnPlayerInit += InitAdditional;
        // The rig is made (and this woken) during the player's set-up, so the first binding may already be due.
        if (_game?.PlayerCar1 is { } car && car && _game.Player1 is not null) InitAdditional();
    }

    protected override void OnDisable()
    {
        if (_game is not null) _game.OnPlayerInit -= InitAdditional;
        _game = null;
    }

    public void InitAdditional()
    {
        _car = GameControllerBase.Instance?.PlayerCar1;
        ShowRestoreFor(_car);
        if (carHealsBar is null || !carHealsBar) return;
        var heals = _car is not null && _car ? _car.GetComponentInChildren<CarHeals>() : null;
        carHealsBar.gameObject.SetActive(heals is not null);
        if (heals is not null) carHealsBar.Init(heals);
    }

    // Only shows again what this hid: a level that offers no repair keeps the button hidden.
    private void ShowRestoreFor(CarController? car)
    {
        if (restoreButton is null || !restoreButton || car is null || !car) return;
        bool repairable = car.GetComponent<VehicleDamageController>() is not null;
        if (!repairable && restoreButton.activeSelf)
        {
            restoreButton.SetActive(false);
            _restoreHidden = true;
        }
        else if (repairable && _restoreHidden)
        {
            restoreButton.SetActive(true);
            _restoreHidden = false;
        }
    }
}
