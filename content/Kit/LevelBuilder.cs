using Content.Vehicles;
using Engine;
using Tarvo;

namespace Content.Kit;

/// <summary>
/// Builds a level into the current scene from short calls — sky, camera, ground slabs, walls, boxes, ramps, gates,
/// kerbs, paint, road pieces, sidewalks, buildings, trees, spawn points and trigger volumes — each setting its own
/// layer and ground kind. Geometry collects per material and is merged into a few meshes per material by
/// <see cref="Finish"/> (one draw per material and cell of <see cref="CellSize"/> metres), and what the wheels run on
/// is merged into static triangle meshes per ground kind. Box-shaped solids keep box colliders of their own, named
/// when the caller names them, so game code and tests can find a wall by its name. The same calls always build
/// the same level. Call <see cref="Finish"/> once at the end of the scene builder.
/// </summary>
public sealed partial class LevelBuilder
{
    private readonly Dictionary<Surface, Material> surfaces = new();
    private readonly Dictionary<Material, LevelMesh> draw = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material> drawOrder = new();
    private readonly Dictionary<(int layer, GroundType? kind), LevelMesh> collision = new();
    private readonly Transform solids, markers;
    private int unnamed;

    public LevelBuilder(string name = "Level")
    {
        Root = new GameObject(name);
        Root.AddComponent<LevelGuard>().Builder = this;
        solids = Child("Solids");
        markers = Child("Markers");
    }

    /// <summary>The level's root object; its children hold the merged meshes, the solids and the markers.</summary>
    public GameObject Root { get; }

    /// <summary>
    /// Side of the square cells merged geometry is cut into (the middle cell centred on the origin), so the view can
    /// leave far cells out. Default 250 m: a level of that size round the origin draws each material once.
    /// </summary>
    public float CellSize { get; set; } = 250f;

    private readonly Dictionary<Material, float> cellSizes = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Cuts the geometry of <paramref name="surface"/> into cells of <paramref name="size"/> metres in place of
    /// <see cref="CellSize"/>: the crowns of trees along a long road in tiles, so that far tiles are drawn coarse while
    /// the near ones stay in full. Each tile is a draw of its own.
    /// </summary>
    public void SetCellSize(Surface surface, float size)
    {
        EnsureOpen();
        cellSizes[Material(surface)] = size;
    }

    /// <summary>Triangle ranges of one mesh that stay in one cell, placed by a point of their own (a tree by its foot).</summary>
    private readonly Dictionary<LevelMesh, List<(int from, int to, Vector3 at)>> together = new(ReferenceEqualityComparer.Instance);

    /// <summary>The triangles of <paramref name="mesh"/> from <paramref name="from"/> on stay in the cell <paramref name="at"/> lies in.</summary>
    private void KeepTogether(LevelMesh mesh, int from, Vector3 at)
    {
        if (!together.TryGetValue(mesh, out var list)) together[mesh] = list = new();
        list.Add((from, mesh.TriangleCount, at));
    }

    public bool Finished { get; private set; }

    /// <summary>Layer of what wheels drive on (0, "Default").</summary>
    public const int GroundLayer = 0;
    /// <summary>Layer of walls, buildings and props a car crashes into.</summary>
    public const int ObstacleLayer = GameLayers.Obstacle;
    /// <summary>Layer of trigger volumes ("Ignore Raycast"): ray casts and the camera pass through them.</summary>
    public const int TriggerLayer = 2;

    /// <summary>The level's material of a surface (one per level, made on first use).</summary>
    public Material Material(Surface surface)
    {
        if (!surfaces.TryGetValue(surface, out var m))
        {
            m = SurfaceLook.Of(surface).CreateMaterial();
            surfaces[surface] = m;
        }
        return m;
    }

    /// <summary>Where drawn geometry of a surface collects (merged at <see cref="Finish"/>).</summary>
    public LevelMesh Geometry(Surface surface) => Geometry(Material(surface));

    /// <summary>Where drawn geometry of any material collects (merged at <see cref="Finish"/>).</summary>
    public LevelMesh Geometry(Material material)
    {
        EnsureOpen();
        if (!draw.TryGetValue(material, out var mesh))
        {
            mesh = new LevelMesh();
            draw[material] = mesh;
            drawOrder.Add(material);
        }
        return mesh;
    }

    /// <summary>Where collision triangles of a layer and ground kind collect (one static triangle mesh each at <see cref="Finish"/>).</summary>
    public LevelMesh Collision(int layer = GroundLayer, GroundType? kind = GroundType.Asphalt)
    {
        EnsureOpen();
        if (!collision.TryGetValue((layer, kind), out var mesh)) collision[(layer, kind)] = mesh = new LevelMesh();
        return mesh;
    }

