namespace Engine.DI;

/// <summary>
/// A binding or resolution error of the container: an unresolvable contract, a dependency cycle, an ambiguous
/// contract, a type that cannot be constructed. The message names the contract and the chain that led to it.
/// </summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message) : base(message) { }
    public InjectionException(string message, Exception inner) : base(message, inner) { }
}
