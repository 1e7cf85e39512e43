using Content.Scenes.Down;
using Content.Tests.Levels;
using Engine;
using Game.Cars;
using Game.Down;
using Game.Ui.WinPanel;
using Infrastructure.Services;
using GameScenes = Kavra.Scenes;
using Tarvo;

namespace Content.Tests.Stunts;

public sealed class DownFlowTests
{
    private static DownManager Manager => EngineObject.FindObjectsOfType<DownManager>().Single();

    private static string Preset => PlayerController.Instance!.CameraController!.ActivePreset!.PresetName;

    [Fact]
    public void Driving_into_tunnel_one_starts_a_fall_steered_by_the_stick_whose_depth_is_kept_as_the_tunnels_record()
    {
        using var folder = new TempFolder("down");
        using var run = new LevelRun(folder.Path);
        run.Enter(GameScenes.Down, 1);
        var manager = Manager;
        Assert.NotEqual("TopDown", Preset);
        Assert.False(manager.joystickController!.gameObject.activeInHierarchy);
        Assert.Equal(TunnelEnum.None, manager.CurrentTunnel);
        Assert.Equal(1.5f, run.Car.GetComponent<VehicleDamageController>()!.DamageFactor);

        // Straight ahead from the plaza: through tunnel 1 and over the edge into its shaft.
        run.Host.Press(KeyCode.W);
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
        Assert.True(MathF.Abs(run.Car.RB.velocity.X - x0) > 1f || MathF.Abs(run.Car.RB.velocity.Z) > 1f, "the stick did not push the car");

        // The fall goes on down the shaft until a ledge wrecks or holds the car.
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(60)), "the run never ended");
        var panel = LevelRun.ShownPanel()!;
        float depth = manager.deepCounter.GetDeep();
        Assert.True(depth > 50f, $"only {depth} m down: {panel.header!.text} at {run.Car.transform.position} after {Time.time}");
        Assert.Equal(string.Format("{0:F1}m", depth), panel.result!.resultCount!.text);
        Assert.Equal("Deep:", panel.result.resultName!.text);
        Assert.True(panel.record!.newRecord!.gameObject.activeSelf);
        Assert.Equal(string.Format("{0:F1}", depth), panel.record.recordText!.text);
        var records = run.Resolve<IRecordsService>();
        Assert.Equal(depth, records.GetDistanceRecord(GameScenes.Down, 1));
        Assert.Equal(0f, records.GetDistanceRecord(GameScenes.Down, 2));
        Assert.True(run.Car.RB.isKinematic);
        var shown = panel.buttons!.winPanelButtons.Where(b => b.gameObject.activeSelf).Select(b => b.ButtonsType).ToList();
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart], shown);

        // Again: tunnel 1's sign reads the record.
        run.Click(panel.buttons.winPanelButtons.First(b => b.ButtonsType == WinPanelButtonsEnum.Restart));
        Assert.True(run.Host.RunUntil(() => run.Idle("Down") && EngineObject.FindObjectsOfType<DownManager>().Any(m => m != manager) && GameController.Instance?.Player1?.IsInitialized == true,
            TimeSpan.FromSeconds(10)));
        var tunnel = EngineObject.FindObjectsOfType<DownTunnel>().Single(t => t.TunnelCount == TunnelEnum.Tunnel1);
        Assert.Equal(string.Format(": {0:F1}m", depth), tunnel.record!.text);
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_car_that_stops_getting_deeper_ends_the_run_after_the_stuck_time()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.Down, 1);
        var manager = Manager;
        // Into tunnel 2's shaft, then held 30 m down as if caught on a ledge.
        var shaft = DownScene.ShaftCentre(TunnelEnum.Tunnel2);
        manager.downTunnels!.ChooseTunnel(TunnelEnum.Tunnel2);
        run.Car.RB.position = shaft - new Vector3(0f, 30f, 0f);
        run.Car.RB.velocity = Vector3.Zero;
        run.Car.RB.constraints = RigidbodyConstraints.FreezePosition;
        float start = Time.time;
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(15)));
        float waited = Time.time - start;
        Assert.InRange(waited, DownScene.MaxStuckSeconds, DownScene.MaxStuckSeconds + 2f);
        Assert.Equal("Your car is stuck!", LevelRun.ShownPanel()!.header!.text);
        Assert.InRange(run.Resolve<IRecordsService>().GetDistanceRecord(GameScenes.Down, 2), 29.5f, 30.5f);
    }
}
