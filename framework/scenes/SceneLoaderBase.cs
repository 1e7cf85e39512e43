using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Kavra.ADS.Core;
using Kavra.Utility;

namespace Kavra.SceneManagement;

/// <summary>
/// The framework's scene-change engine: one change at a time, behind the fade, with between-scene offers and
/// loadables. Every switch returns the running <see cref="TransitionHandler"/>, whose setters may be chained before
/// the next frame. All members are static; the game derives its own loader to add overloads. Main thread only.
/// </summary>
public abstract partial class SceneLoaderBase
{
    public const string zero_scene = "InitScene";
    public const string none_scene = "None";
    public const string transition_simulation = "Simulation-Scene";

    private sealed class State
    {
        public readonly List<ILoadable> loaddable_list = new();
        public List<ISceneOffer>? offers_list;
        public readonly List<System.Reflection.Assembly> offerAssemblies = new();
        public int priority;
        public SafeEvent<Action>? screenObscured;
        public Action<float>? onLoadProgressChange;
        public string? suspended_scene;
        public string previous_scene = none_scene;
        public TransitionHandler? transition_handler;
    }

    private static State S => RuntimeLocal<State>.Value;

    protected SceneLoaderBase() { }

    private static KavraDebug Channel => KavraDebug.SceneLoader;

    // ---- events ----

    /// <summary>Raised once per change when the screen has become fully dark (unless the handler disallows it).</summary>
    public static event Action OnScreenObscured
    {
        add => S.screenObscured += value;
        remove => S.screenObscured -= value;
    }

