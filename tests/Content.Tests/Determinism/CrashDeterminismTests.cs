using System.Diagnostics;

namespace Content.Tests.Determinism;

/// <summary>The simulation depends on nothing but its inputs: the same crash run ends the same in every process.</summary>
public class CrashDeterminismTests
{
    private const int Steps = 3000;

    /// <summary>The scenario runner beside this test's build (same configuration and framework).</summary>
    private static string Runner()
    {
        var own = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // …/tests/Content.Tests/bin/Debug/net10.0 → …/tests/Determinism/bin/Debug/net10.0/Determinism.dll
        var framework = own.Name;
        var configuration = own.Parent!.Name;
        var tests = own.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "Determinism", "bin", configuration, framework, "Determinism.dll");
        Assert.True(File.Exists(path), $"the scenario runner is not built: {path}");
        return path;
    }

    /// <summary>
    /// How the runs differ besides the hash seed that every process draws for itself: the JIT's tiers (quick code
    /// first, then optimised code once a method is hot, at a moment that depends on the machine's load) must not
    /// change a result.
    /// </summary>
    private static readonly (string name, (string key, string value)[] env)[] Runs =
    [
        ("default", []),
        ("default again", []),
        ("optimised from the start", [("DOTNET_TieredCompilation", "0")]),
        ("optimised after the first call", [("DOTNET_TC_CallCountThreshold", "1"), ("DOTNET_TC_CallCountingDelayMs", "0")]),
    ];

    private static async Task<string[]> RunInOwnProcess((string key, string value)[] env)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Runner(), Steps.ToString(), (Steps - 10).ToString(), Steps.ToString() }) start.ArgumentList.Add(a);
        foreach (var (key, value) in env) start.Environment[key] = value;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the scenario run did not end within three minutes");
        }
        Assert.True(p.ExitCode == 0, $"the scenario run failed ({p.ExitCode}): {await stderr}");
        return (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public async Task A_driven_car_that_crashes_ends_with_the_same_pose_hash_after_3000_steps_in_every_process()
    {
        var results = await Task.WhenAll(Runs.Select(r => RunInOwnProcess(r.env)));
        var first = results[0];
        Assert.Equal(3, first.Length);
        for (int i = 1; i < Runs.Length; i++)
            Assert.True(first.SequenceEqual(results[i]), $"the run \"{Runs[i].name}\" ended otherwise:\n{string.Join("\n", results[i])}\nthan the first:\n{string.Join("\n", first)}");
        // The car still drives its circles at the end, so the hash reads poses that change from step to step.
        Assert.NotEqual(first[0], first[1]);
        // And it did crash: the wall dented it.
        float health = float.Parse(first[2]["body health ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(health < 1f, $"body health {health}: the car never hit the wall");
    }
}
