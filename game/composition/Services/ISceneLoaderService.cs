using Kavra;

namespace Infrastructure.Services;

/// <summary>The game's way to change scenes: raises <see cref="OnSwitchToScene"/> (the pending reward is paid), then hands the scene to the game state machine.</summary>
public interface ISceneLoaderService : IService
{
    event Action<Scenes>? OnSwitchToScene;
    void SwitchToScene(Scenes scene);
}
