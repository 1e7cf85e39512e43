using Engine;

namespace Game.Utilities;

/// <summary>Draws its box collider as a green wire box (while debug lines are shown).</summary>
public class BoxColliderVisualizer : Component
{
    public BoxCollider? _boxCollider;

    protected override void OnDrawGizmos()
    {
        if (_boxCollider is null || !_boxCollider) return;
        Gizmos.color = Color.green;
        Gizmos.matrix = Matrix4x4.CreateScale(transform.lossyScale) * Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
        Gizmos.DrawWireCube(_boxCollider.center, _boxCollider.size);
    }
}
