using Engine;
using Game.Ui.WinPanel;
using Game.WipeOut;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Content.Tests.Levels;
using GameScenes = Kavra.Scenes;
using Tarvo;

namespace Content.Tests.Stunts;

public sealed class WipeOutFlowTests
{
    [Fact]
    public void Course_one_driven_through_its_traps_pays_the_tables_reward_through_the_menu()
    {
        using var folder = new TempFolder("wipeout");
        using var run = new LevelRun(folder.Path);
        run.Enter(GameScenes.WipeOut, 1);
        Assert.True(GameObject.Find("Course 1")!.activeInHierarchy);
        Assert.False(GameObject.Find("Course 2") is { activeInHierarchy: true });
        var platforms = EngineObject.FindObjectsOfType<DisappearingPlatform>().Where(p => p.gameObject.activeInHierarchy).ToList();
        Assert.Equal(3, platforms.Count);

        // Full throttle from the pad: through the crates, over the platforms before they drop, past the fire.
        run.Host.Press(KeyCode.W);
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(40)), "the car never reached the finish");
        run.Host.Release(KeyCode.W);
        var panel = LevelRun.ShownPanel()!;
        int reward = run.Resolve<IStaticDataProvider>().GetWipeOutRewarded()!.GetRewardedForIndex(1);
        Assert.Equal(150, reward);
        Assert.Equal("Level completed!", panel.header!.text);
        Assert.Equal(reward.ToString(), panel.rewarded!.reward!.text);
        var shown = panel.buttons!.winPanelButtons.Where(b => b.gameObject.activeSelf).Select(b => b.ButtonsType).ToList();
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Reward, WinPanelButtonsEnum.Next], shown);
        Assert.True(run.Resolve<ISceneLevelSelectionService>().CheckUnlockLevel(GameScenes.WipeOut, 2));
        Assert.NotEqual(TimeSpan.MaxValue, run.Resolve<IRecordsService>().GetTimeRecord(GameScenes.WipeOut, 1));
        // The crates on the way were smashed.
        Assert.Contains(EngineObject.FindObjectsOfType<Game.Environment.DestructibleOnCollision>(), d => d.IsBroken);

        int before = run.Coins;
        run.Click(panel.buttons.winPanelButtons.First(b => b.ButtonsType == WinPanelButtonsEnum.Menu));
        Assert.True(run.Host.RunUntil(() => run.Idle("MainMenu"), TimeSpan.FromSeconds(10)));
        Assert.Equal(before + reward, run.Coins);
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }
}
