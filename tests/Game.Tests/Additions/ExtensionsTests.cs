/*
 * Exercises the small extension methods on arrays, lists, sequences, time spans and coroutine
 * runners. Most tests call an extension on the shared Abc array or a literal and compare the
 * result directly. The random ones seed Engine.Rand first when they need repeatable orders. The
 * last test needs a running host, because only real frames show whether a coroutine has ended.
 */
using Additions;
using Additions.Extensions;
using Engine.Tasks;

namespace Game.Tests.Additions;

public sealed class ExtensionsTests
{
    private static readonly string[] Abc = ["a", "b", "c"];

    /// <summary>
    /// The index moves first and is then read: 1 becomes 2 and gives "c", 2 is the last index and
    /// wraps to 0, and -1 becomes 0, which makes it a valid start for a first call.
    /// </summary>
    [Theory]
    [InlineData(1, "c", 2)]
    [InlineData(2, "a", 0)]
    [InlineData(-1, "a", 0)]
    [InlineData(0, "b", 1)]
    public void GetNext_advances_and_wraps_only_at_the_end(int start, string expected, int after)
    {
        int index = start;
        Assert.Equal(expected, Abc.GetNext(ref index));
        Assert.Equal(after, index);
    }

    /// <summary>
    /// Only the last index wraps. A start of 5 in a three-element array is already beyond it, and
    /// an empty array has no element for any index, so both reach the array access and throw.
    /// </summary>
    [Fact]
    public void GetNext_past_the_end_is_not_wrapped()
    {
        int index = 5;
        Assert.Throws<IndexOutOfRangeException>(() => Abc.GetNext(ref index));
        int none = 0;
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<string>().GetNext(ref none));
    }

    /// <summary>
    /// An absent "x" gives the first element, just as "c" does at the end. In a, b, a the search
    /// for "a" stops at index 0, so the answer is "b" and the second "a" is not considered.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, "c", "a")]
    [InlineData(new[] { "a", "b", "c" }, "b", "c")]
    [InlineData(new[] { "a", "b", "c" }, "x", "a")]
    [InlineData(new[] { "a", "b", "a" }, "a", "b")]
    public void GetNextOrFirst_follows_the_first_occurrence(string[] list, string current, string expected)
        => Assert.Equal(expected, list.ToList().GetNextOrFirst(current));

    [Theory]
    [InlineData(2, new[] { 4, 5 })]
    [InlineData(9, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(0, new int[0])]
    [InlineData(-1, new int[0])]
    public void TakeLast_yields_the_last_elements(int number, int[] expected)
    {
        // Both an array and a list are tried, so the two receiver types must agree: 9 is capped at
        // the five elements present, and zero or a negative number yields nothing.
        int[] five = [1, 2, 3, 4, 5];
        Assert.Equal(expected, five.TakeLast(number));
        Assert.Equal(expected, five.ToList().TakeLast(number));
    }

    /// <summary>
    /// Minutes are not folded into hours: 7384005 ms is 7384 s and 5 ms, and 7384 s is 123 min 4 s.
    /// </summary>
    [Theory]
    [InlineData(65500, "01:05:500")]
    [InlineData(7384005, "123:04:005")]
    [InlineData(0, "00:00:000")]
    public void Times_are_formatted_as_minutes_seconds_milliseconds(long milliseconds, string text)
        => Assert.Equal(text, TimeSpan.FromMilliseconds(milliseconds).ToFormattedString());

    [Fact]
    public void ForEach_with_an_index_counts_from_zero_and_stops_at_an_exception()
    {
        var seen = new List<(string, int)>();
        Abc.Select(x => x).ForEach((x, i) => seen.Add((x, i)));
        Assert.Equal([("a", 0), ("b", 1), ("c", 2)], seen);
        var visited = new List<string>();
        // The exception thrown at "b" leaves ForEach at once, so "c" is not visited.
        Assert.Throws<InvalidOperationException>(() => Abc.Select(x => x).ForEach(x => { visited.Add(x); if (x == "b") throw new InvalidOperationException(); }));
        Assert.Equal(["a", "b"], visited);
    }

    [Fact]
    public void Random_elements_come_from_the_sequence()
    {
        Assert.Null(Array.Empty<string>().GetRandomElement());
        Assert.Equal(0, Array.Empty<int>().GetRandomElement());
        Assert.Equal("only", new[] { "only" }.GetRandomElement());
        // With 200 draws from three elements, missing one by chance is negligible, so the set must
        // equal the whole of Abc.
        var seen = Enumerable.Range(0, 200).Select(_ => Abc.GetRandomElement()!).ToHashSet();
        Assert.Equal(Abc.ToHashSet(), seen);
        var shuffled = Abc.Randomize();
        Assert.Equal(Abc.Order(), shuffled.Order());
    }

    [Fact]
    public void Picks_and_shuffles_repeat_with_the_seed_and_leave_the_main_stream_alone()
    {
        var items = Enumerable.Range(0, 20).ToArray();
        (int[] Order, int[] Again, int Pick, float Next) Run(int seed, bool choose)
        {
            Engine.Rand.InitState(seed);
            var shuffled = items.Randomize();
            // Both ToArray calls enumerate the same lazy sequence, which is how one seed yields
            // two orders. With choose false nothing is shuffled or picked, so Next is the
            // undisturbed value to compare with.
            int[] order = choose ? shuffled.ToArray() : [], again = choose ? shuffled.ToArray() : [];
            int pick = choose ? items.GetRandomElement() : -1;
            return (order, again, pick, Engine.Rand.value);
        }
        var a = Run(7, true);
        var b = Run(7, true);
        Assert.Equal(a.Order, b.Order);
        Assert.Equal(a.Again, b.Again);
        Assert.Equal(a.Pick, b.Pick);
        Assert.Equal(items, a.Order.Order());
        Assert.NotEqual(items, a.Order);
        Assert.NotEqual(a.Order, a.Again);                 // a new order on each enumeration
        Assert.NotEqual(a.Order, Run(8, true).Order);      // another seed, other orders
        Assert.Equal(Run(7, false).Next, a.Next);          // the numbers the rest of the game draws did not move
    }

    private sealed class Runner : ICoroutineRunner
    {
        /// <summary>
        /// Counts the calls that get through, so a skipped stop shows as 0.
        /// </summary>
        public int Stops;
        public Coroutine? StartCoroutine(IEnumerator routine) => null;
        public void StopCoroutine(Coroutine? routine) => Stops++;
    }

    private sealed class RunnerComponent : Engine.Component, ICoroutineRunner;

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void StopCoroutineSafely_needs_both_a_runner_and_a_handle()
    {
        var runner = new Runner();
        runner.StopCoroutineSafely(null);
        Assert.Equal(0, runner.Stops);
        ((ICoroutineRunner?)null).StopCoroutineSafely(null);

        using var t = HostFixture.Started();
        ICoroutineRunner host = new Engine.GameObject("Runner").AddComponent<RunnerComponent>();
        var handle = host.StartCoroutine(Forever());
        t.Host.RunFrames(2);
        // Forever does not end by itself, so a finished handle after the next frame can only come
        // from the stop.
        Assert.False(handle!.IsDone);
        host.StopCoroutineSafely(handle);
        t.Host.RunFrames(1);
        Assert.True(handle.IsDone);
    }
}
