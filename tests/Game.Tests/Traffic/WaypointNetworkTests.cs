using Engine;
using Ostrel;

namespace Game.Tests.Traffic;

/// <summary>The way network: lane points of every kind of way and hand, links between lane ends and starts, dead ends, entry slots.</summary>
public sealed class WaypointNetworkTests
{
    /// <summary>
    /// A way along +z through (0,0,0), (0,0,10), (0,0,20), 2 m lanes: where lane <c>side</c>'s node 0 and node 1 lie
    /// (x, z), which way it runs (+1 towards +z), and where the point 3 m ahead of node 0 lies.
    /// </summary>
    [Theory]
    // Two-way, right-hand: lane 1 runs north on the right (+x, seen going north), lane 0 south on the right of its own way.
    [InlineData(false, false, 0, 1, 2f, 0f, 2f, 10f, 1, 2f, 3f)]
    [InlineData(false, false, 0, 0, -2f, 20f, -2f, 10f, -1, -2f, 17f)]
    // Left-hand: the same lanes keep to the left.
    [InlineData(false, false, 1, 1, -2f, 0f, -2f, 10f, 1, -2f, 3f)]
    [InlineData(false, false, 1, 0, 2f, 20f, 2f, 10f, -1, 2f, 17f)]
    // One-way single lane: on the centre line, both sides alike; left-hand runs it from the other end.
    [InlineData(true, false, 0, 1, 0f, 0f, 0f, 10f, 1, 0f, 3f)]
    [InlineData(true, false, 1, 1, 0f, 20f, 0f, 10f, -1, 0f, 17f)]
    // One-way double line, right-hand: both lanes north, lane 1 right of the line, lane 0 left of it.
    [InlineData(true, true, 0, 1, 2f, 0f, 2f, 10f, 1, 2f, 3f)]
    [InlineData(true, true, 0, 0, -2f, 0f, -2f, 10f, 1, -2f, 3f)]
    public void Lane_points_follow_the_kind_of_way_and_the_traffic_hand(bool oneway, bool doubleLine, int hand, int side,
        float x0, float z0, float x1, float z1, int dir, float aheadX, float aheadZ)
    {
        using var h = HostFixture.InScene(_ => { });
        var system = WayPieces.System();
        var way = WayPieces.Straight(system, "W", 0f, 20f, oneway: oneway, doubleLine: doubleLine);
        WayPieces.Rebuild(system);
        way.InvertNodesDirection(hand);
        if (oneway && !doubleLine) way.widthToUse = 0f; // as the rebuild leaves it

        Assert.Equal(new Vector3(x0, 0f, z0), way.Node(side, 0, 0f));
        Assert.Equal(new Vector3(x1, 0f, z1), way.Node(side, 1, 0f));
        var look = Vector3.Transform(Vector3.UnitZ, way.NodeRotation(side, 0));
        Assert.Equal(dir, MathF.Sign(look.Z));
        Assert.Equal(new Vector3(aheadX, 0f, aheadZ), way.AvanceNode(side, 0, 3f));
    }

    [Fact]
    public void Node_zero_of_a_two_way_lane_is_moved_back_by_the_offset_and_a_one_way_lane_ignores_it()
    {
        using var h = HostFixture.InScene(_ => { });
        var system = WayPieces.System();
        var two = WayPieces.Straight(system, "Two", 0f, 20f);
        var one = WayPieces.Straight(system, "One", 0f, 20f, x: 50f, oneway: true, doubleLine: true);
        WayPieces.Rebuild(system);
        Assert.Equal(new Vector3(2f, 0f, -3f), two.Node(1, 0, 3f));
        Assert.Equal(new Vector3(-2f, 0f, 23f), two.Node(0, 0, 3f));
        Assert.Equal(new Vector3(2f, 0f, 10f), two.Node(1, 1, 3f));
        Assert.Equal(one.Node(1, 0, 0f), one.Node(1, 0, 3f));
    }

    /// <summary>
    /// Two one-way roads end to start with a gap: closer than 3 m the second directly continues the first; from 3 m
    /// up to the link limit (30 m, not included) it is a junction link; beyond, nothing; a road listed as "do not
    /// connect" is never linked.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(2.9f, true, true)]
    [InlineData(3f, true, false)]
    [InlineData(29.9f, true, false)]
    [InlineData(30f, false, false)]
    public void A_lane_end_is_linked_to_a_lane_start_by_their_distance(float gap, bool linked, bool direct)
    {
        using var h = HostFixture.InScene(_ => { });
        var system = WayPieces.System();
        var a = WayPieces.Straight(system, "A", 0f, 40f, oneway: true);
        var b = WayPieces.Straight(system, "B", 40f + gap, 80f + gap, oneway: true);
        WayPieces.Rebuild(system);
        Assert.Equal(linked ? new[] { b } : [], a.nextWay1);
        Assert.Equal(direct ? b : null, a.directConnectSide[1]);
        Assert.Equal(direct ? a : null, b.directConnectSide[0]);
        Assert.Equal(!linked, a.bloked);
        Assert.Equal(0f, a.widthToUse);

        a.doNotConnectTo = [b];
        WayPieces.Rebuild(system);
        Assert.Empty(a.nextWay1);
    }

