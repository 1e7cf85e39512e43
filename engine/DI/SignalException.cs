namespace Engine.DI;

/// <summary>A misuse of the signal bus: an undeclared signal, a signal declared twice, an unsubscribe without subscribe, a required subscriber missing.</summary>
public sealed class SignalException(string message) : Exception(message);
