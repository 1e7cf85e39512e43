/*
 * Checks when component callbacks run and in what order, from scene load through frames to
 * destruction. The recorder components append labelled entries to one static list, which tests of
 * callbacks clear first and then read through Of or by position. Scenes are registered as builder
 * functions on the fixture, and frames advance only when a test steps the host. Other tests cover
 * deferred destruction, activity inherited from a parent, persistent objects and scene-wide
 * lookups, mostly without the list.
 */
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class Recorder : Component
{
    /// <summary>
    /// One list for all recorder kinds, so the position of entries gives the order between
    /// components. It outlives a test, so a test that reads it must clear it first.
    /// </summary>
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Has to be set before Awake runs, or the entries carry an empty label. That holds while a
    /// scene is being built and on an inactive object.
    /// </summary>
    public string Label = "";
    protected internal override void Awake() => Calls.Add(Label + ".Awake");
    protected internal override void OnEnable() => Calls.Add(Label + ".OnEnable");
    protected internal override void Start() => Calls.Add(Label + ".Start");
    protected internal override void Update() => Calls.Add(Label + ".Update");
    protected internal override void FixedUpdate() => Calls.Add(Label + ".FixedUpdate");
    protected internal override void LateUpdate() => Calls.Add(Label + ".LateUpdate");
    protected internal override void OnDisable() => Calls.Add(Label + ".OnDisable");
    protected internal override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
}

/// <summary>
/// Uses a fixed prefix because at run time Awake and OnEnable run inside AddComponent, before a
/// caller could set a label.
/// </summary>
public sealed class XRecorder : Component
{
    protected internal override void Awake() => Recorder.Calls.Add("x.Awake");
    protected internal override void OnEnable() => Recorder.Calls.Add("x.OnEnable");
    protected internal override void Update() => Recorder.Calls.Add("x.Update");
}

