/*
 * Checks that the four weighted pickers, over ints, actions, functions and a list with a callback,
 * choose the same entry from the same weights and random state. Pick runs all four and reduces
 * each result to an index, which the first test uses; the others call the pickers directly for
 * exact draws, proportions and failures.
 */
using Additions.RandomWeight;
using Engine;
using static Additions.RandomWeight.RandomExtensions;

namespace Game.Tests.Additions;

public sealed class WeightedChoiceTests
{
    /// <summary>Which entry each of the four shapes picks for these weights (−1: none), checked to agree.</summary>
    private static int Pick(int[] weights)
    {
        // Every shape draws from the same generator state, so all four must agree.
        int state = Rand.Range(0, int.MaxValue);
        // The state is set again before each picker, because every draw advances the generator.
        Rand.InitState(state);
        // The offset of 100 keeps entry 0 apart from the 0 that this picker returns when nothing
        // is chosen.
        int byInt = RandomIntWithWeight(weights.Select((w, i) => new WeightType<int>(i + 100, w)).ToArray());
        Rand.InitState(state);
        var actions = weights.Select(w => new WeightedAction(() => { }, w)).ToArray();
        var action = RandomWithWeight(actions);
        Rand.InitState(state);
        var func = RandomWithWeight(weights.Select((w, i) => ((Func<int>)(() => i), w)).ToArray());
        Rand.InitState(state);
        var list = weights.Select((w, i) => new RandomWeightedObject<string, int> { Object = "e" + i, Type = i, Weight = w }).ToList();
        // Counts callbacks, since the list form must call back once for a pick and not at all
        // otherwise.
        int calls = 0, byList = -1;
        RandomWithWeightList(list, (o, t) => { calls++; byList = t; Assert.Equal("e" + t, o); });

        int byAction = action is null ? -1 : Array.IndexOf(actions, action);
        Assert.Equal(byAction, func is null ? -1 : func());
        Assert.Equal(byAction, byList);
        Assert.Equal(byList < 0 ? 0 : 1, calls);
        Assert.Equal(byList < 0 ? 0 : byList + 100, byInt);
        return byAction;
    }

    [Theory]
    [InlineData(new[] { 0, 5, 0 }, 1)]
    [InlineData(new[] { 1 }, 0)]
    [InlineData(new[] { -4, 2 }, 1)]        // a negative weight counts as 0
    [InlineData(new int[0], -1)]
    [InlineData(new[] { 0, 0 }, -1)]
    [InlineData(new[] { 2, 0, 3, 5 }, null)]   // any but the second
    public void Weightless_entries_are_never_picked_and_nothing_is_picked_without_weight(int[] weights, int? only)
    {
        using var h = HostFixture.InScene(_ => { });
        // Each Pick draws a new state, so 60 rounds are ample to meet all three weighted entries
        // of 2, 0, 3, 5; the rarest has a chance of 2 in 10.
        var picked = Enumerable.Range(0, 60).Select(_ => Pick(weights)).ToHashSet();
        if (only is { } o) Assert.Equal([o], picked);
        else Assert.Equal([0, 2, 3], picked.Order());
    }

    [Fact]
    public void Each_draw_falls_into_one_entry_in_list_order()
    {
        using var h = HostFixture.InScene(_ => { });
        // Weights [1, 3]: r = 0 picks the first entry, r = 1, 2, 3 the second. r is the engine's next draw below 4.
        var seen = new HashSet<int>();
        for (int seed = 0; seen.Count < 4 && seed < 200; seed++)
        {
            // Repeats the engine's draw outside it, relying on Rand giving the same number as
            // System.Random for the same seed. The loop ends once 0, 1, 2 and 3 have all occurred.
            int r = new System.Random(seed).Next(0, 4);
            seen.Add(r);
            Rand.InitState(seed);
            var entries = new[] { new WeightType<int>(10, 1), new WeightType<int>(20, 3) };
            Assert.Equal(r == 0 ? 10 : 20, RandomIntWithWeight(entries));
        }
        Assert.Equal(4, seen.Count);

        Rand.InitState(3);
        var pairs = new (Func<int> function, int weight)[] { (() => 0, 1), (() => 1, 3) };
        int second = Enumerable.Range(0, 4000).Count(_ => RandomWithWeight(pairs)!() == 1);
        // The expected count is 3/4 of 4000, or 3000; the margin of 200 is about seven standard
        // deviations.
        Assert.InRange(second, 2800, 3200);
    }

    [Fact]
    public void The_list_walk_stops_at_its_callback_and_an_overflowing_total_reaches_the_caller()
    {
        using var h = HostFixture.InScene(_ => { });
        var list = new List<RandomWeightedObject<string, int>>
        {
            new() { Object = "barricade", Type = 3, Weight = 1 },
            new() { Object = "fuel", Type = 2, Weight = 1 },
        };
        // The callback grows the list being walked, which is only possible if the walk ends right
        // after it. The added weights are 0, so the total stays 2 and the length goes from 2 to
        // 12.
        for (int n = 0; n < 10; n++)
            RandomWithWeightList(list, (o, _) => list.Add(new RandomWeightedObject<string, int> { Object = o, Weight = 0 }));
        Assert.Equal(12, list.Count);

        // The sum is one more than an int can hold and must throw rather than wrap to a negative
        // total.
        var huge = new[] { new WeightType<int>(1, int.MaxValue), new WeightType<int>(2, 1) };
        Assert.Throws<OverflowException>(() => RandomIntWithWeight(huge));
        Assert.Throws<ArgumentNullException>(() => RandomWithWeight((WeightedAction[])null!));
    }
}
