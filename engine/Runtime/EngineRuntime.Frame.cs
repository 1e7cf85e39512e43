namespace Engine;

public sealed partial class EngineRuntime
{
    /// <summary>Set by Application.Quit; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// One frame of <paramref name="unscaledDelta"/> seconds: input → fixed steps (FixedUpdate, systems' fixed
    /// step, physics-step tasks) → Update → tasks → systems after update (tweens) → LateUpdate → systems after
    /// late update → <paramref name="draw"/> → end-of-frame tasks → scene requests → destroys.
    /// </summary>
    public void Frame(double unscaledDelta, double realDelta, Action? draw = null)
    {
        var ts = TimeState;
        ts.frameCount++;
        ts.unscaledDeltaTime = (float)unscaledDelta;
        ts.unscaledTime += unscaledDelta;
        ts.realtimeSinceStartup += realDelta;
        double capped = Math.Min(unscaledDelta, ts.maximumDeltaTime);
        ts.deltaTime = (float)(capped * ts.timeScale);
        ts.time += ts.deltaTime;

        Input.FrameTime = (float)unscaledDelta;
        Input.BeginFrame();
        while (posted.TryDequeue(out var action))
        {
            try { action(); } catch (Exception ex) { Debug.LogException(ex); }
        }
        foreach (var s in SystemsSnapshot()) s.BeginFrame();

        RunStarts();

        ts.accumulator += ts.deltaTime;
        float fixedDt = ts.fixedDeltaTime;
        while (ts.accumulator >= fixedDt - 1e-7)
        {
            ts.accumulator -= fixedDt;
            ts.inFixedStep = true;
            ts.fixedStepCount++;
            ts.fixedTime += fixedDt;
            ts.fixedUnscaledTime += fixedDt / Math.Max(ts.timeScale, 1e-6);
            try
            {
                RunStarts();
                RunFixedUpdate();
                foreach (var s in SystemsSnapshot()) s.FixedStep(fixedDt);
                Tasks.ResumeFixed();
            }
            finally
            {
                ts.inFixedStep = false;
            }
        }
        // The scaled clock is the fixed clock plus what is left in the accumulator.
        RunStarts();
        RunUpdate();
        Tasks.ResumeFrame();
        foreach (var s in SystemsSnapshot()) s.AfterUpdate();
        RunStarts();
        RunLateUpdate();
        foreach (var s in SystemsSnapshot()) s.AfterLateUpdate();

        draw?.Invoke();

        Tasks.ResumeEndOfFrame();
        ProcessSceneRequests();
        FlushDestroys();
        Input.EndFrame();
        Prefs.FlushIfRequested();
    }

    /// <summary>True once the host has ended this game.</summary>
    internal bool IsShutDown { get; private set; }

    internal void Shutdown()
    {
        IsShutDown = true;
        SendApplicationQuit();
        Application.RaiseQuitting();
        Prefs.Save();
        // Everything goes with the application, so static references held by game code see missing objects
        // rather than live ones of a finished run.
        foreach (var root in AllRoots().ToArray()) DestroyNow(root.gameObject);
        foreach (var s in SystemsSnapshot())
        {
            try { s.Shutdown(); } catch (Exception ex) { Debug.LogException(ex); }
        }
        Log.Dispose();
    }
}
