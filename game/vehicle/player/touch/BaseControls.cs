using Engine;

namespace Tarvo.UI;

/// <summary>One touch control layout of the HUD: it writes throttle, brake, steering, hand brake and boost into the player input.</summary>
public abstract class BaseControls : Component
{
    /// <summary>Which layout this is.</summary>
    public InputType InputType;

    public CarControllerInput? UserInput { get; private set; }

    public virtual void Init(CarControllerInput userInput) => UserInput = userInput;

    /// <summary>Shows the layout's boost button exactly when the car can boost.</summary>
    public abstract void UpdateBoosterButton(bool engineEnableBoost);

    protected static void Show(Component? c, bool on)
    {
        if (c is not null && c) c.gameObject.SetActive(on);
    }

    /// <summary>Binds the accelerate, brake, hand-brake and boost buttons that the steering-wheel and tilt layouts share.</summary>
    protected void BindPedals(ButtonCustom? accelerate, ButtonCustom? brake, ButtonCustom? handBrake, ButtonCustom? boost)
    {
        if (accelerate is not null)
        {
            accelerate.OnPointerDownAction += () => UserInput?.SetAcceleration(1f);
            accelerate.OnPointerUpAction += () => UserInput?.SetAcceleration(0f);
        }
        if (brake is not null)
        {
            brake.OnPointerDownAction += () => { UserInput?.SetBrakeReverse(1f); StartEngineForPedal(); };
            brake.OnPointerUpAction += () => UserInput?.SetBrakeReverse(0f);
        }
        if (handBrake is not null)
        {
            handBrake.OnPointerEnterAction += () => UserInput?.SetHandBrake(true);
            handBrake.OnPointerExitAction += () => UserInput?.SetHandBrake(false);
        }
        if (boost is not null)
        {
            boost.OnPointerEnterAction += () => UserInput?.SetBoost(true);
            boost.OnPointerExitAction += () => UserInput?.SetBoost(false);
        }
    }

    /// <summary>
    /// The brake pedal on a car whose engine is off starts it, as the throttle does, so the car can reverse from
    /// a standstill (the keyboard's brake does the same).
    /// </summary>
    protected void StartEngineForPedal()
    {
        if (UserInput?.Car is { } car && car && !car.EngineIsOn && !car.EngineStarting) car.StartEngine();
    }
}
