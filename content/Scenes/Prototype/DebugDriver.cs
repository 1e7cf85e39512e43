using Engine;
using Tarvo;

namespace Content;

/// <summary>
/// Drives the test track's car from the keyboard until the player's rig does: W/↑ throttle, S/↓ brake then
/// reverse, A/D/←/→ steer, Space hand brake, Left Shift boost, R reset. It is the car's control source.
/// </summary>
public sealed class DebugDriver : Component, ICarControl
{
    public CarController? Car;

    public float Acceleration { get; private set; }
    public float BrakeReverse { get; private set; }
    public float Horizontal { get; private set; }
    public float Pitch => 0f;
    public bool HandBrake { get; private set; }
    public bool Boost { get; private set; }

    protected override void Start()
    {
        if (Car is not null) Car.CarControl = this;
    }

    protected override void Update()
    {
        Acceleration = Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow) ? 1f : 0f;
        BrakeReverse = Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow) ? 1f : 0f;
        float right = Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow) ? 1f : 0f;
        float left = Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f;
        Horizontal = right - left;
        HandBrake = Input.GetKey(KeyCode.Space);
        Boost = Input.GetKey(KeyCode.LeftShift);
        if (Car is not null && Car && Input.GetKeyDown(KeyCode.R)) Car.ResetVehicle();
    }
}
