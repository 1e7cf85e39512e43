/*
 * Tests coroutines and the scene operations that run over several frames. Start gives a running
 * host whose scene A holds one TaskHost to start routines on, with an empty scene B ready to load.
 * Routines leave marks in captured locals, and the tests step the host and check which marks have
 * appeared. The later tests drive asynchronous, additive and run-time scenes through SceneManager
 * in the same way.
 */
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class TaskHost : Component;

public class TaskTests
{
    /// <summary>
    /// The caller must dispose the fixture. The component is looked up because the scene builder
    /// made it during the host's start.
    /// </summary>
    private static (HostFixture t, TaskHost h) Start()
    {
        var t = new HostFixture().Scene("A", _ => new GameObject("host").AddComponent<TaskHost>()).Scene("B", _ => { });
        t.Host.Start("A");
        return (t, EngineObject.FindObjectOfType<TaskHost>()!);
    }

    [Fact]
    public void Tasks_run_to_their_first_wait_at_once_and_resume_next_frame()
    {
        var (t, h) = Start();
        using var _ = t;
        var log = new List<string>();
        IEnumerator Routine() { log.Add("a"); yield return null; log.Add("b"); }
        h.StartCoroutine(Routine());
        // No frame has run: StartCoroutine itself ran the routine up to its first yield.
        Assert.Equal(["a"], log);
        t.Host.Step();
        Assert.Equal(["a", "b"], log);
    }

    [Fact]
    public void Real_time_waits_run_at_time_scale_zero_and_scaled_waits_do_not()
    {
        var (t, h) = Start();
        using var _ = t;
        bool real = false, scaled = false;
        IEnumerator Real() { yield return new WaitForSecondsRealtime(2f); real = true; }
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaled = true; }
        // Set before both routines start, so the scaled wait makes no progress until the scale is
        // put back.
        Time.timeScale = 0f;
        h.StartCoroutine(Real());
        h.StartCoroutine(Scaled());
        t.Host.RunFor(TimeSpan.FromSeconds(1.9));
        Assert.False(real);
        // Real time now stands at 2.1 s, past the 2 s wait, while scaled time has not moved.
        t.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.True(real);
        Assert.False(scaled);
        Time.timeScale = 1f;
        t.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.True(scaled);
    }

    [Fact]
    public void A_wait_object_can_be_yielded_again_after_reset()
    {
        var (t, h) = Start();
        using var _ = t;
        var marks = new List<float>();
        var wait = new WaitForSecondsRealtime(1f);
        // Reset makes the same object wait a full second again, counted from the reset, so the two
        // marks lie about 1 s apart.
        IEnumerator Twice() { yield return wait; marks.Add(Time.realtimeSinceStartup); wait.Reset(); yield return wait; marks.Add(Time.realtimeSinceStartup); }
        h.StartCoroutine(Twice());
        t.Host.RunFor(TimeSpan.FromSeconds(2.2));
        Assert.Equal(2, marks.Count);
        // The wait ends on a frame boundary, so the gap is checked within a range and not as
        // exactly 1.
        Assert.InRange(marks[1] - marks[0], 0.95f, 1.1f);
    }

    [Fact]
    public void Nested_tasks_end_of_frame_and_physics_step_waits()
    {
        var (t, h) = Start();
        using var _ = t;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return new WaitForFixedUpdate(); log.Add("fixed"); }
        IEnumerator Outer() { yield return Inner(); log.Add("after-inner"); yield return new WaitForEndOfFrame(); log.Add("eof"); }
        h.StartCoroutine(Outer());
        // The nested routine also runs to its first wait at once, inside StartCoroutine.
        Assert.Equal(["inner"], log);
        // The 0.05 s step includes a physics step, so the inner wait, the return to the outer
        // routine and the end-of-frame wait all finish in this one frame.
        t.Host.Step(0.05);
        Assert.Equal(["inner", "fixed", "after-inner", "eof"], log);
    }

    [Fact]
    public void Tasks_stop_with_their_host()
    {
        var (t, h) = Start();
        using var _ = t;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        h.StartCoroutine(Forever());
        t.Host.RunFrames(3);
        SceneManager.LoadScene("B");
        t.Host.RunFrames(3);
        int after = ticks;
        t.Host.RunFrames(3);
        Assert.Equal(after, ticks);
        // Starting gives tick 1 and three frames give ticks 2 to 4; the range allows up to two
        // more around the scene switch.
        Assert.InRange(ticks, 4, 6);
    }

    [Fact]
    public void Async_load_holds_at_nine_tenths_until_activation_is_allowed()
    {
        var (t, _) = Start();
        using var _t = t;
        var op = SceneManager.LoadSceneAsync("B")!;
        // Must be set before a frame runs, or the load could activate the scene on its own.
        op.allowSceneActivation = false;
        bool completed = false;
        op.completed += _ => completed = true;
        t.Host.RunFrames(10);
        // Ten frames are run to show that the load stays held at this value and scene A stays
        // active.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        t.Host.Step();
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        // An unknown scene gives null and a logged error, not an exception.
        Assert.Null(SceneManager.LoadSceneAsync("Missing"));
        Assert.Contains(t.Host.Log, l => l.Type == LogType.Error && l.Message.Contains("Missing"));
    }

    [Fact]
    public void Additive_load_unload_and_run_time_scenes()
    {
        var (t, _) = Start();
        using var _t = t;
        string? changed = null;
        SceneManager.activeSceneChanged += (_, now) => changed = now.name;
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        t.Host.Step();
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        var empty = SceneManager.CreateScene("None");
        Assert.True(SceneManager.SetActiveScene(empty));
        // No step lies between, so the event is raised inside SetActiveScene.
        Assert.Equal("None", changed);
        var go = new GameObject("made-here");
        // New objects go into the active scene, which is now the one made at run time.
        Assert.Same(empty, go.scene);
        var op = SceneManager.UnloadSceneAsync("B")!;
        t.Host.Step();
        Assert.True(op.isDone);
        // Three scenes were loaded, A, B and None; unloading B leaves two.
        Assert.Equal(2, SceneManager.sceneCount);
    }
}
