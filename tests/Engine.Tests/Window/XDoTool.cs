/*
 * Finds xdotool on the PATH and runs it to completion, so a test can skip when Present is false
 * and otherwise fails with the tool's own error text.
 */
using System.Diagnostics;

namespace Engine.Tests.Window;

/// <summary>Real X events for window tests, sent with xdotool.</summary>
internal static class XDoTool
{
    public static bool Present => Which("xdotool") is not null;

    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, tool)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Blocks until xdotool exits; more than 5 s or a non-zero exit code fails the calling test.
    /// </summary>
    public static void Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(5000), "xdotool hung");
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
    }
}
