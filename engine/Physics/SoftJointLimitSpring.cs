namespace Engine;

/// <summary>Spring and damper making a configurable joint's limit soft; 0 spring means a hard limit.</summary>
[Serializable]
public struct SoftJointLimitSpring
{
    public float spring;
    public float damper;
}
