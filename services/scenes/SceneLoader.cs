using System.Runtime.CompilerServices;
using Engine;
using Engine.Scenes;
using Kavra.SceneManagement;

namespace Kavra;

/// <summary>
/// The game's layer over the framework's scene loader: overloads taking a <see cref="Scenes"/> value, the current
/// scene as one, and <see cref="OnSceneLoaded"/>, raised on every change of the engine's active scene. These switches
/// go to the framework loader directly; the game's scene service (which pays the pending reward and saves) is
/// not involved. All members are static. Main thread only.
/// </summary>
public abstract class SceneLoader : SceneLoaderBase
{
    private sealed class State
    {
        public OnSceneLoadedDelegate? onSceneLoaded;
        public bool hooked;
    }

    private static readonly ConditionalWeakTable<EngineRuntime, State> states = new();
    private static readonly State detached = new();

    private static State S => EngineRuntime.Current is { } rt ? states.GetValue(rt, static _ => new State()) : detached;

    protected SceneLoader() { }

    /// <summary>Raised with the old and the new scene whenever the active scene changes; the engine's notification is hooked only while someone listens.</summary>
    public static event OnSceneLoadedDelegate OnSceneLoaded
    {
        add
        {
            var s = S;
            if (s.onSceneLoaded is null && !s.hooked)
            {
                SceneManager.activeSceneChanged += ActiveSceneChanged;
                s.hooked = true;
            }
            s.onSceneLoaded += value;
        }
        remove
        {
            var s = S;
            s.onSceneLoaded -= value;
            if (s.onSceneLoaded is null && s.hooked)
            {
                SceneManager.activeSceneChanged -= ActiveSceneChanged;
                s.hooked = false;
            }
        }
    }

    private static void ActiveSceneChanged(Scene from, Scene to)
    {
        var handlers = S.onSceneLoaded;
        if (handlers is null) return;
        var a = ToScenes(from.name);
        var b = ToScenes(to.name);
        foreach (OnSceneLoadedDelegate h in handlers.GetInvocationList())
        {
            try { h(a, b); }
            catch (Exception ex) { Debug.LogException(new InvalidOperationException($"A scene-loaded handler threw {ex.GetType().Name}: {ex.Message}", ex)); }
        }
    }

    /// <summary>A scene name as a game scene, ignoring letter case; <see cref="Scenes.None"/> for a name that is no member.</summary>
    public static Scenes ToScenes(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Scenes.None;
        // Only a member's name counts: numbers and comma lists, which the enumeration parse would also take, do not.
        foreach (var member in Enum.GetNames<Scenes>())
            if (string.Equals(member, name, StringComparison.OrdinalIgnoreCase)) return name.ToEnum(Scenes.None);
        return Scenes.None;
    }

    /// <summary>The active scene as a game scene (<see cref="Scenes.None"/> in "InitScene", "None" or an offer scene).</summary>
    public static Scenes GetCurrentScene() => ToScenes(GetCurrentSceneName());

    public static TransitionHandler? SwitchToScene(Scenes target_scene, float fade_duration = -1f)
        => SwitchToScene(target_scene.ToString(), fade_duration);

    /// <summary>The load mode is ignored: a scene change always replaces every loaded scene.</summary>
    public static TransitionHandler? SwitchToScene(Scenes target_scene, float fade_duration, LoadSceneMode scene_load_mode)
        => SwitchToScene(target_scene.ToString(), fade_duration, scene_load_mode);

    public static TransitionHandler? SwitchToScene(Scenes target_scene, TransitionMethod transition_type, float fade_duration = -1f, LoadSceneMode scene_load_mode = LoadSceneMode.Single)
        => SwitchToScene(target_scene.ToString(), transition_type, fade_duration, scene_load_mode);

    /// <summary>
    /// Fades out and back without a scene change; <paramref name="on_screen_obscured"/> runs as the fade back begins.
    /// With <paramref name="show_ads"/> an interstitial shows while the screen is dark when the ads manager has one
    /// ready; until the ads layer is part of the game there is none, and the transition is a plain one.
    /// </summary>
    public static TransitionHandler? SimulateTransition(Action? on_screen_obscured, bool show_ads = true, float override_duration = -1f)
        => SimulateTransition(on_screen_obscured, (Action?)null, override_duration);
}
