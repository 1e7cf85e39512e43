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
        Assert.True(NavPieces.Length(c) > 25f, $"{NavPieces.Length(c)} m");
        Assert.Contains(c, p => MathF.Abs(p.X) > 4f);
    }

    /// <summary>
    /// A street from the south into a crossing, its arms 30 m long, a house in the crossing's north-east corner, on
    /// grass to the horizon; navigation baked over 160 m round the crossing.
    /// </summary>
    private static HostFixture Town() => HostFixture.WithContent().Scene("Town", _ =>
    {
        var level = new LevelBuilder("Town");
        level.Ground(Surface.Grass);
        var crossing = level.Junction(level.Road(new RoadPose(new Vector3(0, 0, -60), 0), 40, RoadStyle.Street), RoadStyle.Street);
        level.Road(crossing.Exit(JunctionArms.Ahead), 30, RoadStyle.Street);
        level.Road(crossing.Exit(JunctionArms.Right), 30, RoadStyle.Street);
        level.Building("House", new Vector3(30, 0, 10), new Vector2(30, 30), 12);
        level.Spawn(new Vector3(0, 0.1f, -58), 0, "Start");
        level.Finish();
        level.Navigation(new Bounds(new Vector3(0, 0, 0), new Vector3(160, 0, 160)));
    }).Start("Town");

    [Fact]
    public void A_kit_town_bakes_over_its_area_with_the_house_only_blocking()
    {
        using var t = Town();
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
        var path = new NavMeshPath();
        // From the street in the south to the grass behind the house: the straight line crosses the house, the way runs round it.
        var from = new Vector3(1.5f, 0, -55);
        var to = new Vector3(30, 0, 40);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var house = (15f, -5f, 45f, 25f);
        Assert.True(NavPieces.Clearance([from, to], [house]) <= 0);
        Assert.InRange(NavPieces.Clearance(path.corners, [house]), 0.9f, 3f);
        Assert.True(path.corners.Length >= 3);
        Assert.All(path.corners, c => Assert.InRange(c.Y, -0.1f, 0.3f));
        // Neither the house's floor nor its roof is walkable; nor is anything beyond the area.
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 0, 10), out _, 5f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 12, 10), out _, 5f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(300, 0, 0), out _, 50f, NavMesh.AllAreas));
        // The cut at the area's side is no edge: the ground is walkable right up to it.
        Assert.True(NavMesh.SamplePosition(new Vector3(79.8f, 0, -60), out var hit, 0.5f, NavMesh.AllAreas));
        Assert.Equal(-0.03f, hit.position.Y, 0.02f);
    }
}
