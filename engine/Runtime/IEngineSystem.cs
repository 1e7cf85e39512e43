namespace Engine;

/// <summary>
/// A part of the engine that joins the frame loop (physics, UI routing, audio, tweens). Every hook has an empty
/// default; <see cref="Order"/> sorts systems within each hook (lower first).
/// </summary>
public interface IEngineSystem
{
    int Order => 0;
    void Attach(EngineRuntime runtime) { }
    /// <summary>Start of the frame, after input was polled.</summary>
    void BeginFrame() { }
    /// <summary>After every FixedUpdate of one fixed step: wheels, physics step, contacts, joint breaks.</summary>
    void FixedStep(float dt) { }
    /// <summary>After Update and the frame's tasks: tweens.</summary>
    void AfterUpdate() { }
    /// <summary>After LateUpdate, before drawing: layout, interpolated poses, audio.</summary>
    void AfterLateUpdate() { }
    /// <summary>A scene has been unloaded and its objects destroyed.</summary>
    void SceneUnloaded(Scenes.Scene scene) { }
    /// <summary>The runtime is shutting down.</summary>
    void Shutdown() { }
}
