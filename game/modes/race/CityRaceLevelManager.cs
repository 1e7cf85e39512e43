using Additions.Extensions;
using Engine;
using Engine.DI;
using Game.Cars;
using Game.MainMenu;
using Game.SkillTest;
using Game.Ui.WinPanel;
using Infrastructure.Factories.Ui;
using Infrastructure.Services;
using Infrastructure.Signals;
using Infrastructure.StaticData;
using Kavra;
using Tarvo;

namespace Game.Race;

/// <summary>
/// The city race: the selected race's gates are laid out and the car is put at its start; the run is timed on the
/// wall clock. Passing the last gate of the last lap wins: the next race is unlocked (when the scene has one), the
/// race's reward becomes the pending reward, the time is compared with the record (and kept when better), and the
/// panel shows "race completed" with Menu, Reward and Next (or Restart after the last race). A wrecked car or an
/// arrest loses the run with a tenth of the reward, and the panel offers Continue once (a rewarded ad that
/// restores the car; the gates already passed stay passed) and Reward after that. One run ends at most once
/// until a restore lets it go on; the time left standing on the loss panel is not counted.
/// </summary>
public class CityRaceLevelManager : LevelManagerBase
{
    public Stopwatch? stopwatch;
    public CheckPointController? checkPointController;
    public List<CityRaceLevel> cityRaceLevels = new();
    public bool _freeViewOnEnd;

    private IStaticDataProvider? _staticDataProvider;
    private ICurrencyService? _currencyService;
    private IRecordsService? _recordsService;
    private IUiFactory? _uiFactory;
    private SignalBus? _signalBus;
    private CarController? _car;
    private CarHeals? _heals;
    private WinPanel? _winPanel;
    private bool _isLastLife;
    private int _levelRewarded;
    private bool _arrestSubscribed;

    public WinPanel? WinPanel => _winPanel;
    /// <summary>Whether the car has been restored once this run (the loss panel then offers Reward, not Continue).</summary>
    public bool IsLastLife => _isLastLife;
    public int LevelRewarded => _levelRewarded;

    public void Construct(ISceneLevelSelectionService sceneLevelSelectionService, IUiFactory uiFactory, ICurrencyService currencyService,
        IStaticDataProvider staticDataProvider, IRecordsService recordsService, SignalBus signalBus)
    {
        _sceneLevelSelectionService = sceneLevelSelectionService;
        _uiFactory = uiFactory;
        _currencyService = currencyService;
        _staticDataProvider = staticDataProvider;
        _recordsService = recordsService;
        _signalBus = signalBus;
    }

    protected override void OnEnable()
    {
        if (checkPointController is not null && checkPointController) checkPointController.OnRaceCompleted += Finish;
    }

    protected override void OnDisable()
    {
        if (checkPointController is not null && checkPointController) checkPointController.OnRaceCompleted -= Finish;
    }

    protected override void Start()
    {
        base.Start();
        _car = GameControllerBase.Instance?.PlayerCar1;
        _heals = _car is not null && _car ? _car.GetComponentInChildren<CarHeals>() : null;
        if (_heals is not null)
        {
            _heals.OnCarDie += CarDie;
            _heals.OnCarRestore += CarRestore;
        }
        LoadSelectionLevel();
        stopwatch?.StartTimer();
        _winPanel = _uiFactory?.CreateWinPanel(transform, _freeViewOnEnd);
        _levelRewarded = _staticDataProvider?.GetCityRaceRewarded()?.GetRewardedForIndex(_sceneLevelSelectionService?.GetIndex() ?? 0) ?? 0;
        if (_signalBus is not null)
        {
            _signalBus.Subscribe<ArrestSignal>(CarArrest);
            _arrestSubscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_arrestSubscribed) _signalBus?.TryUnsubscribe<ArrestSignal>(CarArrest);
        if (_heals is not null)
        {
            _heals.OnCarDie -= CarDie;
            _heals.OnCarRestore -= CarRestore;
        }
    }

