using Engine;
using Engine.Hosting;

namespace Testing;

/// <summary>
/// Scene steps for a headless host: key taps and holds, waits with a time-out in game time, physics-step runs and
/// mouse drags. Frames are 1/60 s unless said otherwise; physics steps are 0.02 s frames, so each runs exactly
/// one fixed step.
/// </summary>
public static class HostSteps
{
    /// <summary>The game's fixed step, s.</summary>
    public const double PhysicsStep = 0.02;

    /// <summary>Presses <paramref name="key"/> for one frame and lets go in the next.</summary>
    public static void Tap(this HeadlessHost host, KeyCode key)
    {
        host.Press(key);
        host.Step();
        host.Release(key);
        host.Step();
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/> of game time, then lets go for one frame.</summary>
    public static void Hold(this HeadlessHost host, KeyCode key, double seconds)
    {
        host.Press(key);
        host.RunFor(TimeSpan.FromSeconds(seconds));
        host.Release(key);
        host.Step();
    }

    /// <summary>
    /// Runs frames of <paramref name="dt"/> until <paramref name="condition"/> holds; false when it still does not
    /// once <paramref name="timeout"/> of game time has passed. The condition is asked before each frame.
    /// </summary>
    public static bool RunUntil(this HeadlessHost host, Func<bool> condition, TimeSpan timeout, double dt = HeadlessHost.DefaultFrame)
        => host.RunUntil(condition, Math.Max(1, (int)Math.Ceiling(timeout.TotalSeconds / dt - 1e-9)), dt);

    /// <summary>Runs <paramref name="seconds"/> of game time in physics steps (rounded to whole steps).</summary>
    public static void RunPhysics(this HeadlessHost host, double seconds)
    {
        int steps = (int)Math.Round(seconds / PhysicsStep);
        for (int i = 0; i < steps; i++) host.Step(PhysicsStep);
    }

    /// <summary>
    /// Runs physics steps until <paramref name="condition"/> holds after a step; the game seconds that took, or −1
    /// when it did not hold within <paramref name="maxSeconds"/>.
    /// </summary>
    public static float PhysicsUntil(this HeadlessHost host, Func<bool> condition, float maxSeconds)
    {
        float t = 0f;
        while (t < maxSeconds)
        {
            host.Step(PhysicsStep);
            t += (float)PhysicsStep;
            if (condition()) return t;
        }
        return -1f;
    }

    /// <summary>Drags the left button from one window pixel to another (origin top left) in <paramref name="steps"/> frames.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int steps = 5)
    {
        host.MoveMouse(from.X, from.Y);
        host.Press(KeyCode.Mouse0);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            host.MoveMouse(p.X, p.Y);
            host.Step();
        }
        host.Release(KeyCode.Mouse0);
        host.Step();
    }

    /// <summary>Clicks the centre of an element of an overlay canvas with the mouse (press and release over two frames).</summary>
    public static void ClickOn(this HeadlessHost host, Component element)
    {
        var p = UiPieces.WindowPoint(element);
        host.Click(p.X, p.Y);
    }

    /// <summary>True when a log line so far contains <paramref name="text"/>.</summary>
    public static bool Logged(this EngineHost host, string text) => host.Log.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>How many log lines so far contain <paramref name="text"/>.</summary>
    public static int Count(this EngineHost host, string text) => host.Log.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>The log lines of one level so far.</summary>
    public static IEnumerable<LogEntry> Lines(this EngineHost host, LogType type) => host.Log.Where(l => l.Type == type);
}
