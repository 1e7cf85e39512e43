using Tarvo;

namespace Infrastructure.Signals;

/// <summary>A car died. Declared for the vehicle code; nothing fires or handles it yet.</summary>
public sealed class CarDieSignal(CarController car)
{
    public CarController Car { get; } = car;
}
