using Engine;
using Game.Cars;
using Infrastructure.AssetManagement;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.AI;

/// <summary>
/// Finds a car type's template as the <see cref="CarData.Prefab"/> of its catalogue entry and copies it through the
/// container. A type without a catalogue entry, an entry without template and a template without a car
/// controller each fail with an error that names them; a missing resource fails with the asset provider's error.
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
        var cars = _staticDataProvider.GetCarsData() ?? throw new InvalidOperationException("The car catalogue has not been loaded.");
        var entry = cars.GetCarDataFormEnum(type);
        var template = entry.Prefab ?? throw new InvalidOperationException($"The catalogue entry of {type} has no car template.");
        var controller = template.GetComponent<CarController>()
            ?? throw new InvalidOperationException($"The car template of {type} ('{template.name}') has no car controller.");
        return _assetProvider.InstantiateContainer(controller, at.position, at.rotation)
            ?? throw new InvalidOperationException($"The copy of the car template of {type} has no car controller.");
    }

    public CarController CreateCarWithHealth(CarType type, Transform at)
    {
        var car = CreateSimpleCar(type, at);
        try
        {
            var heals = _assetProvider.Instantiate<GameObject>(GameAssetPath.CarHeals, car.transform).GetComponent<CarHeals>()
                ?? throw new InvalidOperationException($"The health template at {GameAssetPath.CarHeals} has no CarHeals.");
            // Bound at once: the health listens to the car's engine, wheels and body from the start.
            heals.Init(car);
        }
        catch
        {
            EngineObject.DestroyImmediate(car.gameObject);
            throw;
        }
        return car;
    }
}
