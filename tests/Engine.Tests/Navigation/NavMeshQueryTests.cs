/*
 * Checks point sampling and path finding on baked navigation meshes. Each test builds a small
 * level from slabs, boxes or a street grid inside HostFixture.InScene, bakes it with
 * NavPieces.Surface after the geometry is in place, and then queries through the static NavMesh
 * class. The fixture stays in a using variable so that the scene outlives the queries. Expected
 * positions follow from the agent's 1 m radius, which pulls the walkable edge in from the edge of
 * the ground. Path tests pass in a NavMeshPath and read its status and corners, since a true
 * result alone does not mean the target was reached.
 */
namespace Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    /// <summary>One road, 10 m wide, along z from 0 to 200, with nothing else walkable.</summary>
    private static HostFixture Road() => HostFixture.InScene(_ =>
    {
        var level = new GameObject("Level");
        // The numbers are min x, min z, max x and max z, so the centre line is x = 0 and the
        // walkable part spans x -4..4.
        NavPieces.Slab(level.transform, "Road", -5, 0, 5, 200);
        NavPieces.Surface(level);
    });

    [Theory]
    // 50 m beside the road's edge: found within 100 m (51 m away: the walkable edge keeps the 1 m radius), not within 40 m.
    [InlineData(55f, 1f, 100f, true, 51f)]
    [InlineData(55f, 1f, 40f, false, 0f)]
    // Just above the road: the ground under it.
    [InlineData(0f, 1f, 2f, true, 1f)]
    [InlineData(0f, 1f, 0.5f, false, 0f)]
    // Far below the road counts the drop too.
    [InlineData(0f, -60f, 55f, false, 0f)]
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_distance(float x, float y, float maxDistance, bool found, float distance)
    {
        // The last case starts 60 m straight below the road, so a limit of 55 finds nothing
        // although x and z are on it.
        using var h = Road();
        var source = new Vector3(x, y, 100);
        Assert.Equal(found, NavMesh.SamplePosition(source, out var hit, maxDistance, NavMesh.AllAreas));
        Assert.Equal(found, hit.hit);
        if (found)
        {
            // From (55, 1, 100) the nearest walkable point is about (4, 0, 100): 51 m across and 1
            // m down, or 51.01 m. The tolerance is loose here, while the next check ties the
            // distance closely to the returned position.
            Assert.Equal(distance, hit.distance, 0.6f);
            Assert.Equal(Vector3.Distance(source, hit.position), hit.distance, 0.01f);
            Assert.InRange(hit.position.X, -5f, 5f);
            Assert.Equal(0f, hit.position.Y, 0.01f);
            Assert.Equal(100f, hit.position.Z, 0.6f);
            // The mask holds the area as a bit, not as its index, so it can be tested against an
            // area mask directly.
            Assert.Equal(1 << NavMesh.WalkableArea, hit.mask);
        }
        else
        {
            // A miss fills the position with infinity instead of leaving the source point there,
            // so callers must look at the result before using it.
            Assert.True(float.IsPositiveInfinity(hit.position.X) && float.IsPositiveInfinity(hit.position.Y) && float.IsPositiveInfinity(hit.position.Z));
        }
    }

    [Fact]
    public void SamplePosition_keeps_the_agent_radius_from_the_road_edge_and_refuses_bad_input()
    {
        using var h = Road();
        Assert.True(NavMesh.SamplePosition(new Vector3(30, 0, 100), out var hit, 100, NavMesh.AllAreas));
        Assert.Equal(4f, hit.position.X, 0.01f);   // 5 m half width less the 1 m radius
        // Coordinates that are NaN or infinite give a plain false, not an exception.
        foreach (var bad in new[] { new Vector3(float.NaN, 0, 0), new Vector3(0, float.PositiveInfinity, 100) })
            Assert.False(NavMesh.SamplePosition(bad, out _, 100, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 100), out _, float.NaN, NavMesh.AllAreas));
        // A distance of zero finds nothing, even for a point on the road's surface.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 100), out _, 0f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 100), out _, 100, 1 << 5));   // no such area here
    }

    [Fact]
    public void A_path_across_the_street_grid_is_complete_turns_at_corners_and_keeps_off_the_buildings()
    {
        // Assigned by the scene callback, which has run by the time InScene returns; the
        // footprints are needed later for the clearance check.
        List<(float, float, float, float)> buildings = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var level = new GameObject("City");
            buildings = NavPieces.StreetGrid(level.transform, 4);
            NavPieces.Surface(level);
        });
        // Both ends float 0.5 m above the ground. The path's first and last corners come back
        // dropped onto it at y = 0, as checked below.
        var from = new Vector3(6, 0.5f, 6);       // the street corner at one end
        var to = new Vector3(174, 0.5f, 110);     // a street near the other end (streets at 0, 42, 84, 126, 168)
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        // Start and end make two corners, so three means at least one turn.
        Assert.True(corners.Length >= 3, $"{corners.Length} corners");
        Assert.Equal(new Vector3(6, 0, 6), corners[0]);
        Assert.Equal(new Vector3(174, 0, 110), corners[^1]);
        Assert.All(corners, c => Assert.Equal(0f, c.Y, 0.01f));
        // Never through a building, and at about the agent's radius from them where it passes close.
        Assert.InRange(NavPieces.Clearance(corners, buildings), 0.9f, 12f);
        // Through the streets the shortest way round is no longer than going along two streets.
        float manhattan = MathF.Abs(to.X - from.X) + MathF.Abs(to.Z - from.Z);
        // The bounds are the straight line, about 197.6 m, and the two legs along the streets, 168
        // + 104 = 272 m.
        Assert.InRange(NavPieces.Length(corners), Vector2.Distance(new(6, 6), new(174, 110)), manhattan);
    }

    [Fact]
    public void A_straight_street_gives_a_path_of_two_corners()
    {
        using var h = HostFixture.InScene(_ =>
        {
            var level = new GameObject("City");
            NavPieces.StreetGrid(level.transform, 3);
            NavPieces.Surface(level);
        });
        var path = new NavMeshPath();
        // x = 48 lies in the street that starts at 42. The way crosses side streets, but points on
        // one straight line must add no corners.
        Assert.True(NavMesh.CalculatePath(new Vector3(48, 0, 2), new Vector3(48, 0, 130), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal([new Vector3(48, 0, 2), new Vector3(48, 0, 130)], path.corners);
    }

    [Fact]
    public void An_island_out_of_reach_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        using var h = HostFixture.InScene(_ =>
        {
            var level = new GameObject("Level");
            NavPieces.Slab(level.transform, "Main", 0, 0, 40, 40);
            NavPieces.Slab(level.transform, "Island", 60, 0, 100, 40);   // a 20 m gap
            NavPieces.Surface(level);
        });
        var path = new NavMeshPath();
        // The call returns true for a partial path as well, so only the status tells that the
        // island was not reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 20), new Vector3(80, 0, 30), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // The path ends at the reachable point closest to the target (80, 0, 30): x = 40 - 1, with
        // z kept at the target's 30.
        Assert.Equal(39f, end.X, 0.01f);   // the main slab's edge less the radius
        Assert.Equal(30f, end.Z, 0.01f);
        // From the island towards the main slab likewise; a path within one piece is complete.
        Assert.True(NavMesh.CalculatePath(new Vector3(80, 0, 30), new Vector3(10, 0, 20), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The island begins at x = 60, so its walkable edge is 60 + 1.
        Assert.Equal(61f, path.corners[^1].X, 0.01f);
        Assert.True(NavMesh.CalculatePath(new Vector3(62, 0, 2), new Vector3(98, 0, 38), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Theory]
    [InlineData(150f, 0f)]              // the start 150 m off the mesh
    [InlineData(20f, 30f)]              // high above it
    [InlineData(float.NaN, 0f)]
    public void A_path_from_off_the_mesh_is_invalid_with_no_corners(float offset, float height)
    {
        using var h = Road();
        var path = new NavMeshPath();
        // Filling the path first proves that the failing call below clears old corners and status
        // and does not leave them behind.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 10), new Vector3(0, 0, 150), NavMesh.AllAreas, path));
        Assert.NotEmpty(path.corners);
        var off = new Vector3(offset, height, 100);
        Assert.False(NavMesh.CalculatePath(off, new Vector3(0, 0, 150), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
        // An end point off the mesh fails like a start point does; it does not give a partial
        // path.
        Assert.False(NavMesh.CalculatePath(new Vector3(0, 0, 150), off, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    [Fact]
    public void An_area_left_out_of_the_mask_is_walked_round_or_stops_the_path()
    {
        const int Mud = 3;
        using var h = HostFixture.InScene(_ =>
        {
            var level = new GameObject("Level");
            NavPieces.Slab(level.transform, "Yard", 0, 0, 60, 60);
            // A mud strip across the yard, leaving a lane at x 50..60.
            var mud = NavPieces.Box(level.transform, "Mud", new Vector3(25, 0.05f, 30), new Vector3(50, 0.1f, 6));
            var m = mud.AddComponent<NavMeshModifier>();
            m.overrideArea = true;
            m.area = Mud;
            NavPieces.Surface(level);
        });
        var path = new NavMeshPath();
        var from = new Vector3(10, 0, 10);
        var to = new Vector3(10, 0, 50);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // With mud allowed the line at x = 10 runs straight across the strip, leaving just start
        // and end.
        Assert.Equal(2, path.corners.Length);

        // Clears the mud's bit and keeps the other areas.
        int noMud = NavMesh.AllAreas & ~(1 << Mud);
        Assert.True(NavMesh.CalculatePath(from, to, noMud, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.All(path.corners, c => Assert.False(c.X < 50 && c.Z > 27 && c.Z < 33));
        // Start, two corners round the strip's end near x = 50, and the destination.
        Assert.True(path.corners.Length >= 4);
        // Straight across is 40 m. Round (50, 27) and (50, 33) it is about 43.5 + 6 + 43.5 = 93 m,
        // so over 80 proves the detour.
        Assert.True(NavPieces.Length(path.corners) > 80f);
        Assert.True(NavMesh.SamplePosition(new Vector3(25, 0, 30), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(1 << Mud, hit.mask);
        // The strip's nearest edges are 3 m away in z, so the search needs a wider range than 1 m
        // to reach plain yard.
        Assert.True(NavMesh.SamplePosition(new Vector3(25, 0, 30), out hit, 10f, noMud));
        Assert.Equal(1 << NavMesh.WalkableArea, hit.mask);

        // Only the mud allowed: the yard cannot be left.
        Assert.False(NavMesh.CalculatePath(from, to, 1 << Mud, path));
    }

    [Fact]
    public void A_path_object_is_reused_and_hands_out_copies_of_its_corners()
    {
        using var h = Road();
        var path = new NavMeshPath();
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 10), new Vector3(0, 0, 150), NavMesh.AllAreas, path));
        // Reading corners hands out a new array, so writing to it must not change the path.
        var copy = path.corners;
        copy[0] = Vector3.One;
        Assert.NotEqual(Vector3.One, path.corners[0]);
        var few = new Vector3[1];
        // A buffer shorter than the path is filled as far as it goes, and the result is the count
        // written. With room for 8, the straight road gives its 2 corners.
        Assert.Equal(1, path.GetCornersNonAlloc(few));
        Assert.Equal(path.corners[0], few[0]);
        Assert.Equal(2, path.GetCornersNonAlloc(new Vector3[8]));
        // Clearing returns the object to the state of a new one, with no corners and an invalid
        // status.
        path.ClearCorners();
        Assert.Empty(path.corners);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }
}
