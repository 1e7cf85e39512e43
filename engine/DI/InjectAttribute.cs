namespace Engine.DI;

/// <summary>
/// Marks what the container fills in: a field or property (resolved after construction), a method (called with
/// its parameters resolved; a method named <c>Construct</c> is called without the mark too) or the constructor
/// the container uses when a type has several.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Parameter)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When set, a contract that nothing binds leaves the member at its default instead of failing.</summary>
    public bool Optional { get; set; }
}
