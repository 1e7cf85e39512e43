using Engine;
using Game.Cars;
using Game.Enemy;
using Infrastructure.AssetManagement;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.AI;

/// <summary>
/// Finds a car type's template as the <see cref="CarData.Prefab"/> of its catalogue entry and copies it through the
/// container. A type without a catalogue entry, an entry without template and a template without a car
/// controller each fail with an error that names them; a missing resource fails with the asset provider's error.
/// A car that cannot be completed is removed again before the error leaves.
/// </summary>
public sealed class CarFactory : ICarFactory
{
    private readonly IStaticDataProvider _staticDataProvider;
    private readonly IAssetProvider _assetProvider;

    public CarFactory(IStaticDataProvider staticDataProvider, IAssetProvider assetProvider)
    {
        _staticDataProvider = staticDataProvider;
        _assetProvider = assetProvider;
    }

    public CarController CreateSimpleCar(CarType type, Transform at)
    {
        ArgumentNullException.ThrowIfNull(at);
        return InitializeCar(type, at.position, at.rotation);
    }

    public CarController CreateCarWithHealth(CarType type, Transform at)
    {
        var car = CreateSimpleCar(type, at);
        Complete(car, () => AttachCarHeals(car));
        return car;
    }

    public EnemyCarController CreateEnemyCar(CarType type, Vector3 position, Quaternion rotation, Transform target)
    {
        var car = InitializeCar(type, position, rotation);
        EnemyCarController? controller = null;
        Complete(car, () =>
        {
            var heals = AttachCarHeals(car);
            // The explosion looks the health up on the car, and the brain subscribes to a complete car: this order.
            AttachCarExplosion(car);
            AttachEnemyCarHeals(car, heals);
            controller = AttachEnemyController(car, heals, target);
        });
        return controller!;
    }

    private CarController InitializeCar(CarType type, Vector3 position, Quaternion rotation)
    {
        var template = GetCarPrefab(type);
        return _assetProvider.InstantiateContainer(template, position, rotation)
            ?? throw new InvalidOperationException($"The copy of the car template of {type} has no car controller.");
    }

    private CarController GetCarPrefab(CarType type)
    {
        var cars = _staticDataProvider.GetCarsData() ?? throw new InvalidOperationException("The car catalogue has not been loaded.");
        var entry = cars.GetCarDataFormEnum(type);
        var template = entry.Prefab ?? throw new InvalidOperationException($"The catalogue entry of {type} has no car template.");
        return template.GetComponent<CarController>()
            ?? throw new InvalidOperationException($"The car template of {type} ('{template.name}') has no car controller.");
    }

    /// <summary>A plain copy of the health template under the car, bound to it at once.</summary>
    private CarHeals AttachCarHeals(CarController car)
    {
        var heals = _assetProvider.Instantiate<GameObject>(GameAssetPath.CarHeals, car.transform).GetComponent<CarHeals>()
            ?? throw new InvalidOperationException($"The health template at {GameAssetPath.CarHeals} has no CarHeals.");
        heals.Init(car);
        car.CarHeals = heals;
        return heals;
    }

    private void AttachCarExplosion(CarController car)
    {
        var explosion = _assetProvider.Instantiate<GameObject>(GameAssetPath.Explosion, car.transform).GetComponent<CarExplosion>()
            ?? throw new InvalidOperationException($"The explosion template at {GameAssetPath.Explosion} has no CarExplosion.");
        explosion.Init();
    }

    private void AttachEnemyCarHeals(CarController car, CarHeals heals)
    {
        var bar = _assetProvider.Instantiate<GameObject>(GameAssetPath.EnemyCarHeals, car.transform).GetComponent<EnemyCarHeals>()
            ?? throw new InvalidOperationException($"The health bar template at {GameAssetPath.EnemyCarHeals} has no EnemyCarHeals.");
        bar.Init(heals);
    }

    private EnemyCarController AttachEnemyController(CarController car, CarHeals heals, Transform target)
    {
        var controller = _assetProvider.InstantiateContainer<EnemyCarController>(GameAssetPath.EnemyCarController, car.transform)
            ?? throw new InvalidOperationException($"The enemy controller template at {GameAssetPath.EnemyCarController} has no EnemyCarController.");
        controller.Init(heals, target);
        return controller;
    }

    private static void Complete(CarController car, Action attach)
    {
        try
        {
            attach();
        }
        catch
        {
            EngineObject.DestroyImmediate(car.gameObject);
            throw;
        }
    }
}
