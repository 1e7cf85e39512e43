using System.Globalization;
using Testing;
using Infrastructure.StaticData;

namespace Benchmarks;

/// <summary>
/// The headless dyno: for each car type (or those named), its 0–60 and 0–100 km/h times, top speed and braking
/// distance from 100 km/h (from a round speed below the top speed of a car that does not reach 100), on flat
/// asphalt with the kit body. Options: <c>--config Stock|Race|Drift</c>, car type names.
/// <c>dotnet run -c Release --project bench/Benchmarks -- dyno [--config Race] [SportHatch CityBus …]</c>
/// </summary>
public static class DynoBench
{
    public static int Run(string[] args)
    {
        string config = "Stock";
        var types = new List<CarType>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--config" && i + 1 < args.Length) { config = args[++i]; continue; }
            if (Enum.TryParse<CarType>(args[i], true, out var t) && t != CarType.None) types.Add(t);
            else { Console.Error.WriteLine($"Unknown car type '{args[i]}'"); return 2; }
        }
        if (types.Count == 0) types.AddRange(Enum.GetValues<CarType>().Where(t => t != CarType.None));

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Dyno, configuration {config}, kit body, flat asphalt, fixed step 0.02 s");
        Console.WriteLine("| car type | 0-60 km/h (s) | 0-100 km/h (s) | top speed (km/h) | gearing/limit (km/h) | top gear | braking to 0 (m) | from (km/h) | wheel locked |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---|");
        int failures = 0;
        foreach (var type in types)
        {
            try
            {
                var r = DynoRun.Run(type, config);
                string F(float v, string f) => v < 0f ? "—" : v.ToString(f, inv);
                Console.WriteLine($"| {type} | {F(r.ZeroTo60Seconds, "0.0")} | {F(r.ZeroTo100Seconds, "0.0")} | {F(r.TopSpeedKmh, "0")} | {F(r.GearingLimitKmh, "0")} | {r.HighestGear} | {F(r.BrakingDistance, "0.0")} | {r.BrakingFromKmh.ToString("0", inv)} | {(r.LockedWhileBraking ? "yes" : "no")} |");
            }
            catch (Exception e)
            {
                failures++;
                Console.WriteLine($"| {type} | failed: {e.GetType().Name}: {e.Message} |");
            }
        }
        return failures == 0 ? 0 : 1;
    }
}
