/*
 * Ends skill-test and WipeOut courses without driving over the line: a test enters a course with
 * LevelRun, fires FinishTriggerSignal on the run's SignalBus, steps the host until the win panel
 * shows, then reads the panel, the services and the scene. What a finish changes must be read
 * after the signal, and values kept for comparison before the next click or reload. A reload
 * replaces the level manager, so the waits compare it with the one held before.
 */
using Additions.Extensions;
using Engine;
using Engine.DI;
using Game.SkillTest;
using Game.Ui.WinPanel;
using Infrastructure.Services;
using Infrastructure.Signals;
using Kavra;
using Tarvo;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Levels;

/// <summary>How a skill-test (and a WipeOut) run ends: once, with the next course offered only when there is one, and the time kept only when it is better.</summary>
public sealed class SkillTestRulesTests
{
    /// <summary>
    /// Single throws unless exactly one manager exists, so in a wait across a reload this call has
    /// to stand behind the Idle check, which short-circuits it while the scene is changing.
    /// </summary>
    private static SkillTestLevelManager Manager() => EngineObject.FindObjectsOfType<SkillTestLevelManager>().Single();

    /// <summary>
    /// The result keeps the order of winPanelButtons, so comparing it with a list checks the order
    /// of the buttons as well as which ones are active.
    /// </summary>
    private static List<WinPanelButtonsEnum> Shown(WinPanel panel)
        => panel.buttons!.winPanelButtons.Where(b => b.gameObject.activeSelf).Select(b => b.ButtonsType).ToList();

