/*
 * Covers the ways work is put off or triggered by the host: the NextFrameCall queue, Invoke and
 * DelayedCall timers, key presses and application events. Tests queue work and then step frames by
 * hand, since queued actions run during a step and not inside the call that adds them. Work queued
 * while the queue is running waits for the following frame. Timers not marked undestroyable end
 * with their scene, and scaled timers stand still while the time scale is zero.
 */
using Engine;
using Kavra;
using Kavra.SceneManagement;

namespace Framework.Tests.Core;

public class SchedulingTests
{
    [Fact]
    public void Next_frame_actions_run_once_in_order_and_a_throwing_one_does_not_stop_the_others()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var log = new List<string>();
        NextFrameCall.Add(() => log.Add("a"));
        NextFrameCall.Add(() => throw new InvalidOperationException("bad"));
        NextFrameCall.Add(() => log.Add("c"));
        Assert.Empty(log);
        h.Step();
        Assert.Equal(["a", "c"], log);
        // The second step shows that finished actions leave the queue, including the one that
        // threw.
        h.Step();
        Assert.Equal(["a", "c"], log);
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Exception && l.Message.Contains("NextFrameCall InvalidOperationException - bad"));
    }

    [Fact]
    public void A_self_queuing_action_runs_once_per_frame()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        int runs = 0;
        Action self = null!;
        // Queues itself from inside the running queue. The new entry must wait for the next frame,
        // as running it in the same one would never end; five frames therefore give five runs.
        self = () => { runs++; NextFrameCall.Add(self); };
        NextFrameCall.Add(self);
        h.Frames(5);
        Assert.Equal(5, runs);
    }

    [Fact]
    public void One_time_calls_are_queued_once_until_they_run()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        int runs = 0;
        Action once = null!;
        bool requeued = false;
        once = () =>
        {
            runs++;
            // Queuing again from inside the action is accepted, so the pending entry must already
            // be gone when the action runs. The two calls below collapse into one run, and this
            // one brings the second.
            if (!requeued) { requeued = true; NextFrameCall.AddOneTimeCall(once); }
        };
        NextFrameCall.AddOneTimeCall(once);
        NextFrameCall.AddOneTimeCall(once);
        Assert.True(NextFrameCall.Contains(once));
        h.Step();
        Assert.Equal(1, runs);
        h.Step();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Save_prefs_asked_three_times_saves_once_on_the_next_frame()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var file = Path.Combine(h.DataDir, Engine.Storage.KeyValueFile.FileName);
        KeyValueStore.SetInt("k", 1);
        NextFrameCall.SavePrefs();
        NextFrameCall.SavePrefs();
        NextFrameCall.SavePrefs();
        // The value is set and a save requested, yet nothing is written until the next step.
        Assert.False(File.Exists(file));
        h.Step();
        Assert.True(File.Exists(file));
        Assert.Contains("\"k\"", File.ReadAllText(file));
    }

    [Fact]
    public void A_null_action_is_refused_with_an_error()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        // A null action is refused with a log entry and no exception, unlike Invoke, which throws
        // ArgumentNullException.
        NextFrameCall.Add(null!);
        Assert.True(h.Logged("NextFrameCall Please remove call to empty Action"));
    }

    [Fact]
    public void Work_queued_from_another_thread_runs_on_the_main_thread()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        // Confirms that the agent exists before the worker thread calls Add.
        Assert.NotNull(NextFrameCall.Instance);
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => NextFrameCall.Add(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Waiting for the worker guarantees that the action is queued before the step; otherwise
        // the step could come first and ranOn would stay -1.
        t.Join();
        h.Step();
        Assert.Equal(mainThread, ranOn);
        Assert.DoesNotContain(h.Host.Log, l => l.IsError);
    }

    [Fact]
    public void Invoke_shorter_than_a_frame_goes_to_the_next_frame_and_bad_arguments_throw()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        h.Step();
        int runs = 0;
        // With a zero delay there is no handle to keep: the call returns null and the action goes
        // to the next frame, so it cannot be cancelled through a handle.
        Assert.Null(this.Invoke(() => runs++, 0f));
        h.Step();
        Assert.Equal(1, runs);
        Assert.Throws<ArgumentNullException>(() => this.Invoke(null!, 1f));
        // Zero is refused as a repeat rate, and the exception names the parameter at fault.
        var ex = Assert.Throws<ArgumentException>(() => this.InvokeRepeating(() => { }, 0f));
        Assert.Equal("repeat_rate", ex.ParamName);
    }

    [Fact]
    public void Real_time_repeating_calls_run_while_time_is_stopped_and_scaled_ones_wait()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        int real = 0, scaled = 0;
        Time.timeScale = 0f;
        this.InvokeRepeating(() => real++, 1f, realtime: true, undestroyable: true);
        DelayedCallHandler.DelayedCallScaled(() => scaled++, 0.5f, undestroyable: true);
        // At the default step, 59 frames stay just under the 1 second interval and two more pass
        // it. A further 120 add two calls, which makes 3. The scaled call gains no time until the
        // scale is back to 1, and then 40 frames cover its 0.5 seconds.
        h.Frames(59);
        Assert.Equal(0, real);
        h.Frames(2);
        Assert.Equal(1, real);
        h.Frames(120);
        Assert.Equal(3, real);
        Assert.Equal(0, scaled);
        Time.timeScale = 1f;
        h.Frames(40);
        Assert.Equal(1, scaled);
    }

    [Fact]
    public void A_scene_change_drops_delayed_calls_bound_to_the_scene()
    {
        using var h = HostFixture.FrameworkInMainMenu("Other");
        int bound = 0, kept = 0;
        DelayedCallHandler.DelayedCall(() => bound++, 1f);
        DelayedCallHandler.DelayedCall(() => kept++, 1f, undestroyable: true);
        // The scene changes well before the 1 second delay is over, so only the call marked
        // undestroyable lives to run.
        SceneLoaderBase.SwitchToScene("Other", 0f);
        h.Frames(120);
        Assert.Equal("Other", h.ActiveScene);
        Assert.Equal(0, bound);
        Assert.Equal(1, kept);
    }

    [Fact]
    public void Keys_are_heard_except_while_a_scene_change_runs()
    {
        using var h = HostFixture.FrameworkInMainMenu("Other");
        var heard = new List<KeyCode>();
        KeyListener.OnKeyPressed += heard.Add;
        // Space is registered here so that its absence later is due to the scene change and not to
        // a key nobody listens for.
        KeyListener.AddKey(KeyCode.Space);
        h.Host.Press(KeyCode.Escape);
        h.Step();
        h.Host.Release(KeyCode.Escape);
        h.Step();
        Assert.Equal([KeyCode.Escape], heard);

        // The half-second transition is still running when Space is pressed and released, which
        // the IsLoadingLevel check below confirms.
        SceneLoaderBase.SwitchToScene("Other", 0.5f);
        h.Step();
        h.Host.Press(KeyCode.Space);
        h.Step();
        h.Host.Release(KeyCode.Space);
        h.Step();
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Single(heard);

        // This heard.Add is a new delegate equal to the subscribed one, so it removes the test's
        // handler, after which the listener must be disabled.
        KeyListener.OnKeyPressed -= heard.Add;
        Assert.False(KeyListener.Instance!.enabled);
    }

    [Fact]
    public void Application_events_reach_subscribers_and_quitting_saves_the_store()
    {
        var h = HostFixture.FrameworkInMainMenu();
        var paused = new List<bool>();
        bool quit = false;
        ApplicationEventAgent.OnPause += paused.Add;
        ApplicationEventAgent.OnQuit += () => quit = true;
        h.Host.SetPaused(true);
        h.Host.SetPaused(false);
        Assert.Equal([true, false], paused);
        // Nothing here asks for a save, so finding the key in the file shows that quitting writes
        // the store.
        KeyValueStore.SetString("unsaved", "x");
        var file = Path.Combine(h.DataDir, Engine.Storage.KeyValueFile.FileName);
        h.Host.Quit();
        Assert.True(quit);
        Assert.Contains("unsaved", File.ReadAllText(file));
        h.Dispose();
    }
}
