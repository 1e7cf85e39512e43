using Engine;

namespace Kavra;

/// <summary>
/// A frame-stepped animation of a number or a vector toward a target at constant speed, with loops, ping-pong and
/// completion actions. A task runs it: each step moves one frame (game time, or real time after
/// <see cref="SetUnscaleTime"/>), calls the value callback, and ends the task once the last pass is complete.
/// </summary>
public sealed class DoSmoothInstruction : IEnumerator
{
    private Vector3 startValue;
    private Vector3 current;
    private Vector3 target;
    private readonly float multiplier;
    private readonly bool likeVector;
    private bool unscaledTime;
    private int loopCount;
    private bool likeYoyo;
    private Action? complete;
    private readonly Action<float>? changeFloat;
    private readonly Action<Vector3>? changeVector;

    /// <summary>Moves a number from <paramref name="current"/> to <paramref name="target"/> in <paramref name="duration"/> seconds (at once when not above 0).</summary>
    public DoSmoothInstruction(float current, float target, float duration, Action<float>? onChange)
    {
        startValue = new Vector3(current, 0, 0);
        this.target = new Vector3(target, 0, 0);
        changeFloat = onChange;
        if (duration > 0f)
        {
            this.current = new Vector3(current, 0, 0);
            multiplier = Utils.CalcMultiplier(current, target, duration);
        }
        else
        {
            this.current = this.target;
        }
    }

    /// <summary>Moves a vector along the straight line to <paramref name="target"/> in <paramref name="duration"/> seconds (at once when not above 0).</summary>
    public DoSmoothInstruction(Vector3 current, Vector3 target, float duration, Action<Vector3>? onChange)
    {
        startValue = current;
        this.target = target;
        changeVector = onChange;
        if (duration > 0f)
        {
            this.current = current;
            multiplier = Utils.CalcMultiplier(current, target, duration);
            likeVector = true;
        }
        else
        {
            this.current = target;
        }
    }

    public object? Current => null;

    /// <summary>Adds an action run once when the last pass ends (after those already set).</summary>
    public DoSmoothInstruction OnComplete(Action action)
    {
        complete += action;
        return this;
    }

    public DoSmoothInstruction SetUnscaleTime(bool unscale)
    {
        unscaledTime = unscale;
        return this;
    }

    /// <summary><paramref name="loopCount"/> passes in all (0 and 1: one; negative: endless); a yo-yo loop runs back instead of jumping to the start.</summary>
    public DoSmoothInstruction SetLoop(int loopCount, bool likeYoyo)
    {
        this.loopCount = loopCount > 0 ? loopCount - 1 : loopCount;
        this.likeYoyo = likeYoyo;
        return this;
    }

    /// <summary>Runs from the target to the current value instead (the loop start stays).</summary>
    public DoSmoothInstruction From()
    {
        (current, target) = (target, current);
        return this;
    }

    public bool MoveNext()
    {
        if (multiplier != 0f)
        {
            float step = (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * multiplier;
            if (likeVector)
            {
                float d = Vector3.Distance(current, target);
                current = step >= d || d == 0f ? target : current + (target - current) / d * step;
            }
            else
            {
                float diff = target.X - current.X;
                current = step >= MathF.Abs(diff) ? target : new Vector3(current.X + (diff >= 0f ? step : -step), 0, 0);
            }
        }
        changeFloat?.Invoke(current.X);
        changeVector?.Invoke(current);
        if (Vector3.DistanceSquared(current, target) >= 1e-10f) return true;
        if (loopCount == 0)
        {
            complete?.Invoke();
            return false;
        }
        if (likeYoyo) (target, startValue) = (startValue, current);
        else current = startValue;
        if (loopCount > 0) loopCount--;
        return true;
    }

    public void Reset() { }
}
