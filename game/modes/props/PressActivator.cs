using Engine;

namespace Game.Props;

/// <summary>Keeps a press still on small devices (3000 MB of memory or less).</summary>
public class PressActivator : Component
{
    public const int MinSystemMemoryMb = 3000;

    public MoveRB? pressMoveRB;

    protected override void Awake()
    {
        if (SystemInfo.systemMemorySize <= MinSystemMemoryMb && pressMoveRB is not null && pressMoveRB) pressMoveRB.enabled = false;
    }
}
