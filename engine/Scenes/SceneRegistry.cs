namespace Engine.Scenes;

/// <summary>The scenes the game ships with, in build order (index 0 is the scene the game starts in).</summary>
public sealed class SceneRegistry
{
    private readonly List<(string name, Action<Scene> build)> scenes = new();

    /// <summary>Adds a scene builder at the next build index. The builder creates the scene's objects.</summary>
    public int Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is registered twice.", nameof(name));
        scenes.Add((name, build));
        return scenes.Count - 1;
    }

    public int Count => scenes.Count;
    public string NameAt(int index) => scenes[index].name;
    public IEnumerable<string> Names => scenes.Select(s => s.name);

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (string.Equals(scenes[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    internal Action<Scene> BuilderAt(int index) => scenes[index].build;
}
