namespace Platform.Android;

/// <summary>
/// Stands in for the maker's vibration plug-in (the Java class <see cref="ClassName"/> with the static methods
/// "Vibrate" (long milliseconds), "VibratePattern" (long array) and "Stop"). Nothing vibrates here: each call is
/// recorded for this run, and a call of another method or with other arguments fails as it would on the device.
/// </summary>
public sealed class VibrationPlugin : IJavaClassStandIn
{
    public const string ClassName = "vez.adavozodored.nativevibration.Vibration";

    /// <summary>One recorded call: the method and, for "Vibrate" and "VibratePattern", the milliseconds.</summary>
    public readonly record struct Call(string Method, long[] Milliseconds);

    private sealed class State { public readonly List<Call> calls = new(); }

    /// <summary>This run's calls, oldest first.</summary>
    public static IReadOnlyList<Call> Calls => PerRun<State>.Value.calls;

    internal VibrationPlugin() => StandIn.Announce("Vibration plug-in", "calls are recorded; nothing vibrates");

    void IJavaClassStandIn.CallStatic(string methodName, object?[] args)
    {
        var call = (methodName, args) switch
        {
            ("Vibrate", [long ms]) => new Call(methodName, [ms]),
            ("VibratePattern", [long[] pattern]) => new Call(methodName, (long[])pattern.Clone()),
            ("Stop", []) => new Call(methodName, []),
            _ => throw new InvalidOperationException($"java.lang.NoSuchMethodError: {ClassName}.{methodName} with {args.Length} arguments"),
        };
        PerRun<State>.Value.calls.Add(call);
    }
}
