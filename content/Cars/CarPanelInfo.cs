using Engine;

namespace Content.Cars;

/// <summary>
/// One detachable body panel of a car model: the object (its origin is the hinge point), the hinge axis in the
/// panel's local axes, a sensible swing range, and the points at which hits on it are measured.
/// </summary>
[Serializable]
public sealed class CarPanelInfo
{
    public string Name = "";
    public CarPanelKind Kind;
    public Transform? Transform;
    /// <summary>Hinge axis in the panel's local axes (up for doors, right for hood and boot lid).</summary>
    public Vector3 HingeAxis;
    public float MinAngle;
    public float MaxAngle;
    /// <summary>Suggested mass of the loose panel (kg).</summary>
    public float Mass;
    /// <summary>Panel-local points spread over the panel, for measuring how hard a hit struck it.</summary>
    public Vector3[] CheckPoints = [];
}
