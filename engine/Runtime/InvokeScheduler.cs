using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The named delayed calls of components (<see cref="Component.Invoke"/> and its family), on the scaled frame clock.
/// Due calls run after Update and the frame's tasks, before tweens; a repeating call that fell several periods
/// behind in one long frame catches up in that frame. A destroyed component's calls are dropped. Main thread only.
/// </summary>
public sealed class InvokeScheduler : IEngineSystem
{
    /// <summary>Most calls of one repeating entry in one frame (a tiny rate must not stall the frame).</summary>
    public const int MaxCatchUpPerFrame = 100;

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly List<Entry> entries = new();
    private EngineRuntime runtime = null!;

    public int Order => 10;

    public static InvokeScheduler? Current => EngineRuntime.Current?.GetSystem<InvokeScheduler>();
    public static InvokeScheduler Require() => EngineRuntime.Require().GetSystem<InvokeScheduler>();

    public void Attach(EngineRuntime rt) => runtime = rt;

    /// <summary>Pending calls, cancelled and destroyed ones excluded.</summary>
    public int Count => entries.Count(e => !e.Cancelled && !e.Owner.destroyed);

    internal void Schedule(Component owner, string methodName, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (owner.destroyed) return;
        var method = Find(owner.GetType(), methodName);
        if (method is null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called: no parameterless method of that name.");
            return;
        }
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        entries.Add(new Entry { Owner = owner, Name = methodName, Method = method, Due = runtime.TimeState.time + delay, Rate = rate });
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName)) e.Cancelled = true;
    }

    internal bool IsPending(Component owner, string? methodName)
    {
        if (owner.destroyed) return false;
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName)) return true;
        return false;
    }

    public void AfterUpdate()
    {
        if (entries.Count == 0) return;
        double now = runtime.TimeState.time;
        const double tolerance = 1e-6;   // the clock is a sum of float frame steps
        // Calls made by the callbacks join the list and are looked at from the next frame on.
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            int fired = 0;
            while (!e.Cancelled && !e.Owner.destroyed && e.Due <= now + tolerance && fired < MaxCatchUpPerFrame)
            {
                fired++;
                if (e.Rate > 0f) e.Due += e.Rate; else e.Cancelled = true;
                Call(e);
            }
        }
        entries.RemoveAll(e => e.Cancelled || e.Owner.destroyed);
    }

    private static void Call(Entry e)
    {
        try { e.Method.Invoke(e.Owner, null); }
        catch (TargetInvocationException ex) when (ex.InnerException is { } inner) { Debug.LogException(inner); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private static MethodInfo? Find(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethods(flags).FirstOrDefault(m => m.Name == key.Item2 && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition);
            if (m is not null) return m;
        }
        return null;
    });

    public void Shutdown() => entries.Clear();
}
