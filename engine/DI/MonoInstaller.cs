namespace Engine.DI;

/// <summary>
/// An installer component: put it on a context's object (the application context's template, or any object of a
/// scene with a <see cref="SceneContext"/>) and add bindings in <see cref="InstallBindings"/>. The context injects
/// it, sets <see cref="Container"/> and calls <see cref="InstallBindings"/> once, before any other component of
/// the context is injected.
/// </summary>
public abstract class MonoInstaller : Component
{
    private DiContainer? container;

    /// <summary>The container this installer installs into; set by its context before <see cref="InstallBindings"/>.</summary>
    protected DiContainer Container => container ?? throw new InvalidOperationException($"{GetType().Name} is not being installed by a context.");

    internal void SetContainer(DiContainer c) => container = c;

    public abstract void InstallBindings();
}
