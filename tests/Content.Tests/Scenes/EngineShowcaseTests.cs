/*
 * Runs the EngineShowcase scene on one host and checks it at chosen moments of game time. It first
 * looks for the single active renderer under each of two yards, then follows the camera flight to
 * its end, through the fade and back to the flight camera. The run times add up, so changing one
 * RunFor shifts every check after it.
 */
using Additions.CurveEditor.BezierCurveEditor.Runtime;
using CameraStaff;
using Content;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Content.Tests.Scenes;

public class EngineShowcaseTests
{
    [Fact]
    public void The_showcase_merges_its_box_yards_and_flies_its_camera_round_and_round()
    {
        using var game = HostFixture.WithContent();
        var host = game.Host;
        host.Start("EngineShowcase");
        host.Step();

        // Each box yard draws as one object: its many boxes are switched off, one combined renderer holds them.
        foreach (var yard in new[] { "Crate Yard", "Post Row" })
        {
            var root = GameObject.Find(yard)!;
            var drawn = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.activeInHierarchy).ToList();
            Assert.Single(drawn);
            Assert.Equal(yard + "(Combined)", drawn[0].name);
            Assert.True(root.transform.childCount > 30);
        }

        var mover = EngineObject.FindObjectOfType<CameraPathMover>()!;
        var path = EngineObject.FindObjectOfType<BezierCurve>()!;
        var cam = mover.Camera!;
        var loop = mover.GetComponent<EngineShowcase.FlightLoop>()!;
        var fade = mover.fade!;
        Assert.Same(cam, Camera.main);
        // A little over 8 s in, the flight camera must rest within 5 cm of the curve's point at
        // FlightEnd.
        host.RunFor(TimeSpan.FromSeconds(8.1));
        Assert.True(Vector3.Distance(cam.transform.position, path.GetPointAt(CameraPathMover.FlightEnd)) < 0.05f);
        host.RunFor(TimeSpan.FromSeconds(0.8));
        // Faded to black and handed over to the overview while the picture clears again.
        Assert.False(cam.gameObject.activeSelf);
        Assert.Equal("Overview Camera", Camera.main!.name);
        Assert.True(fade.color.a > 0.5f);
        // With the 8.1 s and 0.8 s before it, this makes 10.1 s plus PauseSeconds, by which time
        // the second flight must be counted.
        host.RunFor(TimeSpan.FromSeconds(1.2 + EngineShowcase.FlightLoop.PauseSeconds));
        Assert.Equal(0f, fade.color.a, 3);
        Assert.True(cam.gameObject.activeSelf);
        Assert.Equal(2, loop.Flights);
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }
}
