using Engine;

namespace Content.Cars;

/// <summary>
/// One wheel of a car model: the wheel object (where the wheel collider goes, at the wheel's centre when the car
/// stands at rest), its view (spins and steers; its direct children are the tyre and the rim) and its size.
/// The tyre's object is where the loose wheel's collider goes, disabled until the wheel breaks off.
/// </summary>
[Serializable]
public sealed class CarWheelInfo
{
    public Transform? Wheel;
    public Transform? View;
    public Transform? Tyre;
    public Transform? Rim;
    public float Radius;
    public float Width;
    public bool Front;
    public bool Left;
}
