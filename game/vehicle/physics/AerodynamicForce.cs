/*
 * Pushes the parent vehicle's rigid body at this object's position on each physics step, with a
 * force fixed in this object's own axes that grows linearly with speed up to MaxSpeed.
 */
using Engine;

namespace Tarvo;

/// <summary>Adds a speed-scaled force (by default a downforce) to a vehicle at this object's position.</summary>
public sealed class AerodynamicForce : Component
{
    public float MaxForvardForce;
    public float MaxUpForce = -1000f;
    public float MaxSpeed = 100f;
    [NonSerialized] public VehicleController? Vehicle;

    protected override void Start()
    {
        Vehicle = GetComponentInParent<VehicleController>();
        if (Vehicle is null)
        {
            Debug.LogError("VehicleController not found");
            Destroy(this);
        }
    }

    protected override void FixedUpdate()
    {
        if (Vehicle is null || !Vehicle || Vehicle.RB is null || Vehicle.RB.IsSleeping()) return;
        var f = transform.TransformDirection(new Vector3(0f, MaxUpForce, MaxForvardForce));
        // With MaxSpeed 100, a CurrentSpeed of 50 gives 0.5, so -500 of the default upward force;
        // a MaxSpeed of zero or less gives none.
        float k = MaxSpeed > 0f ? Mathf.Clamp01(Vehicle.CurrentSpeed / MaxSpeed) : 0f;
        Vehicle.RB.AddForceAtPosition(f * k, transform.position, ForceMode.Force);
    }
}
