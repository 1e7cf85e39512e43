/*
 * Checks AIPath, which turns a distance along a route into a position, a direction of travel and
 * the blended values of the waypoints around it. AIRoute.Build makes the paths, mostly from two
 * fixed routes: an open L of 20 m, and a square whose closing side brings it to 40 m. An open path
 * holds its ends, while a looped one wraps the distance in both directions. A path reads its
 * waypoints when it wakes and enters a static list that drivers share, so each test first opens a
 * host for it to live in.
 */
using Content.Kit;
using Engine;
using Engine.Scenes;
using Tarvo;

namespace Game.Tests.AI;

public sealed class AIPathTests
{
    // An open L: 10 m north, then 10 m east. Each waypoint's values (left, right, limit) are distinct.
    private static readonly RouteWaypoint[] OpenL =
    [
        new(new Vector3(0, 0, 0), 1, 2, 10),
        new(new Vector3(0, 0, 10), 3, 4, 20),
        new(new Vector3(10, 0, 10), 5, 6, 30),
    ];

    // A 10 m square driven clockwise seen from above: north, east, south, then back west to the start.
    private static readonly RouteWaypoint[] Square =
    [
        new(new Vector3(0, 0, 0), 1, 1, 10),
        new(new Vector3(0, 0, 10), 2, 2, 20),
        new(new Vector3(10, 0, 10), 3, 3, 30),
        new(new Vector3(10, 0, 0), 4, 4, 40),
    ];

    /// <summary>
    /// An empty scene; the tests build their paths in it after it has started.
    /// </summary>
    private static HostFixture Host() => HostFixture.InScene(_ => { });

    /// <summary>
    /// Each row holds the distance, the expected x and z, the left and right zones, the speed limit
    /// and whether the direction is zero. The direction comes from a second sample slightly further
    /// on: at 20 m that sample is held at the end as well, so the two coincide, while at 10 m the
    /// path still has a leg ahead.
    /// </summary>
    [Theory]
    // beyond the end: the last waypoint, its values, no direction (both samples on it)
    [InlineData(25f, 10f, 10f, 5f, 6f, 30f, true)]
    [InlineData(20f, 10f, 10f, 5f, 6f, 30f, true)]
    // before the start: the first waypoint and its values (the look 0.1 m on is held there too)
    [InlineData(-5f, 0f, 0f, 1f, 2f, 10f, true)]
    // a waypoint on the way: its own position and values
    [InlineData(10f, 0f, 10f, 3f, 4f, 20f, false)]
    public void An_open_path_holds_its_ends_and_passes_through_its_waypoints(float dist, float x, float z, float left, float right, float limit, bool noDirection)
    {
        using var t = Host();
        var path = AIRoute.Build("Open", OpenL, looped: false);
        Assert.Equal(20f, path.Length, 4);
        var p = path.GetRoutePoint(dist);
        Assert.Equal(x, p.Position.X, 3);
        Assert.Equal(z, p.Position.Z, 3);
        // Compared without tolerance, because exactly on a waypoint, or held at an end, nothing
        // may be blended in from a neighbour.
        Assert.Equal((left, right, limit), (p.OvertakeZoneLeft, p.OvertakeZoneRight, p.SpeedLimit));
        Assert.Equal(noDirection, p.Direction == Vector3.Zero);
    }

    [Fact]
    public void Values_blend_linearly_between_the_waypoints_around_the_distance_and_the_direction_is_a_unit_vector_of_travel()
    {
        using var t = Host();
        var path = AIRoute.Build("Open", OpenL, looped: false);
        // A quarter of the first 10 m leg. Left goes from 1 toward 3 and gives 1.5, right from 2
        // toward 4 gives 2.5, and the limit from 10 toward 20 gives 12.5.
        var p = path.GetRoutePoint(2.5f);
        Assert.Equal(1.5f, p.OvertakeZoneLeft, 4);
        Assert.Equal(2.5f, p.OvertakeZoneRight, 4);
        Assert.Equal(12.5f, p.SpeedLimit, 4);
        Assert.Equal(1f, p.Direction.Length(), 4);
        // Asks for more than 0.9 and not for 1, because the path curves near its waypoints and
        // need not point straight along the leg.
        Assert.True(p.Direction.Z > 0.9f, $"direction {p.Direction} should point north on the first leg");
        var east = path.GetRoutePoint(15f);
        Assert.True(east.Direction.X > 0.9f, $"direction {east.Direction} should point east on the second leg");
    }

    [Theory]
    [InlineData(7.3f)]
    [InlineData(0f)]
    [InlineData(33.1f)]
    public void A_looped_path_gives_one_sample_for_every_lap_of_the_distance_negative_ones_included(float dist)
    {
        using var t = Host();
        var path = AIRoute.Build("Loop", Square);
        // Three sides plus the closing one back to the first waypoint; Build makes a loop unless
        // told otherwise.
        Assert.Equal(40f, path.Length, 4);
        var reference = path.GetRoutePoint(dist);
        // Covers laps in both directions and one far out: 25 laps add 1000 m, where a float keeps
        // fewer decimals. The checks below therefore allow 2 cm and one decimal of the limit.
        foreach (int k in new[] { -3, -1, 1, 2, 25 })
        {
            var p = path.GetRoutePoint(dist + k * path.Length);
            Assert.True(Vector3.Distance(reference.Position, p.Position) < 0.02f, $"lap {k}: {p.Position} vs {reference.Position}");
            Assert.Equal(reference.SpeedLimit, p.SpeedLimit, 1);
        }
    }

