/*
 * Covers ServiceContainer, a persistent object that carries agents as components, and AgentObject,
 * the base class that creates them on demand. Probe is a minimal agent: Get creates the component
 * when it is missing, while Instance only reports the current one and is null after its
 * destruction. The tests follow agents through scene changes, duplicates and destruction, then
 * check the overlay canvas and template loading.
 */
using Engine;
using Engine.UI;
using Kavra;

namespace Framework.Tests.Core;

public class ServiceContainerTests
{
    private sealed class Probe : AgentObject<Probe>
    {
        public static Probe Get()
        {
            // Has to run before the field is read: it creates the agent when there is none, which
            // is why the null warning can be suppressed below.
            CheckAgent();
            return agent!;
        }

        public static bool FromTemplate(string path) => CheckUIAgent(path, true);
    }

    [Fact]
    public void First_use_creates_one_persistent_container_and_the_agent()
    {
        using var h = HostFixture.Framework().WithStandardScenes("Other");
        h.Start("MainMenu");
        var a = Probe.Get();
        var b = Probe.Get();
        Assert.Same(a, b);
        Assert.Same(a, Probe.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.name == ServiceContainer.ContainerName);
        Assert.Same(ServiceContainer.gameObject, a.gameObject);

        Kavra.SceneManagement.SceneLoaderBase.SwitchToScene("Other", 0f);
        // The switch takes several frames, so the test waits until the new scene is active and the
        // loader is idle.
        Assert.True(h.RunUntil(() => h.ActiveScene == "Other" && !Kavra.SceneManagement.SceneLoaderBase.IsLoadingLevel()));
        // A destroyed engine object converts to false even if the reference is not null, so this
        // checks that the agent is still alive.
        Assert.True(a);
        Assert.Same(a, Probe.Instance);
    }

    [Fact]
    public void A_second_instance_removes_itself_and_a_destroyed_agent_is_replaced_on_next_use()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        var first = Probe.Get();
        var stray = new GameObject("Stray").AddComponent<Probe>();
        // Removal shows only after a step, both for the duplicate here and for the destroyed agent
        // below.
        h.Step();
        Assert.False(stray);
        Assert.Same(first, Probe.Instance);

        EngineObject.Destroy(first);
        h.Step();
        Assert.Null(Probe.Instance);
        var second = Probe.Get();
        Assert.NotSame(first, second);
        Assert.Same(ServiceContainer.gameObject, second.gameObject);
    }

    [Fact]
    public void Agents_asked_for_while_a_scene_is_built_are_created_once()
    {
        using var h = HostFixture.Framework().MarkedScene("Built", _ =>
        {
            // Both calls come from inside the scene builder, so the second must already find the
            // agent that the first one made.
            Probe.Get();
            Probe.Get();
        });
        h.Start("Built");
        Assert.Single(ServiceContainer.gameObject.GetComponents<Probe>());
        h.Step();
        Assert.True(Probe.Instance);
    }

    [Fact]
    public void The_container_cannot_be_destroyed_through_an_agent_but_other_objects_can_with_a_delay()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        var container = ServiceContainer.gameObject;
        // Agents live on this object, so the request is refused with a log message and the
        // container stays.
        AgentObject<Probe>.Destroy(container);
        h.Step();
        Assert.True(container);
        Assert.True(h.Logged("It is impossible to destroy a service container!"));

        var other = new GameObject("Other");
        AgentObject<Probe>.Destroy(other, 2f);
        // Sixty frames are about 1 second, short of the 2 second delay; 65 more bring the total to
        // 125 and pass it.
        h.Frames(60);
        Assert.True(other);
        h.Frames(65);
        Assert.False(other);
    }

    [Fact]
    public void The_overlay_canvas_sits_under_the_container_with_sorting_order_32766()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        var canvas = ServiceContainer.canvas;
        Assert.Equal(ServiceContainer.CanvasName, canvas.name);
        Assert.Same(ServiceContainer.gameObject.transform, canvas.parent);
        Assert.Equal(32766, canvas.GetComponent<Canvas>()!.sortingOrder);
        Assert.NotNull(canvas.GetComponent<GraphicRaycaster>());
        Assert.NotNull(EventSystem.current);
        // An event system is already present, so this call must not add another.
        CanvasConstructor.CreateEventSystemIfNotExist();
        Assert.Single(EngineObject.FindObjectsOfType<EventSystem>());
    }

    [Fact]
    public void A_missing_template_is_reported_and_answers_false()
    {
        // Leaving out the fade prefab is what makes the FadeScreen template missing; the lookup
        // then warns and returns false, with no exception.
        using var h = HostFixture.Framework(withFade: false).WithStandardScenes();
        h.Start("MainMenu");
        Assert.False(Probe.FromTemplate("FadeScreen"));
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Warning && l.Message.EndsWith(": Prefab not found to path FadeScreen"));
    }
}
