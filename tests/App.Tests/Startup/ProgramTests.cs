/*
 * Checks the game's command line by its exit codes, its error text, its log file and a rendered
 * picture. Tests that need no window call Program.Run in this process with string writers for
 * output; those that depend on the display start CarGame.dll as a child. Both routes hand back the
 * same tuple of exit code, standard output and standard error. Runs that write data point
 * --data-dir at the temp folder of the test instance, which goes away on dispose.
 */
using System.Diagnostics;
using Engine.Hosting;

namespace App.Tests.Startup;

/// <summary>The app end to end: in-process for headless runs, as a child process where a window is involved.</summary>
[Collection("App")]
public sealed class ProgramTests : IDisposable
{
    private readonly TempFolder temp = new("app");
    private string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    private static (int code, string stdout, string stderr) RunInProcess(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void An_unknown_option_exits_non_zero_with_one_clear_message()
    {
        var (code, _, err) = RunInProcess("--headless", "--frobnicate");
        Assert.Equal(Program.ExitUsage, code);
        Assert.StartsWith("CarGame: Unknown option '--frobnicate'.", err);
    }

    [Fact]
    public void An_unknown_scene_exits_non_zero_and_lists_the_scenes()
    {
        var (code, _, err) = RunInProcess("--headless", "--scene", "NoSuchScene", "--data-dir", dir);
        Assert.Equal(Program.ExitUsage, code);
        Assert.Contains("unknown scene 'NoSuchScene'", err);
        Assert.Contains("InitScene", err);
    }

    [Fact]
    public void Headless_frames_run_and_the_log_goes_to_the_data_folder()
    {
        var (code, _, err) = RunInProcess("--headless", "--frames", "5", "--scene", "EngineShowcase", "--data-dir", dir, "--log-channels", "all");
        Assert.True(code == Program.ExitOk, err);
        Assert.True(File.Exists(Path.Combine(dir, "game.log")));
        // The run leaves its parsed command line in the static Current, which can be read here
        // only because the run shared this process.
        Assert.Equal("all", App.CommandLine.Current!.ToHostOptions().GetFlag("log-channels"));
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, stdout, _) = RunInProcess("--help");
        Assert.Equal(0, code);
        foreach (var opt in new[] { "--scene", "--frames", "--screenshot", "--headless", "--profile", "--data-dir", "--log", "--log-channels" })
            Assert.Contains(opt, stdout);
    }

    private static (int code, string stdout, string stderr) RunChild(Dictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CarGame.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null value removes the variable the child would inherit from the test process; any
        // other value sets or replaces it.
        foreach (var (k, v) in env) { if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. Read only after the exit, a full pipe would
        // block the child until the 60 s limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not exit within 60 s"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_in_one_line_and_exits_non_zero()
    {
        // Both variables go, because on a desktop that offers both the window could still open
        // through the one left.
        var (code, _, err) = RunChild(new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "3", "--data-dir", dir);
        Assert.Equal(Program.ExitNoDisplay, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("cannot open the window: no display", lines[0]);
    }

    [SkippableFact]
    public void The_showcase_scene_draws_a_picture_that_is_not_blank()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        var shot = Path.Combine(dir, "showcase.png");
        var (code, _, err) = RunChild(new(), "--scene", "EngineShowcase", "--frames", "30", "--screenshot", shot, "--data-dir", dir);
        Assert.True(code == 0, $"exit {code}: {err}");
        var (w, h, colours, spread) = Measure(shot);
        // The size is checked first; then a picture of one flat colour would give 1 colour and a
        // spread of 0, far under both limits.
        Assert.Equal((1280, 720), (w, h));
        Assert.True(colours > 200, $"only {colours} colours");
        Assert.True(spread > 20, $"brightness spread only {spread}");
    }

    /// <summary>Size, distinct colours and the standard deviation of brightness of a PNG (decoded on the CPU).</summary>
    private static unsafe (int w, int h, int colours, double spread) Measure(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            // Four bytes a pixel holds only after the conversion above. The span looks into native
            // memory, so it must not be used once the image is unloaded.
            var px = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            var set = new HashSet<int>();
            double sum = 0, sq = 0;
            int n = img.Width * img.Height;
            for (int i = 0; i < n; i++)
            {
                int r = px[4 * i], g = px[4 * i + 1], b = px[4 * i + 2];
                // Packs a colour into one number, so (255, 128, 0) becomes 0xFF8000. Alpha is left
                // out: pixels that differ only there count as one colour.
                set.Add((r << 16) | (g << 8) | b);
                // The weights add up to 1, so brightness stays within 0 to 255.
                double l = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += l; sq += l * l;
            }
            double mean = sum / n;
            // Variance is the mean of the squares less the square of the mean: half black and half
            // white gives 32512.5 - 16256.25, a spread of 127.5. Max keeps a rounding error below
            // zero from turning into NaN at the root.
            return (img.Width, img.Height, set.Count, Math.Sqrt(Math.Max(sq / n - mean * mean, 0)));
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
