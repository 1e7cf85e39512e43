using Engine;

namespace Kavra;

/// <summary>
/// The framework's static state, kept per running game: each <see cref="EngineRuntime"/> gets its own instance of
/// <typeparamref name="T"/>, so a second host in the same process (a restart, the next test) starts clean.
/// Without a running host one process-wide instance stands in. Safe from any thread.
/// </summary>
public static class RuntimeLocal<T> where T : class, new()
{
    private static readonly int slot = EngineRuntime.NewLocalSlot();
    private static readonly T detached = new();

    public static T Value => EngineRuntime.Current is { } rt ? rt.GetOrAddLocal(slot, static () => new T()) : detached;
}
