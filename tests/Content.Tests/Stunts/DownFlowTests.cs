/*
 * Plays the tunnel-fall level through LevelRun, from the plaza to the win panel, and checks
 * manager, panel, HUD and saved records against each other. One test drives in with the keys; the
 * other two call ChooseTunnel and place the car in the shaft, which skips the drive. Three ways
 * for a run to end are covered: a long fall, a car that gets no deeper, and a wreck that is then
 * repaired. The depth counter is the common measure, since the panel texts and the records are
 * compared with its reading.
 */
using Content.Scenes.Down;
using Content.Tests.Levels;
using Engine;
using Game.Cars;
using Game.Down;
using Game.Ui.WinPanel;
using Infrastructure.Data;
using Infrastructure.Services;
using GameScenes = Kavra.Scenes;
using Tarvo;

namespace Content.Tests.Stunts;

public sealed class DownFlowTests
{
    /// <summary>
    /// Searches the scene at each read and throws unless there is exactly one. Tests therefore keep
    /// the result in a local, which also lets them tell the old manager from the new one after a
    /// restart.
    /// </summary>
    private static DownManager Manager => EngineObject.FindObjectsOfType<DownManager>().Single();

    private static string Preset => PlayerController.Instance!.CameraController!.ActivePreset!.PresetName;

