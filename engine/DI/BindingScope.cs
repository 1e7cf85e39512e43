namespace Engine.DI;

/// <summary>How many objects a binding makes.</summary>
public enum BindingScope
{
    /// <summary>Not chosen: transient for new objects, single for an instance.</summary>
    Unset,
    /// <summary>A new object for every resolution.</summary>
    Transient,
    /// <summary>One object per concrete type in the binding's container, shared by every binding of that type there.</summary>
    Single,
    /// <summary>One object for this binding.</summary>
    Cached,
}
