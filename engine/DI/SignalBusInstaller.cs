namespace Engine.DI;

/// <summary>Puts a <see cref="SignalBus"/> into a container (one shared bus for that container's context).</summary>
public static class SignalBusInstaller
{
    public static void Install(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<SignalBus>().FromMethod(c => new SignalBus(c)).AsSingle();
    }
}
