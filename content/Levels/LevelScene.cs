using Content.Vehicles;
using Engine;
using Engine.DI;
using Engine.UI;
using Game.SceneConfiguration;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Levels;

/// <summary>
/// What every level scene holds besides its geometry and its mode manager: the scene context (so the scene's
/// objects receive the game's services), the event system, the ground detection, the game controller, the settings
/// panel its menu command opens, the scene configurator with its car configuration and the car's spawn point, and a
/// reflection probe over the level that follows the quality setting. The configurator spawns the player's chosen car
/// there when the scene wakes.
/// </summary>
public static class LevelScene
{
    public static SceneConfigurator Basics(Vector3 spawnPosition, float spawnYaw, CarType fallbackCar = CarType.None, Kavra.Scenes configuredScene = Kavra.Scenes.None)
    {
        new GameObject("SceneContext").AddComponent<SceneContext>();
        UiBuilder.EnsureEventSystem();
        EngineObject.Instantiate(Resources.Load<GameObject>(VehicleContent.GroundDetectionPath)!).name = "GroundDetection";
        new GameObject("GameController").AddComponent<GameController>();
        // The level's menu command opens the settings panel.
        EngineObject.Instantiate(Resources.Load<GameObject>(Menus.SettingsPanelTemplate.Path)!).name = "SettingsPanel";

        var probe = new GameObject("ReflectionProbe");
        probe.transform.position = spawnPosition + new Vector3(0f, 3f, 0f);
        var reflections = probe.AddComponent<ReflectionProbe>();
        reflections.size = new Vector3(400f, 80f, 400f);
        reflections.resolution = 64;
        probe.AddComponent<Game.Cars.ReflectionProbeController>().reflectionProbe = reflections;

        var spawn = new GameObject("SpawnPoint");
        spawn.transform.SetPositionAndRotation(spawnPosition, Mathf.Euler(0f, spawnYaw, 0f));
        var go = new GameObject("SceneConfigurator");
        var configurator = go.AddComponent<SceneConfigurator>();
        configurator.carConfiguration = go.AddComponent<CarConfiguration>();
        configurator.spawnPoint = spawn.transform;
        configurator.fallbackCar = fallbackCar;
        configurator.configuredScene = configuredScene;
        return configurator;
    }
}
