namespace Tarvo.UI;

/// <summary>The steering-wheel layout: the on-screen wheel steers, the pedal buttons press on down and release on up.</summary>
public class SteerWheelControls : BaseControls
{
    public SteerWheelUI? SteerWheelUI;
    public ButtonCustom? AccelerationBtn;
    public ButtonCustom? BrakeReverseBtn;
    public ButtonCustom? HandBrakeBtn;
    public ButtonCustom? BoostBtn;

    public override void Init(CarControllerInput userInput)
    {
        base.Init(userInput);
        if (SteerWheelUI is not null) SteerWheelUI.UserInput = userInput;
        BindPedals(AccelerationBtn, BrakeReverseBtn, HandBrakeBtn, BoostBtn);
    }

    protected override void Update()
    {
        if (UserInput is not null && SteerWheelUI is not null && SteerWheelUI) UserInput.SetSteer(SteerWheelUI.HorizontalControl);
    }

    public override void UpdateBoosterButton(bool engineEnableBoost) => Show(BoostBtn, engineEnableBoost);
}
