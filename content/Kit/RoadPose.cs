using Engine;

namespace Content.Kit;

/// <summary>
/// A point on a road's centre line at the road's surface height, the heading along it (degrees; 0 is +Z, positive
/// to the right), and how far along the road network it lies (dashed lines carry on from one piece into the next).
/// Road pieces start at a pose and return the pose at their end.
/// </summary>
public readonly record struct RoadPose(Vector3 Position, float Yaw, float Distance = 0)
{
    public Vector3 Forward => new(MathF.Sin(Yaw * Mathf.Deg2Rad), 0, MathF.Cos(Yaw * Mathf.Deg2Rad));
    public Vector3 Right => new(MathF.Cos(Yaw * Mathf.Deg2Rad), 0, -MathF.Sin(Yaw * Mathf.Deg2Rad));
    public Quaternion Rotation => Mathf.Euler(0, Yaw, 0);

    /// <summary>The pose <paramref name="metres"/> further on, heading the same way.</summary>
    public RoadPose Ahead(float metres) => new(Position + Forward * metres, Yaw, Distance + metres);

    /// <summary>The same place, heading the other way (to start a road back out of a junction's arm).</summary>
    public RoadPose Reversed => new(Position, Yaw + 180, Distance);

    /// <summary>The point <paramref name="right"/> metres to the right of this one (negative: left).</summary>
    public Vector3 Beside(float right) => Position + Right * right;
}
