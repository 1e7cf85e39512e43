namespace Game.WipeOut;

/// <summary>An obstacle that a destroyer volume takes out of play.</summary>
public interface IDestroyableObstacle
{
    void Destroy();
}
