using Additions.Extensions;
using Engine;
using Engine.DI;
using Game.MainMenu;
using Game.Race;
using Game.Ui.WinPanel;
using Infrastructure.Factories.Ui;
using Infrastructure.Services;
using Infrastructure.Signals;
using Infrastructure.StaticData;
using Kavra;

namespace Game.SkillTest;

/// <summary>
/// The rules of a timed course mode: the selected course is shown and timed on the wall clock; reaching its
/// finish ends the run once. The next course is unlocked (when the scene has one), the course's reward from the
/// mode's table becomes the pending reward, the time is compared with the course's record (and kept when better),
/// and the win panel shows "level completed", the reward, the time and Menu, Reward and (when there is a next
/// course) Next. A mode names its courses and its reward table.
/// </summary>
public abstract class TimedCourseManager<TLevel> : LevelManagerBase where TLevel : Component, ILevelComponent
{
    public Stopwatch? stopwatch;
    public bool _freeViewOnEnd;

    protected IStaticDataProvider? _staticDataProvider;
    protected ICurrencyService? _currencyService;
    protected IRecordsService? _recordsService;
    protected IUiFactory? _uiFactory;
    protected SignalBus? _signalBus;
    private bool _subscribed;

    /// <summary>The panel of the finished run, or null while the run goes on.</summary>
    public WinPanel? WinPanel { get; private set; }

    /// <summary>The mode's courses, each on an object that stays inactive until it is chosen.</summary>
    protected abstract IReadOnlyList<TLevel?> Courses { get; }

    /// <summary>The mode's reward table, or null when none was loaded.</summary>
    protected abstract LevelRewardedData? Rewards(IStaticDataProvider data);

    protected void Bind(ISceneLevelSelectionService sceneLevelSelectionService, SignalBus signalBus, IUiFactory uiFactory,
        ICurrencyService currencyService, IRecordsService recordsService, IStaticDataProvider staticDataProvider)
    {
        _sceneLevelSelectionService = sceneLevelSelectionService;
        _signalBus = signalBus;
        _uiFactory = uiFactory;
        _currencyService = currencyService;
        _recordsService = recordsService;
        _staticDataProvider = staticDataProvider;
    }

    protected override void OnEnable()
    {
        if (_signalBus is null || _subscribed) return;
        _signalBus.Subscribe<FinishTriggerSignal>(Finish);
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _signalBus?.TryUnsubscribe<FinishTriggerSignal>(Finish);
        _subscribed = false;
    }

    protected override void Start()
    {
        base.Start();
        LoadSelectionLevel();
        stopwatch?.StartTimer();
    }

    /// <summary>Shows the selected course when this scene is the selected one; "Load Level" analytics in any case.</summary>
    public void LoadSelectionLevel()
    {
        if (SelectedSceneIsActive() && FindLevel(Courses, _sceneLevelSelectionService!.GetIndex()) is { } level)
            level.gameObject.SetActive(true);
        SendAnalyticsManagerLog();
    }

    public void Finish()
    {
        if (_sceneLevelSelectionService is null || _currencyService is null || _recordsService is null || _uiFactory is null) return;
        if (!TryEndRun()) return;
        var scene = _sceneLevelSelectionService.GetScene();
        int index = _sceneLevelSelectionService.GetIndex();
        bool haveNext = HasLevel(Courses, index + 1);
        // Only a course the scene holds is unlocked: a "next" that does not exist would load an empty level.
        if (haveNext) _sceneLevelSelectionService.UnlockLevel(scene, index + 1);
        stopwatch?.StopTimer();
        int reward = (_staticDataProvider is null ? null : Rewards(_staticDataProvider))?.GetRewardedForIndex(index) ?? 0;
        var elapsed = stopwatch?.GetElapsedTime() ?? TimeSpan.Zero;
        var record = _recordsService.GetTimeRecord(scene, index);
        bool isNew = elapsed < record;
        var panel = _uiFactory.CreateWinPanel(transform, _freeViewOnEnd);
        WinPanel = panel;
        panel.SetHeader(AliasNames.LEVEL_COMPLETED);
        SetReward(_currencyService, panel, reward);
        SetRecord(isNew, panel, elapsed.ToFormattedString(), record);
        SetNextLevel(haveNext, panel);
        SaveNewRecord(elapsed, scene, index);
        panel.Show();
    }

    /// <summary>Menu, Reward, and Next when there is a next course.</summary>
    public void SetNextLevel(bool haveNextLevel, WinPanel panel)
        => panel.SetButtons(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Reward, haveNextLevel ? WinPanelButtonsEnum.Next : WinPanelButtonsEnum.None);

    /// <summary>The record line: the run's time when it is a new record, else the stored record's.</summary>
    public void SetRecord(bool isNew, WinPanel panel, string formattedTime, TimeSpan record)
        => panel.SetRecord(isNew, isNew ? formattedTime : record.ToFormattedString());

    /// <summary>Keeps <paramref name="result"/> as the level's time record when it beats the stored one.</summary>
    public void SaveNewRecord(TimeSpan result, Scenes scene, int index)
    {
        if (_recordsService is not null && result < _recordsService.GetTimeRecord(scene, index)) _recordsService.SaveTimeRecords(scene, index, result);
    }
}
