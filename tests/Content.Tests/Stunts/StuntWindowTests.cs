/*
 * Runs a stunt scene in a hidden window, checks that its landmark is active, then saves two
 * frames, one with the HUD canvas and one without. The bare frame has to pass the blank and colour
 * checks by itself, so a HUD drawn over an empty world still fails. Comparing both frames shows
 * whether the HUD draws anything. Without a display the test is skipped.
 */
using Engine;
using Engine.Hosting;
using Game.Ui;
using Tarvo;

namespace Content.Tests.Stunts;

/// <summary>The stunt modes in a real window: each scene draws its world under the HUD.</summary>
public class StuntWindowTests
{
    [SkippableTheory]
    [InlineData("WipeOut", "Course 1")]
    [InlineData("Down", "Tunnel 1")]
    [InlineData("Plane", "Aircraft")]
    public void The_scene_draws_its_world_under_the_hud(string scene, string landmark)
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        using var folder = new TempFolder("stunt-window");
        using var host = new WindowHost(new HostOptions { DataDir = folder.Path }) { Hidden = true, Title = scene, FrameTime = 1.0 / 60.0, Uncapped = true };
        Content.GameContent.Install(host);
        Assert.True(host.Open(out var error), error);
        host.Start(scene);
        float until = Time.time + 1.5f;
        // The step limit ends the loop even if game time stands still.
        for (int i = 0; i < 20000 && Time.time < until; i++) host.Step();
        Assert.True(GameObject.Find(landmark) is { activeInHierarchy: true }, $"{landmark} is not shown");

        string hud = Path.Combine(folder.Path, "hud.png"), bare = Path.Combine(folder.Path, "bare.png");
        host.RequestScreenshot(hud);
        // The request is served by this step, so the canvas must stay active until it returns.
        host.Step();
        var hudCanvas = EngineObject.FindObjectsOfType<HideUi>().Single().gameObject;
        hudCanvas.SetActive(false);
        host.RequestScreenshot(bare);
        host.Step();
        var a = Pictures.Load(hud, out int w, out int h);
        var b = Pictures.Load(bare, out _, out _);
        Assert.False(Pictures.IsBlank(b, out var blank), blank);
        // At least one pixel in 40 (2.5 %) has to change when the HUD goes.
        Assert.True(Pictures.Differing(a, b) > w * h / 40, "the HUD hardly shows");
        // A world, not a sky: the lower half holds more than one colour.
        var lower = b.Skip(w * h / 2).Select(p => (p.r / 32, p.g / 32, p.b / 32)).Distinct().Count();
        Assert.True(lower > 12, $"only {lower} colours in the lower half");
    }
}
