namespace Engine.DI;

/// <summary>One declared signal type and its subscribers, kept by the container that declared it.</summary>
public sealed class SignalDeclaration
{
    internal readonly List<(object key, Action<object> invoke)> subscriptions = new();

    internal SignalDeclaration(Type signalType) => SignalType = signalType;

    public Type SignalType { get; }

    public SignalMissingHandlerResponse MissingHandlerResponse { get; internal set; } = SignalMissingHandlerResponse.Ignore;

    public int SubscriberCount => subscriptions.Count;
}
