using System.Diagnostics;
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
    private const int Rate = 44100;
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

    private static bool Has(string tool, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit(5000);
            return p.HasExited;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static Process Run(string tool, IEnumerable<string> args, string runtimeDir, string? stdoutFile = null)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = stdoutFile is null };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        psi.Environment.Remove("PULSE_SERVER");
        if (stdoutFile is not null)
        {
            psi.FileName = "sh";
            psi.ArgumentList.Clear();
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("exec \"$0\" \"$@\" > \"$OUT\"");
            psi.ArgumentList.Add(tool);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["OUT"] = stdoutFile;
        }
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        if (stdoutFile is null)
        {
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
        }
        return p;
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
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        Skip.IfNot(Has("xdotool", "version"), "needs xdotool");
        Skip.IfNot(Has("pulseaudio", "--version") && Has("parec", "--version"), "needs pulseaudio and parec (apt: pulseaudio pulseaudio-utils)");
        var runtime = Path.Combine(temp.Path, "pulse-run");
        Directory.CreateDirectory(runtime);
        using (var server = Run("pulseaudio", ["-D", "--exit-idle-time=-1", "-n", "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=vsink", "--load=module-always-sink"], runtime))
            server.WaitForExit(10_000);
        try
        {
            foreach (var scene in new[] { "RateMe", "RateMeScene" })
            {
                var star = FirstStar(scene);
                var dir = Path.Combine(temp.Path, scene);
                var raw = Path.Combine(temp.Path, scene + ".raw");
                using var game = Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "CarGame.dll"), "--scene", scene, "--data-dir", dir], runtime);
                WaitForWindow(game, Path.Combine(dir, "game.log"));
                // The dialog's voice at the start has ended by now: what follows is silence until the click.
                using var rec = Run("parec", ["-d", "vsink.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=50"], runtime, raw);
                Thread.Sleep(1500);
                Xdo("mousemove", ((int)star.X).ToString(), ((int)star.Y).ToString());
                Thread.Sleep(150);
                long clickAt = new FileInfo(raw).Length / 2;
                Xdo("mousedown", "1");
                Thread.Sleep(120);
                Xdo("mouseup", "1");
                Thread.Sleep(1200);
                rec.Kill();
                game.Kill(true);
                game.WaitForExit(10_000);

                var log = File.ReadAllText(Path.Combine(dir, "game.log"));
                Assert.DoesNotContain("sounds play silently", log);
                Assert.DoesNotContain(" Error ", log);
                var samples = Read(raw);
                Assert.True(clickAt > Rate / 2 && samples.Length > clickAt + Rate / 2, $"{scene}: {samples.Length} samples recorded, the click at {clickAt}");
                double before = MaxRms(samples, 0, (int)clickAt - Rate / 10);
                double after = MaxRms(samples, (int)clickAt, samples.Length);
                Assert.True(before < 30, $"{scene}: RMS {before:F0} before the click");
                Assert.True(after > 1000, $"{scene}: RMS {after:F0} while the click plays");
            }
        }
        finally
        {
            using var stop = Run("pulseaudio", ["--kill"], runtime);
            stop.WaitForExit(10_000);
        }
    }

    private static void WaitForWindow(Process p, string logFile)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !p.HasExited && !File.Exists(logFile)) Thread.Sleep(200);
        Thread.Sleep(5000);
        Assert.False(p.HasExited, "the game ended early");
    }

    private static void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(5000);
    }

    private static short[] Read(string raw)
    {
        var bytes = File.ReadAllBytes(raw);
        var s = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, s, 0, s.Length * 2);
        return s;
    }

    /// <summary>The loudest 20 ms window between two sample positions.</summary>
    private static double MaxRms(short[] x, int from, int to)
    {
        const int window = Rate / 50;
        double best = 0;
        for (int at = Math.Max(0, from); at + window <= Math.Min(to, x.Length); at += window / 2)
        {
            double sum = 0;
            for (int i = at; i < at + window; i++) sum += (double)x[i] * x[i];
            best = Math.Max(best, Math.Sqrt(sum / window));
        }
        return best;
    }
}
