using Engine;

namespace Content.Kit;

/// <summary>
/// One lane of a street in one direction of travel, from junction <see cref="FromNode"/> to <see cref="ToNode"/>:
/// its middle line from <see cref="Start"/> (the mouth it leaves) to <see cref="End"/> (the mouth it enters, where
/// cars stop for the junction), <see cref="Offset"/> metres right of the street's centre line seen along it.
/// <see cref="Index"/> counts lanes from the centre line outwards.
/// </summary>
public sealed record CityLane(CityStreet Street, CityNode FromNode, CityNode ToNode, int Index, float Offset, Vector3 Start, Vector3 End)
{
    public Vector3 Forward => Vector3.Normalize(End - Start);
    public float Length => Vector3.Distance(Start, End);
    /// <summary>Heading of travel, degrees (0 north, 90 east).</summary>
    public float Yaw => MathF.Atan2(Forward.X, Forward.Z) * Mathf.Rad2Deg;

    /// <summary>The point <paramref name="metres"/> along the lane from its start.</summary>
    public Vector3 At(float metres) => Start + Forward * metres;
}
