namespace Engine;

/// <summary>
/// A baked walkable surface in its own frame: rectangles of a walkable grid ("polygons") with the ground height of
/// every cell, the portals between neighbouring rectangles, a label per connected piece, and a bucket grid for
/// point look-ups. Made by <see cref="NavMeshBuilder"/>; added to the world with <see cref="NavMesh.AddNavMeshData(NavMeshData)"/>
/// or through a <see cref="NavMeshSurface"/>. Immutable once baked, so copies of a template share it.
/// </summary>
public sealed class NavMeshData : EngineObject
{
    /// <summary>The pose the data was baked at; <see cref="NavMesh.AddNavMeshData(NavMeshData)"/> places it there.</summary>
    public Vector3 position { get; internal set; }
    public Quaternion rotation { get; internal set; } = Quaternion.Identity;

    /// <summary>The walkable area's bounds in the data's own frame.</summary>
    public Bounds sourceBounds { get; internal set; }

    internal NavMeshBuildSettings Settings = new();

    // Grid: cell (x, z) covers [OriginX + x·Cell, +Cell] × [OriginZ + z·Cell, +Cell].
    internal float OriginX, OriginZ, Cell;
    internal int Width, Depth;

    // Polygons: axis-aligned rectangles of cells.
    internal int PolyCount;
    internal int[] PolyX0 = [], PolyZ0 = [], PolyW = [], PolyH = [];
    internal byte[] PolyArea = [];
    internal int[] PolyHeightStart = [];
    internal float[] Heights = [];
    internal float[] PolyMinY = [], PolyMaxY = [];
    internal int[] PolyComponent = [];
    internal int ComponentCount;

    // Portals to neighbouring polygons (CSR by polygon): the shared edge from A to B, in the data's frame (x, z).
    internal int[] LinkStart = [0];
    internal int[] LinkTo = [];
    internal Vector2[] LinkA = [], LinkB = [];

    // Bucket grid for point look-ups (CSR by bucket).
    internal int BucketCells, BucketsX, BucketsZ;
    internal int[] BucketStart = [0];
    internal int[] BucketPolys = [];

    public NavMeshData() { name = "NavMeshData"; }

    /// <summary>How many rectangles the surface is made of.</summary>
    public int polygonCount => PolyCount;

    /// <summary>How many separate pieces the surface has (pieces no path joins, as baked alone).</summary>
    public int componentCount => ComponentCount;

    /// <summary>Walkable area in square metres.</summary>
    public float walkableArea
    {
        get
        {
            long cells = 0;
            for (int p = 0; p < PolyCount; p++) cells += (long)PolyW[p] * PolyH[p];
            return cells * Cell * Cell;
        }
    }

    internal float MinX(int p) => OriginX + PolyX0[p] * Cell;
    internal float MinZ(int p) => OriginZ + PolyZ0[p] * Cell;
    internal float MaxX(int p) => OriginX + (PolyX0[p] + PolyW[p]) * Cell;
    internal float MaxZ(int p) => OriginZ + (PolyZ0[p] + PolyH[p]) * Cell;
    internal Vector2 Centre(int p) => new((MinX(p) + MaxX(p)) * 0.5f, (MinZ(p) + MaxZ(p)) * 0.5f);

    /// <summary>The nearest point of polygon <paramref name="p"/> to (x, z), in the data's frame.</summary>
    internal Vector2 Closest(int p, float x, float z)
        => new(Math.Clamp(x, MinX(p), MaxX(p)), Math.Clamp(z, MinZ(p), MaxZ(p)));

    /// <summary>The ground height of polygon <paramref name="p"/> at (x, z) (the cell under it, clamped into the polygon).</summary>
    internal float HeightAt(int p, float x, float z)
    {
        int w = PolyW[p];
        int cx = Math.Clamp((int)MathF.Floor((x - OriginX) / Cell) - PolyX0[p], 0, w - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - OriginZ) / Cell) - PolyZ0[p], 0, PolyH[p] - 1);
        return Heights[PolyHeightStart[p] + cz * w + cx];
    }
}
