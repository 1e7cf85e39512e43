namespace Engine.Tests.Physics;

/// <summary>Static geometry pushes what overlaps it out slowly and never throws it; real impacts keep their response.</summary>
public class DepenetrationTests
{
    /// <summary>A static wall whose face is the plane x = 0, the wall lying at x &gt; 0; a box collider or a triangle mesh.</summary>
    private static void Wall(bool mesh)
    {
        var g = new GameObject("Wall");
        if (!mesh)
        {
            g.transform.position = new Vector3(2f, 2f, 0f);
            g.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 10f);
            return;
        }
        // A closed block as one static triangle mesh, the way level geometry is built.
        var m = new Mesh();
        Vector3 lo = new(0f, 0f, -5f), hi = new(4f, 4f, 5f);
        m.vertices =
        [
            new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(lo.X, hi.Y, lo.Z),
            new(lo.X, lo.Y, hi.Z), new(hi.X, lo.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z),
        ];
        m.triangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5, 3, 7, 6, 3, 6, 2, 0, 1, 5, 0, 5, 4];
        g.AddComponent<MeshCollider>().sharedMesh = m;
    }

    [Theory]
    [InlineData(false, 0.45f, 1f)]
    [InlineData(false, 0.9f, 1f)]
    [InlineData(true, 0.45f, 1f)]
    [InlineData(true, 0.55f, 1f)]
    [InlineData(false, 0.9f, 1500f)]
    public void A_body_put_inside_a_wall_slides_out_without_being_thrown(bool mesh, float depth, float mass)
    {
        Rigidbody box = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            Wall(mesh);
            // A 1.2 m cube sunk sideways into the wall's face, resting on the ground.
            box = Pieces.Box(new Vector3(depth - 0.6f, 0.6f, 0f), mass, 1.2f);
        });
        float limit = PhysicsWorld.DefaultMaxDepenetrationSpeed + 0.5f;
        float fastest = 0f, fastestMove = 0f;
        var last = box.position;
        for (int i = 0; i < 150; i++)
        {
            h.Host.Step(0.02);
            fastest = MathF.Max(fastest, box.velocity.Length());
            fastestMove = MathF.Max(fastestMove, Vector3.Distance(box.position, last) / 0.02f);
            last = box.position;
        }
        Assert.True(fastestMove <= limit, $"pushed out at {fastestMove:F1} m/s");
        Assert.True(fastest <= limit, $"left with {fastest:F1} m/s");
        Assert.True(box.position.X < -0.55f, $"still {box.position.X + 0.6f:F2} m inside the wall");
        Assert.InRange(box.position.Y, 0.5f, 0.7f);
        Assert.True(box.velocity.Length() < 0.3f, $"still moving at {box.velocity.Length():F2} m/s");
    }

    [Theory]
    [InlineData(0.9f, 12f)]   // a bouncy ball keeps its bounce after a fast landing
    [InlineData(0f, 0f)]      // a dead one stays down
    public void A_fast_landing_keeps_the_bounce_of_its_material(float bounciness, float minRebound)
    {
        Rigidbody ball = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            var b = new GameObject("Ball");
            b.transform.position = new Vector3(0, 20, 0);
            b.AddComponent<SphereCollider>().sharedMaterial = new PhysicMaterial { bounciness = bounciness };
            ball = b.AddComponent<Rigidbody>();
        });
        float up = 0f;
        for (int i = 0; i < 150; i++) { h.Host.Step(0.02); up = MathF.Max(up, ball.velocity.Y); }
        Assert.True(up >= minRebound, $"rebound {up:F1} m/s");
        if (minRebound == 0f) Assert.True(up < 1f, $"a dead ball rebounded at {up:F1} m/s");
    }
}
