using System.Diagnostics;
using Engine.Hosting;

namespace App.Tests.Startup;

/// <summary>
/// The game in a process of its own, heard through a PulseAudio null sink of a sound server started for it alone,
/// and driven with xdotool: the tools, the server, the recorder and the analysis of what was recorded (mono 16-bit
/// PCM at <see cref="Rate"/> Hz).
/// </summary>
internal sealed class HeardGame : IDisposable
{
    public const int Rate = 44100;
    public string Runtime { get; }

    private HeardGame(string runtime) => Runtime = runtime;

    /// <summary>Skips the test unless a display, xdotool, pulseaudio and parec are there.</summary>
    public static void SkipUnlessPossible()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        Skip.IfNot(Has("xdotool", "version"), "needs xdotool");
        Skip.IfNot(Has("pulseaudio", "--version") && Has("parec", "--version"), "needs pulseaudio and parec (apt: pulseaudio pulseaudio-utils)");
    }

    /// <summary>Starts a sound server with the null sink "vsink" whose sockets live in <paramref name="folder"/>; stopped on dispose.</summary>
    public static HeardGame StartServer(string folder)
    {
        var runtime = Path.Combine(folder, "pulse-run");
        Directory.CreateDirectory(runtime);
        using (var server = Run("pulseaudio", ["-D", "--exit-idle-time=-1", "-n", "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=vsink", "--load=module-always-sink"], runtime))
            server.WaitForExit(10_000);
        return new HeardGame(runtime);
    }

    public void Dispose()
    {
        using var stop = Run("pulseaudio", ["--kill"], Runtime);
        stop.WaitForExit(10_000);
    }

    /// <summary>The game started with <paramref name="args"/>, playing into this server.</summary>
    public Process Game(params string[] args) => Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "CarGame.dll"), .. args], Runtime);

    /// <summary>Records the null sink into <paramref name="raw"/> until the process is killed.</summary>
    public Process Record(string raw) => Run("parec", ["-d", "vsink.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=50"], Runtime, raw);

    /// <summary>Samples recorded so far.</summary>
    public static long Position(string raw) => new FileInfo(raw).Length / 2;

    public static bool Has(string tool, string args)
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

    /// <summary>Waits until the game has written its log, then 5 s more for its window and first frames.</summary>
    public static void WaitForWindow(Process p, string logFile)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !p.HasExited && !File.Exists(logFile)) Thread.Sleep(200);
        Thread.Sleep(5000);
        Assert.False(p.HasExited, "the game ended early");
    }

    /// <summary>
    /// Waits until the last <paramref name="quiet"/> of the recording <paramref name="raw"/> held no sound (loudest
    /// 20 ms under <paramref name="floor"/>), at most <paramref name="limit"/>; true once it did. A sound the game
    /// plays at its start comes later on a busy machine, so a fixed wait after the window opens is no guarantee.
    /// </summary>
    public static bool WaitForQuiet(string raw, TimeSpan quiet, TimeSpan limit, double floor = 30)
    {
        long span = (long)(quiet.TotalSeconds * Rate);
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
            var x = Read(raw);
            if (x.Length >= span && MaxRms(x, x.Length - span, x.Length) < floor) return true;
        }
        return false;
    }

    public static void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(5000);
    }

    public static short[] Read(string raw)
    {
        var bytes = File.ReadAllBytes(raw);
        var s = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, s, 0, s.Length * 2);
        return s;
    }

    /// <summary>The loudest 20 ms window between two sample positions.</summary>
    public static double MaxRms(short[] x, long from, long to)
    {
        const int window = Rate / 50;
        double best = 0;
        for (long at = Math.Max(0, from); at + window <= Math.Min(to, x.Length); at += window / 2)
        {
            double sum = 0;
            for (long i = at; i < at + window; i++) sum += (double)x[i] * x[i];
            best = Math.Max(best, Math.Sqrt(sum / window));
        }
        return best;
    }

    /// <summary>The RMS of everything between two sample positions.</summary>
    public static double Rms(short[] x, long from, long to)
    {
        from = Math.Max(0, from);
        to = Math.Min(to, x.Length);
        if (to <= from) return 0;
        double sum = 0;
        for (long i = from; i < to; i++) sum += (double)x[i] * x[i];
        return Math.Sqrt(sum / (to - from));
    }
}
