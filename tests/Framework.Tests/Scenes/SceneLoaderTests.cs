/*
 * Checks the life of one scene change: scheduled by SwitchToScene, darkened by ServiceFade,
 * reported through OnScreenObscured and OnLoadProgressChange, loaded, and faded back. The returned
 * handler adjusts a change that has been scheduled, and TransitionHandler.Stop abandons it. Tests
 * advance the host by frames, which run at about 60 a second, so frame counts stand for durations.
 * The loader counts as idle when the fade back starts, so a test that needs a clear screen must
 * wait a little longer than Idle. Further cases cover missing scenes, the retry box, the route
 * through an empty scene and simulated transitions.
 */
using Engine;
using Engine.Scenes;
using Kavra;
using Kavra.SceneManagement;

namespace Framework.Tests.Scenes;

public class SceneLoaderTests
{
    private static bool Idle() => !SceneLoaderBase.IsLoadingLevel();

    /// <summary>
    /// Follows a default change from start to end. The event handler's own check on alpha means the
    /// obscured event may only come once the screen is fully dark.
    /// </summary>
    [Fact]
    public void A_change_fades_raises_obscured_once_reports_progress_and_is_idle_as_the_fade_back_starts()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var progress = new List<float>();
        int obscured = 0;
        SceneLoaderBase.OnLoadProgressChange += progress.Add;
        SceneLoaderBase.OnScreenObscured += () =>
        {
            obscured++;
            Assert.Equal(1f, ServiceFade.CurrentAlpha);
        };
        var handler = SceneLoaderBase.SwitchToScene("Level");
        Assert.NotNull(handler);
        // Nothing is visible yet, because the change begins on the next frame. That gap lets a
        // caller configure the handler or alter the target first.
        Assert.False(ServiceFade.IsOverlayActive);
        h.Step();
        Assert.True(ServiceFade.IsOverlayActive);
        Assert.True(h.RunUntil(Idle, 300));
        Assert.Equal("Level", h.ActiveScene);
        Assert.Equal(1, obscured);
        Assert.Equal(0.01f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // Compares the reports with their sorted copy: progress may repeat a value but must not go
        // down.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // The fade back is still running when the loader becomes idle.
        Assert.True(ServiceFade.CurrentAlpha > 0.5f);
        Assert.True(h.RunUntil(() => !ServiceFade.IsOverlayActive, 60));
    }

