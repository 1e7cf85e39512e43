/*
 * Enters drift track 2 and checks the scene's set-up: which track is active, where the car stands,
 * which HUD parts show and how far the camera sees. It then drives for three seconds and checks
 * that no win panel appears and no error is logged.
 */
using Content.Scenes.DriftTracks;
using Engine;
using Game.TestTrack;
using Tarvo;
using Tarvo.UI;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Levels;

public sealed class TrackLevelTests
{
    [Fact]
    public void A_drift_track_shows_only_itself_puts_the_car_on_its_start_line_and_the_hud_as_the_scene_configures_it()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.DriftTracks, 2);
        var tracks = EngineObject.FindObjectsOfType<TrackLevelManager>().Single().trackLevels;
        // Track numbers start at 1, so track 2 is the second entry here.
        Assert.Equal([false, true, false], tracks.Select(t => t.gameObject.activeSelf));
        // Heights are set to 0 on both sides, so the distance is measured on the ground and the
        // car's ride height does not count.
        Assert.True(Vector3.Distance(DriftTracksScene.StartOf(2) with { Y = 0 }, run.Car.transform.position with { Y = 0 }) < 1f);
        Assert.Contains(run.Host.Log, l => l.Message == "LoadLevel DriftTracks 2");

        // The drift tracks show no money and no repair; the view and reset buttons stay.
        var mobile = run.InHud<MobileUI>();
        Assert.False(mobile.RestoreCar!.gameObject.activeSelf);
        Assert.False(mobile.MoneyDisplayPanel!.gameObject.activeSelf);
        Assert.True(mobile.ChangeViewBtn!.gameObject.activeSelf);
        Assert.True(mobile.ResetCarBtn!.gameObject.activeSelf);
        Assert.Equal(1500f, PlayerController.Instance!.CameraController!.MainCamera!.farClipPlane);

        // Nothing ends a free drive: no panel after a while on the track.
        run.Host.Press(KeyCode.W);
        run.Host.RunFor(TimeSpan.FromSeconds(3));
        run.Host.Release(KeyCode.W);
        Assert.Empty(EngineObject.FindObjectsOfType<Game.Ui.WinPanel.WinPanel>());
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }
}
