/*
 * Feeds the physics engine bad or awkward input and checks that the world goes on working. Masses,
 * forces and poses that are not usable, and meshes without volume, must be refused with a logged
 * error, and a healthy box in the same scene must still fall or rest as usual. The remaining tests
 * cover triangle meshes and hulls: rays and wheels that meet exactly on a seam, and colliders that
 * take up a changed mesh once they are told to. Expected heights follow from a ground at y = 0 and
 * boxes one unit high.
 */
namespace Engine.Tests.Physics;

public class RobustnessTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_mass_is_refused_with_an_error_and_the_body_keeps_simulating(float mass)
    {
        Rigidbody box = null!;
        using var h = HostFixture.InScene(_ => { Pieces.Ground(); box = Pieces.Box(new Vector3(0, 5, 0), mass: 3f); });
        box.mass = mass;
        // The refused value must leave the earlier mass in place.
        Assert.Equal(3f, box.mass);
        Assert.Contains(h.Host.Log, e => e.IsError && e.Message.Contains("mass"));
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        // Half a second of free fall takes the box from 5 to about 3.8, so staying above 4.5 would
        // mean that the body had stopped simulating.
        Assert.True(box.position.Y < 4.5f, "still falling");
    }

    [Fact]
    public void Non_finite_forces_and_velocities_are_refused_and_the_world_keeps_stepping()
    {
        Rigidbody box = null!;
        using var h = HostFixture.InScene(_ => { Pieces.Ground(); box = Pieces.Box(new Vector3(0, 5, 0)); });
        box.AddForce(new Vector3(float.NaN, 0, 0));
        box.AddTorque(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
        // The force is finite here and only the point is not, so the point has to be checked as
        // well.
        box.AddForceAtPosition(Vector3.UnitX, new Vector3(float.NaN, 0, 0));
        box.velocity = new Vector3(0, float.NaN, 0);
        // Four bad calls give exactly four errors: none passes silently and none is reported
        // twice.
        Assert.Equal(4, h.Host.Log.Count(e => e.IsError));
        // The drop of 4.5 units takes just under a second, so two seconds are enough for the box
        // to land and settle at 0.5.
        h.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.True(PhysicsConvertOk(box.position));
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Moving_a_body_to_a_non_finite_pose_is_refused()
    {
        Rigidbody box = null!, other = null!;
        // The second box stands on the first, so a bad pose that reached the solver would be
        // likely to disturb it too; it has to stay at 1.5.
        using var h = HostFixture.InScene(_ => { Pieces.Ground(); box = Pieces.Box(new Vector3(0, 0.5f, 0)); other = Pieces.Box(new Vector3(0, 1.5f, 0)); });
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        box.transform.position = new Vector3(float.NaN, 0, 0);
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        Assert.Contains(h.Host.Log, e => e.IsError && e.Message.Contains("non-finite"));
        Assert.True(PhysicsConvertOk(box.transform.position));
        Assert.InRange(other.position.Y, 1.45f, 1.55f);
    }

    /// <summary>
    /// True only if all three components are finite, so a single NaN or infinity is enough to fail.
    /// </summary>
    private static bool PhysicsConvertOk(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Three meshes that enclose no volume: four corners in one plane, four points on one line,
    /// whose triangles have no area, and no vertices at all.
    /// </summary>
    public static TheoryData<string, Vector3[], int[]> DegenerateMeshes => new()
    {
        { "flat", [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)], [0, 1, 2, 1, 3, 2] },
        { "line", [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)], [0, 1, 2, 1, 2, 3] },
        { "empty", [], [] },
    };

    [Theory]
    [MemberData(nameof(DegenerateMeshes))]
    public void Degenerate_meshes_are_refused_with_an_error_and_the_world_keeps_stepping(string kind, Vector3[] verts, int[] tris)
    {
        Rigidbody box = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            box = Pieces.Box(new Vector3(0, 3, 0));
            var mesh = new Mesh { name = kind };
            mesh.vertices = verts;
            mesh.triangles = tris;
            var hull = new GameObject("Hull");
            hull.transform.position = new Vector3(5, 3, 0);
            hull.AddComponent<Rigidbody>();
            var mc = hull.AddComponent<MeshCollider>();
            // The same mesh is tried in both roles: as a convex hull on a moving body here, and as
            // a static triangle mesh on the level object below.
            mc.convex = true;
            mc.sharedMesh = mesh;
            var level = new GameObject("Level");
            level.AddComponent<MeshCollider>().sharedMesh = mesh;
        });
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.Contains(h.Host.Log, e => e.IsError && e.Message.Contains("MeshCollider"));
        // The refusal has to be an ordinary logged error; an exception that escaped into the log
        // fails the test.
        Assert.DoesNotContain(h.Host.Log, e => e.Type == LogType.Exception);
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Mesh_collider_follows_its_mesh_when_rebuilt()
    {
        Mesh mesh = null!; MeshCollider mc = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var go = Pieces.MeshGround(10f, 0f);
            mc = go.GetComponent<MeshCollider>()!;
            mesh = mc.sharedMesh!;
        });
        h.Host.Step();
        // The ray runs exactly down the seam between the mesh's two triangles.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.distance, 3);
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y = 2f;
        mesh.vertices = v;
        // Assigning the same mesh again after its vertices have changed must make the collider
        // rebuild. The surface rises from 0 to 2, so the ray from y = 5 now travels 3 instead of
        // 5.
        mc.sharedMesh = mesh;
        h.Host.Step();
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(3f, hit.distance, 3);
    }

    /// <summary>A static 2 × 2 grid of quads (a vertex in the middle, edges along both axes and diagonals) at height 1 over a box ground.</summary>
    private static GameObject PlateOverGround()
    {
        Pieces.Ground();
        var mesh = new Mesh();
        var v = new List<Vector3>();
        // Rows run along Z and columns along X, so the vertex in column i of row j has index j * 3
        // + i, and index 4 is the middle one at (0, 1, 0).
        for (int j = 0; j < 3; j++) for (int i = 0; i < 3; i++) v.Add(new Vector3(-2 + 2 * i, 1, -2 + 2 * j));
        mesh.vertices = v.ToArray();
        var t = new List<int>();
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                // The corners of a quad: a and b on the near row, c and d behind them. For the
                // first quad they are 0, 1, 3 and 4, giving the triangles 0-3-4 and 0-4-1, which
                // share the diagonal from a to d and both face up.
                int a = j * 3 + i, b = a + 1, c = a + 3, d = c + 1;
                t.AddRange([a, c, d, a, d, b]);
            }
        mesh.triangles = t.ToArray();
        var g = new GameObject("Plate");
        g.AddComponent<MeshCollider>().sharedMesh = mesh;
        return g;
    }

    [Theory]
    [InlineData(0f, 0f)]      // the vertex four quads share
    [InlineData(0f, 1f)]      // an edge along Z
    [InlineData(1f, 0f)]      // an edge along X
    [InlineData(1f, 1f)]      // a quad's diagonal
    [InlineData(0.7f, 1.3f)]  // inside a triangle
    public void A_ray_down_a_seam_of_a_triangle_mesh_stops_on_it_rather_than_on_the_ground_below(float x, float z)
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = HostFixture.InScene(_ =>
        {
            PlateOverGround();
            // A wheel box whose front-left wheel stands over the same point.
            (body, wheels) = Pieces.WheelBox(new Vector3(x, 1.5f, z) - Pieces.WheelSpots[0]);
            // Kinematic, so the wheel box keeps its place and the wheel stays exactly over the
            // tested point.
            body.isKinematic = true;
        });
        // The wheel's ground contact is read after this step.
        h.Host.Step(0.02);
        // From between the plate and the wheel box's body above it.
        Assert.True(Engine.Physics.Raycast(new Vector3(x, 1.3f, z), -Vector3.UnitY, out var hit));
        Assert.Equal("Plate", hit.collider!.name);
        // The plate is at y = 1, so the distance is 0.3; a ray that slipped through the seam would
        // reach the ground and report 1.3.
        Assert.Equal(0.3f, hit.distance, 3);
        Assert.Equal(new Vector3(x, 1, z), hit.point);
        Assert.True(wheels[0].GetGroundHit(out var ground), "the wheel over the seam is not grounded");
        Assert.Equal("Plate", ground.collider!.name);
        Assert.Equal(1f, ground.point.Y, 3);
    }

    [Fact]
    public void Hulls_of_one_shared_mesh_are_each_body_s_own_and_follow_the_mesh_when_rebuilt()
    {
        Mesh mesh = PrimitiveMeshes.Box(Vector3.One);
        var colliders = new MeshCollider[2];
        using var h = HostFixture.InScene(_ =>
        {
            for (int i = 0; i < 2; i++)
            {
                var rb = Pieces.Box(new Vector3(i * 5f, 0.5f, 0), name: "Hull" + i);
                // The box collider has to go, or it would answer the rays in place of the hull and
                // hide a hull that failed to change.
                EngineObject.DestroyImmediate(rb.GetComponent<BoxCollider>()!);
                rb.isKinematic = true;
                colliders[i] = rb.gameObject.AddComponent<MeshCollider>();
                colliders[i].convex = true;
                colliders[i].sharedMesh = mesh;
            }
        });
        h.Host.Step(0.02);
        // Height of the uppermost surface over body i, found with a ray from above; the bodies
        // stand 5 apart, so each ray meets only one. A miss gives NaN, which fails the comparison.
        float Top(int i) => Engine.Physics.Raycast(new Vector3(i * 5f, 5f, 0), -Vector3.UnitY, out var hit, 10f) ? hit.point.Y : float.NaN;
        Assert.Equal(1f, Top(0), 3);
        Assert.Equal(1f, Top(1), 3);

        // The mesh grows to twice its height: the collider told to rebuild takes the new hull, the other keeps its own.
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y *= 2f;
        mesh.vertices = v;
        colliders[0].Rebuild();
        h.Host.Step(0.02);
        // The hull reached 0.5 above the body's centre and now reaches 1, so its top moves from 1
        // to 0.5 + 1 = 1.5.
        Assert.Equal(1.5f, Top(0), 3);
        // Both colliders were built from the same mesh object, so this fails if the rebuild of one
        // also changes the hull used by the other.
        Assert.Equal(1f, Top(1), 3);
        colliders[1].Rebuild();
        h.Host.Step(0.02);
        Assert.Equal(1.5f, Top(1), 3);
    }
}
