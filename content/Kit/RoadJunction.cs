using Engine;

namespace Content.Kit;

/// <summary>
/// A built junction or roundabout: where it is, which way it faces, and the pose at the mouth of each arm, heading
/// out of it (start the next road piece there).
/// </summary>
public sealed class RoadJunction
{
    private readonly Dictionary<int, RoadPose> exits;

    internal RoadJunction(Vector3 centre, float yaw, Dictionary<int, RoadPose> exits) { Centre = centre; Yaw = yaw; this.exits = exits; }

    public Vector3 Centre { get; }
    public float Yaw { get; }

    /// <summary>The mouths, by their heading from the junction's own heading (0, 90, 180, 270 for a crossing).</summary>
    public IReadOnlyDictionary<int, RoadPose> Exits => exits;

    /// <summary>The mouth of a crossing's arm, heading out.</summary>
    public RoadPose Exit(JunctionArms arm) => Exit(arm switch
    {
        JunctionArms.Ahead => 0,
        JunctionArms.Right => 90,
        JunctionArms.Back => 180,
        JunctionArms.Left => 270,
        _ => throw new ArgumentException("Name one arm.", nameof(arm)),
    });

    /// <summary>The mouth at <paramref name="angle"/> degrees from the junction's heading, heading out.</summary>
    public RoadPose Exit(int angle) => exits.TryGetValue(((angle % 360) + 360) % 360, out var p) ? p
        : throw new ArgumentException($"This junction has no arm at {angle}°.", nameof(angle));
}
