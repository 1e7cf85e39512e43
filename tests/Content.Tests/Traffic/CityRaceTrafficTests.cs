/*
 * Enters the race town as a level, waits until its traffic drives, and checks the starting state:
 * the number of cars, their distance from the player's start, open ways and right-hand crossings.
 * The player's car is then parked and the traffic sampled every half second for 90 s. The loop
 * only fills per-car tables and extremes; the verdicts come after it, so a failure can report on
 * the whole run. Repeat serves the street check by measuring a coordinate from its nearest grid
 * line.
 */
using Content.Scenes.CityRace;
using Content.Tests.Levels;
using Content.Traffic;
using Engine;
using Ostrel;
using Xunit.Abstractions;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Traffic;

/// <summary>The race town's traffic, entered from the menu as a player enters a race: placed, lit, driving.</summary>
public sealed class CityRaceTrafficTests(ITestOutputHelper output)
{
    [Fact]
    public void The_race_town_fills_with_traffic_that_keeps_to_the_streets_stops_at_red_and_keeps_moving()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.CityRace, 1);
        var starter = EngineObject.FindObjectOfType<TownTraffic>()!;
        var system = starter.system!;
        Assert.True(run.Host.RunUntil(() => starter.Driving, TimeSpan.FromSeconds(10)), "the traffic never started");
        var plan = CityRaceScene.Plan;
        var start = CityRaceScene.StartOf(1);
        var cars = system.Cars.ToList();
        Assert.Equal(CityRaceScene.TrafficCars, cars.Count);
        Assert.All(cars, c => Assert.True(Vector3.Distance(c.transform.position, start) > 5f, $"{c.name} was placed on the player's car"));
        // A way marked bloked is taken for a dead end, where cars stop for good.
        Assert.DoesNotContain(system.ts, w => w.bloked);
        // Right-hand traffic: each crossing shows its right-hand lights and stop lines, and one lamp in every head.
        var crossings = EngineObject.FindObjectsOfType<TFShiftHand2>();
        Assert.Equal(CityRaceScene.Crossings.Length, crossings.Length);
        foreach (var crossing in crossings)
        {
            Assert.True(crossing.rightHandObjects!.gameObject.activeSelf);
            Assert.False(crossing.leftHandObjects!.gameObject.activeSelf);
            Assert.False(crossing.leftHandObjectsJapan!.gameObject.activeSelf);
            Assert.True(crossing.transform.Find("Road-Mark")!.Find("RoadMark")!.gameObject.activeSelf);
            Assert.False(crossing.transform.Find("Road-Mark-Rev")!.Find("RoadMarkRev")!.gameObject.activeSelf);
        }

        // The player's car out of the way in a park, so that nobody queues behind it; then 90 s of town traffic.
        var park = plan.Origin + new Vector3(1.5f * plan.Pitch, 0.5f, 2.5f * plan.Pitch);
        // Kinematic first, so that gravity and collisions do not move the car out of the park
        // during the 90 s.
        run.Car.RB.isKinematic = true;
        run.Car.transform.position = park;
        // The length of the current halt, set back to zero as soon as the car moves; the table
        // below keeps the longest halt of each car.
        var still = cars.ToDictionary(c => c, _ => 0f);
        var longest = cars.ToDictionary(c => c, _ => 0f);
        var metres = cars.ToDictionary(c => c, _ => 0f);
        var last = cars.ToDictionary(c => c, c => c.transform.position);
        var heldAtRed = new HashSet<TrafficCar>();
        var wentOnAfterRed = new HashSet<TrafficCar>();
        float closest = float.MaxValue, offStreet = 0f;
        string? closestPair = null, offStreetCar = null;
        const float dt = 0.5f;
        for (float t = 0; t < 90f; t += dt)
        {
            run.Host.RunFor(TimeSpan.FromSeconds(dt));
            foreach (var c in cars)
            {
                var p = c.transform.position;
                // The straight line between two samples, so a bend counts slightly shorter than
                // the path driven.
                float moved = Vector3.Distance(p, last[c]);
                last[c] = p;
                metres[c] += moved;
                // Under 0.1 m in 0.5 s, or 0.2 m/s, counts as standing, so creeping in a queue
                // does not break off a halt. Three such samples in a row make 1.5 s.
                still[c] = moved < 0.1f ? still[c] + dt : 0f;
                longest[c] = MathF.Max(longest[c], still[c]);
                // To count as having gone on, a car must have been seen held earlier, have left
                // that state, and have covered over 1 m in this half second (2 m/s).
                if (c.status == StatusCar.stoppedAtTrafficLights) heldAtRed.Add(c);
                else if (heldAtRed.Contains(c) && moved > 1f) wentOnAfterRed.Add(c);
                // How far the car is from the nearest street's centre line (streets run along the grid lines).
                float gx = MathF.Abs(Repeat(p.X - plan.Origin.X, plan.Pitch)), gz = MathF.Abs(Repeat(p.Z - plan.Origin.Z, plan.Pitch));
                // The smaller offset counts, because a car on a street along z is near a grid line
                // in x while its z offset can be anything up to half a pitch.
                float off = MathF.Min(gx, gz);
                if (off > offStreet) { offStreet = off; offStreetCar = $"{c.name} at {p}"; }
            }
            // Starting j after i compares each pair once and no car with itself.
            for (int i = 0; i < cars.Count; i++)
                for (int j = i + 1; j < cars.Count; j++)
                {
                    // Measured between the cars' origins, not their bodies, so the limit of 1.5 m
                    // means overlapping cars, not a narrow gap.
                    float d = Vector3.Distance(cars[i].transform.position, cars[j].transform.position);
                    if (d < closest) { closest = d; closestPair = $"{cars[i].name} and {cars[j].name} at {cars[i].transform.position}"; }
                }
        }
        // Written before the assertions, so the figures are there when one of them fails.
        foreach (var c in cars.OrderByDescending(c => longest[c]).Take(5)) output.WriteLine($"{c.name}: stood {longest[c]:0.0} s, drove {metres[c]:0} m, {c.status} at {c.transform.position}, ahead: {c.behind?.name}");
        output.WriteLine($"closest {closest:0.00} m, furthest off a street {offStreet:0.00} m, {heldAtRed.Count} held at red, {wentOnAfterRed.Count} went on, {cars.Average(c => metres[c]):0} m on average");

        Assert.True(offStreet < plan.Street.HalfWidth + 0.5f, $"a car left the streets: {offStreetCar}");
        Assert.True(closest > 1.5f, $"two cars passed into each other: {closestPair}");
        Assert.True(heldAtRed.Count >= 3 && wentOnAfterRed.Count >= 3, $"{heldAtRed.Count} cars stopped at a red light, {wentOnAfterRed.Count} drove on at green");
        // The town keeps moving: nobody stands much longer than a red phase with a queue in front of it (29 s), no
        // crossing locks up, and every car gets round the town.
        var stood = cars.Where(c => longest[c] > 45f).ToList();
        // One car may exceed the limit; a jammed crossing would hold up several and fail.
        Assert.True(stood.Count <= 1, $"{stood.Count} cars stood for more than 45 s: " + string.Join(", ", stood.Select(c => $"{c.name} at {c.transform.position} ({c.status})")));
        Assert.True(cars.Count(c => metres[c] > 100f) >= 34, $"only {cars.Count(c => metres[c] > 100f)} cars drove more than 100 m in 90 s");
        Assert.True(cars.Average(c => metres[c]) > 250f, $"the cars drove {cars.Average(c => metres[c]):0} m on average in 90 s");
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }

    /// <summary>
    /// Gives the signed distance from v to the nearest multiple of length, which must be positive.
    /// With length 80, 170 leaves 10 and stays 10, while 150 leaves 70, more than half, and becomes
    /// -10. Floor rounds down below zero too, so -10 also leaves 70 and gives -10. Exactly half a
    /// length stays positive.
    /// </summary>
    private static float Repeat(float v, float length)
    {
        float r = v - MathF.Floor(v / length) * length;
        return r > length / 2f ? r - length : r;
    }
}
