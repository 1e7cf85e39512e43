using System.Runtime.CompilerServices;

namespace Engine.DI;

/// <summary>
/// The dependency-injection container: bindings from contracts to objects, resolution with constructor, field,
/// property and method injection, and creation of objects and templates with injection. A container may have a
/// parent (a scene's container has the application's): a contract not bound here is looked up in the parent, and
/// an object of a parent binding is made by the parent with the parent's bindings. Every container answers
/// <see cref="DiContainer"/> with itself. Main thread only.
/// </summary>
public sealed partial class DiContainer
{
    private readonly Dictionary<Type, List<BindInfo>> bindings = new();
    private readonly List<BindInfo> bindingOrder = new();
    private readonly Dictionary<Type, object> singletons = new();
    private readonly List<object> injectQueue = new();
    private static readonly ConditionalWeakTable<object, object> injected = new();

    public DiContainer(DiContainer? parentContainer = null)
    {
        ParentContainer = parentContainer;
        Bind<DiContainer>().FromInstance(this);
        // The container itself needs no injection.
        injectQueue.Clear();
    }

    /// <summary>The container asked for contracts not bound here; null for the application's container.</summary>
    public DiContainer? ParentContainer { get; }

    /// <summary>True once the owning context has resolved its roots (installation is over).</summary>
    public bool IsInstalled { get; private set; }

    // ---- binding ----

    /// <summary>Binds one contract; by default to itself, transient.</summary>
    public ConcreteBinder<TContract> Bind<TContract>() => new(AddBinding([typeof(TContract)]));

    /// <summary>Binds several contracts to one binding (one shared object when single).</summary>
    public ConcreteBinder<object> Bind(params Type[] contracts)
    {
        if (contracts is null || contracts.Length == 0) throw new ArgumentException("Give at least one contract.", nameof(contracts));
        return new ConcreteBinder<object>(AddBinding(contracts.Distinct().ToArray()));
    }

    /// <summary>Binds every interface of <typeparamref name="T"/> to objects of <typeparamref name="T"/>.</summary>
    public ConcreteBinder<T> BindInterfacesTo<T>() => BindInterfacesTo<T>(typeof(T));

    /// <summary>Binds every interface of <paramref name="concrete"/> to objects of <paramref name="concrete"/>.</summary>
    public ConcreteBinder<object> BindInterfacesTo(Type concrete) => BindInterfacesTo<object>(concrete);

    /// <summary>Binds every interface of <typeparamref name="T"/> and <typeparamref name="T"/> itself to objects of <typeparamref name="T"/>.</summary>
    public ConcreteBinder<T> BindInterfacesAndSelfTo<T>()
    {
        var contracts = InterfacesOf(typeof(T)).Prepend(typeof(T)).ToArray();
        var info = AddBinding(contracts);
        info.Concrete = typeof(T);
        return new ConcreteBinder<T>(info);
    }

    /// <summary>Binds <paramref name="instance"/> under its own type (single).</summary>
    public ConcreteBinder<T> BindInstance<T>(T instance) where T : notnull => Bind<T>().FromInstance(instance);

    private ConcreteBinder<T> BindInterfacesTo<T>(Type concrete)
    {
        // A type without interfaces gets a binding that answers nothing (so a list of components may hold one).
        var info = AddBinding(InterfacesOf(concrete));
        info.Concrete = concrete;
        return new ConcreteBinder<T>(info);
    }

    private static Type[] InterfacesOf(Type t) => t.GetInterfaces().Where(i => i.IsPublic || i.IsNestedPublic || i.IsNotPublic).ToArray();

    private BindInfo AddBinding(IReadOnlyList<Type> contracts)
    {
        var info = new BindInfo(this, contracts, bindingOrder.Count);
        bindingOrder.Add(info);
        foreach (var c in contracts)
        {
            if (!bindings.TryGetValue(c, out var list)) bindings[c] = list = new List<BindInfo>(1);
            list.Add(info);
        }
        return info;
    }

