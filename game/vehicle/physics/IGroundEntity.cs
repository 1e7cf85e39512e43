using Engine;

namespace Tarvo;

/// <summary>Describes the ground of a scene object for the wheels on it.</summary>
public abstract class IGroundEntity : Component
{
    public abstract GroundConfig GetGroundConfig(Vector3 position);
}

/// <summary>One kind of ground for the whole object (roads, ramps, props).</summary>
public sealed class ObjectGroundEntity : IGroundEntity
{
    public GroundType GroundType = GroundType.Asphalt;

    public override GroundConfig GetGroundConfig(Vector3 position) => GroundDetection.GetGroundConfig(GroundType);
}
