/*
 * Plays the WipeOut courses through LevelRun with the physics running and checks how each attempt
 * ends. The first test holds the throttle to the finish, reads the win panel and follows the
 * reward into the menu's coin balance. The other two set the car's rigidbody on a trap and let the
 * host run. They keep the level manager found at the start: another instance later means the
 * course was started again, the same one means it is still running.
 */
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
        // RunUntil returns false once the 40 s are up, so a car that gets stuck fails here with
        // the message and not at the panel lookup below.
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(40)), "the car never reached the finish");
        run.Host.Release(KeyCode.W);
        var panel = LevelRun.ShownPanel()!;
        int reward = run.Resolve<IStaticDataProvider>().GetWipeOutRewarded()!.GetRewardedForIndex(1);
        // Pins the table's value for course 1. The panel and the coins are compared with the same
        // variable, so without this line a wrong table would go unnoticed.
        Assert.Equal(150, reward);
        Assert.Equal("Level completed!", panel.header!.text);
        Assert.Equal(reward.ToString(), panel.rewarded!.reward!.text);
        var shown = panel.buttons!.winPanelButtons.Where(b => b.gameObject.activeSelf).Select(b => b.ButtonsType).ToList();
        // The list comparison also checks the order, which is that of winPanelButtons with the
        // inactive buttons left out.
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Reward, WinPanelButtonsEnum.Next], shown);
        Assert.True(run.Resolve<ISceneLevelSelectionService>().CheckUnlockLevel(GameScenes.WipeOut, 2));
        Assert.NotEqual(TimeSpan.MaxValue, run.Resolve<IRecordsService>().GetTimeRecord(GameScenes.WipeOut, 1));
        // The crates on the way were smashed.
        Assert.Contains(EngineObject.FindObjectsOfType<Game.Environment.DestructibleOnCollision>(), d => d.IsBroken);

        // Read while the panel is still up: the check in the menu expects the balance to grow by
        // exactly one reward from here on.
        int before = run.Coins;
        run.Click(panel.buttons.winPanelButtons.First(b => b.ButtonsType == WinPanelButtonsEnum.Menu));
        Assert.True(run.Host.RunUntil(() => run.Idle("MainMenu"), TimeSpan.FromSeconds(10)));
        Assert.Equal(before + reward, run.Coins);
        // Checked last so that it also covers the errors logged on the way back to the menu.
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_car_stopped_on_a_vanishing_platform_drops_through_it_into_the_respawn_zone_and_starts_again()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.WipeOut, 1);
        // Kept for a comparison by reference: the restart is recognised by a manager that is not
        // this one.
        var manager = EngineObject.FindObjectsOfType<Game.SkillTest.WipeOutLevelManager>().Single();
        var platform = EngineObject.FindObjectsOfType<DisappearingPlatform>().Single(p => p.name == "Platform 0" && p.gameObject.activeInHierarchy);
        // The platform has trigger boxes too; the one that is not a trigger carries the car, and
        // its enabled flag tells whether the platform still holds.
        var solid = platform.GetComponentsInChildren<BoxCollider>().Single(b => !b.isTrigger);
        run.Car.RB.position = platform.transform.position + new Vector3(0f, 0.6f, 0f);
        run.Car.RB.velocity = Vector3.Zero;
        // Stops 0.2 s short of the platform's time. The wait of up to 0.6 s further down then
        // reaches 0.4 s past it, so giving way too early and too late both fail.
        run.Host.RunFor(TimeSpan.FromSeconds(platform.disappearTime - 0.2));
        // Still there, shivering, with the car on it.
        Assert.True(solid.enabled);
        Assert.True(run.Car.transform.position.Y > platform.transform.position.Y - 0.5f);
        Assert.True(run.Host.RunUntil(() => !solid.enabled, TimeSpan.FromSeconds(0.6)), "the platform never gave way");

        // Down into the water's respawn zone: the course starts again with the car on the pad.
        Assert.True(run.Host.RunUntil(() => EngineObject.FindObjectsOfType<Game.SkillTest.WipeOutLevelManager>().FirstOrDefault() is { } m && m != manager
            && run.Idle("WipeOut") && GameController.Instance?.Player1?.IsInitialized == true, TimeSpan.FromSeconds(15)), "the car was never put back");
        // Less than 2 m from the spawn point leaves room for the car to settle, yet rules out one
        // still lying where it fell.
        Assert.True(Vector3.Distance(run.Car.transform.position, Content.Scenes.WipeOut.WipeOutScene.Spawn) < 2f, $"the car is at {run.Car.transform.position}");
        Assert.True(GameObject.Find("Course 1")!.activeInHierarchy);
    }

    [Fact]
    public void A_car_waiting_on_course_twos_catapult_is_thrown_over_the_gap_onto_the_landing_deck()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.WipeOut, 2);
        var manager = EngineObject.FindObjectsOfType<Game.SkillTest.WipeOutLevelManager>().Single();
        var catapult = EngineObject.FindObjectsOfType<Game.Environment.Catapult>().Single(c => c.gameObject.activeInHierarchy);
        // A copy of the position from before the throw, so the distance check does not depend on
        // where the arm ends up.
        var hinge = catapult.hingeJoint!.transform.position;
        run.Car.RB.position = catapult.transform.position + new Vector3(0f, -0.9f, 0f);
        run.Car.RB.velocity = Vector3.Zero;
        run.Host.RunFor(TimeSpan.FromSeconds(8));
        // Across the 13 m gap beyond the arm's foot, resting on the deck, and the course still running.
        Assert.Same(manager, EngineObject.FindObjectsOfType<Game.SkillTest.WipeOutLevelManager>().Single());
        var at = run.Car.transform.position;
        Assert.True(at.Z > hinge.Z + 10f, $"the car is at {at}, the arm's middle at {hinge}");
        // Height and speed belong together: a car in flight could pass through this range, but not
        // at under 3 m/s after a throw that has come to rest.
        Assert.InRange(at.Y, -0.5f, 1.5f);
        Assert.True(run.Car.RB.velocity.Length() < 3f);
    }
}
