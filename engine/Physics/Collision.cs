namespace Engine;

/// <summary>What a contact callback receives. The physics layer fills in the details.</summary>
public sealed partial class Collision
{
}
