/*
 * Start finds the CarHeals under the player's car and subscribes to its die and restore events,
 * and OnDestroy removes the handlers. Both handlers switch the controls and share _pulseTween,
 * which tells the restore handler whether there is a pulse to undo.
 */
using Engine;
using Engine.Tweens;
using Game.Cars;
using Tarvo;

namespace Game.Ui;

/// <summary>
/// While the player car is wrecked the driving controls hide and the restore button (when the scene shows it)
/// pulses; a restore brings the controls back and stops the pulse.
/// </summary>
public class DisableUIOnCarDeath : Component
{
    public const float PulseScale = 1.4f, PulseSeconds = 0.5f;

    public GameObject? controls;
    public GameObject? restoreCar;

    private Tween? _pulseTween;
    private CarHeals? _heals;

    protected override void Start()
    {
        var car = GameControllerBase.Instance?.Player1?.Car;
        _heals = car is not null && car ? car.GetComponentInChildren<CarHeals>() : null;
        // The lookup happens once: with no player, car or CarHeals by now, nothing is subscribed
        // and the controls stay as they are.
        if (_heals is null) return;
        _heals.OnCarDie += PlayerCarDie;
        _heals.OnCarRestore += PlayerRestoreCar;
    }

    protected override void OnDestroy()
    {
        _pulseTween?.Kill();
        if (_heals is null || !_heals) return;
        _heals.OnCarDie -= PlayerCarDie;
        _heals.OnCarRestore -= PlayerRestoreCar;
    }

    private void PlayerCarDie(VehicleController car) => PlayerCarDie();

    public void PlayerCarDie()
    {
        Debug.Log("DisableUIOnCarDeath :: PlayerCarDie");
        if (controls is not null && controls) controls.SetActive(false);
        if (restoreCar is null || !restoreCar || !restoreCar.activeSelf) return;
        _pulseTween?.Kill();
        // Loops without end, 0.5 s up to 1.4 and 0.5 s back, until killed.
        _pulseTween = restoreCar.transform.TweenScale(PulseScale, PulseSeconds).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    public void PlayerRestoreCar()
    {
        if (controls is not null && controls) controls.SetActive(true);
        if (_pulseTween is null) return;
        _pulseTween.Kill();
        _pulseTween = null;
        // The pulse can be cut at a scale between 1 and 1.4, so the size is reset here.
        if (restoreCar is not null && restoreCar) restoreCar.transform.localScale = Vector3.One;
    }
}
