/*
 * Turns button events into writes to the player input: stay repeats the held value every frame,
 * and exit writes the neutral value back. Init subscribes the handlers, so it should run once per
 * layout; a second call would add them all again.
 */
namespace Tarvo.UI;

/// <summary>The buttons layout: held pedal buttons, two steering buttons that steer fully left or right at once, hand brake and boost.</summary>
public class ButtonControls : BaseControls
{
    public ButtonCustom? AccelerationBtn;
    public ButtonCustom? BrakeReverseBtn;
    public SteerSimpleButton? LeftSteerBtn;
    public SteerSimpleButton? RightSteerBtn;
    public ButtonCustom? HandBrakeBtn;
    public ButtonCustom? BoostBtn;

    public override void Init(CarControllerInput userInput)
    {
        base.Init(userInput);
        if (AccelerationBtn is not null)
        {
            AccelerationBtn.OnPointerStayAction += () => UserInput?.SetAcceleration(1f);
            AccelerationBtn.OnPointerExitAction += () => UserInput?.SetAcceleration(0f);
        }
        if (BrakeReverseBtn is not null)
        {
            BrakeReverseBtn.OnPointerStayAction += () => UserInput?.SetBrakeReverse(1f);
            // Down fires once per press, while stay would ask every frame; a running or starting
            // engine is left alone.
            BrakeReverseBtn.OnPointerDownAction += StartEngineForPedal;
            BrakeReverseBtn.OnPointerExitAction += () => UserInput?.SetBrakeReverse(0f);
        }
        if (LeftSteerBtn is not null)
        {
            // When the partner button is linked and pressed, this button skips its exit, so the 0
            // below does not cut the other side's steering.
            LeftSteerBtn.OnPointerStayAction += () => UserInput?.SetSteer(-1f);
            LeftSteerBtn.OnPointerExitAction += () => UserInput?.SetSteer(0f);
        }
        if (RightSteerBtn is not null)
        {
            RightSteerBtn.OnPointerStayAction += () => UserInput?.SetSteer(1f);
            RightSteerBtn.OnPointerExitAction += () => UserInput?.SetSteer(0f);
        }
        if (HandBrakeBtn is not null)
        {
            HandBrakeBtn.OnPointerStayAction += () => UserInput?.SetHandBrake(true);
            HandBrakeBtn.OnPointerExitAction += () => UserInput?.SetHandBrake(false);
        }
        if (BoostBtn is not null)
        {
            BoostBtn.OnPointerEnterAction += () => UserInput?.SetBoost(true);
            BoostBtn.OnPointerExitAction += () => UserInput?.SetBoost(false);
        }
    }

    /// <summary>
    /// Hiding a boost button that is still held raises its exit from OnDisable, which also ends the
    /// boost.
    /// </summary>
    public override void UpdateBoosterButton(bool engineEnableBoost) => Show(BoostBtn, engineEnableBoost);
}
