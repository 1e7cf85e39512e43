using Engine;

namespace Infrastructure.States;

/// <summary>Start-up switch: when <see cref="DebugScene"/> is set before the boot chain runs, the chain loads that scene instead of the saved one.</summary>
public sealed class GameRunner : Component
{
    public static string? DebugScene;
}
