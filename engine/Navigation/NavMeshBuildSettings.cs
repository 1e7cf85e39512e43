namespace Engine;

/// <summary>
/// What a baked surface is made for: the agent's size and reach and the cell side of the walkable grid.
/// Lengths in metres, the slope in degrees. Defaults fit a car: radius 1, height 2, climb 0.5, slope 40, cells of 1 m.
/// </summary>
[Serializable]
public sealed class NavMeshBuildSettings
{
    /// <summary>Distance kept from walls and drops: the walkable area is shrunk by this much. Default 1.</summary>
    public float agentRadius = 1f;

    /// <summary>Free height an agent needs above the ground. Default 2.</summary>
    public float agentHeight = 2f;

    /// <summary>Steepest walkable slope in degrees. Default 40.</summary>
    public float agentSlope = 40f;

    /// <summary>Highest step between neighbouring cells that still connects them (kerbs, seams). Default 0.5.</summary>
    public float agentClimb = 0.5f;

    /// <summary>Side of a grid cell. Smaller cells follow the geometry closer and cost more to bake. Default 1.</summary>
    public float voxelSize = 1f;

    public NavMeshBuildSettings Copy() => (NavMeshBuildSettings)MemberwiseClone();

    internal void Validate()
    {
        if (!(voxelSize >= 0.05f && voxelSize <= 100f)) throw new ArgumentOutOfRangeException(nameof(voxelSize), voxelSize, "The cell side must lie between 0.05 and 100 m.");
        if (!(agentRadius >= 0f && agentRadius < 1000f)) throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "The agent radius must be 0 or more.");
        if (!(agentHeight > 0f && agentHeight < 1000f)) throw new ArgumentOutOfRangeException(nameof(agentHeight), agentHeight, "The agent height must be positive.");
        if (!(agentClimb >= 0f && agentClimb < 1000f)) throw new ArgumentOutOfRangeException(nameof(agentClimb), agentClimb, "The climb must be 0 or more.");
        if (!(agentSlope >= 0f && agentSlope < 90f)) throw new ArgumentOutOfRangeException(nameof(agentSlope), agentSlope, "The slope must lie between 0 and 90 degrees.");
    }
}
