using Engine;
using Game.Cars;
using Tarvo;

namespace Game.Ui;

/// <summary>Binds the HUD's health bar to the player car's health each time the player is set up; a car without health hides the bar.</summary>
public class CarAdditionalComponentInitializer : Component
{
    public CarHealsBar? carHealsBar;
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
        if (carHealsBar is null || !carHealsBar) return;
        var heals = _car is not null && _car ? _car.GetComponentInChildren<CarHeals>() : null;
        carHealsBar.gameObject.SetActive(heals is not null);
        if (heals is not null) carHealsBar.Init(heals);
    }
}
