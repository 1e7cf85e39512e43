using Engine;
using Engine.Tasks;

namespace Kavra;

/// <summary>
/// Delayed and repeating calls on top of <see cref="CoroutineHandler"/>: on the persistent host when
/// <c>undestroyable</c>, else on the host bound to the active scene (a scene change drops them).
/// </summary>
public static class DelayedCallHandler
{
    /// <summary>Calls back once after <paramref name="t"/> seconds of real time (runs while paused).</summary>
    public static Coroutine? DelayedCall(Action callback, float t, bool undestroyable = false)
        => CoroutineHandler.Start(new WaitForSecondsRealtime(t), callback, !undestroyable, false);

    /// <summary>Calls back once after <paramref name="t"/> seconds of scaled time (stops while paused).</summary>
    public static Coroutine? DelayedCallScaled(Action callback, float t, bool undestroyable = false)
        => CoroutineHandler.Start(new WaitForSeconds(t), callback, !undestroyable, false);

    public static void StopDelayedCall(Coroutine? routine) => CoroutineHandler.Stop(routine);

    /// <summary>
    /// Calls back after <paramref name="time"/> seconds; a time shorter than this frame's scaled step queues the
    /// call for the next frame and returns null.
    /// </summary>
    public static Coroutine? Invoke(this object? any, Action callback, float time, bool realtime = true, bool undestroyable = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (time < Time.deltaTime)
        {
            NextFrameCall.Add(callback);
            return null;
        }
        return CoroutineHandler.Start(new CoroutineHandler.Wait(time, realtime, callback, false), !undestroyable);
    }

    /// <summary>Calls back every <paramref name="repeat_rate"/> seconds, first after one period, until stopped.</summary>
    public static Coroutine? InvokeRepeating(this object? any, Action callback, float repeat_rate, bool realtime = true, bool undestroyable = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (repeat_rate <= 0f) throw new ArgumentException("cannot be zero", nameof(repeat_rate));
        return CoroutineHandler.Start(new CoroutineHandler.Wait(repeat_rate, realtime, callback, true), !undestroyable);
    }
}
