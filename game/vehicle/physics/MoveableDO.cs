using Engine;

namespace Tarvo;

/// <summary>A damageable part that hits push out of place; a restore puts it back.</summary>
public class MoveableDO : DamageableObject
{
    public Vector3 InitialPos;

    protected override void Awake()
    {
        base.Awake();
        InitialPos = transform.localPosition;
    }

    /// <summary>Moves the part by an offset in its parent's space.</summary>
    public virtual void MoveObject(Vector3 offset) => transform.localPosition += offset;

    public override void RestoreObject(float restoreAmount)
    {
        base.RestoreObject(restoreAmount);
        transform.localPosition = InitialPos;
    }
}