    [Fact]
    public void Driving_into_tunnel_one_starts_a_fall_steered_by_the_stick_whose_depth_is_kept_as_the_tunnels_record()
    {
        using var folder = new TempFolder("down");
        using var run = new LevelRun(folder.Path);
        run.Enter(GameScenes.Down, 1);
        var manager = Manager;
        // Taken before the drive, these values show that the camera view, stick and tunnel checked
        // below really change on entering the shaft.
        Assert.NotEqual("TopDown", Preset);
        Assert.False(manager.joystickController!.gameObject.activeInHierarchy);
        Assert.Equal(TunnelEnum.None, manager.CurrentTunnel);
        Assert.Equal(1.5f, run.Car.GetComponent<VehicleDamageController>()!.DamageFactor);

        // Straight ahead from the plaza: through tunnel 1 and over the edge into its shaft.
        run.Host.Press(KeyCode.W);
        // W stays down until a tunnel is reported, however many frames the drive takes, and is
        // released at once so that the throttle plays no part in the fall.
        Assert.True(run.Host.RunUntil(() => manager.CurrentTunnel != TunnelEnum.None, TimeSpan.FromSeconds(20)), "the car never left a tunnel");
        run.Host.Release(KeyCode.W);
        Assert.Equal(TunnelEnum.Tunnel1, manager.CurrentTunnel);
        Assert.Equal("TopDown", Preset);
        Assert.True(manager.joystickController.gameObject.activeInHierarchy);
        Assert.True(manager.deepCounter!.IsRunning);
        // No record yet: the record panel stays away.
        Assert.Equal(manager.tunnelRecordPanel!.hidePos, manager.tunnelRecordPanel.rectTransform!.anchoredPosition);

        // The stick pushes the falling car sideways (with the keys on a desktop, relative to the camera).
        float x0 = run.Car.RB.velocity.X;
        run.Host.Press(KeyCode.D);
        run.Host.RunFrames(20);
        run.Host.Release(KeyCode.D);
        // A push along either level axis counts, because the stick works relative to the camera. X
        // is compared with its value before the key press, Z with zero.
        Assert.True(MathF.Abs(run.Car.RB.velocity.X - x0) > 1f || MathF.Abs(run.Car.RB.velocity.Z) > 1f, "the stick did not push the car");

        // The fall goes on down the shaft until a ledge wrecks or holds the car.
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(60)), "the run never ended");
        var panel = LevelRun.ShownPanel()!;
        // Read once after the end and used for all later comparisons. A depth of 87.3 must show as
        // "87.3m" in the result, "87.3" in the record and ": 87.3m" on the tunnel's sign.
        float depth = manager.deepCounter.GetDeep();
        Assert.True(depth > 50f, $"only {depth} m down: {panel.header!.text} at {run.Car.transform.position} after {Time.time}");
        Assert.Equal(string.Format("{0:F1}m", depth), panel.result!.resultCount!.text);
        Assert.Equal("Deep:", panel.result.resultName!.text);
        Assert.True(panel.record!.newRecord!.gameObject.activeSelf);
        Assert.Equal(string.Format("{0:F1}", depth), panel.record.recordText!.text);
        var records = run.Resolve<IRecordsService>();
        Assert.Equal(depth, records.GetDistanceRecord(GameScenes.Down, 1));
        // Tunnel 2 must still have no record, which shows that the depth was stored under the
        // tunnel's own number.
        Assert.Equal(0f, records.GetDistanceRecord(GameScenes.Down, 2));
        Assert.True(run.Car.RB.isKinematic);
        var shown = panel.buttons!.winPanelButtons.Where(b => b.gameObject.activeSelf).Select(b => b.ButtonsType).ToList();
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart], shown);

        // Again: tunnel 1's sign reads the record.
        run.Click(panel.buttons.winPanelButtons.First(b => b.ButtonsType == WinPanelButtonsEnum.Restart));
        // The old manager may still be found while the scene reloads, so the wait asks for a
        // different one, and for an initialised player, before the sign is read.
        Assert.True(run.Host.RunUntil(() => run.Idle("Down") && EngineObject.FindObjectsOfType<DownManager>().Any(m => m != manager) && GameController.Instance?.Player1?.IsInitialized == true,
            TimeSpan.FromSeconds(10)));
        var tunnel = EngineObject.FindObjectsOfType<DownTunnel>().Single(t => t.TunnelCount == TunnelEnum.Tunnel1);
        Assert.Equal(string.Format(": {0:F1}m", depth), tunnel.record!.text);
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }

    /// <summary>
    /// The first case has no record, so 30 m is a new one. The second stops 0.05 m short of a
    /// stored 40 m, so the old record must stay.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, true)]
    [InlineData(40f, 39.95f, false)]
    public void A_car_that_stops_getting_deeper_ends_the_run_after_the_stuck_time_with_the_coins_of_the_run(float stored, float held, bool isNew)
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.Down, 1);
        var records = run.Resolve<IRecordsService>();
        // Has to come before ChooseTunnel, as the record panel is checked shortly after the tunnel
        // is chosen.
        if (stored > 0f) records.SaveDistanceRecord(GameScenes.Down, 3, stored);
        var manager = Manager;
        // Into tunnel 3's shaft, then held as if caught on a ledge; coins worth 35 are picked up on the way.
        manager.downTunnels!.ChooseTunnel(TunnelEnum.Tunnel3);
        run.Host.RunFor(TimeSpan.FromSeconds(1.2));
        var recordPanel = manager.tunnelRecordPanel!;
        if (stored > 0f)
        {
            Assert.Equal(recordPanel.showPos, recordPanel.rectTransform!.anchoredPosition);
            Assert.Equal("Record: 40.0m", recordPanel.recordText!.text);
        }
        else Assert.Equal(recordPanel.hidePos, recordPanel.rectTransform!.anchoredPosition);
        // Added during the run, so the panel must show 35 as its reward, and CurrentRewarded must
        // be null once the run has ended.
        run.Resolve<ICurrencyService>().IncreaseCurrency(CurrencyType.Dollar, 35);
        run.Car.RB.position = DownScene.ShaftCentre(TunnelEnum.Tunnel3) - new Vector3(0f, held, 0f);
        run.Car.RB.velocity = Vector3.Zero;
        // Without the freeze the car would fall on and keep getting deeper, and the stuck time
        // would not run out.
        run.Car.RB.constraints = RigidbodyConstraints.FreezePosition;
        float start = Time.time;
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(15)));
        // The clock starts when the car is held, so the end may come no earlier than
        // MaxStuckSeconds and at most 2 s later.
        Assert.InRange(Time.time - start, DownScene.MaxStuckSeconds, DownScene.MaxStuckSeconds + 2f);
        var panel = LevelRun.ShownPanel()!;
        Assert.Equal("Your car is stuck!", panel.header!.text);
        Assert.Equal("35", panel.rewarded!.reward!.text);
        Assert.Null(run.Resolve<ICurrencyService>().CurrentRewarded);
        Assert.Equal(isNew, panel.record!.newRecord!.gameObject.activeSelf);
        // A new record shows the depth just reached; otherwise the panel keeps the stored 40 m.
        Assert.Equal(isNew ? string.Format("{0:F1}", manager.deepCounter!.GetDeep()) : "40.0", panel.record.recordText!.text);
        float kept = records.GetDistanceRecord(GameScenes.Down, 3);
        if (isNew) Assert.Equal(manager.deepCounter!.GetDeep(), kept);
        else Assert.Equal(stored, kept);
    }

    [Fact]
    public void A_wreck_ends_the_run_and_a_repair_lets_the_car_fall_on()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.Down, 1);
        var manager = Manager;
        manager.downTunnels!.ChooseTunnel(TunnelEnum.Tunnel4);
        run.Car.RB.position = DownScene.ShaftCentre(TunnelEnum.Tunnel4) - new Vector3(0f, 20f, 0f);
        run.Car.RB.velocity = Vector3.Zero;
        run.Host.RunFor(TimeSpan.FromSeconds(0.5));
        var heals = run.Car.GetComponentInChildren<CarHeals>()!;
        // Hits once a step until the car counts as destroyed, with 100 steps as the limit so that
        // a car that cannot be wrecked fails the test and does not hang it.
        for (int i = 0; i < 100 && !heals.IsDestroyed; i++)
        {
            heals.AddDamage(1e6f);
            run.Host.Step();
        }
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)));
        Assert.Equal("Car destroyed!", LevelRun.ShownPanel()!.header!.text);
        Assert.True(run.Car.RB.isKinematic);
        Assert.False(manager.deepCounter!.IsRunning);
        float held = run.Car.transform.position.Y;
        run.Host.RunFor(TimeSpan.FromSeconds(1));
        // The wrecked car must hang still for a whole second, to three decimals, or the repair
        // would not pick up the fall where it stopped.
        Assert.Equal(held, run.Car.transform.position.Y, 3);

        // The repair (T presses the HUD's button): the panel goes, the HUD comes back and the car falls on.
        run.Host.Tap(KeyCode.T);
        Assert.True(run.Host.RunUntil(() => !heals.IsDestroyed, TimeSpan.FromSeconds(5)), "the car was not repaired");
        // Waits for both changes together, since the HUD fades in over time and may not be back
        // when the panel goes.
        Assert.True(run.Host.RunUntil(() => !manager.WinPanel!.IsShown && run.Hud.alpha > 0.99f, TimeSpan.FromSeconds(3)));
        Assert.False(run.Car.RB.isKinematic);
        Assert.True(manager.deepCounter.IsRunning);
        run.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.True(run.Car.transform.position.Y < held - 2f, "the car did not fall on");
    }
}
