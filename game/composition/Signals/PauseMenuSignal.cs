namespace Infrastructure.Signals;

/// <summary>The in-level pause menu opened (<see cref="IsOpen"/> true) or closed.</summary>
public sealed class PauseMenuSignal(bool isOpen)
{
    public bool IsOpen { get; } = isOpen;
}
