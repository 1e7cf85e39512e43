using Additions.Extensions;
using Engine;
using Engine.DI;
using Game.SkillTest;
using Game.Ui.WinPanel;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Kavra;
using Infrastructure.StaticData;
using GameScenes = Kavra.Scenes;
using Tarvo;

namespace Content.Tests.Levels;

public sealed class SkillTestFlowTests
{
    [Fact]
    public void Course_one_driven_to_its_finish_pays_its_reward_through_the_menu_and_unlocks_course_two()
    {
        using var folder = new TempFolder("skilltest");
        int reward;
        using (var run = new LevelRun(folder.Path))
        {
            Assert.Equal(0, run.Coins);
            run.Enter(GameScenes.SkillTest, 1);
            var course = GameObject.Find("Course 1")!;
            Assert.True(course.activeInHierarchy);
            // The skill test's configuration: no health, half the damage.
            Assert.Null(run.Car.GetComponentInChildren<Game.Cars.CarHeals>());
            Assert.Equal(0.5f, run.Car.GetComponent<VehicleDamageController>()!.DamageFactor);
            Assert.False(GameObject.Find("Course 2") is { activeInHierarchy: true });

            // The driver holds the throttle from the start pad until the finish stops the car.
            run.Host.Press(KeyCode.W);
            Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(40)), "the car never reached the finish");
            run.Host.Release(KeyCode.W);
            var panel = LevelRun.ShownPanel()!;
            // The finish held the car where it crossed, and the HUD has faded out under the panel.
            Assert.True(run.Car.RB.constraints.HasFlag(RigidbodyConstraints.FreezePosition));
            Assert.Equal(0f, run.Hud.alpha);

            reward = run.Resolve<IStaticDataProvider>().GetSkillTestRewarded()!.GetRewardedForIndex(1);
            Assert.True(reward > 0);
            Assert.Equal(LocalizationManager.GetString("LEVEL_COMPLETED"), panel.header!.text);
            Assert.Equal("Level completed!", panel.header.text);
            Assert.Equal(reward.ToString(), panel.rewarded!.reward!.text);
            var time = run.Resolve<IRecordsService>().GetTimeRecord(GameScenes.SkillTest, 1);
            Assert.InRange(time.TotalSeconds, 3, 40);
            Assert.Equal(time.ToFormattedString(), panel.record!.recordText!.text);
            Assert.True(panel.record.newRecord!.gameObject.activeSelf);
            // Menu, Reward and Next: course 2 exists.
            var shown = panel.buttons!.winPanelButtons.Where(b => b.gameObject.activeSelf).Select(b => b.ButtonsType).ToList();
            Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Reward, WinPanelButtonsEnum.Next], shown);
            // The reward is pending, not paid, until the player leaves the level.
            Assert.Equal(0, run.Coins);
            Assert.Equal(reward, run.Resolve<ICurrencyService>().CurrentRewarded!.Count);

            run.Click(panel.buttons.winPanelButtons.First(b => b.ButtonsType == WinPanelButtonsEnum.Menu));
            Assert.True(run.Host.RunUntil(() => run.Idle("MainMenu"), TimeSpan.FromSeconds(10)));
            Assert.Equal(reward, run.Coins);
            Assert.Null(run.Resolve<ICurrencyService>().CurrentRewarded);
            Assert.Contains($"\"Count\":{reward}", KeyValueStore.GetString(SaveLoadService.ProgressKey));
            Assert.DoesNotContain(run.Host.Log, l => l.IsError);
        }

        // The game started again on the same data folder reads the coins and the unlocked course.
        using var again = new LevelRun(folder.Path);
        Assert.Equal(reward, again.Coins);
        var selection = again.Resolve<ISceneLevelSelectionService>();
        Assert.True(selection.CheckUnlockLevel(GameScenes.SkillTest, 2));
        Assert.False(selection.CheckUnlockLevel(GameScenes.SkillTest, 3));
        Assert.NotEqual(TimeSpan.MaxValue, again.Resolve<IRecordsService>().GetTimeRecord(GameScenes.SkillTest, 1));
    }
}
