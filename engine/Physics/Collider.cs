namespace Engine;

/// <summary>Base of the physics shapes on an object. The physics layer fills in the behaviour.</summary>
public abstract partial class Collider : Component
{
}
