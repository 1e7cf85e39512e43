namespace Engine.DI;

public sealed partial class DiContainer
{
    private readonly Dictionary<Type, SignalDeclaration> signalDeclarations = new();

    /// <summary>Declares a signal in this container: buses of this container and of its children may then carry it.</summary>
    public DeclareSignalBinder DeclareSignal<TSignal>() => DeclareSignal(typeof(TSignal));

    public DeclareSignalBinder DeclareSignal(Type signalType)
    {
        ArgumentNullException.ThrowIfNull(signalType);
        if (signalDeclarations.ContainsKey(signalType))
            throw new SignalException($"Signal '{TypeName(signalType)}' is declared twice in one container.");
        var d = new SignalDeclaration(signalType);
        signalDeclarations[signalType] = d;
        return new DeclareSignalBinder(d);
    }

    /// <summary>The declaration of a signal type here or in the nearest parent that declares it.</summary>
    internal SignalDeclaration? FindSignal(Type signalType)
    {
        for (var c = this; c is not null; c = c.ParentContainer)
            if (c.signalDeclarations.TryGetValue(signalType, out var d)) return d;
        return null;
    }
}