    /// <summary>
    /// A box collider of its own under the level, on <paramref name="layer"/>, carrying <paramref name="kind"/> as its
    /// ground when given. <paramref name="center"/> is the box's middle.
    /// </summary>
    public GameObject SolidBox(string? name, Vector3 center, Vector3 size, Quaternion rotation, int layer, GroundType? kind)
    {
        EnsureOpen();
        var go = new GameObject(name ?? $"Solid {unnamed++}");
        go.transform.SetParent(solids, false);
        go.transform.SetPositionAndRotation(center, rotation);
        go.layer = layer;
        go.AddComponent<BoxCollider>().size = size;
        if (kind is { } k) go.AddComponent<ObjectGroundEntity>().GroundType = k;
        return go;
    }

    /// <summary>An empty object under the level's markers (spawn points, triggers, gates).</summary>
    public GameObject Marker(string name, Vector3 position, float yaw = 0)
    {
        EnsureOpen();
        var go = new GameObject(name);
        go.transform.SetParent(markers, false);
        go.transform.SetPositionAndRotation(position, Mathf.Euler(0, yaw, 0));
        return go;
    }

    /// <summary>
    /// Merges what was built: one mesh object per material and cell for drawing (under "Geometry"), one static
    /// triangle-mesh collider per layer and ground kind (under "Collision"). Further building calls are refused.
    /// </summary>
    public void Finish()
    {
        EnsureOpen();
        DrawFlats();
        FinishPieces();
        Finished = true;
        var geometry = Child("Geometry");
        foreach (var material in drawOrder)
        {
            var mesh = draw[material];
            if (mesh.TriangleCount == 0) continue;
            foreach (var (cell, tris) in whole.Contains(material) ? [(null, Enumerable.Range(0, mesh.TriangleCount).ToList())] : Cells(mesh, cellSizes.TryGetValue(material, out float own) ? own : CellSize))
            {
                var go = new GameObject(cell is { } c ? $"{material.name} {c.x},{c.z}" : material.name);
                go.transform.SetParent(geometry, false);
                go.AddComponent<MeshFilter>().sharedMesh = mesh.ToMesh(go.name, tris);
                var r = go.AddComponent<MeshRenderer>();
                r.sharedMaterial = material;
                r.castShadows = !decals.Contains(material);
            }
        }
        var colliders = Child("Collision");
        foreach (var ((layer, kind), mesh) in collision.OrderBy(e => e.Key.layer).ThenBy(e => (int?)e.Key.kind ?? -1))
        {
            if (mesh.TriangleCount == 0) continue;
            var go = new GameObject(kind is { } k ? $"{k} Surface" : $"Layer {layer} Surface");
            go.transform.SetParent(colliders, false);
            go.layer = layer;
            go.AddComponent<MeshCollider>().sharedMesh = mesh.ToMesh(go.name);
            if (kind is { } gk) go.AddComponent<ObjectGroundEntity>().GroundType = gk;
        }
    }

    /// <summary>
    /// Triangles grouped by the cell their middle lies in, or the point of the range kept together they belong to
    /// (one group without a cell when all share one).
    /// </summary>
    private List<((int x, int z)? cell, List<int> tris)> Cells(LevelMesh mesh, float cellSize)
    {
        var byCell = new SortedDictionary<(int x, int z), List<int>>();
        float size = MathF.Max(cellSize, 1f);
        var ranges = together.GetValueOrDefault(mesh);
        int range = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            while (ranges is not null && range < ranges.Count && ranges[range].to <= t) range++;
            var m = ranges is not null && range < ranges.Count && ranges[range].from <= t
                ? ranges[range].at
                : (mesh.Positions[mesh.Triangles[t * 3]] + mesh.Positions[mesh.Triangles[t * 3 + 1]] + mesh.Positions[mesh.Triangles[t * 3 + 2]]) / 3f;
            // Cells centred on the origin, where levels are built round: pieces near it stay in one mesh.
            var key = ((int)MathF.Floor(m.X / size + 0.5f), (int)MathF.Floor(m.Z / size + 0.5f));
            if (!byCell.TryGetValue(key, out var list)) byCell[key] = list = new List<int>();
            list.Add(t);
        }
        if (byCell.Count == 1) return [(null, byCell.First().Value)];
        return byCell.Select(e => ((int x, int z)?)e.Key).Zip(byCell.Values, (k, v) => (k, v)).ToList();
    }

    private Transform Child(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(Root.transform, false);
        return go.transform;
    }

    private void EnsureOpen()
    {
        if (Finished) throw new InvalidOperationException($"The level '{Root.name}' is finished; build everything before Finish.");
    }

    /// <summary>Finishes a level its builder forgot to finish, with a logged error, before the first frame.</summary>
    private sealed class LevelGuard : Component
    {
        [NonSerialized] public LevelBuilder? Builder;

        protected override void Start()
        {
            if (Builder is null || Builder.Finished) return;
            Debug.LogError($"The level '{Builder.Root.name}' was not finished by its scene builder; it is finished now, a frame late.");
            Builder.Finish();
        }
    }
}
