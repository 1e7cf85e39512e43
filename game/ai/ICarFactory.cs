using Engine;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.AI;

/// <summary>
/// Makes the game's cars from the catalogue's templates, through the container so their components receive their
/// services. Cars are handed out as their <see cref="CarController"/>.
/// </summary>
public interface ICarFactory
{
    /// <summary>The type's car at the pose of <paramref name="at"/>, a root object of the active scene.</summary>
    CarController CreateSimpleCar(CarType type, Transform at);

    /// <summary>As <see cref="CreateSimpleCar"/>, with the car-health template ("Prefabs/Car/CarHeals") as a child of the car, already bound to it.</summary>
    CarController CreateCarWithHealth(CarType type, Transform at);
}
