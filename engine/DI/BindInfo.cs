namespace Engine.DI;

/// <summary>One binding: the contracts it answers, how its object is made and how many are made.</summary>
internal sealed class BindInfo
{
    public BindInfo(DiContainer owner, IReadOnlyList<Type> contracts, int order)
    {
        Owner = owner;
        Contracts = contracts;
        Order = order;
    }

    public DiContainer Owner { get; }
    public IReadOnlyList<Type> Contracts { get; }
    /// <summary>Position among the owner's bindings (binding order).</summary>
    public int Order { get; }
    /// <summary>The type to construct; null until chosen (then the single contract itself).</summary>
    public Type? Concrete;
    public bool HasInstance;
    public object? Instance;
    public Func<DiContainer, object?>? Method;
    public BindingScope Scope;
    public bool NonLazy;
    public object[] Arguments = [];
    /// <summary>The object made for a cached or single binding, once made.</summary>
    public object? Cached;
    public bool IsCached;

    public Type ConcreteOrContract => Concrete ?? (Contracts.Count > 0 ? Contracts[0] : typeof(object));

    public string Describe()
    {
        var names = Contracts.Count == 0 ? "(no contract)" : string.Join(", ", Contracts.Select(DiContainer.TypeName));
        if (HasInstance) return $"{names} (instance of {DiContainer.TypeName(Instance?.GetType() ?? ConcreteOrContract)})";
        if (Method is not null) return $"{names} (from method)";
        return Concrete is null || Contracts.Count == 1 && Contracts[0] == Concrete ? names : $"{names} ({DiContainer.TypeName(Concrete)})";
    }
}
