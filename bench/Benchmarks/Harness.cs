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
}
