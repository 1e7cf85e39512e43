using Engine;
using Engine.Hosting;
using Kavra.SceneManagement;

namespace App.Tests.Startup;

/// <summary>
/// The rate-me scenes as the player meets them: started from the command line, without an error, and a click on a
/// star is heard. The sound is recorded from a PulseAudio null sink of a sound server the test starts for the game
/// alone; the window's audio device plays into it. Needs a display, xdotool, pulseaudio and parec.
/// </summary>
[Collection("App")]
public sealed class RateMeWindowTests : IDisposable
{
    private const int Rate = HeardGame.Rate;
    private readonly TempFolder temp = new("app-sound");

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("RateMe")]
    [InlineData("RateMeScene")]
    public void The_scene_runs_headless_from_the_command_line_without_an_error_line(string scene)
    {
        var dir = Path.Combine(temp.Path, scene);
        int code = Program.Run(["--headless", "--scene", scene, "--frames", "240", "--data-dir", dir], TextWriter.Null, TextWriter.Null);
        Assert.Equal(Program.ExitOk, code);
        var errors = File.ReadAllLines(Path.Combine(dir, "game.log")).Where(l => l.Contains(" Error ") || l.Contains(" Exception ")).ToList();
        Assert.Empty(errors);
    }

    /// <summary>Where the first star of <paramref name="scene"/> lies in a 1280 × 720 window (the layout is the same headless).</summary>
    private static Vector2 FirstStar(string scene)
    {
        using var h = HostFixture.WithContent();
        h.Start(scene);
        h.Frames(3);
        var stars = scene == "RateMe"
            ? EngineObject.FindObjectsOfType<RateMePlugin.StarScript>().Cast<Component>()
            : EngineObject.FindObjectsOfType<Game.Scripts.RateMe.RateMeStar>().Cast<Component>();
        return UiPieces.WindowPoint(stars.OrderBy(s => s.transform.position.X).First());
    }

    [SkippableFact]
    public void In_the_window_a_click_on_a_star_is_heard_and_there_is_silence_before_it()
    {
        HeardGame.SkipUnlessPossible();
        using var sound = HeardGame.StartServer(temp.Path);
        foreach (var scene in new[] { "RateMe", "RateMeScene" })
        {
            var star = FirstStar(scene);
            var dir = Path.Combine(temp.Path, scene);
            var raw = Path.Combine(temp.Path, scene + ".raw");
            using var game = sound.Game("--scene", scene, "--data-dir", dir);
            HeardGame.WaitForWindow(game, Path.Combine(dir, "game.log"));
            // The dialog's voice at the start ends first: then a second of silence, the click, and its sound.
            using var rec = sound.Record(raw);
            Assert.True(HeardGame.WaitForQuiet(raw, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(20)), $"{scene}: the start never fell silent");
            HeardGame.Xdo("mousemove", ((int)star.X).ToString(), ((int)star.Y).ToString());
            Thread.Sleep(150);
            long clickAt = HeardGame.Position(raw);
            HeardGame.Xdo("mousedown", "1");
            Thread.Sleep(120);
            HeardGame.Xdo("mouseup", "1");
            Thread.Sleep(1200);
            rec.Kill();
            game.Kill(true);
            game.WaitForExit(10_000);

            var log = File.ReadAllText(Path.Combine(dir, "game.log"));
            Assert.DoesNotContain("sounds play silently", log);
            Assert.DoesNotContain(" Error ", log);
            var samples = HeardGame.Read(raw);
            Assert.True(clickAt > Rate / 2 && samples.Length > clickAt + Rate / 2, $"{scene}: {samples.Length} samples recorded, the click at {clickAt}");
            double before = HeardGame.MaxRms(samples, Math.Max(0, clickAt - Rate), (int)clickAt - Rate / 10);
            double after = HeardGame.MaxRms(samples, (int)clickAt, samples.Length);
            Assert.True(before < 30, $"{scene}: RMS {before:F0} before the click");
            Assert.True(after > 1000, $"{scene}: RMS {after:F0} while the click plays");
        }
    }
}