    /// <summary>The progress of the running change, 0.01 to 1. A throwing handler is logged; the others still hear it.</summary>
    public static event Action<float> OnLoadProgressChange
    {
        add
        {
            var s = S;
            Action<float>? seen, updated;
            do
            {
                seen = s.onLoadProgressChange;
                updated = seen + value;
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref s.onLoadProgressChange, updated, seen), seen));
        }
        remove
        {
            var s = S;
            Action<float>? seen, updated;
            do
            {
                seen = s.onLoadProgressChange;
                updated = seen - value;
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref s.onLoadProgressChange, updated, seen), seen));
        }
    }

    // ---- settings ----

    public static string first_scene => KavraSettings.settings.first_scene_name;

    public static float transition_duration => KavraSettings.settings.transition_duration;

    // ---- start-up ----

    /// <summary>Start-up after the first scene: in "InitScene" the first scene follows at the end of that frame.</summary>
    [StartupHook(StartupStage.AfterFirstScene)]
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(SceneLoaderBase));
        if (GetCurrentSceneName() == zero_scene)
        {
            CoroutineHandler.Start(SwitchAtEndOfFrame());
            return;
        }
        if (Application.isEditor) CanvasConstructor.CreateEventSystemIfNotExist();
    }

    private static IEnumerator SwitchAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        SwithToFirstScene();
    }

    // ---- scene changes ----

    public static TransitionHandler? SwitchToScene(string target_scene, float fade_duration = -1f)
        => ApplyTransition(new TransitionHandlerMain(target_scene, fade_duration, GetFadeType()));

    /// <summary>The load mode is ignored: a scene change always replaces every loaded scene.</summary>
    public static TransitionHandler? SwitchToScene(string target_scene, float fade_duration, LoadSceneMode scene_load_mode)
        => SwitchToScene(target_scene, fade_duration);

    public static TransitionHandler? SwitchToScene(string target_scene, TransitionMethod transition_type, float fade_duration = -1f, LoadSceneMode scene_load_mode = LoadSceneMode.Single)
    {
        if (transition_type == TransitionMethod.Default) transition_type = KavraSettings.settings.transition_method;
        return SwitchToScene(target_scene, transition_type == TransitionMethod.None ? 0f : fade_duration);
    }

    public static TransitionHandler? SwitchViaEmpty(string target_scene)
        => ApplyTransition(new TransitionViaEmpty(target_scene, GetFadeType()));

    /// <summary>
    /// Fades out and in without a scene change. <paramref name="show_ads"/>, when given, is called while the screen is
    /// dark and the change waits until the fullscreen ad closes; <paramref name="on_screen_obscured"/> runs as the fade
    /// back begins.
    /// </summary>
    public static TransitionHandler? SimulateTransition(Action? on_screen_obscured, Action? show_ads, float override_duration = -1f)
    {
        var kind = show_ads is not null && AdsInterop.isChildrenAudience ? FadeType.FillAmount : FadeType.Standard;
        return ApplyTransition(new SimulationTransitionHandler(on_screen_obscured, show_ads, override_duration, kind));
    }

    /// <summary>A simulated transition that also asks the offers, with <paramref name="name"/> standing for the current scene.</summary>
    public static TransitionHandler? SimulateTransition(string name, Action? on_screen_obscured, float override_duration = -1f)
        => ApplyTransition(new SimulationTransitionOffersHandler(name, on_screen_obscured, override_duration, GetFadeType()));

    public static TransitionHandler? SwithToFirstScene() => SwitchToScene(first_scene, -1f);

    /// <summary>Starts a prepared handler unless one runs; returns the running handler (null when refused while idle).</summary>
    public static TransitionHandler? ApplyTransition(TransitionHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var s = S;
        if (s.transition_handler is not null)
        {
            Channel.Error("There is still a transition to the scene, so the next transition is impossible!");
            return s.transition_handler;
        }
        if (handler.IsValid())
        {
            s.transition_handler = handler;
            Channel.Log("Apply " + handler.GetType().Name + ": " + handler.target_scene);
        }
        return s.transition_handler;
    }

    private static FadeType GetFadeType()
    {
        if (!AdsInterop.isChildrenAudience) return FadeType.Standard;
        S.priority = GetOfferToShow(GetCurrentSceneName());
        return S.priority < 0 ? FadeType.FillAmount : FadeType.Standard;
    }

    // ---- queries ----

    public static bool IsLoadingLevel() => S.transition_handler is not null;

    public static TransitionHandler? GetTransitionHandler() => S.transition_handler;

    public static string GetCurrentSceneName() => SceneManager.GetActiveScene().name;

    public static string GetStringCurrentScene() => GetCurrentSceneName();

    public static string GetTargetSceneName() => S.transition_handler?.target_scene ?? GetCurrentSceneName();

    /// <summary>Replaces the running change's target (offers redirect with it).</summary>
    public static void SetTargetScene(string scene)
    {
        if (S.transition_handler is not { } h)
        {
            Channel.Error("You can set the target scene only when switching the scene transition.");
            return;
        }
        h.target_scene = scene;
    }

    public static string? GetSuspendedSceneName() => S.suspended_scene;

    public static string GetPreviousSceneName() => S.previous_scene;

    public static bool IsSceneActive(string scene_name)
    {
        var active = SceneManager.GetActiveScene();
        if (string.Equals(active.name, scene_name, StringComparison.OrdinalIgnoreCase)) return true;
        return active.buildIndex == 0 && string.Equals(scene_name, none_scene, StringComparison.OrdinalIgnoreCase);
    }

    public static bool IsSceneLoaded(string scene_name) => false;

    /// <summary>Whether <paramref name="scene_name"/> is a scene of the build.</summary>
    internal static bool IsSceneInBuild(string? scene_name)
        => !string.IsNullOrEmpty(scene_name) && SceneManager.GetBuildIndexByName(scene_name) >= 0;

    // ---- steps used by the handlers ----

    internal static void ScreenObscured()
    {
        Channel.Log("Call Screen Obscured event");
        if (S.screenObscured) S.screenObscured!.Invoke();
    }

    internal static void ChangeLoadProgress(float percent)
    {
        var handlers = S.onLoadProgressChange;
        if (handlers is null) return;
        foreach (Action<float> h in handlers.GetInvocationList())
        {
            try { h(percent); }
            catch (Exception e) { Channel.Exception("OnLoadProgressChange", e); }
        }
    }

    /// <summary>Makes the loader idle; a handler that is no longer the running one changes nothing.</summary>
    internal static void CompleteTransition(TransitionHandler? who = null)
    {
        var s = S;
        var h = s.transition_handler;
        if (h is null || (who is not null && !ReferenceEquals(h, who))) return;
        Channel.Log("Complete " + h.GetType().Name + ": " + h.target_scene);
        s.transition_handler = null;
    }
}
