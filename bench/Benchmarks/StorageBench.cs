using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Content;
using Engine;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Kavra;
using Kavra.SceneManagement;

namespace Benchmarks;

/// <summary>
/// Kills the game with SIGKILL at random moments while it boots and while it saves, over and over on one data
/// folder, and checks after each kill: the store file and the progress in it are whole (0 corrupt files), every save
/// the game had finished before the kill is on disk (0 lost records), and the next start removes what a cut-off
/// write left behind (0 leftover temporary files) and starts without a warning.
/// <c>dotnet run -c Release --project bench/Benchmarks -- storage [--runs 100] [--seed 1] [--max-ms 1500]</c>
/// </summary>
public static class StorageBench
{
    private const string CounterKey = "StorageBenchCounter";

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "writer") return Writer(args[1]);
        int runs = Option(args, "--runs", 100), seed = Option(args, "--seed", 1), maxMs = Option(args, "--max-ms", 1500);
        var dir = Path.Combine(Path.GetTempPath(), "storage-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var rng = new Random(seed);
        int duringBoot = 0, duringSave = 0, corrupt = 0, lost = 0, leftAfterKill = 0, leftAfterStart = 0, unclean = 0, acknowledged = 0;
        int lastCounter = 0, lastCoins = 0;
        Console.WriteLine($"storage: {runs} kill -9 runs on {dir} (seed {seed}, kills 20..{maxMs} ms after the start)");
        for (int run = 1; run <= runs; run++)
        {
            var (booted, counter, coins, saves) = KillWriter(dir, rng.Next(20, maxMs));
            if (booted) duringSave++; else duringBoot++;
            acknowledged += saves;
            if (counter > 0) (lastCounter, lastCoins) = (counter, coins);
            leftAfterKill += Directory.GetFiles(dir, ".prefs.json.*.tmp").Length;

            // What the kill left on disk, read strictly, before anything repairs it.
            var onDisk = ReadStrict(Path.Combine(dir, "prefs.json"), out var why);
            if (onDisk is null && why is not null)
            {
                corrupt++;
                Console.WriteLine($"  run {run}: corrupt store file: {why}");
            }
            else if (onDisk is { } d && (d.counter < lastCounter || d.coins < lastCoins))
            {
                lost++;
                Console.WriteLine($"  run {run}: lost saves: counter {d.counter} < {lastCounter} or coins {d.coins} < {lastCoins}");
            }
            if (onDisk is { } now) (lastCounter, lastCoins) = (Math.Max(lastCounter, now.counter), Math.Max(lastCoins, now.coins));

            // The next start.
            using (var host = new HeadlessHost(new HostOptions { DataDir = dir }))
            {
                if (host.Log.Any(l => l.Type == LogType.Warning || l.IsError))
                {
                    unclean++;
                    Console.WriteLine($"  run {run}: the next start warned: {string.Join(" | ", host.Log.Where(l => l.Type == LogType.Warning || l.IsError))}");
                }
                leftAfterStart += Directory.GetFiles(dir, ".prefs.json.*.tmp").Length;
            }
        }
        Console.WriteLine($"storage: runs {runs} (killed during boot {duringBoot}, during saves {duringSave}); saves finished before a kill {acknowledged}");
        Console.WriteLine($"storage: corrupt files {corrupt}, lost records {lost}, unclean next starts {unclean}, temporary files left by kills {leftAfterKill}, left after the next start {leftAfterStart}");
        Console.WriteLine($"storage: final counter {lastCounter}, coins {lastCoins}");
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return corrupt + lost + unclean + leftAfterStart == 0 ? 0 : 1;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    /// <summary>Starts the writer, kills it after <paramref name="killAfterMs"/>, and gives what it said it had saved.</summary>
    private static (bool booted, int counter, int coins, int saves) KillWriter(string dir, int killAfterMs)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(StorageBench).Assembly.Location);
        foreach (var a in new[] { "storage", "writer", dir }) psi.ArgumentList.Add(a);
        bool booted = false;
        int counter = 0, coins = 0, saves = 0;
        var gate = new object();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (gate)
            {
                if (line == "booted") booted = true;
                var parts = line.Split(' ');
                if (parts is ["saved", var n, var c])
                {
                    counter = int.Parse(n, CultureInfo.InvariantCulture);
                    coins = int.Parse(c, CultureInfo.InvariantCulture);
                    saves++;
                }
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Thread.Sleep(killAfterMs);
        // What was acknowledged up to this moment is what must survive.
        (bool, int, int, int) said;
        lock (gate) said = (booted, counter, coins, saves);
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();
        return said;
    }

    /// <summary>The store file read strictly (null, with a reason, when it is damaged in any way; null without one when absent).</summary>
    private static (int counter, int coins)? ReadStrict(string file, out string? why)
    {
        why = null;
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (doc.RootElement.GetProperty("version").GetInt32() != 1) throw new JsonException("not version 1");
            int counter = 0, coins = 0;
            foreach (var e in doc.RootElement.GetProperty("entries").EnumerateObject())
            {
                var value = e.Value.EnumerateObject().Single();
                if (value.Name is not ("i" or "f" or "s")) throw new JsonException($"entry {e.Name} is of no kind");
                if (e.Name == CounterKey) counter = value.Value.GetInt32();
                if (e.Name == SaveLoadService.ProgressKey)
                {
                    var progress = Json.FromJson<PlayerProgress>(value.Value.GetString()!) ?? throw new JsonException("progress is null");
                    coins = progress.CurrencyData?.CurrencyList.FirstOrDefault(c => c.CurrencyType == CurrencyType.Dollar)?.Count ?? 0;
                }
            }
            return (counter, coins);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            why = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// The child: boots the game into the main menu, then saves as fast as it can, a coin and a counter at a time,
    /// saying "saved COUNTER COINS" after each save has returned.
    /// </summary>
    private static int Writer(string dir)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
        GameContent.Install(host);
        host.Start("InitScene");
        host.RunUntil(() => SceneManager.GetActiveScene().name == nameof(Scenes.MainMenu) && !SceneLoaderBase.IsLoadingLevel(), 600);
        Console.WriteLine("booted");
        var currency = ProjectContext.Instance.Container.Resolve<ICurrencyService>();
        int counter = KeyValueStore.GetInt(CounterKey);
        while (true)
        {
            KeyValueStore.SetInt(CounterKey, ++counter);
            currency.IncreaseCurrency(CurrencyType.Dollar, 1); // saves the progress and writes the store
            Console.WriteLine($"saved {counter} {currency.GetCurrencyByType(CurrencyType.Dollar).Count}");
            host.Step();
        }
    }
}
