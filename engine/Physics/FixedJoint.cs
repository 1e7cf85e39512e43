using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>Holds this body fixed to the connected body (or the world) in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override void CreateConstraints(PhysicsWorld w, RigidBody b1, RigidBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis)
    {
        Add<BallSocket>(w, b1, b2).Initialize(worldAnchor.J());
        Add<FixedAngle>(w, b1, b2).Initialize();
    }
}
