using Engine;
using Game.Race;
using Infrastructure.Services;
using Kavra;

namespace Game.SkillTest;

/// <summary>Catches a car that left the course: a collider tagged "Player" entering it sends "GameFinish" and reloads the level through the game's scene service.</summary>
public class RespawnZone : Component
{
    private ISceneLoaderService? _sceneLoaderService;
    private bool _reloading;

    public void Construct(ISceneLoaderService sceneLoaderService) => _sceneLoaderService = sceneLoaderService;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_reloading || !PlayerColliders.IsPlayer(other)) return;
        _reloading = true;
        AnalyticsManager.Log(AnalyticsEvents.Custom, "GameFinish");
        _sceneLoaderService?.SwitchToScene(SceneLoader.GetCurrentScene());
    }
}
