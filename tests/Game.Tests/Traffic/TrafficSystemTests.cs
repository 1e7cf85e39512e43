/*
 * Tests how traffic is set up and spawned: where spawn points lie, which of them a run may use,
 * how cars return to the pool, and how the traffic hand changes lanes and road marks. Most tests
 * build the small road network in Ring, call InitTraffic to collect the spawn points, set
 * maxVehiclesSpawn and then start SpawnCar. Spawning is spread over game time, so a test has to
 * run the clock before it counts cars. Cars and crates share one layer, the one the system checks
 * for obstacles.
 */
using Engine;
using Ostrel;
using TrafficMod;

namespace Game.Tests.Traffic;

/// <summary>The traffic system: spawn points, the spawn run, the pool and the car container, the traffic hand.</summary>
public sealed class TrafficSystemTests
{
    /// <summary>
    /// Used as a layer number on objects and as the bit mask 1 &lt;&lt; 8 in the system. A crate on
    /// another layer would not block a spawn point.
    /// </summary>
    private const int CarLayer = 8;

    /// <summary>A bare traffic car: a body and a box, no wheels (it is placed, never driven here).</summary>
    private static TrafficCar Template()
    {
        var go = new GameObject("TemplateCar") { layer = CarLayer };
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
        var car = go.AddComponent<TrafficCar>();
        car.myRigidbody = go.GetComponent<Rigidbody>();
        return car;
    }

    /// <summary>
    /// A one-way ring of four ways (segments of 50, 15 + 24, 49 and 39 m: 2, 0 + 1, 2 and 1 spawn points) and a
    /// dead-end way of 60 m beside it, under one system with a bare car template.
    /// </summary>
    private static (TrafficSystem system, OstrelWaypointsContainer[] ring, OstrelWaypointsContainer dead) Ring()
    {
        var system = WayPieces.System();
        // Each way begins about 1.4 m from where the one before it ends, and D ends near the start
        // of A; Rebuild joins them into a ring. The dead-end way lies 160 m away, so no other way
        // is near its end.
        var a = WayPieces.Way(system, "A", true, false, 2f, new(0, 0, 0), new(0, 0, 50));
        var b = WayPieces.Way(system, "B", true, false, 2f, new(1, 0, 51), new(16, 0, 51), new(40, 0, 51));
        var c = WayPieces.Way(system, "C", true, false, 2f, new(41, 0, 50), new(41, 0, 1));
        var d = WayPieces.Way(system, "D", true, false, 2f, new(40, 0, 0), new(1, 0, 0));
        var dead = WayPieces.Way(system, "Dead", true, false, 2f, new(200, 0, 0), new(200, 0, 60));
        system.IaCars = [Template()];
        system._obstacleLayer = 1 << CarLayer;
        // Rebuilding comes last, when all ways exist, since the joins and the blocked marks depend
        // on the neighbours.
        WayPieces.Rebuild(system);
        return (system, [a, b, c, d], dead);
    }

    /// <summary>
    /// The filter uses the engine's truth test for objects, which drops destroyed cars as well as
    /// null. A way without cars has no key, so the expected dictionaries below also prove that the
    /// ways they leave out are empty.
    /// </summary>
    private static Dictionary<string, int> CarsPerWay(TrafficSystem system)
        => system.Cars.Where(c => c).GroupBy(c => c.atualWay!.name).ToDictionary(g => g.Key, g => g.Count());

    [Fact]
    public void Spawn_points_lie_every_20_m_of_a_segment_on_every_way_that_is_not_a_dead_end()
    {
        using var h = HostFixture.InScene(_ => { });
        var (system, ring, dead) = Ring();
        Assert.True(dead.bloked);
        Assert.All(ring, w => Assert.False(w.bloked));
        system.InitTraffic(null);
        // A segment gets one point per full 20 m: 50 m gives 2, 24 m gives 1, 49 m gives 2, 39 m
        // gives 1 and 15 m none, six in all.
        Assert.Equal(6, system.SpawnPoints.Count);
        var byWay = system.SpawnPoints.GroupBy(p => p.wayScript!.name).ToDictionary(g => g.Key, g => g.ToList());
        Assert.Equal([2, 1, 2, 1], new[] { "A", "B", "C", "D" }.Select(n => byWay[n].Count));
        // B's first segment is 15 m: its one point is on the second segment.
        Assert.Equal(1, byWay["B"][0].node);
        // The points are spread evenly over the segment, so A's two lie 50 / 2 = 25 m apart and
        // not 20.
        Assert.Equal(new[] { 0f, 25f }, byWay["A"].Select(p => p.locate));
        // Side, node and distance must lead back to the stored position, so the two descriptions
        // of a point cannot drift apart.
        Assert.All(system.SpawnPoints, p => Assert.Equal(p.wayScript!.AvanceNode(p.side, p.node, p.locate), p.position));

        // A limit of 0 is reported in the log rather than treated as an empty run.
        system.maxVehiclesSpawn = 0;
        system.LoadCars(0);
        Assert.True(h.Logged("You need to set the maximum number of vehicles in the Traffic System"));
    }

