using Engine;

namespace Testing;

/// <summary>Small levels for navigation tests: static boxes and slabs, a street grid, and checks of a path against them.</summary>
public static class NavPieces
{
    public const int BuildingLayer = 8;

    /// <summary>A static box collider around <paramref name="center"/>, turned <paramref name="yaw"/> degrees.</summary>
    public static GameObject Box(Transform? parent, string name, Vector3 center, Vector3 size, int layer = 0, float yaw = 0, float pitch = 0)
    {
        var go = new GameObject(name) { layer = layer };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(center, Mathf.Euler(pitch, yaw, 0));
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A slab whose top is at <paramref name="top"/>, covering x0..x1 × z0..z1.</summary>
    public static GameObject Slab(Transform? parent, string name, float x0, float z0, float x1, float z1, float top = 0, float thickness = 0.5f)
        => Box(parent, name, new Vector3((x0 + x1) / 2, top - thickness / 2, (z0 + z1) / 2), new Vector3(x1 - x0, thickness, z1 - z0));

    /// <summary>
    /// A city: ground from 0 to <paramref name="n"/> × (block + street) + street on both axes, with square
    /// buildings (20 m tall, on <see cref="BuildingLayer"/>) between streets <paramref name="street"/> wide.
    /// Street i runs from (block + street) × i to that + street.
    /// </summary>
    public static List<(float x0, float z0, float x1, float z1)> StreetGrid(Transform parent, int n, float block = 30, float street = 12)
    {
        float pitch = block + street;
        float extent = n * pitch + street;
        Slab(parent, "Ground", 0, 0, extent, extent);
        var buildings = new List<(float, float, float, float)>();
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            float x0 = street + i * pitch, z0 = street + j * pitch;
            Box(parent, $"Building {i},{j}", new Vector3(x0 + block / 2, 10, z0 + block / 2), new Vector3(block, 20, block), BuildingLayer);
            buildings.Add((x0, z0, x0 + block, z0 + block));
        }
        return buildings;
    }

    /// <summary>A level root with a surface that bakes its children, the buildings layer only blocking.</summary>
    public static NavMeshSurface Surface(GameObject root, Vector3? size = null, Vector3? center = null)
    {
        var s = root.AddComponent<NavMeshSurface>();
        s.notWalkableLayers = 1 << BuildingLayer;
        if (size is { } sz) s.size = sz;
        if (center is { } c) s.center = c;
        s.BuildNavMesh();
        return s;
    }

    public static float Length(Vector3[] corners)
    {
        float sum = 0;
        for (int i = 1; i < corners.Length; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>How close the path's segments come to any of the rectangles (x0, z0, x1, z1) seen from above (negative: they enter one by that much).</summary>
    public static float Clearance(Vector3[] corners, IEnumerable<(float x0, float z0, float x1, float z1)> rects)
    {
        float min = float.PositiveInfinity;
        for (int i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.25f));
            for (int k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)steps);
                foreach (var (x0, z0, x1, z1) in rects)
                {
                    float dx = MathF.Max(x0 - p.X, p.X - x1), dz = MathF.Max(z0 - p.Z, p.Z - z1);
                    float outside = dx > 0 || dz > 0 ? MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dz, 0) * MathF.Max(dz, 0)) : MathF.Max(dx, dz);
                    min = MathF.Min(min, outside);
                }
            }
        }
        return min;
    }
}
