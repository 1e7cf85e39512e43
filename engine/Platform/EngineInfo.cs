namespace Engine;

/// <summary>What the engine layer says about itself.</summary>
public static class EngineInfo
{
    /// <summary>The engine assembly's version ("1.0.0.0" until the build sets one).</summary>
    public static string Version { get; } = typeof(EngineInfo).Assembly.GetName().Version?.ToString() ?? "0";
}
