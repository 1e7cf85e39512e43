/*
 * Runs the process as one of three things, the room server, the game without a window or the game
 * in a window, and turns the outcome into an exit code. Run parses the arguments, publishes them
 * as CommandLine.Current and then branches; the room server leaves before the display is probed or
 * host options are built. Both game modes keep one order: create the host, install the content,
 * check the scene name, start the scene, run frames. The scene check reads the host's own list, so
 * it has to follow the installation.
 */
using Content;
using Engine;
using Engine.Hosting;

namespace App;

/// <summary>Start-up: reads the command line, opens the window (or runs headless) and drives the game.</summary>
public static class Program
{
    /// <summary>
    /// ExitUsage also covers an unusable data path and an unknown scene. ExitFailed covers an
    /// exception out of the game as well as a room server that cannot open its log or its port.
    /// </summary>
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
        // Set before a host exists, so that code run from here on, content installation included,
        // can read it.
        CommandLine.Current = cl;
        if (cl.RoomServer) return RunRoomServer(cl, stdout, stderr, CancellationToken.None);
        if (!cl.Headless && !DisplayProbe.IsAvailable(out var why))
        {
            stderr.WriteLine($"CarGame: cannot open the window: {why}. Use --headless to run without one.");
            return ExitNoDisplay;
        }

        HostOptions options;
        // Guards only the building of the options, so a bad path ends as a usage error and not as
        // a failure of the game.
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

    /// <summary>
    /// Runs the room server until <paramref name="stop"/> is cancelled or the process is asked to end (Ctrl+C,
    /// SIGTERM). Its log goes to the console and, when given, to the --log file.
    /// </summary>
    public static int RunRoomServer(CommandLine cl, TextWriter stdout, TextWriter stderr, CancellationToken stop)
    {
        StreamWriter? file = null;
        try
        {
            if (cl.LogFile is { } path)
            {
                // GetFullPath comes first because a bare name such as "server.log" has an empty
                // directory part, which CreateDirectory rejects.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Append keeps the log of earlier runs, the sharing mode lets other programs read
                // the file meanwhile, and AutoFlush gets each line out at once.
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"CarGame: the log file '{cl.LogFile}' cannot be opened: {ex.Message}");
            return ExitFailed;
        }
        // Holds the file open until the method returns, after the server has been disposed and the
        // last line logged. A null file is fine for using.
        using var logFile = file;
        var log = new Tarvo.RoomServerLog(file is null ? stdout : new TeeWriter(stdout, file));
        var options = new Tarvo.RoomServerOptions { Port = cl.Port, Lan = cl.Lan };
        options.Scenes.UnionWith(Content.MultiplayerContent.SceneNames);
        Tarvo.RoomServer server;
        try { server = Tarvo.RoomServer.Listen(options, log); }
        catch (System.Net.Sockets.SocketException ex)
        {
            stderr.WriteLine($"CarGame: the room server cannot listen on port {cl.Port}: {ex.Message}");
            return ExitFailed;
        }
        using (server)
        using (var ended = CancellationTokenSource.CreateLinkedTokenSource(stop))
        {
            // Cancelling the event keeps the runtime from ending the process at once, so Run can
            // return and the closing line and the disposals still happen. The SIGTERM handler does
            // the same.
            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; ended.Cancel(); };
            using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; ended.Cancel(); });
            Console.CancelKeyPress += onCancel;
            // CancelKeyPress is static and would outlive this call; a handler left on it would
            // cancel a source that is already disposed.
            try { server.Run(ended.Token); }
            finally { Console.CancelKeyPress -= onCancel; }
            log.Info($"Room server stopping: {server.PeerCount} players connected, {server.RoomNames.Count} rooms open");
        }
        return ExitOk;
    }

    /// <summary>
    /// The base class routes its other overloads to Write(char), so that override reaches both
    /// targets; WriteLine(string) is overridden to pass lines on whole. Disposing this writer
    /// closes neither target, which stay with their owners.
    /// </summary>
    private sealed class TeeWriter(TextWriter a, TextWriter b) : TextWriter
    {
        public override System.Text.Encoding Encoding => a.Encoding;
        public override void Write(char value) { a.Write(value); b.Write(value); }
        public override void WriteLine(string? value) { a.WriteLine(value); b.WriteLine(value); }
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
        // Without --frames the loop in effect runs until the game asks to quit. That is tested
        // before each step, so the frame that asks is still completed.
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
        // --screenshot alone gives 60 frames, --frames 10 with it gives 10, and neither leaves
        // null, which runs until the window closes or the game quits.
        int? frames = cl.Frames ?? (cl.Screenshot is not null ? CommandLine.ScreenshotFramesDefault : null);
        if (frames is { } n)
        {
            // The picture must show the last frame, so it is requested just before that one: 60
            // frames run as 59, request, 1. With a single frame the first part is skipped. If the
            // window was closed meanwhile, nothing is requested.
            if (n > 1) host.Run(n - 1);
            if (cl.Screenshot is { } shot && !host.ShouldClose) host.RequestScreenshot(shot);
            host.Run(1);
        }
        else host.Run();

        if (cl.Screenshot is { } path)
        {
            // The pattern also fails on a null presenter or a null screenshot, so a picture that
            // was never taken counts as not written.
            if (host.Presenter?.LastScreenshot is not { saved: true })
            {
                stderr.WriteLine($"CarGame: the screenshot '{path}' was not written.");
                return ExitScreenshotFailed;
            }
        }
        return ExitOk;
    }
}
