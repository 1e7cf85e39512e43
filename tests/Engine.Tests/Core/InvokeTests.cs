/*
 * Covers delayed and repeating calls of a component's methods by name. Start builds a running host
 * with one Target, whose methods note their name and frame in Calls. Each test schedules calls,
 * advances the host by frames or seconds, and compares what was noted with the times that fell
 * due. Delays count in scaled time, and 60 default frames make one second.
 */
namespace Engine.Tests.Core;

public sealed class InvokeTests
{
    private sealed class Target : Component
    {
        /// <summary>
        /// The frame number lets a test tell several calls made in one frame from calls spread over
        /// many.
        /// </summary>
        public readonly List<(string name, int frame)> Calls = new();
        private void X() => Calls.Add(("X", Time.frameCount));
        private void Y() => Calls.Add(("Y", Time.frameCount));
        public void Boom() { Calls.Add(("Boom", Time.frameCount)); throw new InvalidOperationException("boom"); }
        /// <summary>
        /// Takes a parameter, which makes it a name that Invoke must turn down.
        /// </summary>
        public int Calling(int _) => 0;
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it, hence the using line that follows
    /// each call.
    /// </summary>
    private static (HostFixture t, Target target) Start()
    {
        var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        var target = new GameObject("t").AddComponent<Target>();
        return (t, target);
    }

    [Fact]
    public void A_call_fires_once_after_its_scaled_seconds()
    {
        var (t, target) = Start();
        using var _ = t;
        target.Invoke("X", 1f);
        Assert.True(target.IsInvoking("X"));
        // 59 frames stop just short of 1 s; the 60th reaches it.
        t.Host.RunFrames(59);
        Assert.Empty(target.Calls);
        t.Host.RunFrames(1);
        Assert.Single(target.Calls);
        Assert.False(target.IsInvoking());
        t.Host.RunFrames(120);
        Assert.Single(target.Calls);
    }

    public enum Stop { CancelAll, CancelByName, DestroyComponent, DestroyObject, TimeScaleZero }

    [Theory]
    [InlineData(Stop.CancelAll)]
    [InlineData(Stop.CancelByName)]
    [InlineData(Stop.DestroyComponent)]
    [InlineData(Stop.DestroyObject)]
    [InlineData(Stop.TimeScaleZero)]
    public void A_call_never_fires_after_it_was_stopped(Stop how)
    {
        var (t, target) = Start();
        using var _ = t;
        target.Invoke("X", 1f);
        target.InvokeRepeating("Y", 0.5f, 0.5f);
        t.Host.RunFrames(30);
        switch (how)
        {
            case Stop.CancelAll: target.CancelInvoke(); break;
            case Stop.CancelByName: target.CancelInvoke("X"); target.CancelInvoke("Y"); break;
            case Stop.DestroyComponent: EngineObject.Destroy(target); break;
            case Stop.DestroyObject: EngineObject.Destroy(target.gameObject); break;
            case Stop.TimeScaleZero: Time.timeScale = 0f; break;
        }
        // Y falls due at 0.5 s, right about frame 30, so it may already have run; the count now is
        // the baseline, not zero.
        int before = target.Calls.Count;
        t.Host.RunFrames(600);
        Assert.Equal(before, target.Calls.Count);
        // Cancelling or destroying drops the pending calls, while a time scale of zero leaves them
        // pending.
        Assert.Equal(how == Stop.TimeScaleZero, target.IsInvoking());
        if (how == Stop.TimeScaleZero)
        {
            // Paused, not dropped: the call waits for scaled time to run again.
            Time.timeScale = 1f;
            // X had used 0.5 s of its 1 s before the pause, so 30 more frames are due and one is
            // spare.
            t.Host.RunFrames(31);
            Assert.Contains(target.Calls, c => c.name == "X");
        }
    }

    [Fact]
    public void Cancelling_one_name_leaves_the_others_and_a_disabled_component_still_gets_its_call()
    {
        var (t, target) = Start();
        using var _ = t;
        target.Invoke("X", 0.5f);
        target.Invoke("Y", 0.5f);
        target.CancelInvoke("Y");
        // Neither a disabled component nor an inactive object holds the call back; only cancelling
        // or destroying does.
        target.enabled = false;
        target.gameObject.SetActive(false);
        Assert.True(target.IsInvoking("X"));
        Assert.False(target.IsInvoking("Y"));
        t.Host.RunFrames(31);
        Assert.Equal(["X"], target.Calls.Select(c => c.name));
    }

    [Fact]
    public void A_repeating_call_keeps_its_period_catches_up_a_long_frame_and_survives_a_throwing_call()
    {
        var (t, target) = Start();
        using var _ = t;
        target.InvokeRepeating("Y", 0.5f, 1f);
        target.InvokeRepeating("Boom", 0.25f, 1f);
        t.Host.RunFor(TimeSpan.FromSeconds(3.6));
        // 0.5, 1.5, 2.5, 3.5
        Assert.Equal(4, target.Calls.Count(c => c.name == "Y"));
        // Boom falls due at 0.25, 1.25, 2.25 and 3.25 s; each throw is logged as an exception and
        // the next period still comes.
        Assert.Equal(4, target.Calls.Count(c => c.name == "Boom"));
        Assert.Equal(4, t.Host.Log.Count(l => l.Type == LogType.Exception && l.Message.Contains("boom")));
        // One long frame (0.32 s, within the largest step) runs every period it spans: now, +0.1, +0.2, +0.3.
        target.InvokeRepeating("X", 0f, 0.1f);
        t.Host.Step(0.32);
        Assert.Equal(4, target.Calls.Count(c => c.name == "X"));
        Assert.Single(target.Calls.Where(c => c.name == "X").Select(c => c.frame).Distinct());
    }

    [Fact]
    public void Names_that_are_no_parameterless_method_log_an_error_and_a_zero_rate_is_refused()
    {
        var (t, target) = Start();
        using var _ = t;
        // One name has no method and the other has a method with a parameter; both log an error
        // and schedule nothing.
        target.Invoke("Missing", 0.1f);
        target.Invoke("Calling", 0.1f);
        Assert.False(target.IsInvoking());
        Assert.Equal(2, t.Host.Log.Count(l => l.Type == LogType.Error && l.Message.Contains("couldn't be called")));
        // A bad rate throws at the call itself, unlike a bad name, which is only logged.
        Assert.Throws<ArgumentOutOfRangeException>(() => target.InvokeRepeating("X", 1f, 0f));
        t.Host.RunFrames(30);
        Assert.Empty(target.Calls);
    }
}
