namespace Kavra.SceneManagement;

/// <summary>Whether a scene change fades: <see cref="Default"/> takes the settings' method, <see cref="None"/> cuts.</summary>
public enum TransitionMethod
{
    Default = 0,
    Tween = 1,
    None = 2,
}
