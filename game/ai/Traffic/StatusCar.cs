namespace Ostrel;

/// <summary>What a traffic car is doing.</summary>
public enum StatusCar
{
    transitingNormally = 0,
    waitingForAnotherVehicleToPass = 1,
    stoppedAtTrafficLights = 2,
    /// <summary>Stopped for good at a dead end (until the car is started again).</summary>
    bloked = 3,
    Undefined = 4,
    crashed = 5,
}
