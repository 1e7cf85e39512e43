/*
 * Exercises the handle a delayed call returns: Kill cancels the call, and OnComplete chains an
 * action behind it.
 */
using Engine;
using Kavra;

namespace Framework.Tests.Core;

public class CoroutineExtensionsTests
{
    [Fact]
    public void Kill_stops_a_delayed_call_and_ignores_a_missing_handle()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        int kept = 0, bound = 0;
        var a = DelayedCallHandler.DelayedCall(() => kept++, 0.5f, undestroyable: true);
        var b = DelayedCallHandler.DelayedCall(() => bound++, 0.5f);
        a.Kill();
        b.Kill();
        ((Engine.Tasks.Coroutine?)null).Kill();
        // Sixty frames have to outlast the 0.5 second delay, or the zero counts would prove
        // nothing.
        h.Frames(60);
        Assert.Equal((0, 0), (kept, bound));
    }

    [Fact]
    public void OnComplete_runs_once_after_the_target_has_ended()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        var log = new List<string>();
        var target = DelayedCallHandler.DelayedCall(() => log.Add("target"), 0.5f, undestroyable: true);
        target.OnComplete(() => log.Add("after"));
        // Ten frames fall short of the 0.5 second delay, so neither the target nor its follow-up
        // may have run yet.
        h.Frames(10);
        Assert.Empty(log);
        h.Frames(60);
        Assert.Equal(["target", "after"], log);
    }
}
