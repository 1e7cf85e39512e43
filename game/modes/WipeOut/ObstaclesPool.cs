using Engine;

namespace Game.WipeOut;

/// <summary>
/// A pool of obstacle copies under one parent object named "ObstaclesPool": <see cref="Pop"/> hands out the
/// first inactive copy (activated), and makes a new one when every copy is in use; it never refuses.
/// </summary>
public sealed class ObstaclesPool<T> where T : Component
{
    public const string PoolObjectName = "ObstaclesPool";

    private readonly T template;
    private readonly Transform poolObject;
    private readonly int preloadCount;
    private readonly List<T> obstacles = new();

    public ObstaclesPool(T template, int preLoadCount)
    {
        ArgumentNullException.ThrowIfNull(template);
        this.template = template;
        preloadCount = Math.Max(0, preLoadCount);
        poolObject = new GameObject(PoolObjectName).transform;
        for (int i = 0; i < preloadCount; i++) obstacles.Add(Make(false));
    }

    public Transform PoolObject => poolObject;
    public IReadOnlyList<T> Obstacles => obstacles;

    public T Pop()
    {
        foreach (var o in obstacles)
        {
            if (o is null || !o || o.gameObject.activeInHierarchy) continue;
            o.gameObject.SetActive(true);
            return o;
        }
        var made = Make(true);
        obstacles.Add(made);
        return made;
    }

    private T Make(bool active)
    {
        var copy = EngineObject.Instantiate(template.gameObject, poolObject);
        copy.SetActive(active);
        return copy.GetComponent<T>()!;
    }
}