    [Fact]
    public void A_spawn_run_fills_priority_ways_first_never_blocked_ways_and_skips_occupied_points()
    {
        using var h = HostFixture.InScene(_ => { });
        var (system, ring, _) = Ring();
        system.priorWayPoint.Add(ring[2]);
        system.blockWayPoint.Add(ring[0]);
        system.InitTraffic(null);
        // C alone has two points, so a limit of two is used up on the priority way before B or D
        // get a turn.
        system.maxVehiclesSpawn = 2;
        system.SpawnCar(true, null);
        h.RunFor(1);
        Assert.Equal(new Dictionary<string, int> { ["C"] = 2 }, CarsPerWay(system));
        Assert.Equal(2, system.nVehicles);

        // Without priority: A stays blocked, and a crate over D's one point keeps it empty; B and C get their cars.
        system.ClearVehicles();
        var box = new GameObject("Crate") { layer = CarLayer };
        box.transform.position = system.SpawnPoints.First(p => p.wayScript == ring[3]).position;
        box.AddComponent<BoxCollider>().size = Vector3.One;
        system.priorWayPoint.Clear();
        // The limit is above the number of usable points. The run must end and call back when the
        // points run out, with three cars and not ten.
        system.maxVehiclesSpawn = 10;
        bool done = false;
        system.SpawnCar(false, () => done = true);
        Assert.True(h.RunUntil(() => done, 600));
        Assert.Equal(new Dictionary<string, int> { ["B"] = 1, ["C"] = 2 }, CarsPerWay(system));
        // The cars of a spawn run wait until they are allowed to move.
        Assert.All(system.Cars, c => Assert.False(c._carMove));
        // Spawned cars stand still until this call, which reaches all cars of the system at once.
        system.AllowCarMove(true);
        Assert.All(system.Cars, c => Assert.True(c._carMove));
    }

    // A crate beside or ahead of a spawn point on a road along +x. The default cube reaches 5 m every way; a box
    // of a lane's width, turned with the lane, leaves the neighbouring lane's places alone but not its own.
    [Theory]
    [InlineData(5f, 0f, 3.5f, false)]
    [InlineData(1.6f, 0f, 3.5f, true)]
    [InlineData(1.6f, 4f, 0f, false)]
    [InlineData(1.6f, 5.8f, 0f, true)]
    [InlineData(1.6f, -4f, 1f, false)]
    public void A_spawn_point_is_taken_by_what_stands_in_its_box_turned_with_the_lane(float halfAcross, float ahead, float beside, bool free)
    {
        using var h = HostFixture.InScene(_ => { });
        var system = WayPieces.System();
        var way = WayPieces.Way(system, "East", false, false, 1.75f, new(0, 0, 0), new(50, 0, 0));
        system._obstacleLayer = 1 << CarLayer;
        // Half sizes across, up and along the lane. The crate adds 0.5 m on each side, so along
        // the lane the reach is 5.5 m: 4 m ahead is taken, 5.8 m is free. Across it is 1.6 + 0.5 =
        // 2.1 m, so 3.5 m beside is free, while the 5 m default reaches it.
        system.spawnBoxHalfExtents = new Vector3(halfAcross, 2.5f, 5f);
        WayPieces.Rebuild(system);
        var p = way.AvanceNode(1, 0, 20f);
        var rotation = way.NodeRotation(1, 0);
        var crate = new GameObject("Crate") { layer = CarLayer };
        // The lane runs along x, so "beside" is an offset in z. A box not turned with the lane
        // would lay its long side across and report the crate 3.5 m beside as being in the way.
        crate.transform.position = p + new Vector3(ahead, 0.5f, -beside);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        h.RunFor(0.05f);
        Assert.Equal(free, system.CanSpawnVehicle(p, rotation));
    }

    /// <summary>
    /// A fast run waits a fixed 0.02 s. A slow one spreads two seconds over the gaps between cars,
    /// 2 / (max - 1): 50 cars give 2 / 49, two cars give 2. A single car has no gap and gives 0,
    /// not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(true, 50, 0.02f)]
    [InlineData(false, 50, 2f / 49f)]
    [InlineData(false, 2, 2f)]
    [InlineData(false, 1, 0f)]
    public void Spawning_waits_between_points_by_the_car_count(bool fast, int max, float delay)
    {
        using var h = HostFixture.InScene(_ => { });
        var system = WayPieces.System();
        system.maxVehiclesSpawn = max;
        Assert.Equal(delay, system.SpawnDelay(fast), 5);
    }

