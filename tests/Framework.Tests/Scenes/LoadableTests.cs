/*
 * Exercises how scene changes wait for loadables, pieces of work that run over several frames. A
 * test registers a loadable, asks SceneLoaderBase for a change and steps the host until the loader
 * is idle, then checks the scene, the loadable's state and the log. The private loadables stand
 * for work that ends after some frames, never ends or fails on each attempt. Frame counts serve as
 * time at 60 frames a second, so a limit of 15 s is reached after about 900 frames. Registration
 * must come before the change that is meant to run the loadable.
 */
using Engine;
using Kavra;
using Kavra.SceneManagement;

namespace Framework.Tests.Scenes;

public class LoadableTests
{
    /// <summary>A loadable that finishes after a number of frames, or never.</summary>
    private sealed class Frames(string id, int frames) : LoadableObject(id)
    {
        public int ran;
        public int started;
        /// <summary>
        /// Kept in a field rather than in the iterator, so progress can read it while the work
        /// runs.
        /// </summary>
        private int step;
        public long Size { set => content_length = value; }
        /// <summary>
        /// Zero or negative frame counts report 0, which avoids a division by zero and leaves a
        /// never-ending loadable without progress.
        /// </summary>
        public override float progress => frames <= 0 ? 0f : Math.Min(1f, (float)step / frames);

        /// <summary>
        /// A negative count loops forever, zero ends without yielding, and 90 yields 90 times. The
        /// started counter rises when the iterator first runs, not when it is created.
        /// </summary>
        protected override IEnumerator GetInstruction()
        {
            started++;
            while (frames < 0 || step < frames)
            {
                step++;
                ran++;
                yield return null;
            }
        }
    }

    private static bool Idle() => !SceneLoaderBase.IsLoadingLevel();

