namespace Engine;

/// <summary>Base of the engine's wait instructions a task can yield.</summary>
public abstract class YieldInstruction;

/// <summary>Waits the given seconds of scaled time (does not advance while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after drawing, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction;

/// <summary>
/// A wait polled once per frame: the task stays suspended while <see cref="keepWaiting"/> is true.
/// Yielded again after <see cref="Reset"/>, it waits anew.
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }
    public object? Current => null;
    public bool MoveNext() => keepWaiting;
    public virtual void Reset() { }
}

/// <summary>Waits the given seconds of real (unscaled) time; also while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double waitUntil;
    public float waitTime { get; set; }

    public WaitForSecondsRealtime(float time)
    {
        waitTime = time;
        waitUntil = -1;
    }

    public override bool keepWaiting
    {
        get
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (waitUntil < 0) waitUntil = now + waitTime;
            if (now < waitUntil) return true;
            waitUntil = -1;
            return false;
        }
    }

    public override void Reset() => waitUntil = -1;
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}
