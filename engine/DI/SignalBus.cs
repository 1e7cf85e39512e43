namespace Engine.DI;

/// <summary>
/// Carries declared signals from whoever fires them to their subscribers, synchronously: <see cref="Fire{TSignal}(TSignal)"/>
/// calls every handler subscribed when the firing began (a snapshot), in subscription order, and returns after the
/// last. A handler that throws is logged and the others still run. Subscriptions live in the declaration, so a
/// bus of a scene and the application's bus share the subscribers of a signal the application declares; a
/// subscriber that lives shorter than the bus must unsubscribe. Main thread only.
/// </summary>
public sealed class SignalBus
{
    private readonly DiContainer container;

    /// <summary>A bus over the signals declared in <paramref name="container"/> and its parents.</summary>
    public SignalBus(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

    public bool IsSignalDeclared<TSignal>() => IsSignalDeclared(typeof(TSignal));

    public bool IsSignalDeclared(Type signalType) => container.FindSignal(signalType) is not null;

    public int GetSubscriberCount<TSignal>() => Declaration(typeof(TSignal)).SubscriberCount;

    // ---- firing ----

    /// <summary>Fires a new <typeparamref name="TSignal"/> made with its parameterless constructor.</summary>
    public void Fire<TSignal>() where TSignal : new() => FireCore(typeof(TSignal), new TSignal(), mustBeDeclared: true);

    /// <summary>Fires <paramref name="signal"/>; an undeclared signal type is a <see cref="SignalException"/> naming it.</summary>
    public void Fire<TSignal>(TSignal signal) where TSignal : notnull => FireCore(typeof(TSignal), signal, mustBeDeclared: true);

    /// <summary>Fires <paramref name="signal"/> under its run-time type.</summary>
    public void Fire(object signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        FireCore(signal.GetType(), signal, mustBeDeclared: true);
    }

    /// <summary>As <see cref="Fire{TSignal}(TSignal)"/>, but a signal that is not declared is dropped silently.</summary>
    public void TryFire<TSignal>(TSignal signal) where TSignal : notnull => FireCore(typeof(TSignal), signal, mustBeDeclared: false);

    public void TryFire(object signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        FireCore(signal.GetType(), signal, mustBeDeclared: false);
    }

    private void FireCore(Type type, object signal, bool mustBeDeclared)
    {
        ArgumentNullException.ThrowIfNull(signal);
        var d = container.FindSignal(type);
        if (d is null)
        {
            if (!mustBeDeclared) return;
            throw new SignalException($"Fired undeclared signal '{DiContainer.TypeName(type)}'; declare it with DeclareSignal<{DiContainer.TypeName(type)}>() in an installer.");
        }
        if (d.subscriptions.Count == 0)
        {
            switch (d.MissingHandlerResponse)
            {
                case SignalMissingHandlerResponse.Warn:
                    Debug.LogWarning($"Fired signal '{DiContainer.TypeName(type)}' but no subscriptions found.");
                    break;
                case SignalMissingHandlerResponse.Throw:
                    throw new SignalException($"Fired signal '{DiContainer.TypeName(type)}' but no subscriptions found; the signal requires a subscriber.");
            }
            return;
        }
        var snapshot = d.subscriptions.ToArray();
        foreach (var (_, invoke) in snapshot)
        {
            try { invoke(signal); }
            catch (Exception ex)
            {
                Debug.LogException(new InvalidOperationException($"A handler of signal '{DiContainer.TypeName(type)}' threw {ex.GetType().Name}: {ex.Message}", ex));
            }
        }
    }

    // ---- subscriptions ----

    /// <summary>Calls <paramref name="callback"/> with each fired <typeparamref name="TSignal"/>. Subscribing the same callback again is ignored with a warning.</summary>
    public void Subscribe<TSignal>(Action<TSignal> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AddSubscription(typeof(TSignal), callback, s => callback((TSignal)s));
    }

    /// <summary>Calls <paramref name="callback"/> each time a <typeparamref name="TSignal"/> is fired.</summary>
    public void Subscribe<TSignal>(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AddSubscription(typeof(TSignal), callback, _ => callback());
    }

    /// <summary>Ends a subscription; a <see cref="SignalException"/> when the callback is not subscribed.</summary>
    public void Unsubscribe<TSignal>(Action<TSignal> callback)
    {
        if (!TryUnsubscribe(callback)) throw NotSubscribed(typeof(TSignal));
    }

    public void Unsubscribe<TSignal>(Action callback)
    {
        if (!TryUnsubscribe<TSignal>(callback)) throw NotSubscribed(typeof(TSignal));
    }

    /// <summary>Ends a subscription if there is one (also for an undeclared signal); false when there was none.</summary>
    public bool TryUnsubscribe<TSignal>(Action<TSignal> callback) => RemoveSubscription(typeof(TSignal), callback);

    public bool TryUnsubscribe<TSignal>(Action callback) => RemoveSubscription(typeof(TSignal), callback);

    private void AddSubscription(Type type, Delegate key, Action<object> invoke)
    {
        var d = Declaration(type);
        if (d.subscriptions.Any(s => s.key.Equals(key)))
        {
            Debug.LogWarning($"The same handler subscribed twice to signal '{DiContainer.TypeName(type)}'; the second subscription is ignored.");
            return;
        }
        d.subscriptions.Add((key, invoke));
    }

    private bool RemoveSubscription(Type type, Delegate? key)
    {
        if (key is null) return false;
        var d = container.FindSignal(type);
        if (d is null) return false;
        int i = d.subscriptions.FindIndex(s => s.key.Equals(key));
        if (i < 0) return false;
        d.subscriptions.RemoveAt(i);
        return true;
    }

    private SignalDeclaration Declaration(Type type)
        => container.FindSignal(type) ?? throw new SignalException($"Signal '{DiContainer.TypeName(type)}' is not declared; declare it with DeclareSignal<{DiContainer.TypeName(type)}>() in an installer.");

    private static SignalException NotSubscribed(Type type)
        => new($"Called Unsubscribe for signal '{DiContainer.TypeName(type)}' with a handler that is not subscribed.");
}
