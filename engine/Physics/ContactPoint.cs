namespace Engine;

/// <summary>One point of a contact between two colliders, seen from the body that receives the report.</summary>
public struct ContactPoint
{
    internal Vector3 pointValue, normalValue;
    internal Collider? thisValue, otherValue;
    internal float separationValue;

    /// <summary>World position of the contact (midway between the two surfaces).</summary>
    public readonly Vector3 point => pointValue;
    /// <summary>Contact normal pointing into the receiving body (away from the other one).</summary>
    public readonly Vector3 normal => normalValue;
    public readonly Collider? thisCollider => thisValue;
    public readonly Collider? otherCollider => otherValue;
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public readonly float separation => separationValue;
}
