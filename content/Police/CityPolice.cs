using Content.Enemies;
using Content.Kit;
using Engine;
using Game.AI;
using Game.Enemy;
using Game.Police;
using Game.SceneConfiguration;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Police;

/// <summary>
/// Police for a town: the town's streets baked for navigation, the target marker fitted to the player's car and the
/// arrest trigger on it with its counter at the top of the screen; and, per level, the spawners that keep patrol
/// cars round the player (<see cref="Patrols"/>).
/// </summary>
public static class CityPolice
{
    /// <summary>Damage scale of the patrol cars: they take half the damage of a normal car.</summary>
    public const float PatrolDamageFactor = 0.5f;
    /// <summary>Player speed, m/s, from which patrol cars come (about 29 km/h).</summary>
    public const float MinPlayerSpeed = 8f;

    /// <summary>A car keeps 1.5 m from buildings and kerbs it cannot climb.</summary>
    public static NavMeshBuildSettings NavigationSettings() => new() { agentRadius = 1.5f };

    public static void Add(LevelBuilder town, CityPlan plan)
    {
        float margin = plan.Street.OuterHalfWidth + 2f;
        var size = new Vector3(plan.Columns * plan.Pitch + 2f * margin, 0f, plan.Rows * plan.Pitch + 2f * margin);
        var centre = plan.Origin + new Vector3(plan.Columns * plan.Pitch / 2f, 0f, plan.Rows * plan.Pitch / 2f);
        town.Navigation(new Bounds(centre, size), NavigationSettings());
        Fit();
    }

    /// <summary>
    /// The police of a scene whose roads are baked for navigation: under a root object "Police", the target marker
    /// and the arrest trigger fitted to the player's car, with the arrest counter. Returns the root and the counter.
    /// </summary>
    public static (Transform root, ArrestCounter counter) Fit()
    {
        var root = new GameObject("Police");

        var game = GameObject.Find("GameController")?.GetComponent<GameControllerBase>();
        var injector = new GameObject("ComponentInjector").AddComponent<ComponentInjector>();
        injector.transform.SetParent(root.transform, false);
        injector.gameController = game;
        injector.target = Resources.Load<GameObject>(EnemyContent.TargetPath)!.GetComponent<Target>();

        var arrest = new GameObject("AdditionalComponentInjector").AddComponent<AdditionalComponentInjector>();
        arrest.transform.SetParent(root.transform, false);
        arrest.triggerArrest = Resources.Load<GameObject>(EnemyContent.TriggerArrestPath)!.GetComponent<Game.Police.TriggerArrest>();
        arrest.arrestCounter = ArrestCounterUi.Build();
        return (root.transform, arrest.arrestCounter);
    }

    /// <summary>
    /// The patrols of one level, under its object (so they start with it): a spawner of <paramref name="ahead"/> cars
    /// in the arc ahead of the player and, when <paramref name="behind"/> is above 0, one of that many behind.
    /// </summary>
    public static void Patrols(Transform level, int ahead, int behind)
    {
        if (ahead > 0) Patrol(level, "PatrolAhead", ahead, behind: false);
        if (behind > 0) Patrol(level, "PatrolBehind", behind, behind: true);
    }

    /// <summary>A spawner of <paramref name="count"/> patrol cars under <paramref name="parent"/>, ahead of the player or <paramref name="behind"/>.</summary>
    public static EnemySpawner Patrol(Transform parent, string name, int count, bool behind)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var spawner = go.AddComponent<EnemySpawner>();
        spawner.enemyCarType = CarType.PatrolSedan;
        spawner.enemyCount = count;
        spawner.backStepSpawn = behind;
        spawner.minPlayerSpeed = MinPlayerSpeed;
        spawner.damageFactor = PatrolDamageFactor;
        return spawner;
    }
}
