using Engine.DI;
using Game.MainMenu;
using Infrastructure.Factories.Ui;
using Infrastructure.Services;
using Infrastructure.Signals;
using Infrastructure.StaticData;

namespace Game.SkillTest;

/// <summary>
/// The WipeOut mode: the timed course rules (<see cref="TimedCourseManager{TLevel}"/>) over the scene's obstacle
/// courses and the WipeOut reward table. A car knocked off a course falls into the scene's respawn zone, which
/// reloads the level.
/// </summary>
public class WipeOutLevelManager : TimedCourseManager<WipeOutLevel>
{
    public List<WipeOutLevel> wipeOutLevels = new();

    protected override IReadOnlyList<WipeOutLevel?> Courses => wipeOutLevels;

    protected override LevelRewardedData? Rewards(IStaticDataProvider data) => data.GetWipeOutRewarded();

    public void Construct(ISceneLevelSelectionService sceneLevelSelectionService, IUiFactory uiFactory, ICurrencyService currencyService,
        IStaticDataProvider staticDataProvider, IRecordsService recordsService, SignalBus signalBus)
        => Bind(sceneLevelSelectionService, signalBus, uiFactory, currencyService, recordsService, staticDataProvider);
}