    [Theory]
    [InlineData(GameScenes.SkillTest, Content.Scenes.SkillTest.SkillTestScene.CourseCount)]
    [InlineData(GameScenes.WipeOut, Content.Scenes.WipeOut.WipeOutScene.CourseCount)]
    public void The_last_course_offers_no_next_course_unlocks_nothing_and_ends_once_however_many_finishes_arrive(GameScenes scene, int last)
    {
        using var run = new LevelRun();
        run.Enter(scene, last);
        var bus = run.Resolve<SignalBus>();
        bus.Fire<FinishTriggerSignal>();
        var currency = run.Resolve<ICurrencyService>();
        // Taken between the two finishes: Assert.Same below compares references, so a second
        // finish that put a new reward of equal count in its place would still fail the test.
        var pending = currency.CurrentRewarded;
        bus.Fire<FinishTriggerSignal>();
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)));
        var panel = Assert.Single(EngineObject.FindObjectsOfType<WinPanel>());
        Assert.Same(pending, currency.CurrentRewarded);
        var data = run.Resolve<Infrastructure.StaticData.IStaticDataProvider>();
        var table = scene == GameScenes.WipeOut ? data.GetWipeOutRewarded() : data.GetSkillTestRewarded();
        Assert.Equal(table!.GetRewardedForIndex(last), pending!.Count);
        // Menu and Reward, drawn large as a pair.
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Reward], Shown(panel));
        Assert.All(panel.buttons!.winPanelButtons, b => Assert.Equal(1.5f, b.transform.localScale.X));
        var selection = run.Resolve<ISceneLevelSelectionService>();
        // last + 1 lies one past the final course, so finishing it must leave that index locked.
        Assert.False(selection.CheckUnlockLevel(scene, last + 1));
    }

    [Fact]
    public void A_run_is_a_new_record_only_when_strictly_faster_than_the_stored_time()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.SkillTest, 3);
        var records = run.Resolve<IRecordsService>();

        WinPanel Finish(double seconds)
        {
            // The stopwatch reads this captured variable, so raising it after StartTimer passes
            // the time at once: Finish(12.5) starts at 100 and ends at 112.5. A restart brings a
            // new manager, so the clock is set again in every call.
            double now = 100;
            var watch = Manager().stopwatch!;
            watch.Clock = () => now;
            watch.StartTimer();
            now += seconds;
            run.Resolve<SignalBus>().Fire<FinishTriggerSignal>();
            Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)));
            return LevelRun.ShownPanel()!;
        }

        void Again()
        {
            // The old manager is remembered because, until the restart takes hold, it would
            // satisfy the wait itself. FirstOrDefault lets the wait go on over frames with no
            // manager, where Single would throw.
            var before = Manager();
            GameController.Instance!.RestartScene();
            Assert.True(run.Host.RunUntil(() => run.Idle("SkillTest") && EngineObject.FindObjectsOfType<SkillTestLevelManager>().FirstOrDefault() is { } m && m != before
                && GameController.Instance?.Player1?.IsInitialized == true, TimeSpan.FromSeconds(10)));
        }

        var first = Finish(12.5);
        Assert.True(first.record!.newRecord!.gameObject.activeSelf);
        Assert.Equal("00:12:500", first.record.recordText!.text);
        Assert.Equal(TimeSpan.FromSeconds(12.5), records.GetTimeRecord(GameScenes.SkillTest, 3));

        Again();
        var same = Finish(12.5);
        // An equal time is not a record: 12.5 s against a stored 12.5 s hides the new-record mark
        // and shows the past one.
        Assert.False(same.record!.newRecord!.gameObject.activeSelf);
        Assert.True(same.record.pastRecord!.gameObject.activeSelf);
        Assert.Equal("00:12:500", same.record.recordText!.text);

        Again();
        var slower = Finish(20);
        // After 20 s the record line still reads the stored 12.5 s, not the time just driven.
        Assert.Equal("00:12:500", slower.record!.recordText!.text);
        Assert.Equal(TimeSpan.FromSeconds(12.5), records.GetTimeRecord(GameScenes.SkillTest, 3));

        Again();
        var faster = Finish(9.25);
        Assert.True(faster.record!.newRecord!.gameObject.activeSelf);
        Assert.Equal(TimeSpan.FromSeconds(9.25).ToFormattedString(), faster.record.recordText!.text);
        Assert.Equal(TimeSpan.FromSeconds(9.25), records.GetTimeRecord(GameScenes.SkillTest, 3));
    }

    [Fact]
    public void Next_goes_on_to_the_next_course_paying_the_reward_on_the_way_and_a_fall_reloads_the_same_course()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.SkillTest, 1);
        run.Resolve<SignalBus>().Fire<FinishTriggerSignal>();
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)));
        int reward = run.Resolve<ICurrencyService>().CurrentRewarded!.Count;
        var first = Manager();
        run.Click(LevelRun.ShownPanel()!.buttons!.winPanelButtons.First(b => b.ButtonsType == WinPanelButtonsEnum.Next));
        Assert.True(run.Host.RunUntil(() => run.Idle("SkillTest") && Manager() != first && GameController.Instance?.Player1?.IsInitialized == true, TimeSpan.FromSeconds(10)));
        // Equality with the bare reward counts on the run having started with no coins.
        Assert.Equal(reward, run.Coins);
        Assert.Equal(2, run.Resolve<ISceneLevelSelectionService>().GetIndex());
        Assert.Equal([2], Manager().skillTestLevels.Where(l => l.gameObject.activeSelf).Select(l => l.index));

        // Off the deck and down into the canyon: the same course again.
        var before = Manager();
        run.Car.RB.position = new Vector3(40f, -10f, 40f);
        Assert.True(run.Host.RunUntil(() => run.Idle("SkillTest") && EngineObject.FindObjectsOfType<SkillTestLevelManager>().FirstOrDefault() is { } m && m != before
            && GameController.Instance?.Player1?.IsInitialized == true, TimeSpan.FromSeconds(10)));
        Assert.Equal([2], Manager().skillTestLevels.Where(l => l.gameObject.activeSelf).Select(l => l.index));
        // Unchanged coins show that the reload after the fall paid nothing a second time.
        Assert.Equal(reward, run.Coins);
    }

    [Fact]
    public void Opened_with_another_scene_selected_the_mode_shows_no_course_and_still_reports_the_load()
    {
        using var run = new LevelRun();
        var sent = new List<string>();
        // Attached before the scene switch, because the messages looked for are sent while it
        // loads; events without a string message are skipped.
        AnalyticsManager.OnLogEvent += (name, fields) => { if (fields?.GetValueOrDefault("message") is string m) sent.Add(m); };
        run.Resolve<ISceneLevelSelectionService>().SaveLevelIndex(GameScenes.DriftTracks, 2);
        run.Resolve<ISceneLoaderService>().SwitchToScene(GameScenes.SkillTest);
        Assert.True(run.Host.RunUntil(() => run.Idle("SkillTest") && GameController.Instance?.Player1?.IsInitialized == true, TimeSpan.FromSeconds(10)));
        Assert.All(Manager().skillTestLevels, l => Assert.False(l.gameObject.activeSelf));
        Assert.Contains("GameStart", sent);
        // The message names the stored selection, DriftTracks 2, although the scene loaded is
        // SkillTest.
        Assert.Contains("Load Level: DriftTracks 2", sent);
        Assert.Contains(sent, m => m.StartsWith("StartCar_", StringComparison.Ordinal));
    }
}