    [Fact]
    public void Just_below_its_length_a_looped_path_lies_on_the_closing_segment_back_to_the_first_waypoint()
    {
        using var t = Host();
        var path = AIRoute.Build("Loop", Square);
        // 9.5 m into the closing side, which runs from (10, 0, 0) to the origin, so 0.95 of the
        // way along it.
        var p = path.GetRoutePoint(39.5f);
        // A straight side would put the point at x = 0.5 and z = 0; the bounds leave room for the
        // curve around the corner.
        Assert.True(p.Position.X is > 0f and < 1f && MathF.Abs(p.Position.Z) < 0.3f, $"{p.Position} should be just short of the start");
        // Westward, already curving into the next leg north.
        Assert.True(p.Direction.X < -0.7f && p.Direction.Z > 0f, $"direction {p.Direction} should point west, back to the start");
        Assert.Equal(4f - 3f * 0.95f, p.OvertakeZoneLeft, 3); // from the last waypoint's 4 toward the first's 1
    }

    [Fact]
    public void A_looped_path_of_two_waypoints_runs_out_and_back_along_one_line()
    {
        using var t = Host();
        var path = AIRoute.Build("Shuttle", [new(new Vector3(0, 0, 0)), new(new Vector3(0, 0, 10))]);
        // 10 m out and 10 m back, so 5 m and 15 m are the same place passed in opposite
        // directions.
        Assert.Equal(20f, path.Length, 4);
        var outward = path.GetRoutePoint(5f);
        var back = path.GetRoutePoint(15f);
        Assert.Equal(new Vector3(0, 0, 5), outward.Position);
        Assert.Equal(new Vector3(0, 0, 5), back.Position);
        Assert.True(outward.Direction.Z > 0.99f && back.Direction.Z < -0.99f, $"{outward.Direction} then {back.Direction}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Waypoints_in_one_place_give_that_place_and_finite_values_everywhere(bool looped)
    {
        using var t = Host();
        var spot = new Vector3(4, 0, 4);
        // The route has no length at all, so each distance must give the one place and no
        // direction.
        var all = AIRoute.Build("Dot", [new(spot), new(spot), new(spot)], looped);
        // The repeated waypoint makes a leg of length 0 at 10 m. The distances 10 and 10.05 sample
        // on it and just beyond, where dividing by the length of that leg would give a value that
        // is not finite.
        var twin = AIRoute.Build("Twin", [new(new Vector3(0, 0, 0)), new(new Vector3(0, 0, 10)), new(new Vector3(0, 0, 10)), new(new Vector3(10, 0, 10))], looped);
        foreach (float d in new[] { -7f, 0f, 3f, 10f, 10.05f, 40f })
        {
            var p = all.GetRoutePoint(d);
            Assert.Equal(spot, p.Position);
            Assert.Equal(Vector3.Zero, p.Direction);
            var q = twin.GetRoutePoint(d);
            // One sum tests all the terms together, since a NaN or an infinity in any of them
            // makes the sum not finite.
            Assert.True(float.IsFinite(q.Position.X + q.Position.Z + q.Direction.X + q.SpeedLimit), $"at {d}: {q.Position} {q.Direction}");
            Assert.InRange(twin.I, 0f, 1f);
        }
    }

    [Fact]
    public void Speed_limits_are_clamped_into_zero_to_the_paths_maximum_when_it_wakes()
    {
        using var t = Host();
        var path = AIRoute.Build("Limits", [new(new Vector3(0, 0, 0), SpeedLimit: 80f), new(new Vector3(0, 0, 10), SpeedLimit: -5f), new(new Vector3(0, 0, 20), SpeedLimit: 30f)],
            looped: false, maxSpeedLimit: 50f);
        // 80 is cut to the path's maximum of 50, -5 is raised to 0, and 30 lies in the range and
        // stays.
        Assert.Equal([50f, 0f, 30f], path.Waypoints.Select(w => w.SpeedLimit));
    }

    [Fact]
    public void The_first_path_to_wake_serves_every_driver_and_a_path_of_an_unloaded_scene_does_not_block_the_next_one()
    {
        using var t = new HostFixture(label: "paths")
            .Scene("One", _ =>
            {
                AIRoute.Build("A", Square);
                AIRoute.Build("B", Square);
            })
            .Scene("Two", _ => AIRoute.Build("C", Square))
            .Start("One");
        // Both paths are in the list, but the one built first is the one drivers get.
        Assert.Equal("A", AIPath.FirstPath!.name);
        Assert.Equal(2, AIPath.AIPaths.Count);

        SceneManager.LoadScene("Two");
        // Gives the scene change a few frames to finish before the static list is read.
        t.Frames(3);
        // The paths of the first scene have to leave the list when it unloads, or "A" would still
        // be served here.
        Assert.Equal("C", AIPath.FirstPath!.name);
        Assert.Equal(["C"], AIPath.AIPaths.Select(p => p.name));
    }

    [Fact]
    public void The_route_is_fixed_when_the_path_wakes()
    {
        using var t = Host();
        var path = AIRoute.Build("Open", OpenL, looped: false);
        // Moves the last waypoint's object after the path has woken. A path that read it again
        // would grow longer than 20 m and end at x = 50.
        path.transform.GetChild(2).position = new Vector3(50, 0, 50);
        Assert.Equal(20f, path.Length, 4);
        // 30 m lies beyond the end, so this is the last waypoint as it was on waking.
        Assert.Equal(10f, path.GetRoutePoint(30f).Position.X, 3);
    }
}
