using Content.Kit;
using Content.Scenes.CityRace;
using Engine;

namespace Content.Tests.Kit;

public sealed class CityGridTests
{
    private static readonly CityPlan Small = new(2, 2, 70f, RoadStyle.Street, Vector3.Zero);

    [Theory]
    [InlineData(0, 0, 0, 1)] // north
    [InlineData(0, 1, 0, 0)] // south
    [InlineData(0, 0, 1, 0)] // east
    [InlineData(1, 0, 0, 0)] // west
    public void Lanes_keep_right_of_the_centre_line_and_run_between_the_junction_mouths(int c0, int r0, int c1, int r1)
    {
        var map = CityMap.For(Small);
        var from = new CityNode(c0, r0);
        var to = new CityNode(c1, r1);
        var lane = map.Lane(from, to);
        var street = map.Street(from, to);
        var forward = Vector3.Normalize(map.Centre(to) - map.Centre(from));
        var right = new Vector3(forward.Z, 0, -forward.X);
        Assert.Equal(RoadStyle.Street.LaneWidth / 2f, Vector3.Dot(lane.Start - street.Start, right), 3);
        Assert.Equal(1f, Vector3.Dot(lane.Forward, forward), 3);
        Assert.Equal(Small.StreetLength, lane.Length, 3);
        // It starts at the mouth of the junction it leaves: a street's outer half width from its middle.
        Assert.Equal(RoadStyle.Street.OuterHalfWidth, Vector3.Dot(lane.Start - map.Centre(from), forward), 3);
        Assert.Same(street, map.Street(to, from));
    }

    [Fact]
    public void Streets_join_neighbours_only_and_a_route_cannot_turn_back()
    {
        var map = CityMap.For(Small);
        Assert.Equal(12, map.Streets.Count());
        Assert.Throws<ArgumentException>(() => map.Street(new CityNode(0, 0), new CityNode(1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.Centre(new CityNode(3, 0)));
        Assert.Throws<ArgumentException>(() => map.Route([new CityNode(0, 0), new CityNode(0, 1), new CityNode(0, 0)], looped: false));
        Assert.Equal([new CityNode(0, 1), new CityNode(1, 0)], map.Neighbours(new CityNode(0, 0)));
    }

    // Every race of the city-race scene: its route through the town runs on the asphalt of the streets and
    // junctions (never over a kerb, a sidewalk, a yard or a building), with no gap between its points, and every
    // gate stands across it.
    [Fact]
    public void Every_city_race_runs_on_the_streets_and_through_its_gates()
    {
        using var t = HostFixture.InScene(_ =>
        {
            var town = new LevelBuilder("Town");
            town.Ground(Surface.Grass);
            town.City(CityRaceScene.Plan);
            town.Finish();
        });
        var map = CityRaceScene.Map;
        foreach (var race in CityRaceScene.Races)
        {
            var route = map.Route(race.Loop, looped: true);
            for (int i = 0; i < route.Count; i++)
            {
                var p = route[i];
                Assert.True(Vector3.Distance(p, route[(i + 1) % route.Count]) < 6f, $"race {race.Index}: a gap after {p}");
                Assert.True(Physics.Raycast(p + new Vector3(0, 30, 0), -Vector3.UnitY, out var hit, 40f), $"race {race.Index}: nothing under {p}");
                Assert.True(MathF.Abs(hit.point.Y - LevelBuilder.RoadLift) < 0.02f, $"race {race.Index}: {hit.collider!.name} at height {hit.point.Y:0.00} under {p}");
            }
            foreach (int k in race.GateStreets)
            {
                var gate = map.Middle(race.Loop[k], race.Loop[(k + 1) % race.Loop.Length]).Position;
                Assert.Contains(route, p => Vector3.Distance(p, gate) < 4f);
            }
            var start = CityRaceScene.StartOf(race.Index);
            Assert.Contains(route, p => Vector3.Distance(p, start with { Y = 0f }) < 3f);
            // Every race starts heading north, as the car is put there without turning it.
            Assert.Equal(race.Loop[0].Column, race.Loop[1].Column);
            Assert.Equal(race.Loop[0].Row + 1, race.Loop[1].Row);
        }
    }
}
