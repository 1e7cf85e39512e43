namespace Engine;

/// <summary>Writes to the run's log. Without a running host, lines go to the console.</summary>
public static class Debug
{
    private static void Write(LogType type, object? message, string stack = "")
    {
        var text = message?.ToString() ?? "Null";
        if (EngineRuntime.Current is { } rt) rt.Log.Write(type, text, stack);
        else Console.Error.WriteLine($"{type}: {text}");
    }

    public static bool isDebugBuild => EngineRuntime.Current?.Options.DevelopmentBuild ?? false;

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void Log(object? message, EngineObject? context) => Write(LogType.Log, message);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(format, args));
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogWarning(object? message, EngineObject? context) => Write(LogType.Warning, message);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(format, args));
    public static void LogError(object? message) => Write(LogType.Error, message);
    public static void LogError(object? message, EngineObject? context) => Write(LogType.Error, message);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(format, args));
    public static void LogException(Exception exception) => Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString());
    public static void LogException(Exception exception, EngineObject? context) => LogException(exception);

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, message ?? "Assertion failed");
    }

    /// <summary>
    /// A line in world space, shown over the world for <paramref name="duration"/> seconds (0: this frame) while debug
    /// lines are on (<see cref="showLines"/>); otherwise nothing is kept.
    /// </summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
        => DebugLines.Current?.Add(start, end, color, duration, depthTest);

    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.white);

    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f, bool depthTest = true)
        => DrawLine(start, start + dir, color, duration, depthTest);

    /// <summary>Whether debug and gizmo lines are kept and drawn (starts as the host's option).</summary>
    public static bool showLines
    {
        get => DebugLines.Current?.enabled ?? false;
        set { if (DebugLines.Current is { } d) d.enabled = value; }
    }
}
