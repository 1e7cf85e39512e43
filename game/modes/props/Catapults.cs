using Engine;
using Engine.UI;

namespace Game.Props;

/// <summary>
/// A row of hinged throwing arms with one start button: pressing it fires the arm the player stands on
/// (<see cref="VarStatic.nCatapults"/>) a second later, its motor turning at 100 degrees a second with a force of
/// 2000 per kilogram of the car, for 3 s; that arm's trigger is off meanwhile, and the button hides until a car
/// stands on a trigger again.
/// </summary>
public class Catapults : Component
{
    public const float StartDelay = 1f;
    public const float MotorSeconds = 3f;

    public HingeJoint[] hj = [];
    public GameObject[] Trigger = [];
    public Button? butStart;

    private int _firing = -1;

    protected override void Awake() => butStart?.onClick.AddListener(StartMotor);

    protected override void OnDestroy()
    {
        if (butStart is not null && butStart) butStart.onClick.RemoveListener(StartMotor);
    }

    public void StartMotor()
    {
        int n = VarStatic.nCatapults;
        if ((uint)n >= (uint)hj.Length || (uint)n >= (uint)Trigger.Length)
        {
            Debug.LogError($"Catapults '{name}': no catapult {n} in a row of {hj.Length}.");
            return;
        }
        _firing = n;
        Invoke(nameof(StartMotorDelay), StartDelay);
        if (Trigger[n] is { } t && t) t.SetActive(false);
        // The trigger goes with the car's stay on it: nothing tells the button that the car left.
        if (butStart is not null && butStart) butStart.gameObject.SetActive(false);
    }

    public void StartMotorDelay()
    {
        if (_firing < 0 || hj[_firing] is not { } joint || !joint) return;
        joint.motor = new JointMotor { force = VarStatic.carMass / 100f * 200000f, targetVelocity = 100f };
        joint.useMotor = true;
        Invoke(nameof(offMotor), MotorSeconds);
    }

    public void offMotor()
    {
        if (_firing < 0) return;
        if (hj[_firing] is { } joint && joint) joint.useMotor = false;
        if (Trigger[_firing] is { } t && t) t.SetActive(true);
        _firing = -1;
    }
}
