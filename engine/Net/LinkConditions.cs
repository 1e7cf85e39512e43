namespace Engine.Net;

/// <summary>
/// What a simulated link does to each packet: <see cref="Loss"/> is the chance (0..1) that a packet is lost, the
/// one-way delay is <see cref="Delay"/> plus up to <see cref="Jitter"/> seconds drawn per packet (a jitter larger
/// than the time between two packets reorders them), and a lost reliable packet arrives one
/// <see cref="ResendDelay"/> later for each time it was lost.
/// </summary>
public sealed record LinkConditions
{
    public double Loss { get; init; }
    public double Delay { get; init; } = 0.005;
    public double Jitter { get; init; }
    public double ResendDelay { get; init; } = 0.06;

    /// <summary>A clean link of 5 ms each way.</summary>
    public static LinkConditions Clean { get; } = new();

    internal void Validate()
    {
        if (!(Loss is >= 0 and < 1)) throw new ArgumentOutOfRangeException(nameof(Loss), Loss, "Loss is a chance from 0 up to (not including) 1.");
        if (!(Delay >= 0) || !(Jitter >= 0) || !(ResendDelay > 0) || !double.IsFinite(Delay + Jitter + ResendDelay))
            throw new ArgumentOutOfRangeException(nameof(Delay), "Delays are finite seconds, 0 or more (the resend delay above 0).");
    }
}
