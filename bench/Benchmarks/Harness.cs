using System.Diagnostics;

namespace Benchmarks;

/// <summary>A plain timing harness: warm up, then the median and spread of several timed batches.</summary>
public static class Harness
{
    /// <summary>Times <paramref name="batch"/> (which runs <paramref name="opsPerBatch"/> operations) and prints µs per operation.</summary>
    public static double Measure(string name, int opsPerBatch, Action batch, int warmupBatches = 5, int batches = 15)
    {
        var sw = new Stopwatch();
        return Measure(name, opsPerBatch, () => { sw.Restart(); batch(); sw.Stop(); return sw.Elapsed.TotalMicroseconds; }, warmupBatches, batches);
    }

    /// <summary>As above, where <paramref name="timedBatch"/> returns the microseconds of its timed part (set-up and clean-up left out).</summary>
    public static double Measure(string name, int opsPerBatch, Func<double> timedBatch, int warmupBatches = 5, int batches = 15)
    {
        for (int i = 0; i < warmupBatches; i++) timedBatch();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var perOp = new double[batches];
        for (int i = 0; i < batches; i++) perOp[i] = timedBatch() / opsPerBatch;
        Array.Sort(perOp);
        double median = perOp[batches / 2];
        Console.WriteLine($"{name,-58} {median,10:0.00} µs   (min {perOp[0]:0.00}, max {perOp[^1]:0.00})");
        return median;
    }

    /// <summary>CPU time per thread of this process so far (Linux /proc, in clock ticks of 10 ms), with the thread's name; empty elsewhere.</summary>
    public static Dictionary<int, (string name, long ticks)> ThreadTimes()
    {
        var result = new Dictionary<int, (string, long)>();
        if (!Directory.Exists("/proc/self/task")) return result;
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                string name = stat[(open + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                // Fields after the name: state is [0]; utime and stime are the 14th and 15th of the line ([11], [12] here).
                long ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
                result[int.Parse(Path.GetFileName(dir))] = (name, ticks);
            }
            catch (IOException) { }
            catch (FormatException) { }
        }
        return result;
    }

    /// <summary>
    /// Milliseconds of CPU per frame: the main thread, the GL driver's shading threads together, the busiest of them,
    /// and the busiest other thread (a GL driver's own command thread, where there is one).
    /// </summary>
    public static (double main, double gl, double busiest, string other, double otherMs) CpuPerFrame(Dictionary<int, (string name, long ticks)> before, Dictionary<int, (string name, long ticks)> after, int frames)
    {
        const double msPerTick = 10.0;
        double main = 0, gl = 0, busiest = 0, otherMs = 0;
        string other = "-";
        foreach (var (tid, (name, ticks)) in after)
        {
            double ms = (ticks - (before.TryGetValue(tid, out var b) ? b.ticks : 0)) * msPerTick / frames;
            if (tid == Environment.ProcessId) main = ms;
            else if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) { gl += ms; busiest = Math.Max(busiest, ms); }
            else if (ms > otherMs) { otherMs = ms; other = $"'{name}'"; }
        }
        return (main, gl, busiest, other, otherMs);
    }

    public static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}
