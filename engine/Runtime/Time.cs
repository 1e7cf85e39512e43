namespace Engine;

/// <summary>
/// Frame time. Scaled values follow <see cref="timeScale"/>; unscaled and real-time values do not.
/// Inside FixedUpdate and the physics step, <see cref="deltaTime"/> is the fixed step and <see cref="time"/> the fixed clock.
/// </summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Require().TimeState;

    // Each reads the state once: finding the running game is the dear part of a read.
    public static float deltaTime { get { var s = S; return s.inFixedStep ? s.fixedDeltaTime : s.deltaTime; } }
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float smoothDeltaTime => deltaTime;
    public static float time { get { var s = S; return (float)(s.inFixedStep ? s.fixedTime : s.time); } }
    public static double timeAsDouble { get { var s = S; return s.inFixedStep ? s.fixedTime : s.time; } }
    public static float unscaledTime => (float)S.unscaledTime;
    public static double unscaledTimeAsDouble => S.unscaledTime;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => S.realtimeSinceStartup;
    public static float fixedTime => (float)S.fixedTime;
    public static float fixedUnscaledTime => (float)S.fixedUnscaledTime;
    public static float timeSinceLevelLoad { get { var s = S; return (float)(s.time - s.levelLoadTime); } }
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedStep;

    /// <summary>Default value: 1. At 0 scaled time, physics and scaled waits stop; unscaled waits go on.</summary>
    public static float timeScale
    {
        get => S.timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            S.timeScale = value;
        }
    }

    /// <summary>Default value: 0.02 s.</summary>
    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set
        {
            if (!(value > 0.0001f)) throw new ArgumentOutOfRangeException(nameof(value), "Fixed step must be positive.");
            S.fixedDeltaTime = value;
        }
    }

    /// <summary>Largest scaled step one frame may advance. Default value: 1/3 s.</summary>
    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = MathF.Max(value, S.fixedDeltaTime);
    }
}
