using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Kavra;

namespace Game.Tests.Services;

/// <summary>Raises the switch event and records the request, as the game's scene loader service does before it hands over.</summary>
public sealed class FakeSceneLoaderService(ISaveLoadService saveLoad) : ISceneLoaderService
{
    public event Action<Scenes>? OnSwitchToScene;
    public List<Scenes> Requests { get; } = new();

    public void SwitchToScene(Scenes scene)
    {
        OnSwitchToScene?.Invoke(scene);
        saveLoad.SaveProgress();
        Requests.Add(scene);
    }
}
