using System.Diagnostics;
using Content;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>
/// What each quality level costs to draw: opens a window (run it under <c>xvfb-run</c>) on <c>PrototypeScene</c>,
/// lifts the frame cap and times whole frames (game frame, drawing, buffer swap) at every level, the default one
/// first and last. Prints p50/p99/max frame times, draw calls, objects left out and the most lights bound to one object.
/// Options: <c>--scene NAME</c>, <c>--frames F</c> (timed frames per level, default 300).
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- quality</c>
/// </summary>
public static class QualityBench
{
    public static int Run(string[] args)
    {
        string scene = PrototypeScene.Name;
        int frames = 300;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"Unknown option '{args[i]}'"); return 2;
            }
        }
        using var host = new WindowHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "quality-bench", Guid.NewGuid().ToString("N")), Seed = 1 })
        {
            Title = "quality benchmark",
        };
        GameContent.Install(host);
        if (!host.Open(out var error))
        {
            Console.Error.WriteLine($"quality: no window: {error}. Run it under xvfb-run.");
            return 3;
        }
        host.Start(scene);
        Application.targetFrameRate = 1000;
        int start = QualitySettings.GetQualityLevel();
        // The default level first and once more at the end: the two rows show how steady the machine was.
        var order = new[] { start }.Concat(Enumerable.Range(0, QualitySettings.count).Where(l => l != start)).Append(start).ToArray();
        Console.WriteLine($"quality: {scene}, {host.Runtime.Screen.width}x{host.Runtime.Screen.height}, frame cap lifted, {frames} frames timed per level after 90; " +
            $"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, {Environment.ProcessorCount} cores, load {Load()}");
        Console.WriteLine("| level | shadows | draw distance (m) | p50 (ms) | p99 (ms) | max (ms) | draw calls | left out | lights per object |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|");
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int k = 0; k < order.Length; k++)
        {
            int level = order[k];
            QualitySettings.SetQualityLevel(level);
            for (int i = 0; i < 90; i++) host.Step();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                host.Step();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            double P(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
            var p = host.Presenter!;
            string name = QualitySettings.names[level] + (level != start ? "" : k == 0 ? " (default)" : " (default, again)");
            Console.WriteLine($"| {name} | {QualitySettings.shadows} | {QualitySettings.drawDistance:0} | {P(0.5):0.0} | {P(0.99):0.0} | {times[^1]:0.0} | {p.DrawCalls} | {p.Culled} | {p.MostLightsPerObject} |");
        }
        return 0;
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }
}
