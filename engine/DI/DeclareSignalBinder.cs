namespace Engine.DI;

/// <summary>Options of a signal declaration, returned by <see cref="DiContainer.DeclareSignal{TSignal}"/>.</summary>
public sealed class DeclareSignalBinder
{
    private readonly SignalDeclaration declaration;

    internal DeclareSignalBinder(SignalDeclaration declaration) => this.declaration = declaration;

    /// <summary>Firing it with no subscriber is accepted silently (the default).</summary>
    public DeclareSignalBinder OptionalSubscriber() { declaration.MissingHandlerResponse = SignalMissingHandlerResponse.Ignore; return this; }

    /// <summary>Firing it with no subscriber logs a warning.</summary>
    public DeclareSignalBinder OptionalSubscriberWithWarning() { declaration.MissingHandlerResponse = SignalMissingHandlerResponse.Warn; return this; }

    /// <summary>Firing it with no subscriber is an error.</summary>
    public DeclareSignalBinder RequireSubscriber() { declaration.MissingHandlerResponse = SignalMissingHandlerResponse.Throw; return this; }

    /// <summary>Handlers run inside <see cref="SignalBus.Fire{TSignal}(TSignal)"/> (the only delivery there is).</summary>
    public DeclareSignalBinder RunSync() => this;
}