    [Fact]
    public void A_crossing_links_each_arriving_lane_to_the_other_arms_and_never_back_into_its_own_road()
    {
        using var h = HostFixture.InScene(_ => { });
        var system = WayPieces.System();
        // Four two-way arms ending 5 m from the centre.
        var south = WayPieces.Way(system, "S", false, false, 1.75f, new(0, 0, -40), new(0, 0, -5));
        var north = WayPieces.Way(system, "N", false, false, 1.75f, new(0, 0, 5), new(0, 0, 40));
        var east = WayPieces.Way(system, "E", false, false, 1.75f, new(5, 0, 0), new(40, 0, 0));
        var west = WayPieces.Way(system, "W", false, false, 1.75f, new(-40, 0, 0), new(-5, 0, 0));
        WayPieces.Rebuild(system);
        // Northbound from the south (lane 1 of S): on into each of the other arms' outgoing lanes, not back south.
        Assert.Equal(new[] { "E", "N", "W" }, south.nextWay1.Select(w => w.name).Order());
        foreach (var (way, lane) in south.nextWay1.Zip(south.nextWaySide1))
        {
            var start = way.Node(lane, 0, 0f);
            Assert.True(Vector3.Distance(start, Vector3.Zero) < 6f, $"{way.name} lane {lane} starts at {start}");
            // An outgoing lane: its next node is further from the centre than its start.
            Assert.True(way.Node(lane, 1, 0f).Length() > start.Length());
        }
        // Nothing lies beyond the arms' far ends: each is a dead end there, and so a dead-end way.
        Assert.Empty(east.nextWay1);
        Assert.All(new[] { south, north, east, west }, w => Assert.True(w.bloked));
    }

    [Fact]
    public void A_two_way_road_missing_one_continuation_is_a_dead_end_a_one_way_road_only_when_both_are_missing()
    {
        using var h = HostFixture.InScene(_ => { });
        var system = WayPieces.System();
        var two = WayPieces.Straight(system, "Two", 0f, 40f);
        var onward = WayPieces.Straight(system, "Onward", 45f, 80f);
        var pair = WayPieces.Straight(system, "Pair", 0f, 40f, x: 100f, oneway: true, doubleLine: true, width: 1.75f);
        var onwardPair = WayPieces.Straight(system, "OnwardPair", 45f, 80f, x: 100f, oneway: true, doubleLine: true, width: 1.75f);
        var single = WayPieces.Way(system, "Single", true, false, 2f, new Vector3(200f, 0f, 0f));
        WayPieces.Rebuild(system);
        Assert.NotEmpty(two.nextWay1);
        Assert.Empty(two.nextWay0);
        Assert.True(two.bloked);
        Assert.NotEmpty(pair.nextWay1);
        Assert.False(pair.bloked);
        Assert.True(onwardPair.bloked);
        // A way of one waypoint has no lane at all.
        int i = Array.IndexOf(system.ts, single);
        Assert.False(system.Data.tsActive[2 * i]);
        Assert.False(system.Data.tsActive[2 * i + 1]);
    }

    [Fact]
    public void An_entry_slot_is_held_by_one_car_released_only_by_it_or_by_force_and_cleared_by_a_rebuild()
    {
        using var h = HostFixture.InScene(_ => { });
        var system = WayPieces.System();
        var way = WayPieces.Straight(system, "W", 0f, 40f);
        WayPieces.Rebuild(system);
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        var from = new GameObject("From").transform;
        Assert.True(way.SetNodeZero(1, from, a, false));
        Assert.False(way.SetNodeZero(1, null, b, false));
        Assert.Same(a, way.GetNodeZeroCar(1));
        Assert.Same(from, way.GetNodeZeroWay(1));
        Assert.Null(way.GetNodeZeroCar(0));
        Assert.False(way.UnSetNodeZero(1, b, false));
        Assert.True(way.SetNodeZero(1, null, b, true));
        Assert.True(way.UnSetNodeZero(1, b, false));
        Assert.True(way.SetNodeZero(0, from, a, false));
        way.SetNodeZero(1, from, b, false);
        // Whatever held a lane entry before, a rebuilt network starts with every entry free.
        system.UpdateAllWayPoints();
        Assert.Null(way.GetNodeZeroCar(0));
        Assert.Null(way.GetNodeZeroCar(1));
    }
}
