namespace Engine.DI;

/// <summary>What firing a declared signal that nobody listens to does.</summary>
public enum SignalMissingHandlerResponse
{
    /// <summary>Nothing (the default).</summary>
    Ignore,
    /// <summary>A logged warning naming the signal.</summary>
    Warn,
    /// <summary>A <see cref="SignalException"/> naming the signal.</summary>
    Throw,
}
