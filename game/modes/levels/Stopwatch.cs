using Engine;

namespace Game.SkillTest;

/// <summary>
/// Times a run on the wall clock (not game time: it runs on while the game is slowed or paused). Idle (zero), then
/// running from <see cref="StartTimer"/> (which restarts the count), then stopped at <see cref="StopTimer"/>.
/// </summary>
public class Stopwatch : Component
{
    private DateTime _startTime;
    private DateTime _endTime;
    private bool _isRunning;

    /// <summary>The wall clock; tests may replace it.</summary>
    public Func<DateTime> Clock = () => DateTime.Now;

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

    public TimeSpan GetElapsedTime() => _isRunning ? Clock() - _startTime : _endTime - _startTime;
}
