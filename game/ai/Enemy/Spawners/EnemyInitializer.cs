using Additions;
using Engine;
using Game.Cars;
using Infrastructure.StaticData;
using Kavra;
using Tarvo;

namespace Game.Enemy;

/// <summary>
/// Sets up one of the arena's enemy cars when the arena brings it in: binds its health, health bar and explosion
/// to it and gives it one of its type's drive configurations at random (a copy, so no other car shares its
/// records). A type without configurations keeps the template's settings.
/// </summary>
public class EnemyInitializer : Component
{
    public CarController? carController;
    public CarHeals? carHeals;
    public EnemyCarHeals? enemyCarHeals;
    public CarType carType;
    [NonSerialized] public CarConfig? carConfig;

    public void Init()
    {
        carController ??= GetComponent<CarController>();
        if (carController is null || !carController)
        {
            Debug.LogError($"{name}: EnemyInitializer without CarController");
            return;
        }
        var configs = ConfigLoader.LoadConfigs(carType);
        carHeals ??= GetComponentInChildren<CarHeals>(true);
        enemyCarHeals ??= GetComponentInChildren<EnemyCarHeals>(true);
        if (carHeals is not null && carHeals)
        {
            carHeals.Init(carController);
            if (enemyCarHeals is not null && enemyCarHeals) enemyCarHeals.Init(carHeals);
            carController.CarHeals = carHeals;
            // The explosion finds the health only on an awake car: bound here, once the car is in.
            if (GetComponentInChildren<CarExplosion>(true) is { } explosion) explosion.Init();
        }
        if (configs.Count == 0)
        {
            Debug.LogWarning($"{name}: no drive configuration for {carType}; the car keeps its own settings");
            return;
        }
        carConfig = configs.GetRandomElement();
        CarConfigApplier.Apply(carController, carConfig);
    }
}