    [Fact]
    public void Cleared_cars_go_back_to_the_pool_and_are_handed_out_again_under_the_one_car_container()
    {
        using var h = HostFixture.InScene(_ => { });
        var (system, _, _) = Ring();
        system.InitTraffic(null);
        system.maxVehiclesSpawn = 4;
        system.SpawnCar(true, null);
        h.RunFor(1);
        // A copy of the list is taken, since clearing empties the system's own.
        var first = system.Cars.ToList();
        Assert.Equal(4, first.Count);
        Assert.All(first, c => Assert.Equal("CarContainer_Traffic", c.transform.parent!.name));

        system.ClearVehicles();
        Assert.Equal(0, system.nVehicles);
        Assert.Empty(system.Cars);
        Assert.All(first, c => Assert.False(c.gameObject.activeSelf));
        // The pool counts idle cars by the template they were made from.
        Assert.Equal(4, TrafficPool.Instance.IdleCount(system.IaCars[0]));

        // A second start: the same container and, while the pool holds them, the same cars.
        system.InitTraffic(null);
        system.SpawnCar(true, null);
        h.RunFor(1);
        // The pool may hand cars out in a different order, so both lists are sorted by instance ID
        // before they are compared.
        Assert.Equal(first.OrderBy(c => c.GetInstanceID()), system.Cars.OrderBy(c => c.GetInstanceID()));
        // The search includes inactive objects, so a second container that was merely switched off
        // would be found too.
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(true), t => t.name == "CarContainer_Traffic");
    }

    [Fact]
    public void A_car_leaving_the_road_frees_the_lane_entries_it_holds_whether_pushed_disabled_or_destroyed()
    {
        using var h = HostFixture.InScene(_ => { });
        var (system, ring, _) = Ring();
        system.InitTraffic(null);
        system.maxVehiclesSpawn = 3;
        system.SpawnCar(true, null);
        h.RunFor(1);
        var cars = system.Cars.ToArray();
        // Each car takes the entry into the next way of the ring. The call returns true when the
        // entry is granted, so a false here would mean the setup is wrong.
        for (int i = 0; i < 3; i++) Assert.True(ring[i + 1].SetNodeZero(1, ring[i].transform, cars[i].transform, false));
        cars[0].Push();
        cars[1].gameObject.SetActive(false);
        EngineObject.Destroy(cars[2].gameObject);
        // Destroy takes effect at the end of the frame, so the third car lets go of its entry only
        // after one has run.
        h.Frames(1);
        // No car that left holds a lane entry: the next car gets each of them at once.
        var next = new GameObject("Next").transform;
        for (int i = 1; i <= 3; i++) Assert.True(ring[i].SetNodeZero(1, null, next, false), ring[i].name);
    }

    [Fact]
    public void Every_start_draws_a_fresh_update_interval_so_restarts_never_make_it_drift()
    {
        using var h = HostFixture.InScene(_ => { });
        var (system, _, _) = Ring();
        system.InitTraffic(null);
        system.maxVehiclesSpawn = 1;
        system.SpawnCar(true, null);
        h.RunFor(0.5);
        var car = system.Cars[0];
        var seen = new List<float>();
        for (int i = 0; i < 400; i++)
        {
            // Init is called again and again on the same car. If it added its jitter to the
            // previous interval, the values would wander out of the range around the base; the
            // count of distinct values shows that a new one is really drawn.
            car.Init();
            seen.Add(car._checkInterval);
        }
        Assert.All(seen, v => Assert.InRange(v, TrafficCar.BaseCheckInterval - TrafficCar.CheckJitter, TrafficCar.BaseCheckInterval + TrafficCar.CheckJitter));
        Assert.True(seen.Distinct().Count() > 100);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    public void The_traffic_hand_sets_the_lanes_and_shows_the_road_marks_of_its_side(int hand, bool mark, bool reversed)
    {
        using var h = HostFixture.InScene(_ => { });
        var system = WayPieces.System();
        var way = WayPieces.Straight(system, "W", 0f, 40f);
        GameObject Under(Transform parent, string name) { var g = new GameObject(name); g.transform.SetParent(parent, false); return g; }
        var marks = Under(system.transform, "Road-Mark");
        var markChild = Under(marks.transform, "RoadMark");
        var rev = Under(system.transform, "Road-Mark-Rev");
        var revChild = Under(rev.transform, "RoadMarkRev");
        rev.SetActive(false); // marks are switched inactive or not
        system.ts = [way];
        system.DeffineDirection(hand);
        // The flag read is the child's own, so it counts even though the parent of the reversed
        // marks is switched off.
        Assert.Equal(mark, markChild.activeSelf);
        Assert.Equal(reversed, revChild.activeSelf);
        Assert.Equal(hand, way.rightHand);
        // The sign of the width decides on which side of the centre line the lanes lie. Hands 1
        // and 2 both mirror them.
        Assert.Equal(hand == 0 ? 2f : -2f, way.widthToUse);
        Assert.Equal(hand, system.trafficLightHand);
    }

    [Fact]
    public void A_city_of_the_older_lights_without_a_hand_switch_is_reported_and_its_network_still_built()
    {
        using var h = HostFixture.InScene(_ => { });
        var system = WayPieces.System();
        var way = WayPieces.Straight(system, "W", 0f, 40f);
        // The object has no components; being found under this name is enough to mark the city as
        // one with the older lights.
        _ = new GameObject("Traffic-Light-T");
        system.ts = [way];
        system.DeffineDirection(1);
        Assert.True(h.Logged("It is not compatible with the previous traffic system."));
        Assert.Equal(5, way.waypoints.Count);
        // Hand 1 was asked for but the way stays at 0: the change of hand is refused, while the
        // waypoints are still built.
        Assert.Equal(0, way.rightHand);
    }
}
