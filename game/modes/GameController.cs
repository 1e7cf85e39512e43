using Engine;
using Engine.DI;
using Engine.UI;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Kavra;
using Kavra.SceneManagement;

namespace Tarvo;

/// <summary>
/// The per-scene holder of the player car (<see cref="GameControllerBase"/>) with the scene commands the buttons
/// call: restart, next level and main menu through the game's scene loader service, and the time scale.
/// </summary>
public class GameController : GameControllerBase
{
    public TextLabel? TimeScaleText;

    private ISceneLoaderService? _sceneLoaderService;
    private ISceneLevelSelectionService? _sceneLevelSelectionService;
    private ICurrencyService? _currencyService;
    private IStaticDataProvider? _staticDataProvider;

    /// <summary>The scene's game controller, or null when the scene has none.</summary>
    public static new GameController? Instance => GameControllerBase.Instance as GameController;

    public void Construct(ISceneLoaderService sceneLoaderService, ISceneLevelSelectionService sceneLevelSelectionService,
        ICurrencyService currencyService, IStaticDataProvider staticDataProvider, DiContainer container)
    {
        _sceneLoaderService = sceneLoaderService;
        _sceneLevelSelectionService = sceneLevelSelectionService;
        _currencyService = currencyService;
        _staticDataProvider = staticDataProvider;
        Container = container;
        Constructed = true;
    }

    protected override void Start()
    {
        if (TimeScaleText is not null && TimeScaleText) TimeScaleText.gameObject.SetActive(false);
        base.Start();
    }

    public override void RestartScene()
    {
        SwitchTo(SceneLoader.GetCurrentScene());
        Time.timeScale = 1f;
    }

    public override void MainMenu()
    {
        SwitchTo(Scenes.MainMenu);
        Time.timeScale = 1f;
    }

    public override void NextScene()
    {
        var current = SceneLoader.GetCurrentScene();
        if (_sceneLevelSelectionService is not null)
            _sceneLevelSelectionService.SaveLevelIndex(current, _sceneLevelSelectionService.GetIndex() + 1);
        SwitchTo(current);
        Time.timeScale = 1f;
    }

    private void SwitchTo(Scenes scene)
    {
        if (_sceneLoaderService is not null) { _sceneLoaderService.SwitchToScene(scene); return; }
        // Without the game's services (a scene started on its own) the scene loader switches directly.
        var name = scene == Scenes.None ? SceneLoaderBase.GetCurrentSceneName() : scene.ToString();
        SceneLoaderBase.SwitchToScene(name);
    }

    public void ChangeTimeScale(float delta)
    {
        float scale = Math.Clamp(Time.timeScale + (float.IsFinite(delta) ? delta : 0f), 0.1f, 2f);
        Time.timeScale = scale;
        if (TimeScaleText is null || !TimeScaleText) return;
        TimeScaleText.gameObject.SetActive(!Mathf.Approximately(scale, 1f));
        TimeScaleText.text = $"Time scale: {scale}";
    }
}
