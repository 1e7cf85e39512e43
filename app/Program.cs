using Content;
using Engine;
using Engine.Hosting;

namespace App;

/// <summary>Start-up: reads the command line, opens the window (or runs headless) and drives the game.</summary>
public static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2, ExitNoDisplay = 3, ExitScreenshotFailed = 4;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl is null)
        {
            stderr.WriteLine($"CarGame: {error}");
            stderr.WriteLine("Run with --help for the options.");
            return ExitUsage;
        }
        if (cl.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        CommandLine.Current = cl;
        if (!cl.Headless && !DisplayProbe.IsAvailable(out var why))
        {
            stderr.WriteLine($"CarGame: cannot open the window: {why}. Use --headless to run without one.");
            return ExitNoDisplay;
        }

        HostOptions options;
        try
        {
            options = cl.ToHostOptions();
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            stderr.WriteLine($"CarGame: the data folder '{cl.DataDir}' is not a usable path: {ex.Message}");
            return ExitUsage;
        }
        // A data folder that cannot be made or written is not fatal: the store warns once and the game runs on with
        // its settings and progress in memory.
        try
        {
            return cl.Headless ? RunHeadless(cl, options, stderr) : RunWindow(cl, options, stderr);
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"CarGame: the game stopped on an error: {ex}");
            return ExitFailed;
        }
    }

    private static bool CheckScene(EngineHost host, CommandLine cl, TextWriter stderr)
    {
        if (host.Scenes.IndexOf(cl.Scene) >= 0) return true;
        stderr.WriteLine($"CarGame: unknown scene '{cl.Scene}'. Scenes: {string.Join(", ", host.Scenes.Names)}");
        return false;
    }

    private static int RunHeadless(CommandLine cl, HostOptions options, TextWriter stderr)
    {
        using var host = new HeadlessHost(options);
        GameContent.Install(host);
        if (!CheckScene(host, cl, stderr)) return ExitUsage;
        host.Start(cl.Scene);
        int frames = cl.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++) host.Step();
        return ExitOk;
    }

    private static int RunWindow(CommandLine cl, HostOptions options, TextWriter stderr)
    {
        using var host = new WindowHost(options);
        GameContent.Install(host);
        if (!CheckScene(host, cl, stderr)) return ExitUsage;
        if (!host.Open(out var error))
        {
            stderr.WriteLine($"CarGame: cannot open the window: {error}.");
            return ExitNoDisplay;
        }
        host.Start(cl.Scene);
        int? frames = cl.Frames ?? (cl.Screenshot is not null ? CommandLine.ScreenshotFramesDefault : null);
        if (frames is { } n)
        {
            if (n > 1) host.Run(n - 1);
            if (cl.Screenshot is { } shot && !host.ShouldClose) host.RequestScreenshot(shot);
            host.Run(1);
        }
        else host.Run();

        if (cl.Screenshot is { } path)
        {
            if (host.Presenter?.LastScreenshot is not { saved: true })
            {
                stderr.WriteLine($"CarGame: the screenshot '{path}' was not written.");
                return ExitScreenshotFailed;
            }
        }
        return ExitOk;
    }
}
