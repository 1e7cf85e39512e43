namespace Engine.DI;

/// <summary>A plain (non-component) installer: a class made by the container that adds bindings in <see cref="InstallBindings"/>.</summary>
public abstract class InstallerBase
{
    /// <summary>The container being installed.</summary>
    [Inject] protected DiContainer Container { get; private set; } = null!;

    public abstract void InstallBindings();
}
