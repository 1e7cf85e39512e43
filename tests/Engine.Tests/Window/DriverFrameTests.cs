/*
 * Checks the Mesa thread setting that is applied before a window opens, and the frame timing that
 * a probe collects from the presenter. The setting test clears the process-wide value, presets it
 * as a player would, applies the defaults and reads the result back. The timing test opens a real
 * window, lets the scene settle, then attaches the probe and compares its phases with a stopwatch.
 * Both need a matching machine and are skipped elsewhere.
 */
using System.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Window;

/// <summary>The driver settings made before a window opens, and where the drawing thread's frame time goes.</summary>
[Collection(WindowCollection.Name)]
public sealed class DriverFrameTests : IDisposable
{
    private readonly TempFolder temp = new("driver-frame");
    /// <summary>
    /// The setting belongs to the process and outlives a test, so its value is read before the test
    /// body runs and put back in `Dispose`.
    /// </summary>
    private readonly string? glThreadBefore = DriverSettings.Native(DriverSettings.GlThread);

    public void Dispose()
    {
        DriverSettings.Unset(DriverSettings.GlThread);
        // Null means the setting did not exist before, and then the `Unset` above already restores
        // it.
        if (glThreadBefore is not null) DriverSettings.SetDefault(DriverSettings.GlThread, glThreadBefore);
        temp.Dispose();
    }

    [SkippableTheory]
    [InlineData(null, "true")]
    [InlineData("false", "false")]
    [InlineData("true", "true")]
    public void The_driver_thread_is_on_unless_the_player_chose_otherwise(string? playerSet, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Mesa settings are made on Linux");
        // Clears what the machine or an earlier case left, so that the null case really starts
        // without a player's choice.
        DriverSettings.Unset(DriverSettings.GlThread);
        if (playerSet is not null) DriverSettings.SetDefault(DriverSettings.GlThread, playerSet);
        DriverSettings.Apply();
        Assert.Equal(expected, DriverSettings.Native(DriverSettings.GlThread));
    }

    [SkippableFact]
    public void The_timeline_accounts_for_the_whole_frame_and_its_hand_overs()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        using var host = new WindowHost(new HostOptions { DataDir = temp.Path, ResourcesDir = Path.Combine(temp.Path, "res") });
        host.Scenes.Register("Test", _ =>
        {
            // Enough vertices for several hand-overs a frame: 40 dense spheres.
            var sphere = PrimitiveMeshes.Sphere(1f, 48, 32);
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("Ball " + i);
                go.AddComponent<MeshFilter>().sharedMesh = sphere;
                go.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Engine.Color(0.8f, 0.3f, 0.2f));
                // Eight balls to a row, five rows: ball 0 sits at x = -8.75, z = 0 and ball 39 at
                // x = 8.75, z = 10.
                go.transform.position = new Vector3((i % 8 - 3.5f) * 2.5f, 0, (i / 8) * 2.5f);
            }
            var sun = new GameObject("Sun");
            sun.AddComponent<Light>().type = LightType.Directional;
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 12, -14);
            cam.transform.LookAt(new Vector3(0, 0, 5));
        });
        Assert.True(host.Open(out var error), error);
        host.Start("Test");
        // Past the heap settle after the load, which would fall outside the timed frames' draws.
        host.RunFrames(HeapSettle.FramesAfterLoad + 2);
        var presenter = host.Presenter!;
        Assert.True(presenter.VerticesDrawn > 2 * RaylibPresenter.FlushEveryVertices, $"only {presenter.VerticesDrawn} vertices drawn");

        var timeline = new FrameProbe();
        presenter.Probe = timeline;
        var clock = Stopwatch.StartNew();
        // Reset comes after the stopwatch starts, so the probe's time lies inside `elapsed`, the
        // upper bound of the sum check below.
        timeline.Reset();
        host.RunFrames(10);
        double elapsed = clock.Elapsed.TotalMilliseconds;

        Assert.Equal(10, timeline.Frames);
        // `PerFrame` gives averages, so the sum over the phases is one frame's time and is
        // multiplied by the 10 frames before it is compared.
        double sum = 0;
        foreach (var phase in Enum.GetValues<FrameProbe.Phase>())
        {
            var (wall, cpu) = timeline.PerFrame(phase);
            // One thread cannot use more CPU time than passes on the wall clock; the half
            // millisecond allows for the two clocks differing.
            Assert.True(cpu <= wall + 0.5, $"{phase}: {cpu:0.00} ms of CPU in {wall:0.00} ms");
            sum += wall;
        }
        // Every stretch from one frame's end to the next is counted once: the stretches add up to the frames.
        Assert.InRange(sum * 10, 0.9 * elapsed, elapsed);
        Assert.True(timeline.PerFrame(FrameProbe.Phase.Draws).wall > 0);
        Assert.True(timeline.PerFrame(FrameProbe.Phase.HandOver).wall > 0, "no hand-over was timed");
        Assert.Equal(0, timeline.PerFrame(FrameProbe.Phase.Finish).wall);
    }
}
