using Engine;

namespace Content.Cars;

/// <summary>A box collider's place on a car model: an empty marker object at the box's centre and the box's size.</summary>
[Serializable]
public sealed class CarColliderBox
{
    public Transform? Marker;
    public Vector3 Size;
}
