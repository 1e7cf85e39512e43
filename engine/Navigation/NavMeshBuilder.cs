namespace Engine;

/// <summary>
/// Bakes walkable surfaces from level geometry: collect the static colliders of a level as sources, then bake them
/// into a <see cref="NavMeshData"/>. Scene builders normally do both through <see cref="NavMeshSurface.BuildNavMesh"/>.
/// Main thread only (it reads scene objects); the bake itself touches nothing but its inputs.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Bakes <paramref name="sources"/> (world space) into data whose frame is (<paramref name="position"/>,
    /// <paramref name="rotation"/>). <paramref name="localBounds"/> (in that frame) of zero size covers every source;
    /// a given size cuts the grid to it and leaves walkable ground reaching its sides unshrunk there, so surfaces
    /// laid side by side join into one.
    /// </summary>
    public static NavMeshData BuildNavMeshData(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds localBounds, Vector3 position, Quaternion rotation)
        => NavMeshBaker.Bake(settings, sources, localBounds, position, rotation);

    /// <summary>
    /// Adds a source for every enabled, static, solid collider on <paramref name="root"/> and below it (every loaded
    /// scene's objects when <paramref name="root"/> is null) whose layer is in <paramref name="includedLayerMask"/>:
    /// boxes as boxes, triangle meshes as meshes, spheres and capsules as their bounding boxes. Colliders on a
    /// layer of <paramref name="notWalkableLayerMask"/> get <see cref="NavMesh.NotWalkableArea"/> (they only block),
    /// the others <paramref name="defaultArea"/>; the nearest <see cref="NavMeshModifier"/> above a collider has
    /// the last word. Colliders of rigid bodies and triggers are left out: they are not level geometry.
    /// </summary>
    public static void CollectSources(Transform? root, int includedLayerMask, int defaultArea, int notWalkableLayerMask, List<NavMeshBuildSource> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        IEnumerable<Collider> colliders = root is not null
            ? root.GetComponentsInChildren<Collider>()
            : EngineObject.FindObjectsOfType<Collider>();
        foreach (var c in colliders)
        {
            if (!c.enabled || c.isTrigger || c.attachedRigidbody is not null) continue;
            int layer = c.gameObject.layer;
            if ((includedLayerMask & (1 << layer)) == 0) continue;
            int area = (notWalkableLayerMask & (1 << layer)) != 0 ? NavMesh.NotWalkableArea : defaultArea;
            var modifier = c.GetComponentInParent<NavMeshModifier>();
            if (modifier is not null && (root is null || modifier.transform == root || modifier.transform.IsChildOf(root)))
            {
                if (modifier.ignoreFromBuild) continue;
                if (modifier.overrideArea) area = modifier.area;
            }
            var world = c.transform.localToWorldMatrix;
            switch (c)
            {
                case BoxCollider box:
                    results.Add(new NavMeshBuildSource { shape = NavMeshBuildSourceShape.Box, size = box.size, transform = Matrix4x4.CreateTranslation(box.center) * world, area = area, component = c });
                    break;
                case MeshCollider mesh when mesh.sharedMesh is not null:
                    results.Add(new NavMeshBuildSource { shape = NavMeshBuildSourceShape.Mesh, sourceObject = mesh.sharedMesh, transform = world, area = area, component = c });
                    break;
                case SphereCollider sphere:
                    results.Add(new NavMeshBuildSource { shape = NavMeshBuildSourceShape.Box, size = new Vector3(sphere.radius * 2), transform = Matrix4x4.CreateTranslation(sphere.center) * world, area = area, component = c });
                    break;
                case CapsuleCollider capsule:
                    var size = new Vector3(capsule.radius * 2);
                    float length = MathF.Max(capsule.height, capsule.radius * 2);
                    if (capsule.direction == 0) size.X = length; else if (capsule.direction == 1) size.Y = length; else size.Z = length;
                    results.Add(new NavMeshBuildSource { shape = NavMeshBuildSourceShape.Box, size = size, transform = Matrix4x4.CreateTranslation(capsule.center) * world, area = area, component = c });
                    break;
            }
        }
    }
}
