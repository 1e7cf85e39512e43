using System.Diagnostics;
using Testing;

namespace Benchmarks;

/// <summary>
/// Ten AI cars (race and drift drivers) left to drive drift track 1 of the shipped game for five simulated minutes:
/// the longest time any car stood (below 1 m/s) at a stretch, the car steps spent off the track (beyond the walls or
/// on the island), driver inputs out of range, mean speed and laps driven, and the wall time it took. Fails when a
/// car stood more than 10 s, left the track or handed over a bad input.
/// Options: <c>--cars N</c> (default 10), <c>--seconds S</c> (default 300), <c>--seed N</c>.
/// <c>dotnet run -c Release --project bench/Benchmarks -- aisoak</c>
/// </summary>
public static class AiSoakBench
{
    public static int Run(string[] args)
    {
        int cars = 10, seed = 1;
        double seconds = 300;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--cars" when i + 1 < args.Length: cars = int.Parse(args[++i]); break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i]); break;
                default: Console.Error.WriteLine($"Unknown option '{args[i]}'"); return 2;
            }
        }
        var wall = Stopwatch.StartNew();
        using var soak = DriftTrackSoak.Start(cars, seed);
        var r = soak.Run(seconds);
        int errors = soak.Host.Log.Count(l => l.IsError);
        Console.WriteLine($"aisoak: {cars} AI cars on drift track 1 for {seconds:0} simulated s (seed {seed}), {wall.Elapsed.TotalSeconds:0.0} s wall");
        Console.WriteLine("| longest stand (s) | car | off-track car steps | bad inputs | mean speed (km/h) | laps per car | errors logged |");
        Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| {r.LongestStandSeconds:0.0} | {r.LongestStandCar} | {r.OffTrackSteps} | {r.BadInputs} | {r.MeanKmh:0} | {r.LapsDriven:0.0} | {errors} |");
        if (r.FirstOffTrack is not null) Console.WriteLine($"  first off the track: {r.FirstOffTrack}");
        bool ok = r.LongestStandSeconds <= 10f && r.OffTrackSteps == 0 && r.BadInputs == 0 && errors == 0;
        Console.WriteLine(ok ? "  holds: no car stood over 10 s, none left the track" : "  FAILED");
        return ok ? 0 : 1;
    }
}
