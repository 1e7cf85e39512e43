namespace Engine.Scenes;

/// <summary>A loaded scene: a name, a build index (−1 for scenes made at run time) and its root objects in order.</summary>
public sealed class Scene
{
    private static int nextHandle;
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        handle = Interlocked.Increment(ref nextHandle);
    }

    /// <summary>Stands for "no scene" (templates, destroyed objects).</summary>
    public static Scene Invalid { get; } = new("", -1) { isLoaded = false, invalid = true };

    private bool invalid;
    public string name { get; }
    public int buildIndex { get; }
    public int handle { get; }
    public string path => name;
    public bool isLoaded { get; internal set; }
    public int rootCount => roots.Count(r => !r.destroyed);
    public bool IsValid() => !invalid;

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.destroyed).ToArray();

    public override string ToString() => name;
}
