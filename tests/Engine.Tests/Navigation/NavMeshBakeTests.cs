namespace Engine.Tests.Navigation;

public class NavMeshBakeTests
{
    private static NavMeshData Bake(params NavMeshBuildSource[] sources)
        => NavMeshBuilder.BuildNavMeshData(new NavMeshBuildSettings(), sources, default, Vector3.Zero, Quaternion.Identity);

    private static bool Joined(Vector3 a, Vector3 b)
    {
        var path = new NavMeshPath();
        return NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path) && path.status == NavMeshPathStatus.PathComplete;
    }

    [Theory]
    // A kerb (0.15 m) and a seam within the climb join; a 1 m step does not.
    [InlineData(0.15f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)]
    public void Neighbouring_ground_joins_only_within_the_climb(float step, bool joined)
    {
        using var h = HostFixture.InScene(_ =>
        {
            var level = new GameObject("Level");
            NavPieces.Slab(level.transform, "Low", 0, 0, 20, 20);
            NavPieces.Slab(level.transform, "High", 20, 0, 40, 20, top: step);
            NavPieces.Surface(level);
        });
        Assert.Equal(joined, Joined(new Vector3(5, 0, 10), new Vector3(35, step, 10)));
        // Whatever the step, both floors are walkable at their own height.
        Assert.True(NavMesh.SamplePosition(new Vector3(35, step + 0.5f, 10), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(step, hit.position.Y, 0.01f);
    }

    [Fact]
    public void A_ramp_leads_up_to_a_deck_and_the_corners_follow_the_height()
    {
        using var h = HostFixture.InScene(_ =>
        {
            var level = new GameObject("Level");
            NavPieces.Slab(level.transform, "Ground", 0, 0, 20, 60);
            // A 4 m deck, reached by a 14° ramp of 16 m along z (a tilted slab).
            NavPieces.Slab(level.transform, "Deck", 0, 40, 20, 60, top: 4);
            float angle = MathF.Atan2(4, 16) * Mathf.Rad2Deg;
            float len = MathF.Sqrt(16 * 16 + 4 * 4);
            var ramp = NavPieces.Box(level.transform, "Ramp", new Vector3(10, 2 - 0.25f, 32), new Vector3(20, 0.5f, len + 0.2f), pitch: -angle);
            // Drawn from the ground's side, the ramp ends at the deck's edge.
            NavPieces.Surface(level);
        });
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 5), new Vector3(10, 4, 55), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(4f, path.corners[^1].Y, 0.05f);
        // Half way up the ramp the ground is 2 m high (within the rise of one cell).
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 2.5f, 32), out var hit, 1f, NavMesh.AllAreas));
        Assert.InRange(hit.position.Y, 1.9f, 2.3f);
    }

    [Theory]
    // A beam over the road: low, it blocks the road under it; high enough for the agent, it does not.
    [InlineData(1.2f, false)]
    [InlineData(6f, true)]
    public void Free_height_under_an_overhang_decides_whether_the_ground_below_is_walkable(float clearance, bool open)
    {
        using var h = HostFixture.InScene(_ =>
        {
            var level = new GameObject("Level");
            NavPieces.Slab(level.transform, "Road", 0, 0, 10, 60);
            NavPieces.Box(level.transform, "Beam", new Vector3(5, clearance + 0.5f, 30), new Vector3(30, 1, 4));
            NavPieces.Surface(level);
        });
        Assert.Equal(open, Joined(new Vector3(5, 0, 5), new Vector3(5, 0, 55)));
        Assert.Equal(open, NavMesh.SamplePosition(new Vector3(5, 0.5f, 30), out var hit, 0.6f, NavMesh.AllAreas));
        // The beam's top is walkable ground of its own, kept apart from the road.
        Assert.True(NavMesh.SamplePosition(new Vector3(5, clearance + 1.5f, 30), out hit, 1f, NavMesh.AllAreas));
        Assert.Equal(clearance + 1f, hit.position.Y, 0.01f);
        Assert.False(Joined(hit.position, new Vector3(5, 0, 5)));
    }

    [Fact]
    public void A_wall_with_a_gap_sends_the_path_through_the_gap()
    {
        using var h = HostFixture.InScene(_ =>
        {
            var level = new GameObject("Level");
            NavPieces.Slab(level.transform, "Yard", 0, 0, 60, 60);
            // A wall along x at z = 30, with a 6 m gap at x 44..50.
            NavPieces.Box(level.transform, "Wall A", new Vector3(22, 1.5f, 30), new Vector3(44, 3, 0.6f), NavPieces.BuildingLayer);
            NavPieces.Box(level.transform, "Wall B", new Vector3(55, 1.5f, 30), new Vector3(10, 3, 0.6f), NavPieces.BuildingLayer);
            NavPieces.Surface(level);
        });
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 10), new Vector3(10, 0, 50), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.Equal(4, c.Length);
        // Round the wall's end, a radius away from it.
        Assert.Equal(45f, c[1].X, 0.01f);
        Assert.Equal(45f, c[2].X, 0.01f);
        Assert.InRange(c[1].Z, 28f, 30f);
        Assert.InRange(c[2].Z, 30f, 32f);
        Assert.InRange(NavPieces.Clearance(c, [(0, 29.7f, 44, 30.3f), (50, 29.7f, 60, 30.3f)]), 0.6f, 1.5f);
    }

    [Fact]
    public void Triangle_meshes_bake_by_slope_and_modifiers_leave_pieces_out_or_make_them_block()
    {
        using var h = HostFixture.InScene(_ =>
        {
            var level = new GameObject("Level");
            // Ground as an open triangle mesh (either winding counts), and a steep mesh face that only blocks.
            var mesh = new Mesh();
            mesh.vertices = [new(0, 0, 0), new(40, 0, 0), new(40, 0, 40), new(0, 0, 40), new(20, 0, 0), new(20, 0, 40), new(20, 5, 20)];
            mesh.triangles = [0, 2, 1, 0, 3, 2];
            var ground = new GameObject("Ground");
            ground.transform.SetParent(level.transform, false);
            ground.AddComponent<MeshCollider>().sharedMesh = mesh;
            var steep = new Mesh();
            steep.vertices = [new(20, 0, 0), new(20, 0, 40), new(20, 5, 40), new(20, 5, 0)];
            steep.triangles = [0, 1, 2, 0, 2, 3];
            var fence = new GameObject("Fence");
            fence.transform.SetParent(level.transform, false);
            fence.AddComponent<MeshCollider>().sharedMesh = steep;
            // A crate left out of the bake, and a roofed block whose roof must not count.
            var crate = NavPieces.Box(level.transform, "Crate", new Vector3(30, 1, 10), new Vector3(4, 2, 4));
            crate.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
            var block = NavPieces.Box(level.transform, "Block", new Vector3(30, 1, 30), new Vector3(8, 2, 8));
            var m = block.AddComponent<NavMeshModifier>();
            m.overrideArea = true;
            m.area = NavMesh.NotWalkableArea;
            // A moving body and a trigger are not level geometry.
            var body = NavPieces.Box(level.transform, "Body", new Vector3(10, 1, 30), new Vector3(6, 2, 6));
            body.AddComponent<Rigidbody>().isKinematic = true;
            NavPieces.Box(level.transform, "Trigger", new Vector3(10, 1, 10), new Vector3(6, 2, 6)).GetComponent<BoxCollider>()!.isTrigger = true;
            level.AddComponent<NavMeshSurface>().BuildNavMesh();
        });
        Assert.False(Joined(new Vector3(10, 0, 20), new Vector3(30, 0, 20)));           // the fence splits the ground
        Assert.True(NavMesh.SamplePosition(new Vector3(30, 0, 10), out var hit, 0.5f, NavMesh.AllAreas));   // under the ignored crate
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 2, 30), out _, 1.5f, NavMesh.AllAreas));       // no roof on the block
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 0, 30), out _, 2.5f, NavMesh.AllAreas));       // nor ground inside it
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0, 30), out _, 0.5f, NavMesh.AllAreas));        // under the body
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0, 10), out _, 0.5f, NavMesh.AllAreas));        // under the trigger
    }

    [Fact]
    public void Baking_bad_or_empty_input_gives_an_empty_surface_or_a_clear_error()
    {
        using var h = HostFixture.InScene(_ => { });
        var empty = Bake();
        Assert.Equal(0, empty.polygonCount);
        var degenerate = new Mesh();
        degenerate.vertices = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)];
        degenerate.triangles = [0, 1, 2];   // a flat line
        Assert.Equal(0, Bake(NavMeshBuildSource.FromMesh(degenerate, Matrix4x4.Identity)).polygonCount);
        Assert.Equal(0, Bake(NavMeshBuildSource.Box(Vector3.Zero, new Vector3(10, 1, 10), NavMesh.NotWalkableArea)).polygonCount);
        NavMesh.AddNavMeshData(empty);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100, NavMesh.AllAreas));
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, new NavMeshPath()));

        var huge = NavMeshBuildSource.Box(Vector3.Zero, new Vector3(100_000, 1, 100_000));
        var error = Assert.Throws<ArgumentException>(() => Bake(huge));
        Assert.Contains("voxelSize", error.Message);
        var bad = new NavMeshBuildSettings { voxelSize = 0 };
        Assert.Throws<ArgumentOutOfRangeException>(() => NavMeshBuilder.BuildNavMeshData(bad, [], default, Vector3.Zero, Quaternion.Identity));
        var nan = new Mesh();
        nan.vertices = [new(0, 0, 0), new(float.NaN, 0, 0), new(0, 0, 1)];
        nan.triangles = [0, 1, 2];
        Assert.Throws<ArgumentException>(() => Bake(NavMeshBuildSource.FromMesh(nan, Matrix4x4.Identity)));
    }
}
