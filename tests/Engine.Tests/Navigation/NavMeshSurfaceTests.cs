namespace Engine.Tests.Navigation;

public class NavMeshSurfaceTests
{
    /// <summary>
    /// A piece of endless road along x: a slab 100 m long and 12 m wide around the object, baked into a box of
    /// exactly its length, so pieces laid end to end join.
    /// </summary>
    private static NavMeshSurface RoadPiece(string name, Vector3 at, float yaw = 0, bool template = false)
    {
        var go = template ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0, yaw, 0));
        var road = template ? GameObject.CreateTemplate("Road") : new GameObject("Road");
        road.transform.SetParent(go.transform, false);
        road.transform.localPosition = new Vector3(0, -0.25f, 0);
        road.AddComponent<BoxCollider>().size = new Vector3(100, 0.5f, 12);
        return NavPieces.Surface(go, size: new Vector3(100, 0, 20));
    }

    private static NavMeshPathStatus Status(Vector3 from, Vector3 to, out Vector3[] corners)
    {
        var path = new NavMeshPath();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        corners = path.corners;
        return path.status;
    }

    private static bool OnMesh(Vector3 p) => NavMesh.SamplePosition(p, out _, 0.5f, NavMesh.AllAreas);

    [Fact]
    public void Road_pieces_laid_end_to_end_join_and_a_piece_that_jumps_ahead_takes_its_surface_along()
    {
        NavMeshSurface a = null!, b = null!;
        using var h = HostFixture.InScene(_ =>
        {
            a = RoadPiece("Piece A", new Vector3(0, 0, 0));
            b = RoadPiece("Piece B", new Vector3(100, 0, 0));
        });
        Assert.Equal(NavMeshPathStatus.PathComplete, Status(new Vector3(-45, 0, 0), new Vector3(145, 0, 0), out var corners));
        Assert.Equal([new Vector3(-45, 0, 0), new Vector3(145, 0, 0)], corners);
        // The long sides are kept a radius away from the road's edge; the joined ends are not.
        Assert.False(OnMesh(new Vector3(20, 0, 5.7f)));
        Assert.True(OnMesh(new Vector3(50, 0, 0)));

        // A jumps 200 m ahead, beyond B: its old stretch is gone, and it joins B's far end.
        a.transform.position = new Vector3(200, 0, 0);
        Assert.False(OnMesh(new Vector3(-45, 0, 0)));
        Assert.True(OnMesh(new Vector3(245, 0, 0)));
        Assert.Equal(NavMeshPathStatus.PathComplete, Status(new Vector3(60, 0, 3), new Vector3(240, 0, -3), out _));

        // Left 10 m short of B, the pieces no longer join: the way ends at B's end.
        a.transform.position = new Vector3(210, 0, 0);
        Assert.Equal(NavMeshPathStatus.PathPartial, Status(new Vector3(60, 0, 0), new Vector3(240, 0, 0), out corners));
        Assert.Equal(150f, corners[^1].X, 0.01f);

        // A step higher than the climb parts them too; a slope within it does not.
        a.transform.position = new Vector3(200, 1f, 0);
        Assert.Equal(NavMeshPathStatus.PathPartial, Status(new Vector3(60, 0, 0), new Vector3(240, 1, 0), out _));
        a.transform.position = new Vector3(200, 0.3f, 0);
        Assert.Equal(NavMeshPathStatus.PathComplete, Status(new Vector3(60, 0, 0), new Vector3(240, 0.3f, 0), out corners));
        Assert.Equal(0.3f, corners[^1].Y, 0.01f);

        // Moving the parent moves the surface on a child object too.
        var holder = new GameObject("Holder");
        b.transform.SetParent(holder.transform, true);
        holder.transform.position = new Vector3(0, 0, 500);
        Assert.True(OnMesh(new Vector3(100, 0, 500)));
        Assert.False(OnMesh(new Vector3(100, 0, 0)));
    }

    [Fact]
    public void A_turned_piece_answers_in_its_own_direction_and_joins_a_piece_laid_along_it()
    {
        using var h = HostFixture.InScene(_ =>
        {
            RoadPiece("North", new Vector3(500, 0, 550), yaw: 90);
            RoadPiece("Further north", new Vector3(500, 0, 650), yaw: -90);
        });
        // Yaw 90 turns the piece's length (its x) onto the world's z.
        Assert.True(OnMesh(new Vector3(500, 0, 505)));
        Assert.False(OnMesh(new Vector3(540, 0, 550)));
        Assert.Equal(NavMeshPathStatus.PathComplete, Status(new Vector3(503, 0, 505), new Vector3(497, 0, 695), out var corners));
        Assert.Equal(2, corners.Length);
    }

    [Fact]
    public void A_surface_is_in_the_world_only_while_its_component_is_enabled_and_its_object_alive()
    {
        NavMeshSurface s = null!;
        using var h = HostFixture.InScene(_ => s = RoadPiece("Piece", Vector3.Zero));
        Assert.True(OnMesh(Vector3.Zero));
        s.enabled = false;
        Assert.False(OnMesh(Vector3.Zero));
        s.enabled = true;
        Assert.True(OnMesh(Vector3.Zero));
        s.gameObject.SetActive(false);
        Assert.False(OnMesh(Vector3.Zero));
        s.gameObject.SetActive(true);
        // A rebuild replaces the data in place.
        var before = s.navMeshData;
        s.BuildNavMesh();
        Assert.NotSame(before, s.navMeshData);
        Assert.True(OnMesh(Vector3.Zero));
        EngineObject.Destroy(s.gameObject);
        h.Frames(1);
        Assert.False(OnMesh(Vector3.Zero));
    }

    [Fact]
    public void Copies_of_a_baked_template_share_its_data_and_each_stands_where_it_was_placed()
    {
        using var h = new HostFixture();
        NavMeshSurface template = null!;
        h.Scene("Nav", _ =>
        {
            template = RoadPiece("Template", Vector3.Zero, template: true);
            Assert.False(OnMesh(Vector3.Zero));
            EngineObject.Instantiate(template.gameObject, new Vector3(0, 0, 100), Quaternion.Identity);
            EngineObject.Instantiate(template.gameObject, new Vector3(0, 0, 300), Quaternion.Identity);
        }).Scene("Other", _ => { }).Start("Nav");
        var copies = EngineObject.FindObjectsOfType<NavMeshSurface>();
        Assert.Equal(2, copies.Length);
        Assert.All(copies, c => Assert.Same(template.navMeshData, c.navMeshData));
        Assert.False(OnMesh(Vector3.Zero));
        Assert.True(OnMesh(new Vector3(0, 0, 100)));
        Assert.True(OnMesh(new Vector3(0, 0, 300)));
        Assert.Equal(NavMeshPathStatus.PathPartial, Status(new Vector3(0, 0, 100), new Vector3(0, 0, 300), out _));

        // Leaving the scene takes its surfaces away.
        Engine.Scenes.SceneManager.LoadScene("Other");
        h.Frames(2);
        Assert.False(OnMesh(new Vector3(0, 0, 100)));
    }

    [Fact]
    public void Data_added_by_hand_stands_at_its_pose_until_removed()
    {
        using var h = HostFixture.InScene(_ => { });
        var data = NavMeshBuilder.BuildNavMeshData(new NavMeshBuildSettings(), [NavMeshBuildSource.Box(new Vector3(0, -0.25f, 0), new Vector3(40, 0.5f, 40))], default, Vector3.Zero, Quaternion.Identity);
        var here = NavMesh.AddNavMeshData(data);
        var there = NavMesh.AddNavMeshData(data, new Vector3(1000, 5, 0), Mathf.Euler(0, 45, 0));
        Assert.True(here.valid && there.valid);
        Assert.True(NavMesh.SamplePosition(new Vector3(1000, 5.5f, 0), out var hit, 1, NavMesh.AllAreas));
        Assert.Equal(5f, hit.position.Y, 0.01f);
        // Turned 45°, the square's corner lies on the world's x axis: 19 m (20 less the radius) × √2 out.
        Assert.True(OnMesh(new Vector3(1000 + 26.5f, 5, 0)));
        Assert.False(OnMesh(new Vector3(1000 + 19.5f, 5, 19.5f)));
        there.Remove();
        Assert.False(there.valid);
        Assert.False(OnMesh(new Vector3(1000, 5, 0)));
        NavMesh.RemoveNavMeshData(here);
        Assert.False(OnMesh(Vector3.Zero));
    }
}
