namespace Engine;

/// <summary>
/// Tyre friction by slip: rises linearly from (0, 0) to the extremum, falls to the asymptote and stays there.
/// The value is force per unit of tyre load; <see cref="stiffness"/> scales the whole curve.
/// </summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>Friction factor at |slip| = <paramref name="slip"/>, stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float v;
        if (slip <= extremumSlip) v = extremumSlip > 0f ? extremumValue * slip / extremumSlip : extremumValue;
        else if (slip < asymptoteSlip)
        {
            float t = (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
            // Smooth fall from the extremum to the asymptote.
            t = t * t * (3f - 2f * t);
            v = extremumValue + (asymptoteValue - extremumValue) * t;
        }
        else v = asymptoteValue;
        return v * stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
}
