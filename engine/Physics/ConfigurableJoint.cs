using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>
/// A joint with each of its six axes locked, limited or free. The joint frame is <see cref="Joint.axis"/> (X) and
/// <see cref="secondaryAxis"/> (Y) in this body's local space. Limited linear axes share one distance limit
/// (<see cref="linearLimit"/>, metres between the anchors), which may be changed while the joint runs; angular
/// limits are in degrees (twist about X from low to high; the Y and Z swing limits form one cone of the larger
/// of the two). Drives are not simulated.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private Vector3 secondaryAxisValue = Vector3.UnitY;
    private ConfigurableJointMotion xm, ym, zm, axm, aym, azm;
    private SoftJointLimit linearLimitValue;
    private SoftJointLimitSpring linearLimitSpringValue;
    private SoftJointLimit lowX = new() { limit = 0f }, highX = new() { limit = 0f }, limY, limZ;
    private bool worldSpace;

    [NonSerialized] private DistanceLimit? distance;

    public Vector3 secondaryAxis { get => secondaryAxisValue; set { secondaryAxisValue = value; Changed(); } }
    public ConfigurableJointMotion xMotion { get => xm; set { xm = value; Changed(); } }
    public ConfigurableJointMotion yMotion { get => ym; set { ym = value; Changed(); } }
    public ConfigurableJointMotion zMotion { get => zm; set { zm = value; Changed(); } }
    public ConfigurableJointMotion angularXMotion { get => axm; set { axm = value; Changed(); } }
    public ConfigurableJointMotion angularYMotion { get => aym; set { aym = value; Changed(); } }
    public ConfigurableJointMotion angularZMotion { get => azm; set { azm = value; Changed(); } }

    /// <summary>Largest distance between the anchors along the limited linear axes; updated live.</summary>
    public SoftJointLimit linearLimit
    {
        get => linearLimitValue;
        set
        {
            linearLimitValue = value;
            if (distance is { IsValid: true } d) { d.TargetDistance = MathF.Max(0f, value.limit); body2?.SetActivationState(true); }
        }
    }

    /// <summary>Accepted for compatibility; limits are solved stiff.</summary>
    public SoftJointLimitSpring linearLimitSpring { get => linearLimitSpringValue; set => linearLimitSpringValue = value; }
    public SoftJointLimit lowAngularXLimit { get => lowX; set { lowX = value; Changed(); } }
    public SoftJointLimit highAngularXLimit { get => highX; set { highX = value; Changed(); } }
    public SoftJointLimit angularYLimit { get => limY; set { limY = value; Changed(); } }
    public SoftJointLimit angularZLimit { get => limZ; set { limZ = value; Changed(); } }

    /// <summary>When set, <see cref="Joint.anchor"/>/<see cref="Joint.connectedAnchor"/> frames are world space for the axes.</summary>
    public bool configuredInWorldSpace { get => worldSpace; set { worldSpace = value; Changed(); } }

    internal override void CreateConstraints(PhysicsWorld w, RigidBody b1, RigidBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis)
    {
        distance = null;
        var x = worldAxis;
        var ySrc = worldSpace ? secondaryAxisValue : transform.TransformDirection(secondaryAxisValue);
        var y = Mathf.Normalized(ySrc - x * Vector3.Dot(ySrc, x));
        if (y == Vector3.Zero) y = MathF.Abs(x.Y) < 0.9f ? Mathf.Normalized(Vector3.Cross(Vector3.UnitY, x)) : Vector3.UnitZ;
        var z = Vector3.Cross(x, y);
        var a1 = worldConnectedAnchor.J();
        var a2 = worldAnchor.J();

        // Linear axes.
        if (xm == ConfigurableJointMotion.Locked && ym == ConfigurableJointMotion.Locked && zm == ConfigurableJointMotion.Locked)
            Add<BallSocket>(w, b1, b2).Initialize(worldAnchor.J());
        else
        {
            Lock(xm, x); Lock(ym, y); Lock(zm, z);
            if (xm == ConfigurableJointMotion.Limited || ym == ConfigurableJointMotion.Limited || zm == ConfigurableJointMotion.Limited)
            {
                distance = Add<DistanceLimit>(w, b1, b2);
                distance.Initialize(a1, a2, LinearLimit.FromMinMax(-1e6f, 0f));
                distance.TargetDistance = MathF.Max(0f, linearLimitValue.limit);
            }
        }

        void Lock(ConfigurableJointMotion m, Vector3 axis)
        {
            if (m != ConfigurableJointMotion.Locked) return;
            Add<PointOnPlane>(w, b1, b2).Initialize(axis.J(), a1, a2, LinearLimit.Fixed);
        }

        // Angular axes.
        bool swingLocked = aym == ConfigurableJointMotion.Locked && azm == ConfigurableJointMotion.Locked;
        if (swingLocked && axm == ConfigurableJointMotion.Locked)
        {
            Add<FixedAngle>(w, b1, b2).Initialize();
            return;
        }
        var twist = axm switch
        {
            ConfigurableJointMotion.Locked => AngularLimit.Fixed,
            ConfigurableJointMotion.Limited => AngularLimit.FromDegree(MathF.Min(lowX.limit, highX.limit), MathF.Max(lowX.limit, highX.limit)),
            _ => AngularLimit.Full,
        };
        if (swingLocked)
        {
            var h = Add<HingeAngle>(w, b1, b2);
            h.Initialize(x.J(), twist);
            h.LimitSoftness = HingeJoint.LimitSoftness;
            return;
        }
        if (axm != ConfigurableJointMotion.Free) Add<TwistAngle>(w, b1, b2).Initialize(x.J(), x.J(), twist);
        if (aym != ConfigurableJointMotion.Free || azm != ConfigurableJointMotion.Free)
        {
            float sy = aym == ConfigurableJointMotion.Free ? 179f : aym == ConfigurableJointMotion.Locked ? 0.5f : MathF.Abs(limY.limit);
            float sz = azm == ConfigurableJointMotion.Free ? 179f : azm == ConfigurableJointMotion.Locked ? 0.5f : MathF.Abs(limZ.limit);
            float cone = Math.Clamp(MathF.Max(sy, sz), 0.5f, 179f);
            Add<ConeLimit>(w, b1, b2).Initialize(x.J(), AngularLimit.FromDegree(0f, cone));
        }
    }
}
