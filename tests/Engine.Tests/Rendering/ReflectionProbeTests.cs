/*
 * Checks when a ReflectionProbe renders and when a render counts as finished, by running exact
 * numbers of frames. Probe starts a host whose scene holds one probe; the tests then compare
 * render ids and renderCount after each run.
 */
namespace Engine.Tests.Rendering;

public sealed class ReflectionProbeTests
{
    /// <summary>
    /// The setup runs inside the scene builder, after ViaScripting is set, so it can override that
    /// mode. The caller must dispose the returned fixture.
    /// </summary>
    private static (HostFixture t, ReflectionProbe probe) Probe(Action<ReflectionProbe>? setup = null)
    {
        ReflectionProbe? made = null;
        var t = new HostFixture().Scene("S", _ =>
        {
            made = new GameObject("probe").AddComponent<ReflectionProbe>();
            made.refreshMode = ReflectionProbeRefreshMode.ViaScripting;
            setup?.Invoke(made);
        });
        t.Host.Start("S");
        return (t, made!);
    }

    [Theory]
    [InlineData(ReflectionProbeTimeSlicingMode.NoTimeSlicing, 1)]
    [InlineData(ReflectionProbeTimeSlicingMode.AllFacesAtOnce, 9)]
    [InlineData(ReflectionProbeTimeSlicingMode.IndividualFaces, 14)]
    public void A_render_reports_finished_after_its_frames_and_queued_renders_follow(ReflectionProbeTimeSlicingMode slicing, int frames)
    {
        var (t, probe) = Probe(p => p.timeSlicingMode = slicing);
        using var _ = t;
        RenderSettings.skyColor = new Color(0.2f, 0.4f, 0.8f);
        // Both are asked for before any frame runs, so the second has to queue. With 9 frames
        // each, the first is unfinished after 8, done after 9, and the second is done by 18.
        int first = probe.RenderProbe(), second = probe.RenderProbe();
        Assert.NotEqual(first, second);
        t.Host.RunFrames(frames - 1);
        Assert.False(probe.IsFinishedRendering(first));
        t.Host.RunFrames(1);
        Assert.True(probe.IsFinishedRendering(first));
        Assert.False(probe.IsFinishedRendering(second));
        t.Host.RunFrames(frames);
        Assert.True(probe.IsFinishedRendering(second));
        Assert.Equal(2, probe.renderCount);
        Assert.NotEqual(Color.black, probe.capturedColor);
    }

    [Fact]
    public void Real_time_probes_render_by_themselves_and_a_disabled_probe_renders_nothing()
    {
        var (t, once) = Probe(p => { p.mode = ReflectionProbeMode.Realtime; p.refreshMode = ReflectionProbeRefreshMode.OnAwake; p.timeSlicingMode = ReflectionProbeTimeSlicingMode.NoTimeSlicing; });
        using var _ = t;
        // Added after the start but before the first counted frame, hence exactly 10 renders in 10
        // frames.
        var every = new GameObject("every").AddComponent<ReflectionProbe>();
        every.mode = ReflectionProbeMode.Realtime;
        every.refreshMode = ReflectionProbeRefreshMode.EveryFrame;
        every.timeSlicingMode = ReflectionProbeTimeSlicingMode.NoTimeSlicing;
        var baked = new GameObject("baked").AddComponent<ReflectionProbe>();   // baked, renders when told
        t.Host.RunFrames(10);
        Assert.Equal(1, once.renderCount);
        Assert.Equal(10, every.renderCount);
        Assert.Equal(0, baked.renderCount);

        // Asked for but given no frame before the probe is disabled, so this id stays unfinished
        // however many frames follow.
        int cut = every.RenderProbe();
        every.enabled = false;
        // A disabled probe hands out -1 instead of an id, and -1 must not read as finished either.
        Assert.Equal(-1, every.RenderProbe());
        t.Host.RunFrames(20);
        Assert.False(every.IsFinishedRendering(cut));
        Assert.False(every.IsFinishedRendering(-1));
        Assert.Contains(t.Host.Log, l => l.Type == LogType.Warning && l.Message.Contains("does not render"));
    }
}
