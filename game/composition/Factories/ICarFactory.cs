using Engine;
using Infrastructure.StaticData;
using Tarvo;

namespace Infrastructure.Factories;

/// <summary>
/// Makes the game's cars from the catalogue's templates, through the container so their components receive their
/// services. Cars are handed out as their <see cref="VehicleController"/> (every car controller is one).
/// </summary>
public interface ICarFactory
{
    /// <summary>The type's car at the pose of <paramref name="at"/>, a root object of the active scene.</summary>
    VehicleController CreateSimpleCar(CarType type, Transform at);

    /// <summary>As <see cref="CreateSimpleCar"/>, with the car-health template ("Prefabs/Car/CarHeals") as a child of the car.</summary>
    VehicleController CreateCarWithHealth(CarType type, Transform at);
}
