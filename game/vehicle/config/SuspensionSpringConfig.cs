namespace Infrastructure.StaticData;

/// <summary>A wheel's suspension spring: stiffness (N/m), damper (N·s/m) and rest position (0 extended … 1 compressed).</summary>
[Serializable]
public sealed class SuspensionSpringConfig
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
}
