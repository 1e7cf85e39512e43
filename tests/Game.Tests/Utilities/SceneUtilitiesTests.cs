/*
 * Checks mesh combining, the freezing of rigid bodies and the drawing of box colliders in a
 * headless host. Host starts an empty scene with a data folder of its own, and Cube adds the
 * renderers that the combiner merges. Results are read from the scene tree, the combined mesh, the
 * host's log and the debug lines. The combiner changes its input by switching the merged objects
 * off, so whatever is to be compared with them is measured beforehand.
 */
using Engine;
using Engine.Hosting;
using Game.Utilities;

namespace Game.Tests.Utilities;

public sealed class SceneUtilitiesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder, disposed
    /// after the test body has already disposed its host.
    /// </summary>
    private readonly TempFolder temp = new("scene-utilities");

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// A fresh GUID names the data folder, so no two hosts share files. Pass lines as true when a
    /// test reads the debug lines.
    /// </summary>
    private HeadlessHost Host(bool lines = false)
    {
        var h = new HeadlessHost(new HostOptions { DataDir = temp[Guid.NewGuid().ToString("N")], ShowDebugLines = lines });
        h.Scenes.Register("S", _ => { });
        h.Start("S");
        return h;
    }

    /// <summary>
    /// The position is local to the parent. Each material fills one slot, so passing the same one
    /// twice gives two slots, not one.
    /// </summary>
    private static GameObject Cube(Transform parent, Vector3 at, params Material[] materials)
    {
        var go = new GameObject("cube");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.One);
        go.AddComponent<MeshRenderer>().sharedMaterials = materials;
        return go;
    }

    [Fact]
    public void Fifty_child_cubes_become_one_renderer_per_parent_in_place_with_every_vertex()
    {
        using var h = Host();
        var red = new Material(Color.red) { name = "red" };
        var grey = new Material(Color.gray) { name = "grey" };
        var combiner = new GameObject("tools").AddComponent<MeshCombiner>();
        var parents = new List<GameObject>();
        for (int p = 0; p < 2; p++)
        {
            var parent = new GameObject($"Block {p}");
            parent.transform.position = new Vector3(100 * p, 0, 0);
            // With the parent moved and turned, the combined vertices must be in the parent's
            // local space; world positions would be transformed a second time under it.
            parent.transform.rotation = Mathf.Euler(0, 30, 0);
            // Ten cubes to a row, rows 2 apart, colours alternating: i = 37 lands at x = 14, z = 6
            // and is grey. Each block has 25 of each colour.
            for (int i = 0; i < 50; i++) Cube(parent.transform, new Vector3(i % 10 * 2, 0, i / 10 * 2), i % 2 == 0 ? red : grey);
            parents.Add(parent);
        }
        int boxVertices = PrimitiveMeshes.Box(Vector3.One).vertexCount;
        // Measured before combining, which switches the cubes off. The second block is used
        // because it stands away from the origin.
        var expected = parents[1].transform.GetChild(0).GetComponent<MeshRenderer>()!.bounds;
        for (int i = 1; i < 50; i++) expected.Encapsulate(parents[1].transform.GetChild(i).GetComponent<MeshRenderer>()!.bounds);
        foreach (var parent in parents)
        {
            // The list is taken before the call, because the combined object becomes a child of
            // the same parent.
            var cubes = Enumerable.Range(0, parent.transform.childCount).Select(i => parent.transform.GetChild(i).gameObject).ToList();
            var combined = combiner.CombineMeshes(cubes, parent)!;
            Assert.Equal(parent.name + "(Combined)", combined.name);
            Assert.Same(parent.transform, combined.transform.parent);
            Assert.All(cubes, c => Assert.False(c.activeSelf));
            var mesh = combined.GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.Equal(50 * boxVertices, mesh.vertexCount);
            Assert.Equal(IndexFormat.UInt32, mesh.indexFormat);
            Assert.Equal(2, mesh.subMeshCount);
            // One submesh per distinct material, in order of first use: cube 0 brings red, cube 1
            // grey.
            Assert.Equal([red, grey], combined.GetComponent<MeshRenderer>()!.sharedMaterials);
        }
        // One drawn renderer per parent, and the combined vertices are where the cubes were.
        h.Step();
        Assert.Equal(2, EngineObject.FindObjectsOfType<MeshRenderer>().Count(r => r.gameObject.activeInHierarchy));
        // The 50 cubes, inactive but still children, hold indices 0 to 49, so the combined object
        // is child 50.
        var last = parents[1].transform.GetChild(50).GetComponent<MeshRenderer>()!;
        Assert.True(Vector3.Distance(expected.min, last.bounds.min) < 1e-3f && Vector3.Distance(expected.max, last.bounds.max) < 1e-3f, $"{last.bounds} vs {expected}");
        Assert.Contains(h.Log, l => l.Message == "Objects to combine: 50");
        Assert.Contains(h.Log, l => l.Message == "Mesh combination completed.");
    }

    [Fact]
    public void A_material_used_twice_adds_two_entries_and_objects_without_renderers_are_left_alone()
    {
        using var h = Host();
        var paint = new Material(Color.blue);
        var parent = new GameObject("Parent");
        var twice = Cube(parent.transform, Vector3.Zero, paint, paint);
        var mesh = twice.GetComponent<MeshFilter>()!.sharedMesh!;
        // Two submeshes: each half of the box's triangles.
        var tris = mesh.triangles;
        mesh.subMeshCount = 2;
        // A box of 12 triangles has 36 indices, split here into 18 and 18, so no triangle is cut
        // in two.
        mesh.SetTriangles(tris[..(tris.Length / 2)], 0);
        mesh.SetTriangles(tris[(tris.Length / 2)..], 1);
        // It has a mesh but no renderer, so it must add nothing to the vertex count and must stay
        // active.
        var bare = new GameObject("bare");
        bare.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.One);

        var combined = new GameObject("tools").AddComponent<MeshCombiner>().CombineMeshes([twice, bare], parent)!;
        var result = combined.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(1, result.subMeshCount);
        // Each material entry brings the whole vertex array with only its own triangles. Two
        // entries therefore double the vertices, while the triangles add up to the original number
        // and share one submesh.
        Assert.Equal(2 * mesh.vertexCount, result.vertexCount);
        Assert.Equal(tris.Length, result.triangles.Length);
        Assert.True(bare.activeSelf);
        Assert.False(twice.activeSelf);
    }

    [Fact]
    public void Rigid_bodies_freeze_in_place_and_a_box_collider_is_drawn_as_a_green_box()
    {
        using var h = Host(lines: true);
        var go = new GameObject("crate");
        var body = go.AddComponent<Rigidbody>();
        body.FreezeMovement();
        // Only the position is frozen; the body can still turn.
        Assert.Equal(RigidbodyConstraints.FreezePosition, body.constraints);
        body.UnfreezeMovement();
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        ((Rigidbody?)null).FreezeMovement();

        go.transform.position = new Vector3(0, 5, 0);
        go.transform.localScale = new Vector3(2, 2, 2);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 2, 3);
        var vis = go.AddComponent<BoxColliderVisualizer>();
        vis._boxCollider = box;
        h.Step();
        var lines = DebugLines.Current!.GizmoLines;
        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(Color.green, l.color));
        // The collider's size is multiplied by the object's scale: 3 × 2 = 6 along z. In height
        // the box runs from 3 to 7, so four edges lie at 7, four at 3 and four uprights centre on
        // 5, which averages to 5.
        Assert.Equal(6f, lines.Max(l => MathF.Max(l.start.Z, l.end.Z)) - lines.Min(l => MathF.Min(l.start.Z, l.end.Z)), 3);
        Assert.Equal(5f, lines.Average(l => (l.start.Y + l.end.Y) / 2), 3);
    }
}
