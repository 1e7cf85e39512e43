using Engine;

namespace Tarvo;

/// <summary>One candidate hinge of a detachable panel, with its limits, spring and speed-driven tear-off.</summary>
[Serializable]
public sealed class PartJoint
{
    public Vector3 hingeAnchor;
    public Vector3 hingeAxis = Vector3.UnitY;
    public bool useLimits;
    public float minLimit;
    public float maxLimit;
    public float bounciness;
    public bool useSpring;
    public float springTargetPosition;
    public float springForce;
    public float springDamper;
    public bool UseDetachSpeed;
    public float springTargetPositionMaxSpeed;
    public float springForceMaxSpeed;
    public float maxDetachSpeed;
    public int carDirection;
    public float DetachTime;
}
