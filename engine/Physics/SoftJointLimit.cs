namespace Engine;

/// <summary>A limit of a configurable joint: metres for the linear limit, degrees for angular ones.</summary>
[Serializable]
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;
}
