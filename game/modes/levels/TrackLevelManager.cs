using Engine;
using Game.Race;
using Infrastructure.Services;
using Tarvo;

namespace Game.TestTrack;

/// <summary>
/// The free-driving tracks: the selected track is shown and the car is put at its start; nothing ends the run, no
/// panel, no reward. The player leaves through the HUD.
/// </summary>
public class TrackLevelManager : Component
{
    public List<TrackLevels> trackLevels = new();

    private ISceneLevelSelectionService? _sceneLevelSelectionService;
    private CarController? _car;

    public void Construct(ISceneLevelSelectionService sceneLevelSelectionService) => _sceneLevelSelectionService = sceneLevelSelectionService;

    protected override void Start()
    {
        _car = GameControllerBase.Instance?.PlayerCar1;
        var scene = _sceneLevelSelectionService?.GetScene() ?? Kavra.Scenes.None;
        int index = _sceneLevelSelectionService?.GetIndex() ?? 0;
        if (_sceneLevelSelectionService is not null && scene == Kavra.SceneLoader.GetCurrentScene())
        {
            var level = trackLevels.FirstOrDefault(l => l is not null && l && l.GetIndex() == index);
            if (level is not null)
            {
                level.gameObject.SetActive(true);
                if (_car is not null && _car && level.GetStartPos() is { } start && start) _car.transform.position = start.position;
            }
        }
        Debug.Log(string.Format("LoadLevel {0} {1}", scene, index));
    }
}
