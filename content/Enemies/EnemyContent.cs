/*
 * Registers builders for the enemy controller, health bar, target marker and arrest volumes with
 * the host's resources, so that other code can obtain them by path. The builders below assemble a
 * GameObject, add its components and, where needed, wire the references between them by hand. Some
 * of them load configs or the beep by path in turn, so those entries must be available before such
 * a builder runs.
 */
using Content.Vehicles;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.UI;
using CameraStaff;
using Game.Enemy;
using Infrastructure.AssetManagement;

namespace Content.Enemies;

/// <summary>
/// The enemy cars' templates: the brain with its life cycle, path finder and driving mods, the floating health
/// bar, the target marker for the player's car, the two arrest triggers, and the arrest beep.
/// </summary>
public static class EnemyContent
{
    public const string TargetPath = "Prefabs/Car/Target";
    public const string TriggerArrestPath = "Prefabs/Police/TriggerArrest";
    public const string TriggerArrestModPath = "Prefabs/Police/TriggerArrestMod";
    public const string ArrestBeepPath = "Sounds/NonLanguage/ArrestBeep";
    /// <summary>
    /// Register adds nothing under this key or the next; BuildController loads both, so the config
    /// assets have to be supplied elsewhere.
    /// </summary>
    public const string PathModConfigPath = "Data/AI/EnemyPathMod";
    public const string PursuitModConfigPath = "Data/AI/EnemyPursuitMod";

    /// <summary>The layers the brain's attack ray sees: the ground, level solids and cars.</summary>
    public const int AttackLayers = GameLayers.LevelSolids | (1 << GameLayers.Vehicle);

    /// <summary>
    /// Hands over methods and lambdas rather than finished objects, so the resource registry
    /// decides when a builder runs.
    /// </summary>
    public static void Register(EngineHost host)
    {
        host.Resources.RegisterTemplate(GameAssetPath.EnemyCarController, BuildController);
        host.Resources.RegisterTemplate(GameAssetPath.EnemyCarHeals, EnemyHealthBar.Build);
        host.Resources.RegisterTemplate(TargetPath, BuildTarget);
        // Two different types are called TriggerArrest, hence the full namespaces; swapping them
        // would put the wrong component behind each path.
        host.Resources.RegisterTemplate(TriggerArrestPath, () => ArrestTrigger<Game.Police.TriggerArrest>("TriggerArrest"));
        host.Resources.RegisterTemplate(TriggerArrestModPath, () => ArrestTrigger<Game.AI.TriggerArrest>("TriggerArrestMod"));
        // ArrestTrigger loads the clip by this same key, so it must be registered before either
        // arrest template is built.
        host.Resources.RegisterAsset(ArrestBeepPath, ArrestSounds.Beep);
    }

    private static GameObject BuildController()
    {
        var go = new GameObject("EnemyCarController");
        var brain = go.AddComponent<EnemyCarController>();
        brain.destroyAfterSecondsWait = 25;
        brain.aggroRadius = 120f;
        brain.attackLayerMask = AttackLayers;
        brain.enemyLifeCycleController = go.AddComponent<EnemyLifeCycleController>();
        brain.navMeshPathFinder = go.AddComponent<NavMeshPathFinder>();
        var path = go.AddComponent<PathAIMod>();
        path.configAsset = Resources.Load<BaseAIModConfigAsset>(PathModConfigPath);
        path.isPolice = true;
        var pursuit = go.AddComponent<PursuitAIMod>();
        pursuit.configAsset = Resources.Load<BaseAIModConfigAsset>(PursuitModConfigPath);
        var switcher = go.AddComponent<AIModSwitcher>();
        switcher.pathAIConfig = path;
        switcher.pursuitAIMod = pursuit;
        // Both mods start disabled, so neither runs until one is enabled; the switcher holds the
        // references to both.
        path.enabled = false;
        pursuit.enabled = false;
        brain.aiModSwitcher = switcher;
        brain.enemyCarHealthManager = go.AddComponent<EnemyCarHealthManager>();
        return go;
    }

    private static GameObject BuildTarget()
    {
        // AttackLayers includes the Vehicle layer; on a layer outside that mask the brain's attack
        // ray would miss this box.
        var go = new GameObject("Target") { layer = GameLayers.Vehicle };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2.4f, 2f, 5f);
        // Half the 2 m height lifts the box to stand on the object's origin, spanning 0 to 2 m.
        box.center = new Vector3(0f, 1f, 0f);
        go.AddComponent<Target>();
        return go;
    }

    /// <summary>The arrest volume: 11 m wide and 13 m long round the car, clear of the ground it drives on.</summary>
    private static GameObject ArrestTrigger<T>(string name) where T : Game.AI.ArrestCountdown, new()
    {
        var go = new GameObject(name) { layer = GameLayers.ArrestTrigger };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(11f, 2.6f, 13f);
        // The bottom sits at 1.6 - 2.6 / 2 = 0.3 m above the origin and the top at 2.9 m.
        box.center = new Vector3(0f, 1.6f, 0f);
        var audio = go.AddComponent<AudioSource>();
        // Otherwise the beep would sound as soon as the volume becomes active.
        audio.playOnAwake = false;
        audio.clip = Resources.Load<AudioClip>(ArrestBeepPath);
        audio.volume = 0.8f;
        var trigger = go.AddComponent<T>();
        trigger.audioSource = audio;
        return go;
    }
}