    /// <summary>Lays out the selected race and puts the car at its start (its heading kept) when this scene is the selected one; "Load Level" analytics in any case.</summary>
    public void LoadSelectionLevel()
    {
        if (SelectedSceneIsActive() && FindLevel(cityRaceLevels, _sceneLevelSelectionService!.GetIndex()) is { } level)
        {
            level.gameObject.SetActive(true);
            if (_car is not null && _car)
            {
                Debug.Log(_car.name);
                if (level.GetStartPos() is { } start && start) _car.transform.position = start.position;
            }
            checkPointController?.Init(level.GetCheckPoints());
        }
        SendAnalyticsManagerLog();
    }

    public void CarDie(VehicleController car) => Lose(AliasNames.Car_destroy);

    public void CarArrest()
    {
        Debug.Log("CarArrest");
        Lose(AliasNames.Car_Arrest);
    }

    private void Lose(AliasNames header)
    {
        if (RunEnded) return;
        _signalBus?.Fire(new LoseSignal(false));
        HandleCarEvent(header, true, _levelRewarded / 10);
    }

    public void Finish()
    {
        if (RunEnded || _sceneLevelSelectionService is null) return;
        int index = _sceneLevelSelectionService.GetIndex();
        // Only a race the scene holds is unlocked: a "next" that does not exist would load an empty level.
        if (HasLevel(cityRaceLevels, index + 1)) _sceneLevelSelectionService.UnlockLevel(_sceneLevelSelectionService.GetScene(), index + 1);
        HandleCarEvent(AliasNames.Race_Completed, false, _levelRewarded);
    }

    /// <summary>Fills and shows the panel of a run that ended: a loss (<paramref name="isCarDie"/>) or the win.</summary>
    public void HandleCarEvent(AliasNames header, bool isCarDie, int reward)
    {
        if (_winPanel is null || _currencyService is null || _sceneLevelSelectionService is null || _recordsService is null) return;
        if (!TryEndRun()) return;
        stopwatch?.StopTimer();
        var scene = _sceneLevelSelectionService.GetScene();
        int index = _sceneLevelSelectionService.GetIndex();
        var elapsed = stopwatch?.GetElapsedTime() ?? TimeSpan.Zero;
        var record = _recordsService.GetTimeRecord(scene, index);
        bool isNew = !isCarDie && elapsed < record;
        _winPanel.SetHeader(header);
        SetReward(_currencyService, _winPanel, reward);
        if (isCarDie)
        {
            _winPanel.SetButtons(WinPanelButtonsEnum.Menu, _isLastLife ? WinPanelButtonsEnum.Reward : WinPanelButtonsEnum.Continue, WinPanelButtonsEnum.Restart);
        }
        else
        {
            SetNextLevel(HasLevel(cityRaceLevels, index + 1), _winPanel);
            SetRecord(isNew, _winPanel, elapsed.ToFormattedString(), record);
            SaveNewRecord(elapsed, scene, index);
        }
        _winPanel.Show();
    }

    /// <summary>Menu, Reward, then Next when there is a next race, else Restart.</summary>
    public void SetNextLevel(bool haveNextLevel, WinPanel panel)
        => panel.SetButtons(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Reward, haveNextLevel ? WinPanelButtonsEnum.Next : WinPanelButtonsEnum.Restart);

    /// <summary>The record line: the run's time when it is a new record, else the stored record's.</summary>
    public void SetRecord(bool isNew, WinPanel panel, string formattedTime, TimeSpan record)
        => panel.SetRecord(isNew, isNew ? formattedTime : record.ToFormattedString());

    /// <summary>Keeps <paramref name="result"/> as the race's time record when it beats the stored one.</summary>
    public void SaveNewRecord(TimeSpan result, Scenes scene, int index)
    {
        if (_recordsService is not null && result < _recordsService.GetTimeRecord(scene, index)) _recordsService.SaveTimeRecords(scene, index, result);
    }

    /// <summary>The car was restored after a loss (the panel's Continue): the run goes on from where it stood, its clock with it.</summary>
    public void CarRestore()
    {
        if (!RunEnded) return;
        _signalBus?.Fire<CarRestoreSignal>();
        _signalBus?.Fire(new LoseSignal(true));
        _isLastLife = true;
        ResumeRun();
        _winPanel?.Hide();
        stopwatch?.ResumeTimer();
    }
}
