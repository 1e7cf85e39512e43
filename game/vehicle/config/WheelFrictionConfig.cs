using Engine;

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

    /// <summary>The slips divide the wheel's slip (so they must be above 0); the values and the stiffness must not be negative.</summary>
    public void Check(DataCheck check)
    {
        check.Positive(nameof(ExtremumSlip), ExtremumSlip);
        check.AtLeast(nameof(ExtremumValue), ExtremumValue, 0f);
        check.Positive(nameof(AsymptoteSlip), AsymptoteSlip);
        check.AtLeast(nameof(AsymptoteValue), AsymptoteValue, 0f);
        check.AtLeast(nameof(Stiffness), Stiffness, 0f);
    }
}
