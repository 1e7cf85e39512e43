using Engine;

namespace Tarvo.UI;

/// <summary>
/// The tilt layout: the device's sideways tilt steers, low-pass filtered, with a dead zone and a counter-steer
/// assist from the car's slip angle; the pedal buttons press on down and release on up. On a desktop the tilt is
/// emulated, by the arrow and A/D keys, while the layout is shown.
/// </summary>
public class AccelerometerControls : BaseControls
{
    public float DeadZone = 5f;
    public float MaxAngle = 45f;
    public float AccelerometerLerpSpeed = 500f;
    public float Sensitivity = 1f;
    public ButtonCustom? AccelerationBtn;
    public ButtonCustom? BrakeReverseBtn;
    public ButtonCustom? HandBrakeBtn;
    public ButtonCustom? BoostBtn;

    public float HorizontalAxis;

    public override void Init(CarControllerInput userInput)
    {
        base.Init(userInput);
        BindPedals(AccelerationBtn, BrakeReverseBtn, HandBrakeBtn, BoostBtn);
    }

    protected override void OnEnable() => InputHelper.EnableAccelerometer();
    protected override void OnDisable() => InputHelper.DisableAccelerometer();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && isActiveAndEnabled) InputHelper.EnableAccelerometer();
    }

    /// <summary>The steering the tilt asks for (−1..1) before the low-pass filter.</summary>
    public float TargetSteer(Vector3 acceleration)
    {
        float a = Sensitivity * (acceleration.X * 90f);
        float b = 0f;
        if (a > DeadZone || a < -DeadZone)
        {
            a = Mathf.MoveTowards(a, 0f, DeadZone) / MaxAngle;
            b = Math.Clamp(a, -1f, 1f) * 90f;
        }
        var car = UserInput?.Car;
        if (car is not null && car && !car.InHandBrake && car.VehicleDirection >= 0 && car.CurrentSpeed > 1f) b += car.VelocityAngle;
        return Math.Clamp(b, -90f, 90f) / 90f;
    }

    protected override void Update()
    {
        if (UserInput is null) return;
        float target = TargetSteer(InputHelper.GetAccelerometerData());
        HorizontalAxis += (target - HorizontalAxis) * Mathf.Clamp01(Time.deltaTime * AccelerometerLerpSpeed);
        UserInput.SetSteer(HorizontalAxis);
    }

    public override void UpdateBoosterButton(bool engineEnableBoost) => Show(BoostBtn, engineEnableBoost);
}
