namespace Engine.DI;

/// <summary>
/// Bound under this contract (for example with <see cref="DiContainer.BindInterfacesTo{T}"/>), an object is
/// initialised once by its context, after the context is installed and injected, in binding order.
/// </summary>
public interface IInitializable
{
    void Initialize();
}