/// <summary>
/// A lower order runs earlier, so -100 goes ahead of components without the attribute.
/// </summary>
[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Component
{
    protected internal override void Awake() => Recorder.Calls.Add("early.Awake");
    protected internal override void Start() => Recorder.Calls.Add("early.Start");
    protected internal override void Update() => Recorder.Calls.Add("early.Update");
}

[Collection("Recorder")]
public class LifecycleTests
{
    /// <summary>
    /// The dot is part of the match, so label "a" does not pick up "ab.Awake". The label and dot
    /// are then cut off: "a.Start" gives "Start".
    /// </summary>
    private static List<string> Of(string label) => Recorder.Calls.Where(c => c.StartsWith(label + ".")).Select(c => c[(label.Length + 1)..]).ToList();

    [Fact]
    public void Scene_objects_wake_enable_start_once_and_are_destroyed_by_the_next_single_load()
    {
        Recorder.Calls.Clear();
        using var t = new HostFixture()
            .Scene("A", _ =>
            {
                var go = new GameObject("a");
                go.AddComponent<Recorder>().Label = "a";
                // Awake of scene objects waits for the whole scene: the label set above is seen.
            })
            .Scene("B", _ => new GameObject("b"));
        t.Host.Start("A");
        // No frame has run yet, so Start is still missing here.
        Assert.Equal(["Awake", "OnEnable"], Of("a"));
        t.Host.RunFrames(3);
        var a = Of("a");
        Assert.Equal(["Awake", "OnEnable", "Start"], a.Take(3));
        Assert.Equal(1, a.Count(x => x == "Start"));
        Assert.Equal(3, a.Count(x => x == "Update"));
        // IndexOf finds the first entry, so this says the first physics step comes after Start;
        // with no FixedUpdate at all it would be -1 and fail.
        Assert.True(a.IndexOf("FixedUpdate") > a.IndexOf("Start"));

        SceneManager.LoadScene("B");
        // The load is only requested by the call above; this step carries it out and tears down
        // the old scene.
        t.Host.Step();
        a = Of("a");
        Assert.Equal(["OnDisable", "OnDestroy"], a.TakeLast(2));
        // Counted after the load, since the step that switched scenes may itself have run one more
        // Update.
        int updates = a.Count(x => x == "Update");
        t.Host.RunFrames(2);
        Assert.Equal(updates, Of("a").Count(x => x == "Update"));
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Execution_order_runs_early_kinds_first()
    {
        Recorder.Calls.Clear();
        using var t = new HostFixture().Scene("A", _ =>
        {
            // The ordinary component is made first, so creation order alone would put it ahead and
            // fail the test.
            new GameObject("late").AddComponent<Recorder>().Label = "n";
            new GameObject("early").AddComponent<EarlyRecorder>();
        });
        t.Host.Start("A");
        t.Host.Step();
        Assert.True(Recorder.Calls.IndexOf("early.Awake") < Recorder.Calls.IndexOf("n.Awake"));
        Assert.True(Recorder.Calls.IndexOf("early.Start") < Recorder.Calls.IndexOf("n.Start"));
        Assert.True(Recorder.Calls.IndexOf("early.Update") < Recorder.Calls.IndexOf("n.Update"));
    }

    [Fact]
    public void Destroyed_objects_are_missing_and_get_no_callbacks()
    {
        Recorder.Calls.Clear();
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        var go = new GameObject("x");
        var r = go.AddComponent<XRecorder>();
        Assert.Equal(["Awake", "OnEnable"], Of("x")); // Awake inside AddComponent at run time
        t.Host.Step();
        EngineObject.Destroy(go);
        Assert.True(go != null); // destroy is deferred to the end of the frame
        t.Host.Step();
        Assert.True(go == null);
        // The variable still holds the C# object; the engine's own comparison reports it, like its
        // game object, as missing. The next line checks the same through the conversion to bool.
        Assert.True(r == null);
        Assert.False(r);
        int n = Recorder.Calls.Count;
        t.Host.RunFrames(2);
        Assert.Equal(n, Recorder.Calls.Count);
        Assert.Null(GameObject.Find("x"));
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        var go = new GameObject("x");
        EngineObject.Destroy(go, 1f);
        // 0.9 s is short of the 1 s delay; the further 0.2 s makes 1.1 s and passes it.
        t.Host.RunFor(TimeSpan.FromSeconds(0.9));
        Assert.True(go);
        t.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.False(go);
    }

    [Fact]
    public void Inactive_objects_wake_when_activated_and_disable_with_their_parent()
    {
        Recorder.Calls.Clear();
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        // The parent is switched off before the component is added, so AddComponent runs no Awake
        // and the label can still be set.
        parent.SetActive(false);
        child.AddComponent<Recorder>().Label = "c";
        Assert.Empty(Of("c"));
        Assert.Null(parent.GetComponentInChildren<Recorder>());
        Assert.NotNull(parent.GetComponentInChildren<Recorder>(includeInactive: true));
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], Of("c"));
        parent.SetActive(false);
        Assert.Equal("OnDisable", Of("c").Last());
        // Activity in the hierarchy follows the parent, while the child's own flag stays as it
        // was.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void Persistent_objects_survive_single_loads()
    {
        using var t = new HostFixture().Scene("A", _ => EngineObject.DontDestroyOnLoad(new GameObject("keep"))).Scene("B", _ => { });
        t.Host.Start("A");
        SceneManager.LoadScene("B");
        t.Host.Step();
        var kept = GameObject.Find("keep");
        Assert.NotNull(kept);
        // A kept object belongs to a separate scene of this name, not to the scene whose builder
        // made it.
        Assert.Equal("DontDestroyOnLoad", kept!.scene.name);
    }

    [Fact]
    public void Scene_wide_lookups_walk_load_order_and_can_include_inactive()
    {
        using var t = new HostFixture().Scene("A", _ =>
        {
            new GameObject("one").AddComponent<Recorder>().Label = "1";
            var off = new GameObject("two");
            off.AddComponent<Recorder>().Label = "2";
            off.SetActive(false);
        }).Scene("B", _ => new GameObject("three").AddComponent<Recorder>().Label = "3");
        t.Host.Start("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        t.Host.Step();
        // Scene A was loaded first, so its objects come before those of the added scene; the
        // inactive "2" shows up only on request.
        Assert.Equal(["1", "3"], EngineObject.FindObjectsOfType<Recorder>().Select(r => r.Label));
        Assert.Equal(["1", "2", "3"], EngineObject.FindObjectsOfType<Recorder>(includeInactive: true).Select(r => r.Label));
    }
}

/// <summary>
/// Keeps this collection from running beside others, since its tests clear and read a shared static
/// list.
/// </summary>
[CollectionDefinition("Recorder", DisableParallelization = true)]
public sealed class RecorderCollection;
