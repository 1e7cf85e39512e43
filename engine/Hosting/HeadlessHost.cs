namespace Engine.Hosting;

/// <summary>
/// Runs the game without a window, GPU or sound device, on a manual clock: each frame advances exactly the
/// given time. Tests and benchmarks drive whole scenes with it.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const double DefaultFrame = 1.0 / 60.0;

    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions()) { }

    /// <summary>One frame of <paramref name="dt"/> seconds (scaled, unscaled and real time all advance by it).</summary>
    public void Step(double dt = DefaultFrame)
    {
        if (!IsStarted) throw new InvalidOperationException("Start the host in a scene first.");
        MakeCurrent();
        Runtime.Frame(dt, dt);
    }

    public void RunFrames(int frames, double dt = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    public void RunFor(TimeSpan span, double dt = DefaultFrame)
    {
        int frames = (int)Math.Ceiling(span.TotalSeconds / dt - 1e-9);
        RunFrames(frames, dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, double dt = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>Presses and releases the left button over a window pixel (origin top left) across two frames.</summary>
    public void Click(float x, float y)
    {
        MoveMouse(x, y);
        Press(KeyCode.Mouse0);
        Step();
        Release(KeyCode.Mouse0);
        Step();
    }
}
