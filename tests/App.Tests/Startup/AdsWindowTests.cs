/*
 * Runs the game as a child process on the test track, has it save a screenshot and finds the
 * banner strip by counting pixels of its colour. The test waits for the child to exit before
 * StripShares reads the picture and measures three boxes. One must be mostly strip and two mostly
 * free of it, so a strip that is missing, too tall or as wide as the window fails.
 */
using System.Diagnostics;
using Engine.Hosting;

namespace App.Tests.Startup;

/// <summary>The test ads as a player of the phone profile sees them: the banner strip in the window. Needs a display.</summary>
[Collection("App")]
public sealed class AdsWindowTests : IDisposable
{
    private readonly TempFolder temp = new("app-ads");

    public void Dispose() => temp.Dispose();

    [SkippableFact]
    public void On_the_test_track_the_banner_strip_lies_at_the_bottom_centre_of_the_window()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        var shot = Path.Combine(temp.Path, "banner.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "CarGame.dll"), "--scene", "PrototypeScene", "--frames", "600",
                     "--screenshot", shot, "--data-dir", Path.Combine(temp.Path, "data") })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            // Both streams are redirected, so they have to be drained: a full pipe would block the
            // child until the 180 s wait runs out.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Assert.True(p.WaitForExit(180_000), "the game did not exit");
            Assert.Equal(Program.ExitOk, p.ExitCode);
        }
        var (stripBottom, stripAbove, corner) = StripShares(shot);
        Assert.True(stripBottom > 0.8, $"{stripBottom:P0} of the bottom centre is the banner's colour");
        Assert.True(stripAbove < 0.2, $"{stripAbove:P0} above it is");
        Assert.True(corner < 0.2, $"{corner:P0} of the bottom left corner is");
    }

    /// <summary>How much of three boxes of the screenshot has the banner strip's colour.</summary>
    private static unsafe (double bottom, double above, double corner) StripShares(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            // Copied to an array because the local function below cannot capture a span. The
            // conversion above guarantees the four bytes per pixel that this length and the index
            // in Share rely on.
            var px = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            int w = img.Width, h = img.Height;
            double Share(int x0, int y0, int bw, int bh)
            {
                int hits = 0;
                for (int y = y0; y < y0 + bh; y++)
                    for (int x = x0; x < x0 + bw; x++)
                    {
                        int i = 4 * (y * w + x);
                        // The strip is a deep blue (26, 77, 140); its labels cover a small part of it.
                        if (Math.Abs(px[i] - 26) < 20 && Math.Abs(px[i + 1] - 77) < 20 && Math.Abs(px[i + 2] - 140) < 20) hits++;
                    }
                return hits / (double)(bw * bh);
            }
            // In a 1280 × 720 picture these are columns 490–789 in rows 708–715, the same columns
            // in rows 610–617, and columns 20–169 in rows 708–715.
            return (Share(w / 2 - 150, h - 12, 300, 8), Share(w / 2 - 150, h - 110, 300, 8), Share(20, h - 12, 150, 8));
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
