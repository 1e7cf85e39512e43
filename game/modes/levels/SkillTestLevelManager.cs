using Engine.DI;
using Game.MainMenu;
using Infrastructure.Factories.Ui;
using Infrastructure.Services;
using Infrastructure.Signals;
using Infrastructure.StaticData;

namespace Game.SkillTest;

/// <summary>
/// The skill-test mode: the timed course rules (<see cref="TimedCourseManager{TLevel}"/>) over the scene's
/// skill-test courses and the skill-test reward table.
/// </summary>
public class SkillTestLevelManager : TimedCourseManager<SkillTestLevel>
{
    public List<SkillTestLevel> skillTestLevels = new();

    protected override IReadOnlyList<SkillTestLevel?> Courses => skillTestLevels;

    protected override LevelRewardedData? Rewards(IStaticDataProvider data) => data.GetSkillTestRewarded();

    public void Construct(ISceneLevelSelectionService sceneLevelSelectionService, SignalBus signalBus, IUiFactory uiFactory,
        ICurrencyService currencyService, IRecordsService recordsService, IStaticDataProvider staticDataProvider)
        => Bind(sceneLevelSelectionService, signalBus, uiFactory, currencyService, recordsService, staticDataProvider);
}
