using Engine;

namespace Tarvo;

/// <summary>The settings a trailer gives its coupling joint (degrees for the angular limits, newtons for the break force).</summary>
[Serializable]
public sealed class ConfigurableJointConfig
{
    public Vector3 Axis = new(0, 1, 0);
    public ConfigurableJointMotion XMotion = ConfigurableJointMotion.Locked;
    public ConfigurableJointMotion YMotion = ConfigurableJointMotion.Limited;
    public ConfigurableJointMotion ZMotion = ConfigurableJointMotion.Locked;
    public ConfigurableJointMotion AngularXMotion = ConfigurableJointMotion.Limited;
    public ConfigurableJointMotion AngularYMotion = ConfigurableJointMotion.Limited;
    public ConfigurableJointMotion AngularZMotion = ConfigurableJointMotion.Limited;
    public float HighAngularXLimit = 100f;
    public float LowAngularXLimit = -100f;
    public float AngularYLimit = 20f;
    public float AngularZLimit = 13f;
    /// <summary>The joint's break force.</summary>
    public float BrakeForce = 5_000_000f;
    public float BreakTorque = 5_000_000f;
}
