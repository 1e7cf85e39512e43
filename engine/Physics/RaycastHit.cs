namespace Engine;

/// <summary>What a ray or sweep query hit.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit on the collider's surface.</summary>
    public Vector3 point;
    /// <summary>Surface normal at the hit, facing the query.</summary>
    public Vector3 normal;
    /// <summary>Distance from the query's origin along its direction.</summary>
    public float distance;
    internal Collider? hitCollider;

    public readonly Collider? collider => hitCollider;
    public readonly Rigidbody? rigidbody => hitCollider?.attachedRigidbody;
    public readonly Transform? transform => hitCollider is { } c ? (c.attachedRigidbody is { } rb ? rb.transform : c.transform) : null;
}
