namespace Engine.DI;

/// <summary>A plain installer with a static entry: <c>FooInstaller.Install(Container)</c>.</summary>
public abstract class Installer<TDerived> : InstallerBase where TDerived : Installer<TDerived>
{
    /// <summary>Makes the installer with <paramref name="container"/> (injected) and runs its bindings.</summary>
    public static void Install(DiContainer container, params object[] arguments)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Install<TDerived>(arguments);
    }
}
