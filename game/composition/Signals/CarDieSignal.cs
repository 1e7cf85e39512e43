using Tarvo;

namespace Infrastructure.Signals;

/// <summary>
/// A car died. Declared for the vehicle code; nothing fires or handles it yet. It carries the car's
/// <see cref="VehicleController"/> (every car controller is one).
/// </summary>
public sealed class CarDieSignal(VehicleController car)
{
    public VehicleController Car { get; } = car;
}
