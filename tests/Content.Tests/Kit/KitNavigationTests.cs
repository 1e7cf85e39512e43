using Content.Kit;
using Engine;

namespace Content.Tests.Kit;

/// <summary>Level-kit pieces bake into a navigation surface like any static collider.</summary>
public class KitNavigationTests
{
    [Fact]
    public void A_kit_ramp_is_driven_up_and_its_high_end_drops_to_the_ground_without_a_way_down()
    {
        using var h = HostFixture.InScene(_ =>
        {
            var level = new GameObject("Level");
            var ground = new GameObject("Ground");
            ground.transform.SetParent(level.transform, false);
            ground.transform.position = new Vector3(0, -0.25f, 20);
            ground.AddComponent<BoxCollider>().size = new Vector3(40, 0.5f, 80);
            // 8 m wide, rising 3 m over 12 m along +z from z = 10.
            Ramp.Build("Ramp", new Vector3(0, 0, 10), 0f, 8f, 12f, 3f, new Material()).transform.SetParent(level.transform, true);
            level.AddComponent<NavMeshSurface>().BuildNavMesh();
        });
        var path = new NavMeshPath();
        // From the ground in front, up the slope to near its top (2.5 m high at z = 20).
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(0, 2.5f, 20), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(2.5f, path.corners[^1].Y, 0.3f);
        // From the top to the ground behind the back face: round the ramp, never over the 3 m drop.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 2.5f, 20), new Vector3(0, 0, 30), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.True(Length(c) > 25f, $"{Length(c)} m");
        Assert.Contains(c, p => MathF.Abs(p.X) > 4f);
    }

    private static float Length(Vector3[] c) => c.Zip(c.Skip(1), Vector3.Distance).Sum();
}
