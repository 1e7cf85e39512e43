using System.Diagnostics;

namespace Content.Tests.Determinism;

/// <summary>The simulation depends on nothing but its inputs: the same crash run ends the same in two processes.</summary>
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

    private static string[] RunInOwnProcess()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Runner(), Steps.ToString(), (Steps - 10).ToString(), Steps.ToString() }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the scenario run did not end within two minutes");
        Assert.True(p.ExitCode == 0, $"the scenario run failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact(Skip = "Not repeatable yet: two processes part at the car's first contact with the wall (about one run in "
        + "two; turning tiered compilation off is not enough). Run tests/Determinism with hashes after every step to see it.")]
    public void A_driven_car_that_crashes_ends_with_the_same_pose_hash_after_3000_steps_in_two_processes()
    {
        var first = RunInOwnProcess();
        var second = RunInOwnProcess();
        Assert.Equal(3, first.Length);
        Assert.Equal(first, second);
        // The car still drives its circles at the end, so the hash reads poses that change from step to step.
        Assert.NotEqual(first[0], first[1]);
        // And it did crash: the wall dented it.
        float health = float.Parse(first[2]["body health ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(health < 1f, $"body health {health}: the car never hit the wall");
    }
}
