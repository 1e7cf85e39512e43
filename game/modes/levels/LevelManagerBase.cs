using Engine;
using Infrastructure.Data;
using Infrastructure.Services;
using Kavra;

namespace Game.Race;

/// <summary>
/// The base of the mode managers: the one component of a level scene that starts the selected level, decides how
/// the run ends, leaves the level's reward as the pending reward (paid when the player leaves the level through the
/// game's scene service) and fills the win panel. Its start step sends "GameStart"; a derived manager that
/// overrides it calls it first.
/// </summary>
public abstract class LevelManagerBase : Component
{
    /// <summary>The flat reward of the traffic modes.</summary>
    public const int BASE_REWARD = 10;

    protected ISceneLevelSelectionService? _sceneLevelSelectionService;

    /// <summary>Set once the run has ended; later end events are ignored.</summary>
    public bool RunEnded { get; private set; }

    protected override void Start() => AnalyticsManager.Log(AnalyticsEvents.Custom, "GameStart");

    /// <summary>"Load Level: {scene} {index}" of the current selection.</summary>
    public void SendAnalyticsManagerLog()
    {
        var scene = _sceneLevelSelectionService?.GetScene() ?? Scenes.None;
        int index = _sceneLevelSelectionService?.GetIndex() ?? 0;
        AnalyticsManager.Log(AnalyticsEvents.Custom, string.Format("Load Level: {0} {1}", scene, index));
    }

    /// <summary>Stores <paramref name="baseReward"/> coins as the pending reward (replacing any) and shows it on the panel.</summary>
    public void SetReward(ICurrencyService currencyService, Game.Ui.WinPanel.WinPanel winPanel, int baseReward)
    {
        currencyService.CurrentRewarded = new Currency(baseReward, CurrencyType.Dollar);
        winPanel.SetRewarded(baseReward);
    }

    public void SetReward(ICurrencyService currencyService, Game.Ui.WinPanel.WinPanel winPanel) => SetReward(currencyService, winPanel, BASE_REWARD);

    /// <summary>
    /// Marks the run as ended and says whether this call did it: the first end event of a run wins, a second one
    /// (another finish trigger, a death after the finish) changes nothing.
    /// </summary>
    protected bool TryEndRun()
    {
        if (RunEnded) return false;
        RunEnded = true;
        return true;
    }

    /// <summary>Lets a run that was lost go on (a restore after a loss).</summary>
    protected void ResumeRun() => RunEnded = false;

    /// <summary>Whether the active scene is the one the level selection names.</summary>
    protected bool SelectedSceneIsActive()
        => _sceneLevelSelectionService is not null && _sceneLevelSelectionService.GetScene() == SceneLoader.GetCurrentScene();

    /// <summary>The first level of <paramref name="levels"/> whose index is <paramref name="index"/>, or null.</summary>
    protected static T? FindLevel<T>(IEnumerable<T?> levels, int index) where T : Component, ILevelComponent
        => levels.FirstOrDefault(l => l is not null && l && l.GetIndex() == index);

    /// <summary>Whether a level with <paramref name="index"/> exists in <paramref name="levels"/>.</summary>
    protected static bool HasLevel<T>(IEnumerable<T?> levels, int index) where T : Component, ILevelComponent
        => FindLevel(levels, index) is not null;
}
