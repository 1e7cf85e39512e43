namespace Engine;

public abstract partial class Component
{
    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="time"/>
    /// seconds of scaled time (so not while the time scale is 0). The call is dropped when the component is
    /// destroyed first; disabling the component or its object does not stop it. A name that is no method of this
    /// component logs an error and schedules nothing.
    /// </summary>
    public void Invoke(string methodName, float time) => InvokeScheduler.Require().Schedule(this, methodName, time, 0f);

    /// <summary>
    /// Calls <paramref name="methodName"/> after <paramref name="time"/> seconds of scaled time, then every
    /// <paramref name="repeatRate"/> seconds until cancelled or the component is destroyed.
    /// </summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (!(repeatRate > 0f) || !float.IsFinite(repeatRate))
            throw new ArgumentOutOfRangeException(nameof(repeatRate), repeatRate, "The repeat rate must be a positive number of seconds.");
        InvokeScheduler.Require().Schedule(this, methodName, time, repeatRate);
    }

    /// <summary>Cancels every pending named call of this component.</summary>
    public void CancelInvoke() => InvokeScheduler.Current?.Cancel(this, null);

    /// <summary>Cancels the pending calls of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => InvokeScheduler.Current?.Cancel(this, methodName ?? "");

    /// <summary>Whether any named call of this component is pending.</summary>
    public bool IsInvoking() => InvokeScheduler.Current?.IsPending(this, null) ?? false;

    /// <summary>Whether a call of <paramref name="methodName"/> on this component is pending.</summary>
    public bool IsInvoking(string methodName) => InvokeScheduler.Current?.IsPending(this, methodName ?? "") ?? false;
}
