using Engine;

namespace Content.Kit;

/// <summary>
/// A two-way street of a town between two neighbouring junctions: <see cref="From"/> is the south or west one,
/// <see cref="To"/> the north or east one. Its centre line runs from <see cref="Start"/> (the mouth of
/// <see cref="From"/>) to <see cref="End"/> (the mouth of <see cref="To"/>), at the road's surface.
/// </summary>
public sealed record CityStreet(CityNode From, CityNode To, Vector3 Start, Vector3 End, RoadStyle Style)
{
    public Vector3 Forward => Vector3.Normalize(End - Start);
    public float Length => Vector3.Distance(Start, End);
    /// <summary>Heading from <see cref="From"/> to <see cref="To"/>, degrees (0 north, 90 east).</summary>
    public float Yaw => MathF.Atan2(Forward.X, Forward.Z) * Mathf.Rad2Deg;
}
