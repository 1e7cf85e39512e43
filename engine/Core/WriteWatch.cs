namespace Engine;

/// <summary>
/// A flag that the transforms given it raise on every write to their pose, so their watcher learns that one of
/// them moved without visiting them all (the physics world watches the transforms between its colliders and
/// their bodies). Main thread only.
/// </summary>
internal sealed class WriteWatch
{
    public bool Written;
}
