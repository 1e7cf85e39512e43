using Engine;
using Engine.DI;

using Infrastructure.Bootstrap;
namespace Content.Composition;

/// <summary>The template "ProjectContext": the application-wide context with the game's composition root as its installer.</summary>
public static class ProjectContextTemplate
{
    public static GameObject Build()
    {
        var root = new GameObject(ProjectContext.ResourcePath);
        var context = root.AddComponent<ProjectContext>();
        context.Installers.Add(root.AddComponent<BootstrapInstaller>());
        return root;
    }
}
