using Engine.Hosting;
using Engine.Tweens;

namespace Kavra.Initialize;

/// <summary>
/// Start-up of the tweens: they follow the framework's pause. A pause pauses every playing tween and remembers them;
/// the resume plays exactly those again, so tweens that were paused before stay paused.
/// </summary>
public static class GlidexInit
{
    private sealed class State { public List<Tween>? pausedTweens; }

    private static State S => RuntimeLocal<State>.Value;

    [StartupHook(StartupStage.AfterFirstScene)]
    public static void InitDefault()
    {
        AwakeStatic.Done(typeof(GlidexInit));
        PauseManager.OnPause += OnPause;
    }

    public static void OnPause(bool paused)
    {
        var s = S;
        if (paused)
        {
            var paused_by_us = Tween.PauseAll();
            if (paused_by_us.Count > 0) s.pausedTweens = paused_by_us;
            return;
        }
        if (s.pausedTweens is null) return;
        foreach (var t in s.pausedTweens) t.Play();
        s.pausedTweens = null;
    }
}
