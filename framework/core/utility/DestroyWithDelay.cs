using Engine;

namespace Kavra.Utility;

/// <summary>Destroys its object <see cref="seconds"/> after <see cref="OnStart"/> is called (from an event of the scene).</summary>
public class DestroyWithDelay : Component
{
    public float seconds = 3f;

    public void OnStart() => EngineObject.Destroy(gameObject, seconds);
}
