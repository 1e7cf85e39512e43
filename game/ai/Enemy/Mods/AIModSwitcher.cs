/*
 * Finds the two driving mods, disables them on Awake, and starts or stops each on request.
 * Starting one does not stop the other: that only one drives rests on the states calling their
 * shutdown on exit before the next state enters.
 */
using Engine;

namespace Game.Enemy;

/// <summary>Enables one of the enemy car's two driving mods at a time; both start disabled.</summary>
public class AIModSwitcher : Component
{
    public PathAIMod? pathAIConfig;
    public PursuitAIMod? pursuitAIMod;

    protected override void Awake()
    {
        // A mod already assigned is kept; only an empty field is looked up on this object.
        pathAIConfig ??= GetComponent<PathAIMod>();
        pursuitAIMod ??= GetComponent<PursuitAIMod>();
        if (pathAIConfig is not null) pathAIConfig.enabled = false;
        if (pursuitAIMod is not null) pursuitAIMod.enabled = false;
    }

    public void InitPath(NavMeshPathFinder finder)
    {
        if (pathAIConfig is null || !pathAIConfig) return;
        pathAIConfig.enabled = true;
        pathAIConfig.Init(finder);
    }

    public void InitPursuit(Rigidbody target)
    {
        if (pursuitAIMod is null || !pursuitAIMod) return;
        pursuitAIMod.enabled = true;
        pursuitAIMod.Init(target);
    }

    public void ShutdownPath()
    {
        if (pathAIConfig is null || !pathAIConfig) return;
        // Disabling ends the physics steps; Shutdown then zeroes steering and pedals, which
        // matters because the mod stays the car's control source until another takes over.
        pathAIConfig.enabled = false;
        pathAIConfig.Shutdown();
    }

    public void ShutdownPursuit()
    {
        if (pursuitAIMod is null || !pursuitAIMod) return;
        pursuitAIMod.enabled = false;
        pursuitAIMod.Shutdown();
    }
}
