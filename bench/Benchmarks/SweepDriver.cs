using Engine;
using Tarvo;

namespace Benchmarks;

/// <summary>
/// A control source for benchmarks: full throttle with a slow weave of the steering. Every car given one drives the
/// same path from its own start, so cars laid out on a grid never meet.
/// </summary>
internal sealed class SweepDriver : ICarControl
{
    /// <summary>Steering amplitude (of the full lock) and its angular frequency (rad/s).</summary>
    public const float SteerAmplitude = 0.25f, SteerFrequency = 0.8f;

    public float Acceleration => 1f;
    public float BrakeReverse => 0f;
    public float Horizontal => SteerAmplitude * MathF.Cos(SteerFrequency * Time.fixedTime);
    public float Pitch => 0f;
    public bool HandBrake => false;
    public bool Boost => false;
}
