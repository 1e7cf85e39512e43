using Engine;

namespace Game.Props;

/// <summary>A trigger that removes its own object as soon as anything enters it.</summary>
public class DestroyTrigger : Component
{
    private bool _gone;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_gone) return;
        _gone = true;
        Destroy(gameObject);
    }
}
