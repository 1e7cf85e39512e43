using Content.Cars;
using Engine;
using Game.Enemy;
using Infrastructure.AssetManagement;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Enemies;

/// <summary>
/// The arena's enemy cars as the scene holds them: a catalogue car, asleep until the arena brings it in, with its
/// health, explosion and floating health bar, the pursuit driver and the set-up that gives it a random drive
/// configuration.
/// </summary>
public static class ArenaCars
{
    public const string PursuitConfigPath = "Data/AI/ArenaPursuit";

    public static CarController Build(CarType type, Vector3 position, float yaw, Transform parent)
    {
        var template = Resources.Load<GameObject>(CarModels.TemplatePath(type.ToString()))
            ?? throw new InvalidOperationException($"No car template for {type}");
        var go = EngineObject.Instantiate(template, parent);
        go.SetActive(false);
        go.name = "Enemy " + type;
        go.transform.SetPositionAndRotation(position, Mathf.Euler(0f, yaw, 0f));
        var car = go.GetComponent<CarController>()!;
        EngineObject.Instantiate(Resources.Load<GameObject>(GameAssetPath.CarHeals)!, go.transform);
        EngineObject.Instantiate(Resources.Load<GameObject>(GameAssetPath.Explosion)!, go.transform);
        EngineObject.Instantiate(Resources.Load<GameObject>(GameAssetPath.EnemyCarHeals)!, go.transform);
        var driver = go.AddComponent<PursuitAIControl>();
        driver.AIConfigAsset = Resources.Load<PursuitAIConfigAsset>(PursuitConfigPath);
        var initializer = go.AddComponent<EnemyInitializer>();
        initializer.carController = car;
        initializer.carType = type;
        return car;
    }
}
