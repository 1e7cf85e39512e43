namespace Engine.DI;

/// <summary>
/// Fluent set-up of one binding, returned by <see cref="DiContainer.Bind{TContract}"/> and its relatives:
/// choose what is made (<see cref="To{TConcrete}"/>, <see cref="FromInstance"/>, <see cref="FromMethod"/>),
/// how many (<see cref="AsSingle"/>, <see cref="AsCached"/>, <see cref="AsTransient"/>) and when
/// (<see cref="NonLazy"/>). <typeparamref name="T"/> is the type every object of the binding has.
/// </summary>
public sealed class ConcreteBinder<T>
{
    internal ConcreteBinder(BindInfo info) => Info = info;

    internal BindInfo Info { get; }

    /// <summary>Makes objects of <typeparamref name="TConcrete"/> (by constructor injection unless an instance or method is given).</summary>
    public ConcreteBinder<TConcrete> To<TConcrete>() where TConcrete : T
    {
        SetConcrete(typeof(TConcrete));
        return new ConcreteBinder<TConcrete>(Info);
    }

    /// <summary>Makes objects of <paramref name="concrete"/>, which must derive from or implement every contract.</summary>
    public ConcreteBinder<T> To(Type concrete)
    {
        SetConcrete(concrete);
        return this;
    }

    /// <summary>Makes objects of the contract type itself (the default).</summary>
    public ConcreteBinder<T> ToSelf()
    {
        SetConcrete(Info.Contracts[0]);
        return this;
    }

    private void SetConcrete(Type concrete)
    {
        ArgumentNullException.ThrowIfNull(concrete);
        foreach (var c in Info.Contracts)
            if (!c.IsAssignableFrom(concrete))
                throw new InjectionException($"Cannot bind '{DiContainer.TypeName(c)}' to '{DiContainer.TypeName(concrete)}': it does not derive from or implement the contract.");
        Info.Concrete = concrete;
    }

    /// <summary>Answers with this existing object (single unless told otherwise). The object is injected when the context resolves its roots.</summary>
    public ConcreteBinder<T> FromInstance(T instance)
    {
        if (instance is null) throw new InjectionException($"Null instance given for {Info.Describe()}.");
        foreach (var c in Info.Contracts)
            if (!c.IsInstanceOfType(instance))
                throw new InjectionException($"The instance of '{DiContainer.TypeName(instance.GetType())}' is not a '{DiContainer.TypeName(c)}'.");
        Info.HasInstance = true;
        Info.Instance = instance;
        Info.Concrete = instance.GetType();
        if (Info.Scope == BindingScope.Unset) Info.Scope = BindingScope.Cached;
        Info.Owner.QueueForInject(instance);
        return this;
    }

    /// <summary>Answers with what <paramref name="method"/> returns, called with the binding's container.</summary>
    public ConcreteBinder<T> FromMethod(Func<DiContainer, T> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        Info.Method = c => method(c);
        return this;
    }

    /// <summary>Answers by resolving <typeparamref name="TOther"/> (an alias of another binding).</summary>
    public ConcreteBinder<T> FromResolve<TOther>() where TOther : T
    {
        Info.Method = c => c.Resolve<TOther>();
        return this;
    }

    /// <summary>One object per concrete type in this container, made on first resolution.</summary>
    public ConcreteBinder<T> AsSingle()
    {
        Info.Scope = Info.HasInstance || Info.Method is not null ? BindingScope.Cached : BindingScope.Single;
        return this;
    }

    /// <summary>One object for this binding, made on first resolution.</summary>
    public ConcreteBinder<T> AsCached()
    {
        Info.Scope = BindingScope.Cached;
        return this;
    }

    /// <summary>A new object for every resolution.</summary>
    public ConcreteBinder<T> AsTransient()
    {
        if (Info.HasInstance) throw new InjectionException($"An instance binding cannot be transient: {Info.Describe()}.");
        Info.Scope = BindingScope.Transient;
        return this;
    }

    /// <summary>Extra constructor and method arguments, matched by type before the container resolves the rest.</summary>
    public ConcreteBinder<T> WithArguments(params object[] arguments)
    {
        Info.Arguments = arguments ?? [];
        return this;
    }

    /// <summary>Makes the object when the context resolves its roots (right after installation) rather than on first request.</summary>
    public ConcreteBinder<T> NonLazy()
    {
        Info.NonLazy = true;
        return this;
    }
}
