namespace Engine.Hosting;

public enum StartupStage
{
    /// <summary>Before the first scene is built.</summary>
    BeforeFirstScene,
    /// <summary>After the first scene has been built and woken, before its first frame.</summary>
    AfterFirstScene,
}

/// <summary>
/// Marks a static method without parameters that the host calls once at start-up, at the given stage, in
/// assemblies given to <see cref="EngineHost.AddStartupAssembly"/>. Each hook runs on its own: an exception is
/// logged and the other hooks still run.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute(StartupStage stage) : Attribute
{
    public StartupStage Stage { get; } = stage;
}
