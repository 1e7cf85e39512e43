using Content.Traffic;
using Content.Vehicles;
using Engine;
using Ostrel;

namespace Content.Tests.Traffic;

/// <summary>Traffic cars from the shipped car models driving the kit town: lanes, red lights, lane entries, dead ends, despawning, rays.</summary>
public sealed class TrafficDrivingTests
{
    /// <summary>Records the traffic cars a car touches.</summary>
    private sealed class Bumps : Component
    {
        public readonly List<string> touched = new();

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.transform?.GetComponent<TrafficCar>() is { } other) touched.Add(other.name);
        }
    }

    /// <summary>The town's traffic started: network rebuilt, cars placed (none moving yet).</summary>
    private static (HostFixture host, TrafficSystem system) Town(int cars, bool lights = true, Transform? player = null, float around = 150f, IEnumerable<string>? paths = null)
    {
        TrafficSystem system = null!;
        var h = HostFixture.WithContent().Scene("Town", _ =>
        {
            system = TrafficTown.Build(cars, paths is null ? null : TrafficCars.Load(paths), lights).System;
            system.around = around;
        }).Start("Town");
        system.UpdateAllWayPoints();
        system.InitTraffic(player);
        return (h, system);
    }

    /// <summary>A car put on lane <paramref name="side"/> of <paramref name="way"/>, <paramref name="along"/> metres into segment <paramref name="node"/>.</summary>
    private static TrafficCar Put(TrafficSystem system, OstrelWaypointsContainer way, int side, int node, float along)
    {
        var point = new TrafficSystem.WpDataSpawn { wayScript = way, side = side, node = node, locate = along, rotation = way.NodeRotation(side, node) };
        var car = system.SpawnAt(point) ?? throw new InvalidOperationException($"no room on {way.name}");
        car.gameObject.AddComponent<Bumps>();
        return car;
    }

    /// <summary>The way whose first and last waypoints are nearest to <paramref name="a"/> and <paramref name="b"/>.</summary>
    private static OstrelWaypointsContainer WayBetween(TrafficSystem system, Vector3 a, Vector3 b)
        => system.ts.OrderBy(w => Vector3.Distance(w.waypoints[0].position, a) + Vector3.Distance(w.waypoints[^1].position, b)).First();

    /// <summary>Holds a crossing at one code (run a frame first, so that its own start has happened).</summary>
    private static void Freeze(TrafficLights2 lights, int code)
    {
        lights.CancelInvoke();
        lights.status = code;
        lights.Show(code);
    }

    [Fact]
    public void Cars_drive_round_the_town_for_two_minutes_on_the_right_of_the_road()
    {
        var (h, system) = Town(16);
        using var _ = h;
        system.SpawnCar(true, null);
        h.RunFor(1);
        Assert.Equal(16, system.nVehicles);
        system.AllowCarMove(true);
        var last = system.Cars.ToDictionary(c => c, c => c.transform.position);
        int samples = 0, wrongSide = 0, offRoad = 0;
        float travelled = 0f;
        for (int step = 0; step < 240; step++)
        {
            h.RunFor(0.5);
            foreach (var c in system.Cars)
            {
                var p = c.transform.position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{c.name} at {p}");
                travelled += Vector3.Distance(p, last[c]);
                last[c] = p;
                // Beside a junction's square the car is on a street of the grid: check which half it drives on.
                float gx = MathF.Round(p.X / TrafficTown.Spacing) * TrafficTown.Spacing, gz = MathF.Round(p.Z / TrafficTown.Spacing) * TrafficTown.Spacing;
                float dx = p.X - gx, dz = p.Z - gz;
                if (MathF.Abs(dx) < 12f && MathF.Abs(dz) < 12f) continue;
                samples++;
                bool alongZ = MathF.Abs(dx) < MathF.Abs(dz);
                float lateral = alongZ ? dx : dz;
                if (MathF.Abs(lateral) > TrafficTown.Style.HalfWidth) offRoad++;
                var f = c.transform.forward;
                // Right of the centre line seen along the car's heading (right of +z is +x, right of +x is −z).
                float right = alongZ ? lateral * MathF.Sign(f.Z) : -lateral * MathF.Sign(f.X);
                if (right < 0f) wrongSide++;
            }
        }
        Assert.DoesNotContain(h.Host.Log, l => l.IsError);
        Assert.True(travelled / system.Cars.Count > 400f, $"a car covered {travelled / system.Cars.Count:0} m on average in 120 s");
        Assert.True(wrongSide < samples / 100, $"{wrongSide} of {samples} samples on the left of the road");
        Assert.True(offRoad < samples / 100, $"{offRoad} of {samples} samples off the asphalt");
    }

    [Fact]
    public void A_car_stops_at_the_red_light_and_the_car_behind_waits_with_it_until_green()
    {
        var (h, system) = Town(4, paths: [TrafficCars.Path("CityHatch", "Red")]);
        using var _ = h;
        var lights = EngineObject.FindObjectsOfType<TrafficLights2>().Single();
        h.Frames(1);
        Freeze(lights, 13); // north and south red, east and west green
        // The street arriving at the crossing from the south; northbound is its lane 1.
        var south = WayBetween(system, TrafficTown.Junction(1, 0), TrafficTown.Crossing);
        var first = Put(system, south, 1, 1, 6f);
        var second = Put(system, south, 1, 0, 6f);
        system.AllowCarMove(true);
        float stopLine = TrafficTown.Crossing.Z - TrafficTown.Style.OuterHalfWidth + 0.4f;
        float Front(TrafficCar c) => c.mRayC1!.position.Z + 0.3f;
        static float Speed(TrafficCar c) => c.myRigidbody!.velocity.Length();
        Assert.True(h.RunUntil(() => first.status == StatusCar.stoppedAtTrafficLights && Speed(first) < 0.2f && Speed(second) < 0.2f, TimeSpan.FromSeconds(30)));
        h.RunFor(8);
        Assert.InRange(Front(first), stopLine - 4f, stopLine);
        Assert.Equal("Stop", first.GetBehind()?.name);
        Assert.Equal(StatusCar.stoppedAtTrafficLights, second.status);
        Assert.Same(first.transform, second.GetBehind());
        Assert.True(first.BreakLight!.activeSelf);

        Freeze(lights, 31);
        Assert.True(h.RunUntil(() => Front(second) > TrafficTown.Crossing.Z + TrafficTown.Style.OuterHalfWidth, TimeSpan.FromSeconds(20)), "both cars cross on green");
        Assert.Empty(first.GetComponent<Bumps>()!.touched);
        Assert.Empty(second.GetComponent<Bumps>()!.touched);
    }

    [Fact]
    public void Two_cars_entering_one_lane_from_two_arms_take_turns_and_never_touch()
    {
        var (h, system) = Town(4, lights: false, paths: [TrafficCars.Path("ModernSedan", "Silver")]);
        using var _ = h;
        var east = TrafficTown.Junction(2, 1);
        // The T in the east: one car comes up from the south, one from the west; each of them may go north.
        var fromSouth = WayBetween(system, TrafficTown.Junction(2, 0), east);
        var fromWest = WayBetween(system, TrafficTown.Crossing, east);
        var north = WayBetween(system, east, TrafficTown.Junction(2, 2));
        foreach (var w in new[] { fromSouth, fromWest })
        {
            // Both go north: the other continuations are taken out of their lane ends' lists.
            int i = Array.IndexOf(w.nextWay1, north);
            w.nextWay1 = [north];
            w.nextWaySide1 = [1];
            Assert.True(i >= 0, $"{w.name} leads north");
        }
        var a = Put(system, fromSouth, 1, 2, 10f);
        var b = Put(system, fromWest, 1, 2, 10f);
        system.AllowCarMove(true);
        bool someoneWaited = false;
        float closest = float.MaxValue;
        bool Through(TrafficCar c) => c.transform.position.Z > east.Z + 20f;
        Assert.True(h.RunUntil(() =>
        {
            someoneWaited |= a.brake2 > 0f || b.brake2 > 0f || a.status == StatusCar.waitingForAnotherVehicleToPass || b.status == StatusCar.waitingForAnotherVehicleToPass;
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
            return Through(a) && Through(b);
        }, TimeSpan.FromSeconds(60)), "both cars get through the junction");
        Assert.True(someoneWaited, "one of them held back at the lane entry");
        Assert.Empty(a.GetComponent<Bumps>()!.touched);
        Assert.Empty(b.GetComponent<Bumps>()!.touched);
        Assert.True(closest > 2f, $"the cars came within {closest:0.0} m of each other");
    }

    [Fact]
    public void A_car_at_a_lane_end_that_nothing_continues_stops_there_for_good()
    {
        var (h, system) = Town(2, paths: [TrafficCars.Path("BudgetSedan", "Teal")]);
        using var _ = h;
        var way = WayBetween(system, TrafficTown.Junction(0, 0), TrafficTown.Junction(1, 0));
        // Lane 1 of this street now leads nowhere; lane 0 still does, so the way as a whole is no dead end.
        way.nextWay1 = [];
        way.nextWaySide1 = [];
        var car = Put(system, way, 1, 1, 4f);
        system.AllowCarMove(true);
        Assert.True(h.RunUntil(() => car.status == StatusCar.bloked, TimeSpan.FromSeconds(30)));
        h.RunFor(5);
        Assert.True(car.myRigidbody!.velocity.Length() < 0.3f);
        Assert.True(way.bloked);
        var end = way.Node(1, way.waypoints.Count - 1, 0f);
        Assert.True(Vector3.Distance(car.transform.position, end) < 12f, $"stopped {Vector3.Distance(car.transform.position, end):0.0} m from the lane end");
        Assert.DoesNotContain(h.Host.Log, l => l.IsError);
    }

    [Fact]
    public void Cars_never_near_the_player_stay_and_a_car_that_passed_it_leaves_once_far_and_out_of_sight()
    {
        var player = default(Transform);
        TrafficSystem system = null!;
        using var h = HostFixture.WithContent().Scene("Town", _ =>
        {
            system = TrafficTown.Build(6, TrafficCars.Load([TrafficCars.Path("FamilySedan", "Green")])).System;
            system.around = 40f;
            var p = new GameObject("Player") { tag = "Player" };
            p.transform.position = new Vector3(400f, 0.5f, 400f);
            player = p.transform;
        }).Start("Town");
        system.UpdateAllWayPoints();
        system.InitTraffic(player);
        system.SpawnCar(true, null);
        h.RunFor(1);
        system.AllowCarMove(true);
        // The player far outside the town: every car is far and most are out of sight, but none has been near.
        h.RunFor(30);
        Assert.Equal(6, system.nVehicles);
        Assert.All(system.Cars, c => Assert.True(c.gameObject.activeSelf));

        player!.position = TrafficTown.Crossing + new Vector3(0f, 0.5f, 0f);
        var cars = system.Cars.ToArray();
        Assert.True(h.RunUntil(() => system.nVehicles < 6, TimeSpan.FromSeconds(120)), "a car that passed the player is taken off the road");
        var gone = cars.Where(c => !system.Cars.Contains(c)).ToArray();
        Assert.All(gone, c =>
        {
            Assert.False(c.gameObject.activeSelf);
            Assert.True(Vector3.Distance(c.transform.position, player.position) > 40f);
        });
        Assert.Equal(system.Cars.Count, system.nVehicles);
    }

    /// <summary>A car coming up behind a car that stands in its lane, from several distances (so at every phase of its updates).</summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(3.2f)]
    [InlineData(4.4f)]
    [InlineData(5.6f)]
    [InlineData(6.8f)]
    public void A_car_coming_up_behind_a_standing_car_stops_short_of_it(float along)
    {
        var (h, system) = Town(2, paths: [TrafficCars.Path("ClassicSedan", "Blue")]);
        using var _ = h;
        var way = WayBetween(system, TrafficTown.Junction(0, 0), TrafficTown.Junction(1, 0));
        var standing = Put(system, way, 1, 2, 15f);
        var coming = Put(system, way, 1, 0, along);
        coming.Init();
        coming.CarMove(true);
        Assert.True(h.RunUntil(() => coming.GetBehind() == standing.transform && coming.myRigidbody!.velocity.Length() < 0.1f, TimeSpan.FromSeconds(20)));
        h.RunFor(1);
        Assert.Empty(coming.GetComponent<Bumps>()!.touched);
        Assert.Equal(StatusCar.Undefined, coming.status);
    }

    /// <summary>
    /// A car standing on a flat pad, an obstacle <paramref name="distance"/> m ahead of its ray origins: the brake its
    /// rays ask for at <paramref name="speed"/> km/h, and the state it takes when it is (nearly) stopped. A stop box
    /// looks out along its arm, at the cars coming in ("Stop"); one seen from behind ("Stop behind": a car in the
    /// crossing leaving by that arm) holds nothing.
    /// </summary>
    [Theory]
    [InlineData(-1f, 20f, "", 0f, StatusCar.transitingNormally)]
    [InlineData(0.5f, 20f, "Box", 20000f, StatusCar.transitingNormally)]
    [InlineData(3f, 0.3f, "Box", 20000f, StatusCar.Undefined)]
    [InlineData(3f, 20f, "Box", 1440f, StatusCar.transitingNormally)]
    [InlineData(2f, 1f, "Stop", 108f, StatusCar.stoppedAtTrafficLights)]
    [InlineData(2f, 1f, "Stop behind", 0f, StatusCar.transitingNormally)]
    public void The_rays_brake_harder_the_nearer_and_slower_and_a_stopped_car_notes_what_holds_it(float distance, float speed, string obstacle, float brake, StatusCar status)
    {
        TrafficCar car = null!;
        using var h = HostFixture.WithContent().Scene("Pad", _ =>
        {
            var pad = new GameObject("Pad");
            pad.transform.position = new Vector3(0f, -0.5f, 0f);
            pad.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
            var template = TrafficCars.Load([TrafficCars.Path("CityHatch", "White")])[0];
            car = EngineObject.Instantiate(template.gameObject, Vector3.Zero, Quaternion.Identity).GetComponent<TrafficCar>()!;
            if (distance > 0f)
            {
                bool stop = obstacle.StartsWith("Stop", StringComparison.Ordinal);
                var box = new GameObject(stop ? "Stop" : obstacle) { layer = stop ? GameLayers.TrafficSensor : GameLayers.Vehicle };
                box.transform.position = new Vector3(0f, 1f, car.mRayC1!.position.Z + distance + 0.2f);
                if (obstacle == "Stop") box.transform.rotation = Mathf.Euler(0f, 180f, 0f);
                var c = box.AddComponent<BoxCollider>();
                c.size = new Vector3(6f, 2f, 0.4f);
                c.isTrigger = stop;
            }
        }).Start("Pad");
        h.Frames(2);
        car.speed = speed;
        car.status = StatusCar.transitingNormally;
        Assert.Equal(brake, car.FixedRaycasts(), 1f);
        Assert.Equal(status, car.status);
        Assert.Equal(distance > 0f && brake > 0f ? obstacle : null, car.GetBehind()?.name);
    }
}
