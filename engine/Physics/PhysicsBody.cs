using Jitter2.Dynamics;

namespace Engine;

/// <summary>One Jitter2 body: either a <see cref="Rigidbody"/>'s body with every collider below it, or the static body of one collider.</summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody Body;
    public readonly Rigidbody? Owner;
    public readonly Collider? StaticCollider;
    public readonly List<Collider> Colliders = new(2);

    public PhysicsBody(RigidBody body, Rigidbody? owner, Collider? staticCollider)
    {
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        body.Tag = this;
    }
}
