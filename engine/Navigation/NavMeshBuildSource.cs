namespace Engine;

public enum NavMeshBuildSourceShape { Mesh, Box }

/// <summary>
/// One piece of level geometry for a bake: a triangle mesh or a box, placed by <see cref="transform"/> (world space,
/// row vectors like <see cref="Transform.localToWorldMatrix"/>), with the area its upward faces get. Faces steeper
/// than the agent's slope never count as walkable; a source of area <see cref="NavMesh.NotWalkableArea"/> only blocks.
/// </summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape shape;
    public Matrix4x4 transform;
    /// <summary>The box's full size (box sources).</summary>
    public Vector3 size;
    /// <summary>The mesh (mesh sources).</summary>
    public Mesh? sourceObject;
    public int area;
    /// <summary>The collider it was collected from, if any.</summary>
    public Component? component;

    public static NavMeshBuildSource Box(Vector3 center, Vector3 size, Quaternion rotation, int area = NavMesh.WalkableArea)
        => new() { shape = NavMeshBuildSourceShape.Box, size = size, area = area, transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) };

    public static NavMeshBuildSource Box(Vector3 center, Vector3 size, int area = NavMesh.WalkableArea) => Box(center, size, Quaternion.Identity, area);

    public static NavMeshBuildSource FromMesh(Mesh mesh, Matrix4x4 transform, int area = NavMesh.WalkableArea)
        => new() { shape = NavMeshBuildSourceShape.Mesh, sourceObject = mesh, transform = transform, area = area };
}
