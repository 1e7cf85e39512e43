using Content.Scenes.Traffic;
using Engine;
using Game.Race;
using Ostrel;

namespace Content.Tests.Traffic;

/// <summary>The endless road of the traffic modes driven for real: pieces leapfrog, their traffic is joined across the seams and stays bounded.</summary>
public sealed class EndlessRoadTests
{
    [Fact]
    public void A_long_drive_keeps_traffic_pool_containers_and_memory_bounded_with_no_NaN_or_error()
    {
        using var soak = Testing.TrafficSoak.Start();
        var result = soak.Run(150, speed: 30f, every: 10);
        var last = result.Samples[^1];
        Assert.True(last.X > 3500f, $"the car got to x = {last.X}");
        Assert.True(result.Jumps >= 12, $"{result.Jumps} jumps");
        Assert.Equal(0, result.NaNs);
        Assert.True(result.Errors == 0, result.FirstError);
        // Each piece places at most 15 cars per start and takes the cars on it away when it jumps.
        Assert.InRange(result.MaxTrafficInUse, 10, 2 * EndlessRoad.Pieces * EndlessRoad.CarsPerPiece);
        Assert.InRange(result.MaxTrafficIdle + result.MaxTrafficInUse, 0, 4 * EndlessRoad.Pieces * EndlessRoad.CarsPerPiece);
        Assert.Equal(EndlessRoad.Pieces, result.MaxContainers);
        // Besides the pooled traffic cars, only the road items grow (each piece pools up to 20 barricades and its pick-ups).
        Assert.InRange(result.Growth(s => s.OtherObjects), -2000, 600);
        Assert.InRange(result.Growth(s => s.ManagedMb), -100, 30);
        Assert.All(result.Samples, s => Assert.InRange(s.Police, 0, 3));
    }

    [Fact]
    public void Traffic_drives_on_across_the_seams_and_a_piece_that_jumps_takes_its_cars_and_rejoins_the_road_in_front()
    {
        using var soak = Testing.TrafficSoak.Start();
        var pieces = EngineObject.FindObjectsOfType<LoopedRaceElement>().OrderBy(p => p.transform.position.X).ToArray();
        Assert.Equal(EndlessRoad.Pieces, pieces.Length);
        soak.Host.RunFor(TimeSpan.FromSeconds(3));
        var systems = pieces.Select(p => p._trafficSystem!).ToArray();
        Assert.All(systems, s => Assert.InRange(s.nVehicles, 5, EndlessRoad.CarsPerPiece));
        // Every lane end at a seam goes on into the next piece's lane; only the two far ends of the road have nothing.
        foreach (var way in systems.SelectMany(s => s.ts))
            Assert.True(way.nextWay0.Length + way.nextWay1.Length > 0, $"{way.name} of {way.trafficSystem!.name} goes nowhere");
        int crossed = 0;
        var home = systems.SelectMany(s => s.Cars.Select(c => (c, s))).ToDictionary(x => x.c, x => x.s);
        soak.Host.RunFor(TimeSpan.FromSeconds(40));
        foreach (var (car, system) in home)
            if (car && car.gameObject.activeInHierarchy && car.atualWayScript is { } w && w.trafficSystem != system) crossed++;
        Assert.True(crossed > 0, "no car drove on into the next piece");

        // The first piece jumps to the front: the cars on it are gone, the new front is joined behind it and free ahead.
        var first = pieces[0];
        var onFirst = systems.SelectMany(s => s.Cars).Where(c => c && c.gameObject.activeInHierarchy && c.atualWayScript?.trafficSystem == systems[0]).ToList();
        Assert.NotEmpty(onFirst);
        first.Jump();
        Assert.All(onFirst, c => Assert.False(c.gameObject.activeInHierarchy));
        Assert.Equal(pieces[^1].transform.position.X + EndlessRoad.PieceLength, first.transform.position.X, 2);
        soak.Host.RunFor(TimeSpan.FromSeconds(3));
        // A fresh spawn on the piece (its cars that drove on before the jump still count as its own, elsewhere; cars
        // of the piece behind may drive on into it).
        int onJumped = systems[0].Cars.Count(c => c && c.gameObject.activeInHierarchy && c.atualWayScript?.trafficSystem == systems[0]);
        Assert.InRange(onJumped, 5, EndlessRoad.CarsPerPiece);
        var lastWays = systems[^1].ts;
        Assert.All(lastWays.Concat(systems[0].ts), w => Assert.False(w.bloked, $"{w.name} of {w.trafficSystem!.name} is taken for a dead end"));
        Assert.Contains(lastWays.SelectMany(w => w.nextWay0.Concat(w.nextWay1)), n => n.trafficSystem == systems[0]);
        Assert.DoesNotContain(systems[1].ts.SelectMany(w => w.nextWay0.Concat(w.nextWay1)), n => n.trafficSystem == systems[0]);
    }

    [Fact]
    public void Each_tile_of_tree_crowns_holds_one_verge_s_trees_so_the_camera_over_the_road_is_outside_every_tile()
    {
        using var soak = Testing.TrafficSoak.Start();
        var tiles = EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.sharedMaterial?.name == "Leaves").ToList();
        // Four pieces of 300 m, each verge's row in tiles of its own along the piece.
        Assert.InRange(tiles.Count, 2 * EndlessRoad.Pieces * (int)(EndlessRoad.PieceLength / EndlessRoad.LeafTile), 2 * EndlessRoad.Pieces * ((int)(EndlessRoad.PieceLength / EndlessRoad.LeafTile) + 2));
        float road = EndlessRoad.Style.OuterHalfWidth;
        foreach (var b in tiles.Select(r => r.bounds))
            Assert.True(b.min.Z > road || b.max.Z < -road, $"a tile at x {b.center.X:0} reaches over the road: z {b.min.Z:0.0} to {b.max.Z:0.0}");
    }
}
