namespace Infrastructure.StaticData;

/// <summary>A wheel's friction curve: the extremum and asymptote points (slip, force factor) and a stiffness multiplier.</summary>
[Serializable]
public sealed class WheelFrictionConfig
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;
}
