using System.Diagnostics;
using Engine;
using Testing;

namespace Benchmarks;

/// <summary>
/// The police soak and the spawn search, run by hand: <c>dotnet run -c Release --project bench/Benchmarks -- police [minutes]</c>.
/// The soak drives the player round the city race's last race (patrols ahead and behind) for the given game minutes
/// (default 5) and reports the patrol count against its cap, non-finite values and logged errors. The search then times
/// the police spawner's own spawn-point search (up to 250 candidate tests) from where the soak left the player.
/// </summary>
public static class PoliceBench
{
    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 5;
        using var soak = PoliceSoak.Start(seed: 7);
        var sw = Stopwatch.StartNew();
        var r = soak.Run(minutes * 60);
        Console.WriteLine($"police soak: {minutes:0.##} game minutes in {sw.Elapsed.TotalSeconds:F1} s wall");
        Console.WriteLine($"  cap {r.Cap}, most alive {r.MostAlive}, at the cap {r.AtCapShare:P1} of the time (longest below it {r.UnderCapLongest:F1} s,"
            + $" {r.UnderCapAtSpeedLongest:F1} s of it with the player at patrol speed)");
        Console.WriteLine($"  {r.Spawned} spawned, {r.Deaths} wrecked, {r.BadValues} non-finite values{(r.FirstBad is null ? "" : " (first: " + r.FirstBad + ")")}, {r.Errors} errors{(r.FirstError is null ? "" : " (first: " + r.FirstError + ")")}");
        bool full = Search(soak);
        return full && r.MostAlive <= r.Cap && r.BadValues == 0 && r.Errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// Times the spawner's search: 60 searches where every candidate fails the distance test (250 tests each), and 60
    /// as in play. False when the full search found a point after all (it did not make its 250 tests).
    /// </summary>
    private static bool Search(PoliceSoak soak)
    {
        var spawner = soak.Spawners[0];
        double Time(Action search)
        {
            for (int i = 0; i < 10; i++) search();
            var times = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                var sw = Stopwatch.StartNew();
                search();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            return times[30];
        }
        float min = spawner.minSpawnDistance;
        // After the soak's spawns the last spawn point lies in the town; with a minimum distance beyond the search's
        // reach every candidate is looked up and its path found, then refused: the full 250 tests.
        bool full = true;
        spawner.minSpawnDistance = 1e6f;
        double worst = Time(() => full &= spawner.FindSpawnPoint() == Vector3.Zero);
        spawner.minSpawnDistance = min;
        double usual = Time(() => spawner.FindSpawnPoint());
        Console.WriteLine($"spawn search in the town: 250 candidate tests {worst:F2} ms median, a search as in play {usual:F2} ms median");
        if (!full) Console.WriteLine("  the full search found a point: its figure is not of 250 tests");
        return full;
    }
}
