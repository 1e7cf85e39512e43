using Engine;
using Game.Enemy;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.AI;

/// <summary>
/// Makes the game's cars from the catalogue's templates, through the container so their components receive their
/// services. Cars are handed out as their <see cref="CarController"/>, enemy cars as their brain.
/// </summary>
public interface ICarFactory
{
    /// <summary>As <see cref="CreateSimpleCar"/>, with the car-health template ("Prefabs/Car/CarHeals") as a child of the car, already bound to it.</summary>
    CarController CreateCarWithHealth(CarType type, Transform at);

    /// <summary>The type's car at the pose of <paramref name="at"/>, a root object of the active scene.</summary>
    CarController CreateSimpleCar(CarType type, Transform at);

    /// <summary>
    /// A complete enemy car at a pose: the type's car with, as children in this order, its health, explosion,
    /// floating health bar ("Prefabs/Car/EnemyCarHealsUi") and brain ("Prefabs/Car/EnemyCarController", injected),
    /// the brain aimed at <paramref name="target"/> and waiting.
    /// </summary>
    EnemyCarController CreateEnemyCar(CarType type, Vector3 position, Quaternion rotation, Transform target);
}
