/*
 * Checks four independent helpers: weighted random picks, a shuffled list, a keyed buffer and the
 * icon cache on disk. A weighted pick takes two steps, CalcLookups turning weights into a rising
 * table that ends at 1 and BinarySearch turning a number into an index of that table. The icon
 * tests write real files below the fixture's data folder and follow one path from saving to
 * loading to the removal of a broken file.
 */
using Engine;
using Kavra;
using Kavra.Utility;

namespace Framework.Tests.Ui;

public class UtilityTests
{
    [Fact]
    public void The_cumulative_table_shares_the_weights_and_the_search_finds_the_first_entry_not_below_the_needle()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        // The sum is 4, so the running totals 1, 2 and 4 become 0.25, 0.5 and 1. These are exact
        // in binary, which allows a comparison without tolerance.
        var lookups = WeightedRandom.CalcLookups([1, 1, 2]);
        Assert.Equal([0.25f, 0.5f, 1f], lookups);
        // 0.3 lies above entry 0 (0.25) and below entry 1 (0.5), so the answer is 1. A needle
        // equal to an entry belongs to that entry, as the next check shows.
        Assert.Equal(1, WeightedRandom.BinarySearch(0.3f, lookups));
        Assert.Equal(1, WeightedRandom.BinarySearch(0.5f, lookups));
        Assert.Equal(0, WeightedRandom.BinarySearch(0.1f, lookups));
        Assert.Equal(0, WeightedRandom.BinarySearch(0.7f, [1f]));
    }

    /// <summary>
    /// Each row holds the weights, the needle and the index expected. An entry of weight 0 repeats
    /// the total before it: [1, 0, 1] gives 0.5, 0.5, 1, so 0.5 finds index 0 and anything just
    /// above it finds index 2. The result -1 means that nothing can be chosen.
    /// </summary>
    public static TheoryData<float[], float, int> Edges => new()
    {
        { [0, 1, 1], 0f, 1 },          // an exact hit at 0 never picks a weight of 0
        { [1, 0, 1], 0.5f, 0 },        // the entry that repeats its predecessor's value is skipped
        { [1, 0, 1], 0.50001f, 2 },
        { [1, 1, 0], 1.5f, 1 },        // above the table (rounding of the sum): the last entry that can be chosen
        { [0, 0, 0], 0.5f, -1 },       // weights that sum to 0 choose nothing
        { [1, -3, 1], 0.6f, 2 },       // a negative weight counts as 0
        { [float.NaN, 1], 0.2f, 1 },
        { [], 0.5f, -1 },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Weights_of_0_are_never_chosen_and_bad_tables_choose_nothing(float[] weights, float needle, int expected)
    {
        using var h = HostFixture.FrameworkInMainMenu();
        Assert.Equal(expected, WeightedRandom.BinarySearch(needle, WeightedRandom.CalcLookups(weights)));
    }

    [Fact]
    public void Random_weighted_picks_follow_the_weights()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var counts = new int[3];
        // The shares are 1 and 3 out of 4, so 4000 draws give about 1000 and 3000, a ratio near 3.
        // The range checked below leaves room for chance.
        var lookups = WeightedRandom.CalcLookups([1, 0, 3]);
        for (int i = 0; i < 4000; i++) counts[WeightedRandom.PrecalculatedRandomW(lookups)]++;
        Assert.Equal(0, counts[1]);
        // Dividing as double keeps the fraction, and a count of 0 fails the range check instead of
        // throwing.
        Assert.InRange(counts[2] / (double)counts[0], 2.5, 3.5);
        Assert.Equal(-1, WeightedRandom.RandomW([]));
    }

    [Fact]
    public void A_random_list_repeats_one_shuffled_order_and_reshuffles_only_after_two_changes()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var list = new RandomList<string>(["a", "b", "c"]);
        var first = Enumerable.Range(0, 3).Select(_ => list.Get()!).ToArray();
        // Compared after sorting because the order is random; what counts is that one round hands
        // out each item exactly once.
        Assert.Equal(["a", "b", "c"], first.Order());
        Assert.Equal(first, Enumerable.Range(0, 3).Select(_ => list.Get()!).ToArray());
        // After a shuffle the items come from position 1 on, position 0 last.
        Assert.Equal(list[1], first[0]);
        Assert.Equal(list[0], first[2]);

        var order = list.ToArray();
        list.Add("d");
        list.Get();
        // One added item is not enough for a new shuffle, so the first three items keep their
        // places.
        Assert.Equal(order, list.Take(3).ToArray());
        list.Add("e");
        list.Get();
        // Shows that the second addition caused a shuffle. The calls so far took positions 1, 2, 0
        // twice and then 1, so without a shuffle this one would have moved on to 2.
        Assert.Equal(1, list.index);
        Assert.Null(new RandomList<string>(0).Get());
    }

    [Fact]
    public void The_buffer_gives_the_default_for_values_of_another_kind_and_drops_its_table_when_empty()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        BufferManager.SetVar("k", "text");
        // Asking for an int where a string is stored returns the caller's default and leaves the
        // stored text alone, as the next line reads it back.
        Assert.Equal(7, BufferManager.GetVar("k", 7));
        Assert.Equal("text", BufferManager.GetVar<string>("k"));
        BufferManager.RemoveVar("k");
        Assert.False(BufferManager.HasBuffer);
        Assert.Equal(3, BufferManager.GetVar("k", 3));
        BufferManager.SetVar("n", 5);
        Assert.Equal(5, BufferManager.GetVar("n", 0));
    }

    [Fact]
    public void Cached_icons_round_trip_and_a_corrupt_one_is_reported_and_deleted()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        // Width and height differ, and the one coloured pixel sits in a corner, so swapped sides
        // or flipped rows would fail the checks below.
        var icon = new Texture2D(4, 2);
        icon.SetPixel(3, 1, new Color(1, 0, 0, 1));
        icon.Apply();
        Texture2DUtils.CacheLikeIconFor("ziz.game/extra", icon);
        var path = ConstSettings.GetStorageIconPath("ziz.game/extra")!;
        // Only the part of the alias before the slash names the file, which is why "ziz.game"
        // alone finds the same icon again.
        Assert.Equal(Path.Combine(h.DataDir, "KavraPromo", "ziz.game.png"), path);
        Assert.True(Texture2DUtils.TryLoadIconFor("ziz.game", out var sprite));
        Assert.Equal(new Vector2(4, 2), sprite!.rect.size);
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)sprite.texture!.GetPixel(3, 1));

        // Bytes that are no picture: a failure, reported, and the file goes so the icon is fetched anew.
        File.WriteAllText(path, "<html>not a picture</html>");
        Assert.False(Texture2DUtils.TryLoadSprite(path, out var none));
        Assert.Null(none);
        Assert.True(h.Logged("Can't read content at " + path));
        Assert.False(File.Exists(path));

        // A missing file fails quietly.
        int lines = h.Host.Log.Count;
        // The failed load above has deleted the file, so the same path now stands for a missing
        // one.
        Assert.False(Texture2DUtils.TryLoadSprite(path, out _));
        Assert.Equal(lines, h.Host.Log.Count);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("name with space")]
    [InlineData("/rooted")]
    [InlineData("")]
    public void An_icon_alias_that_is_not_a_plain_file_name_gets_no_cache_file(string alias)
    {
        using var h = HostFixture.FrameworkInMainMenu();
        Assert.Null(ConstSettings.GetStorageIconPath(alias));
        // Saving is tried even though there is no path, to show that it neither throws nor writes
        // a file.
        Texture2DUtils.CacheLikeIconFor(alias, new Texture2D(1, 1));
        Assert.False(Directory.Exists(Path.Combine(h.DataDir, "KavraPromo")) && Directory.EnumerateFiles(Path.Combine(h.DataDir, "KavraPromo")).Any());
        // Where "../escape" would land if it were joined to the cache folder: one level up, in the
        // data folder.
        Assert.False(File.Exists(Path.Combine(h.DataDir, "escape.png")));
    }
}
