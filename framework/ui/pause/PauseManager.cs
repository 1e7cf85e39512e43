using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Tasks;
using Kavra.ADS.Core;

namespace Kavra;

/// <summary>
/// The framework's one pause state. Pausing sets the time scale to 0 and pauses the audio listener; resuming sets
/// the time scale to 1 (not to what it was before) and lets the listener play again. A pause by hand locks out the
/// application's own pause events (going to the background and back) until the next resume by hand; those events
/// are also ignored while a fullscreen ad is on screen. The framework's own panels, fades and waits run on unscaled
/// time, so they keep working while paused. Main thread only.
/// </summary>
public static class PauseManager
{
    private sealed class State
    {
        public SafeEvent<Action<bool>>? pauseEvent = new();
        public bool pauseState;
        public bool allowAppPause = true;
        public Coroutine? timeScaleTask;
    }

    private static State S => RuntimeLocal<State>.Value;

    private static KavraDebug Channel => KavraDebug.SceneLoader;

    /// <summary>Raised with the new state whenever it changes; a throwing handler is logged and removed.</summary>
    public static event Action<bool> OnPause
    {
        add => S.pauseEvent += value;
        remove => S.pauseEvent -= value;
    }

    public static bool IsPaused() => S.pauseState;

    /// <summary>A pause or resume asked for by the player or the game.</summary>
    public static void SetPause(bool pause)
    {
        var s = S;
        if (pause == s.allowAppPause)
        {
            s.allowAppPause = !pause;
            Channel.Log("App pause " + (pause ? "locked" : "unlocked"));
        }
        ApplyPauseState(pause);
    }

    public static void TogglePause() => SetPause(!S.pauseState);

    /// <summary>Start-up after the first scene: follows the application's pause events.</summary>
    [StartupHook(StartupStage.AfterFirstScene)]
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(PauseManager));
        ApplicationEventAgent.OnPause += OnApplicationPause;
    }

    private static void OnApplicationPause(bool paused)
    {
        if (!S.allowAppPause || AdsInterop.isFullscreenAdVisible) return;
        Channel.Log("App pause changed to " + (paused ? "True" : "False") + " by Motorum event");
        ApplyPauseState(paused);
    }

    private static void ApplyPauseState(bool newState)
    {
        var s = S;
        if (newState == s.pauseState) return;
        s.pauseState = newState;
        Time.timeScale = newState ? 0f : 1f;
        AudioListener.pause = newState;
        if (newState)
        {
            CoroutineHandler.Stop(s.timeScaleTask);
            s.timeScaleTask = CoroutineHandler.Start(UpdateTimeScale(), false);
        }
        if (s.pauseEvent) s.pauseEvent!.Invoke(newState);
    }

    /// <summary>
    /// Holds the time scale at 0 while paused: it sleeps while no physics step runs, and when other code sets a
    /// non-zero scale during the pause it wakes at the next physics step and sets it back to 0. Ends after the resume.
    /// </summary>
    private static IEnumerator UpdateTimeScale()
    {
        var wait = new WaitForFixedUpdate();
        while (S.pauseState)
        {
            Time.timeScale = 0f;
            yield return wait;
        }
    }
}
