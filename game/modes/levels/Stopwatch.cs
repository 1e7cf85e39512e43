using Engine;

namespace Game.SkillTest;

/// <summary>
/// Times a run in real time, not game time: it runs on while the game is slowed or paused. Idle (zero), then
/// running from <see cref="StartTimer"/> (which restarts the count), then stopped at <see cref="StopTimer"/>. The
/// clock is the engine's real-time clock, which only moves forward (a wall-clock date would jump when the device's
/// clock or time zone changes and could give a run a negative or hour-long time).
/// </summary>
public class Stopwatch : Component
{
    private double _startTime;
    private double _endTime;
    private bool _isRunning;

    /// <summary>Seconds of real time; tests may replace it.</summary>
    public Func<double> Clock = () => Time.realtimeSinceStartupAsDouble;

    public bool IsRunning => _isRunning;

    public void StartTimer()
    {
        _startTime = Clock();
        _endTime = _startTime;
        _isRunning = true;
    }

    public void StopTimer()
    {
        if (!_isRunning) return;
        _endTime = Clock();
        _isRunning = false;
    }

    /// <summary>
    /// Runs on from the stopped count, leaving out the time it stood (a run that goes on after a pause); starts
    /// from zero when it never ran, and does nothing while it runs.
    /// </summary>
    public void ResumeTimer()
    {
        if (_isRunning) return;
        double stood = _endTime - _startTime;
        _startTime = Clock() - Math.Max(0.0, stood);
        _isRunning = true;
    }

    public TimeSpan GetElapsedTime() => TimeSpan.FromSeconds(Math.Max(0.0, (_isRunning ? Clock() : _endTime) - _startTime));
}