    /// <summary>
    /// A request made during a change is dropped with a message, and the caller receives the
    /// handler of the change already running. The target stays Level.
    /// </summary>
    [Fact]
    public void One_change_at_a_time()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level", "Other");
        var first = SceneLoaderBase.SwitchToScene("Level");
        var second = SceneLoaderBase.SwitchToScene("Other");
        Assert.Same(first, second);
        Assert.True(h.Logged("There is still a transition to the scene, so the next transition is impossible!"));
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("Level", h.ActiveScene);
    }

    /// <summary>
    /// Both names are refused before anything is scheduled: the result is null instead of a handler
    /// and the loader stays idle.
    /// </summary>
    [Theory]
    [InlineData("None")]
    [InlineData("")]
    public void Switching_to_no_scene_is_refused(string target)
    {
        using var h = HostFixture.FrameworkInMainMenu();
        Assert.Null(SceneLoaderBase.SwitchToScene(target));
        Assert.True(h.Logged("Switch to Null scene is impossible!"));
        Assert.True(Idle());
    }

    /// <summary>
    /// With activation held, loading advances to 0.95 and stays there while MainMenu remains
    /// active.
    /// </summary>
    [Fact]
    public void Held_activation_stops_progress_at_095_until_allowed()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var progress = new List<float>();
        SceneLoaderBase.OnLoadProgressChange += progress.Add;
        var handler = SceneLoaderBase.SwitchToScene("Level", 0.1f)!.AllowSceneActivation(false);
        h.Frames(120);
        Assert.Equal("MainMenu", h.ActiveScene);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal(0.95f, progress[^1], 3);
        // The report before the last is 0.95 as well, so progress rests at that value rather than
        // just passing through it.
        Assert.Equal(0.95f, progress[^2], 3);
        handler.AllowSceneActivation(true);
        Assert.True(h.RunUntil(Idle, 30));
        Assert.Equal("Level", h.ActiveScene);
        Assert.Equal(1f, progress[^1]);
    }

    /// <summary>
    /// Three seconds are about 180 frames. The change is still running after 170 and must end
    /// within 20 more. The zero fade duration keeps fading from adding to the count.
    /// </summary>
    [Fact]
    public void Animation_duration_holds_the_load_in_real_time()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        SceneLoaderBase.SwitchToScene("Level", 0f)!.AnimationDuration(3f);
        h.Frames(170);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.True(ServiceFade.IsOverlayActive);
        Assert.True(h.RunUntil(Idle, 20));
        Assert.Equal("Level", h.ActiveScene);
    }

    /// <summary>
    /// The option is set on the handler before the first frame of the change, hence before the
    /// event could be raised.
    /// </summary>
    [Fact]
    public void Screen_obscured_event_can_be_turned_off_for_one_change()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        int obscured = 0;
        SceneLoaderBase.OnScreenObscured += () => obscured++;
        SceneLoaderBase.SwitchToScene("Level", 0.1f)!.AllowScreenObscuredEvent(false);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("Level", h.ActiveScene);
        Assert.Equal(0, obscured);
    }

    /// <summary>
    /// A duration of -1 takes the fade time from the settings: alpha is near one half after some 16
    /// frames, which matches a fade of about half a second.
    /// </summary>
    [Fact]
    public void Durations_negative_means_the_settings_and_none_means_a_cut()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level", "Other");
        SceneLoaderBase.SwitchToScene("Level", -1f);
        h.Step();
        h.Frames(15);
        Assert.InRange(ServiceFade.CurrentAlpha, 0.4f, 0.6f);
        Assert.True(h.RunUntil(Idle));
        // The loader is idle while the overlay is still fading back, so this lets the fade finish
        // before the next measurement.
        h.Frames(60);
        // With TransitionMethod.None the 3 seconds are ignored. The screen is dark after one frame
        // and the change is over within 10, where a real fade would need about 180.
        SceneLoaderBase.SwitchToScene("Other", TransitionMethod.None, 3f);
        h.Step();
        Assert.Equal(1f, ServiceFade.CurrentAlpha);
        Assert.True(h.RunUntil(Idle, 10));
        Assert.False(ServiceFade.IsOverlayActive);
    }

    /// <summary>
    /// While idle the target name is the active scene, and setting a target only logs a message.
    /// During a change the new target replaces the old one and is the scene that gets loaded.
    /// </summary>
    [Fact]
    public void Target_name_while_idle_and_while_changing()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level", "Redirect");
        Assert.Equal("MainMenu", SceneLoaderBase.GetTargetSceneName());
        SceneLoaderBase.SetTargetScene("Level");
        Assert.True(h.Logged("You can set the target scene only when switching the scene transition."));
        SceneLoaderBase.SwitchToScene("Level");
        SceneLoaderBase.SetTargetScene("Redirect");
        Assert.Equal("Redirect", SceneLoaderBase.GetTargetSceneName());
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("Redirect", h.ActiveScene);
    }

    /// <summary>
    /// The throwing handler is subscribed before the recording one, so the values heard prove that
    /// the exception did not cut off later subscribers. It is logged under the event's name.
    /// </summary>
    [Fact]
    public void A_throwing_progress_subscriber_does_not_stop_the_others_or_the_change()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var heard = new List<float>();
        Action<float> bad = _ => throw new InvalidOperationException("bad");
        SceneLoaderBase.OnLoadProgressChange += bad;
        SceneLoaderBase.OnLoadProgressChange += heard.Add;
        SceneLoaderBase.SwitchToScene("Level", 0.1f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("Level", h.ActiveScene);
        Assert.Equal(0.01f, heard[0]);
        Assert.Equal(1f, heard[^1]);
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Exception && l.Message.Contains("OnLoadProgressChange"));
        SceneLoaderBase.OnLoadProgressChange -= bad;
    }

    [Fact]
    public void A_missing_target_falls_back_to_the_first_scene()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        // Leaves MainMenu first; otherwise ending up there would not prove a fallback.
        SceneLoaderBase.SwitchToScene("Level", 0f);
        Assert.True(h.RunUntil(Idle));
        SceneLoaderBase.SwitchToScene("NoSuchScene", 0.1f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("MainMenu", h.ActiveScene);
    }

    /// <summary>
    /// The settings name a first scene that does not exist, so both the target and its fallback
    /// fail. The change must then end cleanly: Level stays active, the overlay goes away and a box
    /// offers to try again.
    /// </summary>
    [Fact]
    public void When_no_scene_can_be_loaded_the_change_ends_and_the_box_offers_a_retry()
    {
        using var h = HostFixture.Framework(writeResources: d => File.WriteAllText(Path.Combine(d, "ProjectSettings.json"),
            "{ \"first_scene_name\": \"Missing\" }")).WithStandardScenes("Level");
        h.Start("Level");
        SceneLoaderBase.SwitchToScene("AlsoMissing", 0.1f);
        Assert.True(h.RunUntil(Idle, 120));
        Assert.True(h.Logged("First scene Missing are not found."));
        Assert.Equal("Level", h.ActiveScene);
        h.Frames(5);
        Assert.False(ServiceFade.IsOverlayActive);
        Assert.True(WarningPanel.IsShown);
        var box = WarningPanel.Current!;
        // A later sibling is drawn on top, so the box must come after the fade overlay or the
        // overlay could cover it.
        Assert.True(box.transform.GetSiblingIndex() > ServiceFade.Existing!.transform.GetSiblingIndex());
        Assert.True(box.image!.gameObject.activeSelf && box.image.sprite?.name == WarningPanel.NoInternetSprite);
        Assert.Equal("Retry", box.accept_button!.GetComponentInChildren<Engine.UI.TextLabel>()!.text);

        // Retrying while the first scene is still missing ends the same way: a new box, the loader idle again.
        h.ClickOn(box.accept_button);
        Assert.True(box.disposed);
        // Waits for a different box than the first, since the retry fails again and opens its own.
        Assert.True(h.RunUntil(() => WarningPanel.Current is { } b && !ReferenceEquals(b, box) && Idle(), 120));
        h.Frames(40);
        // An engine object converts to false once destroyed, so this checks that the old box is
        // really gone and not merely closed.
        Assert.False(box);

        // A later change is possible again; the box's retry asks for the first scene.
        KavraSettings.settings.first_scene_name = "MainMenu";
        var second = WarningPanel.Current!;
        h.ClickOn(second.accept_button!);
        Assert.False(WarningPanel.IsShown);
        Assert.True(h.RunUntil(() => Idle() && h.ActiveScene == "MainMenu", 120));
    }

    /// <summary>
    /// Here the test requests no change itself. Starting in InitScene leads to the missing first
    /// scene and so to the box, whose cancel button asks the runtime to quit.
    /// </summary>
    [Fact]
    public void The_no_connection_box_can_also_quit_the_game()
    {
        using var h = HostFixture.Framework(writeResources: d => File.WriteAllText(Path.Combine(d, "ProjectSettings.json"),
            "{ \"first_scene_name\": \"Missing\" }")).WithStandardScenes();
        h.Start("InitScene");
        Assert.True(h.RunUntil(() => WarningPanel.IsShown && Idle(), 120));
        var box = WarningPanel.Current!;
        Assert.Equal("Quit", box.cancel_button!.GetComponentInChildren<Engine.UI.TextLabel>()!.text);
        h.ClickOn(box.cancel_button);
        Assert.True(h.Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// A fade of 0.5 seconds takes about 30 frames, so stopping after 10 lands in the middle of it.
    /// Idle state and a cleared overlay are required at once. The following 120 frames give
    /// leftover steps time to run, and they must neither raise the event nor load Level.
    /// </summary>
    [Fact]
    public void Stop_ends_the_change_clears_the_overlay_and_ignores_late_continuations()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level", "Other");
        int obscured = 0;
        SceneLoaderBase.OnScreenObscured += () => obscured++;
        SceneLoaderBase.SwitchToScene("Level", 0.5f);
        h.Frames(10);
        TransitionHandler.Stop();
        Assert.True(Idle());
        Assert.False(ServiceFade.IsOverlayActive);
        h.Frames(120);
        Assert.Equal(0, obscured);
        Assert.Equal("MainMenu", h.ActiveScene);

        SceneLoaderBase.SwitchToScene("Other", 0.1f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("Other", h.ActiveScene);
    }

    /// <summary>
    /// No frame passes between the request and Stop, so the scheduled start must find itself
    /// cancelled. Additive mode would leave a second scene behind if it ran, which the scene count
    /// would reveal.
    /// </summary>
    [Fact]
    public void A_change_stopped_before_its_first_frame_never_starts()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        int obscured = 0;
        SceneLoaderBase.OnScreenObscured += () => obscured++;
        SceneLoaderBase.SwitchToScene("Level", 0.2f, LoadSceneMode.Additive);
        TransitionHandler.Stop();
        Assert.True(Idle());
        h.Frames(60);
        Assert.Equal(0, obscured);
        Assert.Equal("MainMenu", h.ActiveScene);
        Assert.False(ServiceFade.IsOverlayActive);
        Assert.Equal(1, SceneManager.sceneCount);
    }

    /// <summary>
    /// Stops once the screen is dark, before the offers are asked; the probe's name staying null
    /// proves that they never were.
    /// </summary>
    [Fact]
    public void Stopping_a_change_through_the_empty_scene_ends_its_empty_scene_task()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var probe = new OrderProbe();
        SceneLoaderBase.AddOffer(probe);
        bool obscured = false;
        SceneLoaderBase.OnScreenObscured += () => obscured = true;
        SceneLoaderBase.SwitchViaEmpty("Level");
        Assert.True(h.RunUntil(() => obscured, 120));
        TransitionHandler.Stop();
        Assert.True(Idle());
        h.Frames(60);
        Assert.Null(probe.currentScene);
        // Only Level is ruled out, because the stop may leave either the menu or the empty scene
        // active.
        Assert.NotEqual("Level", h.ActiveScene);
        SceneLoaderBase.SwitchToScene("Level", 0f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("Level", h.ActiveScene);
    }

    /// <summary>
    /// The old scene is unloaded before the offers are asked, yet they still receive its name,
    /// MainMenu, as the current scene and not that of the empty one. The value between 0.6 and 1
    /// shows that progress does not jump straight to the end.
    /// </summary>
    [Fact]
    public void Through_the_empty_scene_the_old_scene_goes_before_the_offers_and_progress_runs_to_1()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var progress = new List<float>();
        SceneLoaderBase.OnLoadProgressChange += progress.Add;
        var probe = new OrderProbe();
        SceneLoaderBase.AddOffer(probe);
        SceneLoaderBase.SwitchViaEmpty("Level");
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("Level", h.ActiveScene);
        Assert.Equal("MainMenu", probe.currentScene);
        Assert.False(probe.oldSceneLoadedWhenAsked);
        Assert.Equal(0.01f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        Assert.Contains(progress, p => p >= 0.6f && p < 1f);
    }

    /// <summary>
    /// Without an ad callback the transition simply darkens and returns. The callback comes while
    /// alpha is still above 0.9, and the overlay's second child, the loading display, must be off
    /// by the end.
    /// </summary>
    [Fact]
    public void A_simulated_transition_keeps_the_scene_and_calls_back_as_the_fade_back_starts()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        float alphaAtCallback = -1;
        SceneLoaderBase.SimulateTransition(() => alphaAtCallback = ServiceFade.CurrentAlpha, null, 0.2f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("MainMenu", h.ActiveScene);
        Assert.True(alphaAtCallback > 0.9f);
        var overlay = ServiceContainer.canvas.GetChild(0);
        Assert.False(overlay.GetChild(1).gameObject.activeSelf);
    }

    /// <summary>
    /// In InitScene the name None counts as active, and InitScene itself is not reported as loaded
    /// although it is the active scene.
    /// </summary>
    [Fact]
    public void Is_scene_active_ignores_case_and_the_start_scene_stands_for_none()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("InitScene");
        Assert.True(SceneLoaderBase.IsSceneActive("initscene"));
        Assert.True(SceneLoaderBase.IsSceneActive("None"));
        Assert.False(SceneLoaderBase.IsSceneActive("MainMenu"));
        Assert.False(SceneLoaderBase.IsSceneLoaded("InitScene"));
    }

    /// <summary>
    /// Notes what the loader passes in and whether the old scene still exists at that moment.
    /// </summary>
    private sealed class OrderProbe : ISceneOffer
    {
        public string? currentScene;
        /// <summary>
        /// Starts as true so that a probe that is never asked fails the test instead of passing it.
        /// </summary>
        public bool oldSceneLoadedWhenAsked = true;
        public bool IsEmpty() => false;
        public bool IsValid() => true;
        public int priority => 10;
        public bool type => false;
        public OfferReply TryShow(string current_scene, string target_scene)
        {
            currentScene = current_scene;
            // Looking up a scene that is no longer loaded gives an invalid scene, so false means
            // the old one is gone.
            oldSceneLoadedWhenAsked = SceneManager.GetSceneByName(current_scene).IsValid();
            return OfferReply.Skipped;
        }
        public bool CanBeShown(string current_scene, string? target_scene = null) => false;
        public IEnumerable<string>? ScenesList() => null;
        public string? OfferScene() => null;
    }
}
