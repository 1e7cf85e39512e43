using System.Runtime.CompilerServices;
using Engine;

namespace Platform;

/// <summary>
/// A stand-in's state, kept per running game (a second host in the same process starts clean); without a running
/// host one process-wide instance stands in. Safe from any thread.
/// </summary>
internal static class PerRun<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<EngineRuntime, T> table = new();
    private static readonly T detached = new();

    public static T Value => EngineRuntime.Current is { } rt ? table.GetValue(rt, static _ => new T()) : detached;
}
