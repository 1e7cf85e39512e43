namespace Engine;

/// <summary>
/// A camera pose the scene's <see cref="CameraBrain"/> can take: its object's world pose and field of view. While
/// several are switched on, the brain takes the one with the highest <see cref="priority"/> (of equals, the one
/// switched on last), and blends over to it when that changes. Switching the object on or off is how a view is
/// chosen. Main thread only.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int priority = 10;
    public float fieldOfView = 50f;

    // The switched-on views of each running game, so hosts one after another in a process do not share them.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, List<VirtualCamera>> lives = new();
    private static long counter;

    internal long activatedAt;

    private static List<VirtualCamera>? Views => EngineRuntime.Current is { } rt ? lives.GetValue(rt, _ => new()) : null;

    protected internal override void OnEnable()
    {
        activatedAt = ++counter;
        Views?.Add(this);
    }

    protected internal override void OnDisable() => Views?.Remove(this);

    /// <summary>The view the brains of this run follow: the switched-on camera of highest priority, the newest among equals.</summary>
    public static VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in Views ?? [])
            {
                if (!c) continue;
                if (best is null || c.priority > best.priority || (c.priority == best.priority && c.activatedAt > best.activatedAt)) best = c;
            }
            return best;
        }
    }
}
