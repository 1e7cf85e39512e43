namespace Tarvo;

/// <summary>
/// A control source of a car: the player's input, an AI driver, an enemy driver or a network copy. The car reads
/// these every physics step.
/// </summary>
public interface ICarControl
{
    /// <summary>Throttle 0..1 (the brake while an automatic local car is in reverse).</summary>
    float Acceleration { get; }
    /// <summary>Brake 0..1 (the throttle while an automatic local car is in reverse).</summary>
    float BrakeReverse { get; }
    /// <summary>Steering −1..1, negative to the left.</summary>
    float Horizontal { get; }
    /// <summary>Nose up or down while airborne.</summary>
    float Pitch { get; }
    bool HandBrake { get; }
    bool Boost { get; }
}
