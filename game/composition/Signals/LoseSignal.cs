namespace Infrastructure.Signals;

/// <summary>A run is lost (<see cref="IsRestart"/> false), or a lost run goes on after the car was restored (true).</summary>
public sealed class LoseSignal
{
    public bool IsRestart { get; }

    public LoseSignal() : this(false) { }

    public LoseSignal(bool isRestart) => IsRestart = isRestart;
}
