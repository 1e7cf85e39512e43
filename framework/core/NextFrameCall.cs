using Engine;
using Engine.Hosting;

namespace Kavra;

/// <summary>
/// Work for the next frame. <see cref="Add"/>, <see cref="AddOneTimeCall"/> and <see cref="Contains"/> may be called
/// from any thread (the queue is guarded by a lock); the actions always run on the main thread, in order, once per
/// frame. An action that throws is logged and the others still run.
/// </summary>
public class NextFrameCall : AgentObject<NextFrameCall>
{
    private sealed class State
    {
        public readonly List<Action> queue = new(8);
        public readonly List<Action> buffer = new(8);
        public volatile bool pending;
        public bool debugMode;
    }

    private static State S => RuntimeLocal<State>.Value;

    /// <summary>When true, each queued action is traced.</summary>
    public static bool debugMode
    {
        get => S.debugMode;
        set => S.debugMode = value;
    }

    /// <summary>
    /// Creates the agent at start-up, so work queued later from another thread runs without waiting for something
    /// on the main thread to create it.
    /// </summary>
    [StartupHook(StartupStage.AfterFirstScene)]
    internal static void StaticAwake() => EnsureAgent();

    public static void Add(Action action)
    {
        if (!ValidateCall(action)) return;
        var s = S;
        lock (s.queue)
        {
            s.queue.Add(action);
            s.pending = true;
        }
        EnsureAgent();
    }

    public static void AddOneTimeCall(Action action)
    {
        if (!ValidateCall(action)) return;
        var s = S;
        lock (s.queue)
        {
            if (Contains(action)) return;
            s.queue.Add(action);
            s.pending = true;
        }
        EnsureAgent();
    }

    public static bool Contains(Action action)
    {
        var s = S;
        lock (s.queue)
        {
            foreach (var a in s.queue)
                if (a.Equals(action)) return true;
            return false;
        }
    }

    /// <summary>One save of the key-value store on the next frame, however often it is asked for within a frame.</summary>
    public static void SavePrefs() => AddOneTimeCall(SaveStore);

    private static readonly Action SaveStore = KeyValueStore.Save;

    private static void EnsureAgent()
    {
        try
        {
            if (agent is not null) return;
            if (EngineRuntime.Current is { IsMainThread: false })
                throw new InvalidOperationException("Scene objects can only be created on the main thread.");
            CheckAgent();
        }
        catch (Exception e)
        {
            e.LogException("NextFrameCall");
        }
    }

    private static bool ValidateCall(Action? action)
    {
        if (action is null)
        {
            Debug.LogError("NextFrameCall Please remove call to empty Action");
            return false;
        }
        if (S.debugMode) Debug.Log("NextFrameCall" + action.Method.DeclaringType?.FullName + "." + action.Method.Name);
        return true;
    }

    protected override void Update()
    {
        var s = S;
        if (!s.pending) return;
        lock (s.queue)
        {
            if (s.queue.Count == 0) return;
            s.buffer.AddRange(s.queue);
            s.queue.Clear();
            s.pending = false;
        }
        try
        {
            foreach (var action in s.buffer)
            {
                try { action(); }
                catch (Exception e) { e.LogException("NextFrameCall"); }
            }
        }
        finally
        {
            s.buffer.Clear();
        }
    }
}
