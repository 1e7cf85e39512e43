namespace Engine;

/// <summary>
/// What a contact callback receives: the other collider and body, the contact points (normals into the receiving
/// body), the relative velocity (other minus this, at the first contact; at the moment of impact for an enter
/// report) and the impulse the solver applied to the receiving body in the step, summed over its substeps.
/// </summary>
public sealed partial class Collision
{
    internal ContactPoint[] points = [];
    internal int count;
    internal Collider? otherCollider;
    internal Collider? ownCollider;
    internal Vector3 relVelocity;
    internal Vector3 impulseSum;

    public Collider? collider => otherCollider;
    public Rigidbody? rigidbody => otherCollider?.attachedRigidbody;
    public GameObject? gameObject => otherCollider is { } c ? (c.attachedRigidbody is { } rb ? rb.gameObject : c.gameObject) : null;
    public Transform? transform => gameObject?.transform;
    /// <summary>Other body's velocity minus this body's velocity at the first contact point.</summary>
    public Vector3 relativeVelocity => relVelocity;
    /// <summary>Total impulse applied to the receiving body for this pair during the step (N·s).</summary>
    public Vector3 impulse => impulseSum;
    public int contactCount => count;
    /// <summary>A copy of the contact points.</summary>
    public ContactPoint[] contacts => points.AsSpan(0, count).ToArray();

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Contact {index} of {count}.");
        return points[index];
    }

    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, count);
        Array.Copy(points, buffer, n);
        return n;
    }

    public int GetContacts(List<ContactPoint> buffer)
    {
        buffer.Clear();
        for (int i = 0; i < count; i++) buffer.Add(points[i]);
        return count;
    }
}