    /// <summary>Whether this container or a parent binds <typeparamref name="TContract"/>.</summary>
    public bool HasBinding<TContract>() => HasBinding(typeof(TContract));

    public bool HasBinding(Type contract)
    {
        for (var c = this; c is not null; c = c.ParentContainer)
            if (c.bindings.ContainsKey(contract)) return true;
        return false;
    }

    /// <summary>Removes this container's bindings of <typeparamref name="TContract"/>; true when there were any.</summary>
    public bool Unbind<TContract>()
    {
        if (!bindings.Remove(typeof(TContract), out var list)) return false;
        foreach (var b in list)
        {
            // A binding that answers other contracts too stays for them.
            if (b.Contracts.Any(c => bindings.TryGetValue(c, out var others) && others.Contains(b))) continue;
            bindingOrder.Remove(b);
            // A shared single object goes too unless another binding of its type remains.
            var concrete = b.ConcreteOrContract;
            if (b.Scope == BindingScope.Single && !bindingOrder.Any(o => o.Scope == BindingScope.Single && o.ConcreteOrContract == concrete))
                singletons.Remove(concrete);
        }
        return true;
    }

    /// <summary>Replaces this container's bindings of <typeparamref name="TContract"/> with a new one.</summary>
    public ConcreteBinder<TContract> Rebind<TContract>()
    {
        Unbind<TContract>();
        return Bind<TContract>();
    }

    /// <summary>Runs a plain installer made by this container (its [Inject] members filled).</summary>
    public void Install<TInstaller>(params object[] arguments) where TInstaller : InstallerBase
        => Instantiate<TInstaller>(arguments).InstallBindings();

    // ---- injection bookkeeping ----

    /// <summary>Injects <paramref name="instance"/> when this container resolves its roots (at once when it already has).</summary>
    public void QueueForInject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (IsInstalled) { if (!WasInjected(instance)) Inject(instance); return; }
        if (!injectQueue.Contains(instance)) injectQueue.Add(instance);
    }

    internal static bool WasInjected(object o) => injected.TryGetValue(o, out _);

    private static void MarkInjected(object o) => injected.AddOrUpdate(o, o);

    /// <summary>
    /// Ends installation: injects the instances given to bindings, then makes every non-lazy binding's object.
    /// Contexts call it after their installers have run.
    /// </summary>
    public void ResolveRoots()
    {
        while (injectQueue.Count > 0)
        {
            var batch = injectQueue.ToArray();
            injectQueue.Clear();
            foreach (var o in batch)
                if (!WasInjected(o)) Inject(o);
        }
        foreach (var b in bindingOrder.ToArray())
            if (b.NonLazy) Provide(b, b.Contracts.Count > 0 ? b.Contracts[0] : b.ConcreteOrContract);
        IsInstalled = true;
    }

    /// <summary>The objects of this container's own bindings of <paramref name="contract"/> (made if needed), in binding order, each once.</summary>
    internal List<object> ResolveAllLocal(Type contract)
    {
        var result = new List<object>();
        if (!bindings.TryGetValue(contract, out var list)) return result;
        foreach (var b in list.OrderBy(b => b.Order).ToArray())
        {
            var o = Provide(b, contract);
            if (o is not null && !result.Any(x => ReferenceEquals(x, o))) result.Add(o);
        }
        return result;
    }

    /// <summary>The objects already made by this container's bindings of <paramref name="contract"/> (nothing is made).</summary>
    internal List<object> MadeLocal(Type contract)
    {
        var result = new List<object>();
        if (!bindings.TryGetValue(contract, out var list)) return result;
        foreach (var b in list.OrderBy(b => b.Order))
        {
            object? o = b.IsCached ? b.Cached
                : b.Scope == BindingScope.Single && !b.HasInstance && b.Method is null && singletons.TryGetValue(b.ConcreteOrContract, out var s) ? s
                : null;
            if (o is not null && !result.Any(x => ReferenceEquals(x, o))) result.Add(o);
        }
        return result;
    }

    internal static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
    }
}
