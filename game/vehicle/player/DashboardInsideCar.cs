using Engine;

namespace Tarvo;

/// <summary>
/// The cockpit's gauge needles: speed (m/s against <see cref="MaxSpeed"/>, in the car's own units of m/s) and engine
/// speed, turned about their forward axis between their minimum and maximum angles. It is a part of the car: once
/// dead it leaves the needles where they stopped. Switched off, both needles drop to their minimum.
/// </summary>
public class DashboardInsideCar : DamageableObject
{
    public Transform? SpeedArrow;
    public float MaxSpeed = 280f;
    public float MinSpeedAngle = 30f;
    public float MaxSpeedAngle = 240f;
    public Transform? RPMArrow;
    public float MinRPMAngle = 30f;
    public float MaxRPMAngle = 240f;
    [NonSerialized] public CarController? Car;

    protected override void Start()
    {
        Car = GetComponentInParent<CarController>();
        if (Car is null)
        {
            Debug.LogError("Car in parent not found");
            Destroy(gameObject);
        }
    }

    /// <summary>The speed needle's angle for a speed in m/s (0 when <see cref="MaxSpeed"/> is 0).</summary>
    public float SpeedAngle(float speed) => MaxSpeed == 0f ? 0f : MinSpeedAngle + (MaxSpeedAngle - MinSpeedAngle) * Mathf.Clamp01(speed / MaxSpeed);

    /// <summary>The engine-speed needle's angle (0 when the engine has no maximum).</summary>
    public float RpmAngle(float rpm, float maxRpm) => maxRpm == 0f ? 0f : MinRPMAngle + (MaxRPMAngle - MinRPMAngle) * Mathf.Clamp01(rpm / maxRpm);

    protected override void Update()
    {
        if (IsDead || Car is null || !Car) return;
        if (SpeedArrow is not null) SpeedArrow.localRotation = Mathf.AngleAxis(SpeedAngle(Car.CurrentSpeed), Vector3.UnitZ);
        if (RPMArrow is not null) RPMArrow.localRotation = Mathf.AngleAxis(RpmAngle(Car.EngineRPM, Car.Engine.MaxRPM), Vector3.UnitZ);
    }

    protected override void OnDisable()
    {
        if (SpeedArrow is not null && SpeedArrow) SpeedArrow.localRotation = Mathf.AngleAxis(MinSpeedAngle, Vector3.UnitZ);
        if (RPMArrow is not null && RPMArrow) RPMArrow.localRotation = Mathf.AngleAxis(MinRPMAngle, Vector3.UnitZ);
    }
}
