using Engine;
using Engine.DI;

namespace Infrastructure.Bootstrap;

/// <summary>
/// A scene's installer: binds every interface of each listed component, in list order, to that very component,
/// so the scene's container initialises those that are initialisable and hands them to the scene's objects.
/// </summary>
public sealed class SceneInitializationInstaller : MonoInstaller
{
    public List<Component> Initializers = new();

    public override void InstallBindings()
    {
        foreach (var component in Initializers)
        {
            if (component == null) continue;
            Container.BindInterfacesTo(component.GetType()).FromInstance(component);
        }
    }
}
