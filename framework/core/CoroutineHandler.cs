using Engine;
using Engine.Tasks;

namespace Kavra;

/// <summary>
/// Runs tasks for code that has no component of its own: on the persistent agent (survives scene changes) or on a
/// host bound to the active scene ("CoroutineOnScene", dies with that scene and stops its tasks). Main thread only.
/// </summary>
public class CoroutineHandler : AgentObject<CoroutineHandler>
{
    public const string SceneHostName = "CoroutineOnScene";

    private sealed class State { public ForThisScene? sceneHost; }

    private static State S => RuntimeLocal<State>.Value;

    /// <summary>The persistent host, created when missing.</summary>
    internal static CoroutineHandler Persistent
    {
        get
        {
            CheckAgent();
            return agent!;
        }
    }

    private static Component SceneHost
    {
        get
        {
            var s = S;
            if (s.sceneHost is null || !s.sceneHost)
            {
                var go = new GameObject(SceneHostName);
                s.sceneHost = go.AddComponent<ForThisScene>();
            }
            return s.sceneHost;
        }
    }

    public static Coroutine? Start(IEnumerator routine, bool bindOnScene = false)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var host = bindOnScene ? SceneHost : Persistent;
        return host.StartCoroutine(routine);
    }

    public static Coroutine? Start(object? instruction, Action? callback, bool bindOnScene = false, bool repeating = false)
        => Start(new Wait(instruction, callback, repeating), bindOnScene);

    public static Coroutine? StartOnScene(IEnumerator routine) => Start(routine, true);

    public static void Stop(Coroutine? routine)
    {
        if (routine is null) return;
        if (agent is not null && agent) agent.StopCoroutine(routine);
        if (S.sceneHost is { } h && h) h.StopCoroutine(routine);
    }

    public static void Stop(IEnumerator? routine)
    {
        if (routine is null) return;
        if (agent is not null && agent) agent.StopCoroutine(routine);
        if (S.sceneHost is { } h && h) h.StopCoroutine(routine);
    }

    public static void StopAllOnScene()
    {
        if (S.sceneHost is { } h && h) h.StopAllCoroutines();
    }

    public static IEnumerator InstructionCallback(object? instruction, Action? callback, bool repeating) => new Wait(instruction, callback, repeating);

    /// <summary>The scene-bound task host; its destruction clears the static reference.</summary>
    public sealed class ForThisScene : Component
    {
        protected override void OnDestroy()
        {
            if (ReferenceEquals(S.sceneHost, this)) S.sceneHost = null;
        }
    }

    /// <summary>Waits on an instruction, then calls back; repeats (resetting the instruction) when asked.</summary>
    public sealed class Wait : IEnumerator
    {
        private readonly object? instruction;
        private readonly Action? callback;
        public bool repeating;
        private bool callAction;

        public Wait(object? instruction, Action? callback, bool repeating)
        {
            this.instruction = instruction;
            this.callback = callback;
            this.repeating = repeating;
        }

        /// <summary>A wait of <paramref name="delay"/> seconds: real time when <paramref name="realtime"/>, else scaled.</summary>
        public Wait(float delay, bool realtime, Action? callback, bool repeating)
            : this(realtime ? new WaitRealtime(delay) : new WaitForSeconds(delay), callback, repeating) { }

        public object? Current => instruction;

        public bool MoveNext()
        {
            if (!callAction)
            {
                callAction = true;
                return true;
            }
            if (callback is not null)
            {
                try { callback(); }
                catch (Exception e) { e.LogException("CoroutineHandler"); }
            }
            if (!repeating) return false;
            ResetInstruction();
            return true;
        }

        public void Reset()
        {
            ResetInstruction();
            callAction = false;
        }

        private void ResetInstruction()
        {
            if (instruction is IEnumerator e)
            {
                try { e.Reset(); }
                catch (Exception) { /* an instruction that cannot restart waits no more */ }
            }
        }
    }

    /// <summary>A wait of unscaled time; it also runs while the time scale is 0.</summary>
    public sealed class WaitRealtime : IEnumerator
    {
        private double waitTime;
        private readonly float delay;

        public WaitRealtime(float time)
        {
            delay = time;
            waitTime = Time.unscaledTimeAsDouble + delay;
        }

        public object? Current => null;

        public bool MoveNext() => Time.unscaledTimeAsDouble < waitTime - 1e-9;

        public void Reset() => waitTime = Time.unscaledTimeAsDouble + delay;
    }
}
