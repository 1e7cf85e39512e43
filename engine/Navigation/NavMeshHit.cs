namespace Engine;

/// <summary>The result of a navigation-mesh point look-up. On a miss the position is at infinity.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>The area bit of the surface found (1 &lt;&lt; area).</summary>
    public int mask;
    public bool hit;

    internal static NavMeshHit Miss => new()
    {
        position = new Vector3(float.PositiveInfinity),
        distance = float.PositiveInfinity,
    };
}
