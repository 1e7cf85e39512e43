using Engine;

namespace Game.WipeOut;

/// <summary>An obstacle that goes back to its pool when spent.</summary>
public abstract class ObstaclePooledObject : Component
{
    public abstract void PushToPool();
}
