using Engine;
using Tarvo;

namespace Content;

/// <summary>
/// Drives a vehicle on the test track straight from the keyboard: W/↑ throttle, S/↓ brake then reverse, A/D/←/→
/// steer, Space hand brake, R reset. It works the wheels directly, so any vehicle can be tried on the track.
/// </summary>
public sealed class DebugDriver : Component
{
    public VehicleController? Vehicle;
    /// <summary>Drive torque per driven wheel at full throttle, N·m per tonne of car.</summary>
    public float TorquePerTonne = 650f;
    public float MaxSteerAngle = 32f;
    public float MaxSpeedKmh = 160f;

    private float steer;

    protected override void FixedUpdate()
    {
        if (Vehicle is null || !Vehicle || Vehicle.RB is null) return;
        bool up = Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow);
        bool down = Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow);
        float turn = (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        bool hand = Input.GetKey(KeyCode.Space);

        float forwardSpeed = Vector3.Dot(Vehicle.RB.velocity, Vehicle.transform.forward);
        float throttle = 0f, brake = 0f;
        if (up) { if (forwardSpeed < -0.5f) brake = 1f; else throttle = 1f; }
        else if (down) { if (forwardSpeed > 0.5f) brake = 1f; else throttle = -0.6f; }
        if (Vehicle.CurrentSpeed * 3.6f > MaxSpeedKmh && throttle > 0f) throttle = 0f;

        // Less lock at speed keeps the car on its wheels.
        float limit = MaxSteerAngle * Mathf.Lerp(1f, 0.25f, Vehicle.CurrentSpeed / 40f);
        steer = Mathf.MoveTowards(steer, turn * limit, 120f * Time.fixedDeltaTime);

        float torque = TorquePerTonne * Vehicle.RB.mass / 1000f * throttle;
        foreach (var w in Vehicle.Wheels)
        {
            if (w is null || !w) continue;
            w.SetMotorTorque(torque);
            w.SetSteerAngle(steer);
            if (hand && w.HandBrakeWheel) w.SetHandBrake(true);
            else w.SetBrakeTorque(brake);
        }
    }

    protected override void Update()
    {
        if (Vehicle is not null && Vehicle && Input.GetKeyDown(KeyCode.R)) Vehicle.ResetVehicle();
    }
}
