using Engine.Scenes;

namespace Engine.DI;

/// <summary>The contexts of one running game: its application context and the context of each loaded scene.</summary>
internal sealed class ContextRegistry : IEngineSystem
{
    public ProjectContext? Project;
    public bool BuildingProject;
    public readonly Dictionary<Scene, SceneContext> Scenes = new();

    public static ContextRegistry Current => EngineRuntime.Require().GetSystem<ContextRegistry>();

    public void SceneUnloaded(Scene scene) => Scenes.Remove(scene);

    public void Shutdown()
    {
        foreach (var s in Scenes.Values.ToArray()) s.DisposeContainer();
        Scenes.Clear();
        Project?.DisposeContainer();
    }
}
