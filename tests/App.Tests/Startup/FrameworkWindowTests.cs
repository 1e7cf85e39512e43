using System.Diagnostics;
using Engine.Hosting;

namespace App.Tests.Startup;

/// <summary>
/// The framework's boxes as a player meets them: the game runs in its window as a child process and xdotool presses
/// keys and clicks the mouse on the display (press, a short wait, release: input is polled once per frame). Needs a
/// display and xdotool.
/// </summary>
[Collection("App")]
public sealed class FrameworkWindowTests : IDisposable
{
    private readonly TempFolder temp = new("app-ui");

    public void Dispose() => temp.Dispose();

    private static bool HasXdotool()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(5000);
    }

    /// <summary>
    /// How long a key or button is held. The game polls input once a frame, so a press and release inside one frame
    /// is lost; on a busy machine a frame of the menu can take a few hundred milliseconds.
    /// </summary>
    private const int Hold = 600;

    private static void Click(int x, int y)
    {
        Xdo("mousemove", x.ToString(), y.ToString());
        Thread.Sleep(150);
        Xdo("mousedown", "1");
        Thread.Sleep(Hold);
        Xdo("mouseup", "1");
        Thread.Sleep(500);
    }

    private static void Key(string key)
    {
        // Without a window manager the keyboard follows the pointer: keep it over the window.
        Xdo("mousemove", "640", "360");
        Xdo("keydown", key);
        Thread.Sleep(Hold);
        Xdo("keyup", key);
        Thread.Sleep(500);
    }

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CarGame.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(temp.Path);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Waits until the game has started writing its log (and, when <paramref name="marker"/> is given, until the log
    /// holds it: a scene as large as the garage takes a while to build on a busy machine), then for the window's
    /// first frames.
    /// </summary>
    private static void WaitForWindow(Process p, string logFile, string? marker = null)
    {
        var until = DateTime.UtcNow.AddSeconds(marker is null ? 30 : 60);
        while (DateTime.UtcNow < until && !p.HasExited && !(marker is null ? File.Exists(logFile) : Logged(logFile, marker))) Thread.Sleep(200);
        Thread.Sleep(4000);
    }

    private static bool Logged(string logFile, string text)
    {
        try
        {
            using var f = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }

    private static void Exit(Process p, int seconds)
    {
        if (p.WaitForExit(seconds * 1000)) return;
        p.Kill(true);
        Assert.Fail($"the game did not exit within {seconds} s");
    }

    [SkippableFact]
    public void Escape_in_the_main_menu_asks_to_quit_and_accepting_ends_the_game_with_exit_code_0()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        Skip.IfNot(HasXdotool(), "needs xdotool");
        using var p = Start("--scene", "MainMenu");
        // The start-up's last state is entered once the main menu is built.
        WaitForWindow(p, Path.Combine(temp.Path, "game.log"), "Enter GameLoopState");
        Assert.False(p.HasExited, "the game ended before the question was asked");
        Key("Escape");
        // The box is centred, 640 × 340 in 1280 × 720; its buttons fill its bottom row, cancel on the left, quit on the right.
        Click(792, 478);
        Exit(p, 20);
        Assert.Equal(Program.ExitOk, p.ExitCode);
    }

    [SkippableFact]
    public void The_showcase_dialog_opens_with_a_click_and_its_button_closes_it()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        Skip.IfNot(HasXdotool(), "needs xdotool");
        var open = Path.Combine(temp.Path, "open.png");
        var closed = Path.Combine(temp.Path, "closed.png");
        foreach (var (shot, close) in new[] { (open, false), (closed, true) })
        {
            using var p = Start("--scene", "UiShowcase", "--frames", "600", "--screenshot", shot);
            WaitForWindow(p, Path.Combine(temp.Path, "game.log"));
            Click(1186, 34);  // the "Framework" tab
            Click(640, 178);  // "Open dialog"
            if (close) Click(640, 464); // the dialog's "OK"
            Exit(p, 40);
            Assert.Equal(Program.ExitOk, p.ExitCode);
        }
        // Open: the page behind is dimmed by the blocker and the dialog's body covers the middle.
        var (dimOpen, bodyOpen) = Sample(open);
        var (dimClosed, bodyClosed) = Sample(closed);
        Assert.True(dimOpen < dimClosed * 0.7, $"page brightness open {dimOpen}, closed {dimClosed}");
        Assert.True(Math.Abs(bodyOpen - bodyClosed) > 8, $"middle brightness open {bodyOpen}, closed {bodyClosed}");
    }

    /// <summary>The brightness of the page at the lower left (outside any dialog) and of the screen's middle row above the dialog's button.</summary>
    private static unsafe (double page, double middle) Sample(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var px = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            double At(int x0, int y0, int w, int h)
            {
                double sum = 0;
                for (int y = y0; y < y0 + h; y++)
                    for (int x = x0; x < x0 + w; x++)
                    {
                        int i = 4 * (y * img.Width + x);
                        sum += 0.299 * px[i] + 0.587 * px[i + 1] + 0.114 * px[i + 2];
                    }
                return sum / (w * h);
            }
            return (At(20, 600, 200, 80), At(380, 400, 80, 20));
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
