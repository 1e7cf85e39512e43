using System.Collections.Concurrent;
using Engine.Hosting;

using Engine.Scenes;
using Engine.Storage;
using Engine.Tasks;

namespace Engine;

/// <summary>
/// Everything one running game owns: scenes and objects, per-frame lists, time, tasks, resources, the key-value
/// store, the log and the engine systems (physics, UI, audio…). The static facades (<see cref="Time"/>,
/// <see cref="Scenes.SceneManager"/>, <see cref="Resources.Resources"/>…) read the runtime of the current async
/// flow, so hosts in parallel tests do not see each other. Main thread only, except <see cref="Post"/>.
/// </summary>
public sealed partial class EngineRuntime
{
    // The flow's runtime, mirrored into a thread-static on every change (a set, or the thread switching to another
    // flow's context), so the many reads a frame makes (time, singletons) cost a field read, not a context lookup.
    private static readonly AsyncLocal<EngineRuntime?> current = new(static e => onThisThread = e.CurrentValue);
    [ThreadStatic] private static EngineRuntime? onThisThread;

    /// <summary>
    /// The runtime of this async flow (the host made or driven last in it), or null. There is no process-wide
    /// fallback: a flow without a host (a worker thread, a test that has not made its host yet) must not log into,
    /// or read the time of, whichever host another flow touched last. Work handed to another thread captures its
    /// runtime and comes back through <see cref="Post"/>.
    /// </summary>
    public static EngineRuntime? Current => onThisThread;

    public static EngineRuntime Require() => Current ?? throw new InvalidOperationException("No engine host is running.");

    internal static void MakeCurrent(EngineRuntime? rt) => current.Value = rt;

    private static int localSlotCount;
    private object?[] locals = new object?[16];
    private readonly object localsLock = new();

    /// <summary>A new process-wide slot number for state a library keeps per running game (<see cref="GetOrAddLocal{T}"/>).</summary>
    public static int NewLocalSlot() => Interlocked.Increment(ref localSlotCount) - 1;

    /// <summary>
    /// This runtime's value in <paramref name="slot"/>, made by <paramref name="make"/> on first use. Safe from any
    /// thread: when two threads ask first at once, one value is kept and both get it. Lives as long as the runtime.
    /// </summary>
    public T GetOrAddLocal<T>(int slot, Func<T> make) where T : class
    {
        var arr = Volatile.Read(ref locals);
        if ((uint)slot < (uint)arr.Length && arr[slot] is T v) return v;
        return AddLocal(slot, make);
    }

    private T AddLocal<T>(int slot, Func<T> make) where T : class
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        lock (localsLock)
        {
            var arr = locals;
            if (slot < arr.Length && arr[slot] is T v) return v;
            if (slot >= arr.Length)
            {
                var grown = new object?[Math.Max(arr.Length * 2, slot + 1)];
                Array.Copy(arr, grown, arr.Length);
                arr = grown;
            }
            var made = make();
            arr[slot] = made;
            Volatile.Write(ref locals, arr);
            return made;
        }
    }

    public HostOptions Options { get; }
    public EngineHost Host { get; }
    internal TimeState TimeState { get; } = new();
    internal System.Random Random { get; set; }
    /// <summary>The stream picks and shuffles draw from (see <see cref="Rand.ChoiceIndex"/>), seeded with the host's seed.</summary>
    internal System.Random ChoiceRandom { get; set; }
    internal string[] LayerNames { get; } = (string[])LayerMask.DefaultNames.Clone();
    public CoroutineScheduler Tasks { get; }
    public SceneRegistry SceneRegistry { get; } = new();
    public ResourceRegistry Resources { get; }
    public KeyValueFile Prefs { get; }
    public LogSink Log { get; }
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    internal int BuildingTemplates;
    internal int MainThreadId { get; } = Environment.CurrentManagedThreadId;
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<IEngineSystem> systems = new();
    private readonly Dictionary<Type, IEngineSystem> systemsByType = new();

    internal EngineRuntime(EngineHost host, HostOptions options)
    {
        Host = host;
        Options = options;
        Random = new System.Random(options.Seed);
        ChoiceRandom = new System.Random(Rand.ChoiceSeed(options.Seed));
        Log = new LogSink(options);
        Tasks = new CoroutineScheduler(this);
        Resources = new ResourceRegistry(this, options.ResourcesDir ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        // A data folder that cannot be made is not fatal: the store says so once and keeps its values in memory.
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        Prefs = new KeyValueFile(Path.Combine(options.DataDir, KeyValueFile.FileName), Log);
        Screen.width = options.ScreenWidth;
        Screen.height = options.ScreenHeight;
    }

    /// <summary>Queues an action for the main thread; safe from any thread. Drained at the start of each frame.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    // ---- engine systems ----

    /// <summary>The system of this kind, created on first use (physics world, UI event routing, audio mixer…).</summary>
    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem
        => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IEngineSystem system)
    {
        systemsByType[system.GetType()] = system;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        snapshot = null;
        system.Attach(this);
    }

    private IEngineSystem[]? snapshot;

    /// <summary>
    /// The systems as an array that the frame walks: a system made while a hook runs (first use of its facade from a
    /// callback) joins from the next hook on instead of breaking the walk.
    /// </summary>
    private IEngineSystem[] SystemsSnapshot() => snapshot ??= systems.ToArray();

    /// <summary>Every system joined so far, in <see cref="IEngineSystem.Order"/>.</summary>
    public IReadOnlyList<IEngineSystem> Systems => systems;
}

public sealed partial class EngineRuntime
{
    internal Action? QuittingHandlers;
    internal Action<bool>? FocusHandlers;
    /// <summary>Links the game asked to open, in order (tests read them).</summary>
    public List<string> OpenedUrls { get; } = new();
}
