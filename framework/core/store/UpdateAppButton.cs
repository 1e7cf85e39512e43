using Engine;

namespace Kavra;

/// <summary>An update button that hides itself: the game has no update check. Remove it from scenes.</summary>
[Obsolete("The update button hides itself; remove it from the scene.")]
public sealed class UpdateAppButton : Component
{
    protected override void Awake() => gameObject.SetActive(false);
}
