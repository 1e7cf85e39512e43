using System.Diagnostics;
using Testing;

namespace Benchmarks;

/// <summary>
/// The long run of cars that live and die by the camera: <c>dotnet run -c Release --project bench/Benchmarks --
/// effectssoak [minutes] [cars] [seconds between wrecks]</c> (defaults 5, 6 and 10). Every catalogue car in turn
/// drifts in circles on asphalt and dirt (dust, smoke, skid marks, knocks and crashes), is wrecked, explodes and is
/// removed, and another takes its place; at the end the rest are wrecked and every mark is left to fade. Prints what
/// was made at the peak and what is left; exits non-zero when anything is left or an error was logged.
/// </summary>
public static class EffectsSoakBench
{
    public static int Run(string[] args)
    {
        double Arg(int i, double fallback) => args.Length > i && double.TryParse(args[i], System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
        double minutes = Arg(0, 5);
        int cars = (int)Arg(1, 6);
        float life = (float)Arg(2, 10);
        var wall = Stopwatch.StartNew();
        using var soak = EffectsSoak.Start(cars, life);
        var r = soak.Run(minutes * 60);
        Console.WriteLine($"effectssoak: {minutes:0.##} game minutes, {cars} cars at a time, one wrecked every {life:0.#} s; {wall.Elapsed.TotalSeconds:0.0} s wall");
        Console.WriteLine($"  cars wrecked {r.CarsWrecked}; at the peak {r.PeakEffectsObjects} objects under the effects holder, {r.PeakTrails} trails, {r.PeakTempAudio} glass sounds at once");
        Console.WriteLine($"  left: {r.LeftEffectsObjects} under the holder, {r.LeftTempAudio} glass sounds, {r.LeftTrails} trails, {r.LeftParticleSystems} particle systems, "
            + $"{r.LeftAudioSources} audio sources, {r.LeftObjects} other objects{(r.FirstLeft is null ? "" : $" (first: {r.FirstLeft})")}; {r.Errors} errors logged");
        bool clean = r.LeftEffectsObjects + r.LeftTempAudio + r.LeftTrails + r.LeftParticleSystems + r.LeftAudioSources + r.LeftObjects + r.Errors == 0;
        return clean ? 0 : 1;
    }
}