    [Fact]
    public void A_registered_loadable_holds_the_change_until_done()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var l = new Frames("texts", 90);
        l.LoadForNextScene();
        // Registering the same loadable twice must not run it twice, as the started count of 1
        // confirms.
        l.LoadForNextScene();
        SceneLoaderBase.SwitchToScene("Level", 0.1f);
        Assert.True(h.RunUntil(() => h.ActiveScene == "Level"));
        Assert.True(l.isDone);
        Assert.Equal(1, l.started);
        Assert.Equal(90, l.ran);
        Assert.False(SceneLoaderBase.IsResourcesAreWaiting());
    }

    [Fact]
    public void Smoothed_progress_reports_move_at_most_one_unit_per_second_and_run_at_time_scale_0()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var progress = new List<float>();
        SceneLoaderBase.OnLoadProgressChange += progress.Add;
        // Scaled time stands still from here on, so the change finishes only if it and its
        // progress smoothing use unscaled time.
        Time.timeScale = 0f;
        new Frames("a", 60).LoadForNextScene();
        new Frames("b", 60).LoadForNextScene();
        SceneLoaderBase.SwitchToScene("Level", 0f);
        Assert.True(h.RunUntil(Idle, 400));
        Assert.Equal("Level", h.ActiveScene);
        // Drops the first report and keeps those before the first full one, so that a reset or the
        // final value does not count as a step.
        var during = progress.Skip(1).TakeWhile(p => p < 1f).ToList();
        Assert.Contains(during, p => p > 0.45f && p <= 0.5f);
        Assert.Contains(during, p => p > 0.9f);
        // One unit per second is at most 1/60, or about 0.0167, per frame. The extra 0.0001
        // absorbs float rounding.
        for (int i = 1; i < during.Count; i++) Assert.True(during[i] - during[i - 1] <= 1f / 60f + 1e-4f);
    }

    [Fact]
    public void A_loadable_that_never_finishes_is_ended_after_the_time_limit()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var stuck = new Frames("stalled-download", -1);
        stuck.LoadForNextScene();
        SceneLoaderBase.SwitchToScene("Level", 0.1f);
        // After 10 s the change must still be waiting. The next 8 s carry it past the 15 s limit,
        // to 18 s at most.
        h.Frames(60 * 10);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.True(h.RunUntil(Idle, 60 * 8));
        Assert.Equal("Level", h.ActiveScene);
        Assert.True(stuck.isDone);
        Assert.True(h.Logged("Loadable stalled-download did not finish within 15 s"));
    }

    [Fact]
    public void Loadables_are_not_run_when_the_change_does_not_handle_them()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level", "Other");
        var l = new Frames("later", 5);
        l.LoadForNextScene();
        // The option is set on the change that SwitchToScene returns, before a frame is stepped,
        // so it applies before loadables would run.
        SceneLoaderBase.SwitchToScene("Level", 0f)!.HandleILoadable(false);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal(0, l.started);
        // Skipping does not discard the registration: the loadable stays queued and the next
        // change, to "Other", runs it.
        Assert.True(SceneLoaderBase.IsResourcesAreWaiting());
        SceneLoaderBase.SwitchToScene("Other", 0f);
        Assert.True(h.RunUntil(Idle));
        Assert.True(l.isDone);
    }

    [Fact]
    public void Load_on_zero_scene_registers_in_InitScene_and_starts_at_once_elsewhere()
    {
        using (var h = HostFixture.Framework().WithStandardScenes())
        {
            h.Host.Scenes.Register("Boot", _ => { });
            var l = new Frames("zero", 10);
            // The hook runs once the first scene is up, so LoadOnZeroScene is called while
            // InitScene is active. There it merely registers the loadable, which is why nothing
            // has started yet below.
            h.Host.AddStartupHook(Engine.Hosting.StartupStage.AfterFirstScene, "test", () => l.LoadOnZeroScene());
            h.Start("InitScene");
            Assert.Equal(0, l.started);
            Assert.True(h.RunUntil(() => h.ActiveScene == "MainMenu" && Idle()));
            Assert.True(l.isDone);
        }
        // A fresh host, built after the first one is disposed, starts directly in MainMenu to
        // cover the other branch.
        using (var h = HostFixture.Framework().WithStandardScenes())
        {
            h.Start("MainMenu");
            var l = new Frames("elsewhere", 10);
            l.LoadOnZeroScene();
            // No frame has been stepped since the call, so the load began inside LoadOnZeroScene
            // itself.
            Assert.Equal(1, l.started);
            h.Frames(20);
            Assert.True(l.isDone);
            l.LoadOnZeroScene();
            Assert.True(h.Logged("LoadableObject already loaded, but you try call LoadOnZeroScene()."));
        }
    }

    [Fact]
    public void A_loadable_necessary_for_one_scene_joins_only_changes_to_it()
    {
        using var h = HostFixture.FrameworkInMainMenu("WAR", "Other");
        var l = new Frames("war-data", 30);
        // An offer tied to scene names: the change to "Other" passes it by with nothing started,
        // and the change to "WAR" runs it.
        l.SetNecessaryFor(new List<string> { "WAR" });
        SceneLoaderBase.SwitchToScene("Other", 0f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal(0, l.started);
        SceneLoaderBase.SwitchToScene("WAR", 0f);
        Assert.True(h.RunUntil(Idle));
        Assert.True(l.isDone);
        SceneLoaderBase.SwitchToScene("Other", 0f);
        Assert.True(h.RunUntil(Idle));
        // Once done, the loadable must no longer be in the offers list, or later changes would
        // keep considering it.
        Assert.DoesNotContain(l, SceneLoaderBase.OffersList!);
    }

    [Fact]
    public void A_throwing_loadable_is_logged_and_the_change_goes_on()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        new LoadableObject.LoadableEnumerator(Throwing(), "broken").LoadForNextScene();
        SceneLoaderBase.SwitchToScene("Level", 0f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("Level", h.ActiveScene);
        // The failure is logged as an exception that mentions the loadable, and it does not escape
        // into the scene change.
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Exception && l.Message.Contains("Loadable"));
    }

    /// <summary>
    /// Hands out a new failing iterator for each attempt. Since isDone turns true in Dispose alone,
    /// it ends only when the loader gives up and disposes it.
    /// </summary>
    private sealed class AlwaysFailing : ILoadable
    {
        public int attempts;
        public string identifier => "always-failing";
        public bool isDone { get; private set; }
        public float progress => 0f;
        public string? GetProgressBytesString() => null;
        public IEnumerator GetEnumerator()
        {
            attempts++;
            return Throwing();
        }
        public void Dispose() => isDone = true;
    }

    [Fact]
    public void A_loadable_that_fails_every_attempt_is_given_up_after_the_time_limit()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var failing = new AlwaysFailing();
        SceneLoaderBase.AddLoadable(failing);
        SceneLoaderBase.SwitchToScene("Level", 0f);
        // Allows 20 s, enough for the loader to retry until its time limit and then finish the
        // change.
        Assert.True(h.RunUntil(Idle, 60 * 20));
        Assert.Equal("Level", h.ActiveScene);
        Assert.True(failing.attempts > 1);
        Assert.True(failing.isDone);
    }

    /// <summary>
    /// Yields once before throwing, so the failure comes in the middle of a run and not on the
    /// first step.
    /// </summary>
    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("download failed");
    }

    [Fact]
    public void An_engine_operation_as_a_loadable()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        // No such resource is provided. The operation is still expected to complete, and its
        // completion is what the wrapper waits for.
        var request = Resources.LoadAsync<TextAsset>("nothing");
        var wrapped = new LoadableAsyncOperation(request).LoadForNextScene();
        Engine.AsyncOperation? completed = null;
        // Added before the operation is done. The callback must later receive the very request
        // that was wrapped, not the wrapper.
        wrapped.OnComplete(op => completed = op);
        Assert.False(wrapped.isDone);
        SceneLoaderBase.SwitchToScene("Level", 0f);
        Assert.True(h.RunUntil(Idle));
        Assert.True(wrapped.isDone);
        Assert.Same(request, completed);
        Assert.Throws<ArgumentNullException>(() => wrapped.OnComplete(null!));
        // Without an operation there is nothing to wait for, so the wrapper counts as done from
        // the start.
        Assert.True(new LoadableAsyncOperation(null).isDone);
    }

    [Fact]
    public void A_loadable_with_a_known_size_shows_a_notice_until_the_runner_ends()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        // A size of 2048 bytes makes the notice show progress out of "2 Kb". The second loadable
        // sets no size and so brings no notice of its own.
        var sized = new Frames("sized", 60) { Size = 2048 };
        sized.LoadForNextScene();
        var silent = new Frames("silent", 60);
        silent.LoadForNextScene();
        SceneLoaderBase.SwitchToScene("Level", 0f);
        string? seen = null;
        int framesWithNoticeDuringSilent = 0;
        Assert.True(h.RunUntil(() =>
        {
            var notice = ServiceMessage.IsShown ? ServiceMessage.Current!.message : null;
            // Keeps the latest notice text seen while the sized loadable is still running, for the
            // checks after the loop.
            if (notice is not null && !sized.isDone) seen = notice.text;
            if (sized.isDone && !silent.isDone && notice is not null) framesWithNoticeDuringSilent++;
            return !SceneLoaderBase.IsLoadingLevel();
        }));
        Assert.NotNull(seen);
        Assert.Contains("/2 Kb", seen);
        Assert.EndsWith(LoadResources.MessageEnglish, seen);
        // The notice may outlast its loadable by two frames at most while the other one is still
        // running.
        Assert.InRange(framesWithNoticeDuringSilent, 0, 2);
        h.Step();
        Assert.False(ServiceMessage.IsShown);
    }

    /// <summary>
    /// Both numbers share one unit, with steps of 1024: 1536 of 2048 bytes is 1.5 of 2 Kb, while
    /// 500 of 1000 stays in bytes. Zero and negative totals are printed as they are. Gb is the
    /// largest unit, so 1024 Gb is not turned into a higher one.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, "1.5/2 Kb")]
    [InlineData(500, 1000, "500/1000 b")]
    [InlineData(0, 0, "0/0 b")]
    [InlineData(5, -3, "5/-3 b")]
    [InlineData(1099511627776, 2199023255552, "1024/2048 Gb")]
    public void Bytes_to_string(long current, long total, string text) => Assert.Equal(text, LoadableObject.BytesToString(current, total));
}
