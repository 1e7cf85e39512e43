/*
 * Checks general helpers: a persistent id, MD5 text, HTML clean-up, array copies, enum parsing,
 * elapsed time, random picks and multipliers. Most cases sit at the edges, where a helper must
 * choose between a fallback value and an exception. Tests that use stored values create a host
 * first, because the key-value store lives in its data folder.
 */
using Engine;
using Kavra;

namespace Framework.Tests.Core;

public class UtilsTests
{
    private enum Fruit { Apple, Pear }

    [Fact]
    public void Uid_is_made_once_and_kept_across_restarts()
    {
        using var temp = new TempFolder("framework-tests");
        var dir = temp.Path;
        string first;
        using (var h = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { DataDir = dir, ResourcesDir = dir }))
        {
            h.Scenes.Register("MainMenu", _ => { });
            h.Start("MainMenu");
            first = Utils.GetUID();
            // 36 characters fit a hyphenated GUID: 32 hex digits and four hyphens.
            Assert.Equal(36, first.Length);
            Assert.Equal(first, Utils.GetUID());
            h.Step();
        }
        // Uses the same data folder, so the id must be read back and not made anew.
        using (var h = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { DataDir = dir, ResourcesDir = dir }))
        {
            Assert.Equal(first, Utils.GetUID());
        }
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5_is_32_lower_case_hex_digits(string text, string digest) => Assert.Equal(digest, Utils.Md5Sum(text));

    /// <summary>
    /// Numeric references are cut out, not turned into characters. One without its closing
    /// semicolon stays in the text, even after an earlier one was removed.
    /// </summary>
    [Theory]
    [InlineData("a&#39;b&#8217;c", "abc")]
    [InlineData("plain", "plain")]
    [InlineData("x&#12", "x&#12")]
    [InlineData("&#1;tail&#", "tail&#")]
    public void Unencode_html_removes_numeric_references(string input, string expected) => Assert.Equal(expected, Utils.UnencodeHtml(input));

    /// <summary>
    /// Both indexes lie just outside the three elements. The result is still a new array, so
    /// changing it leaves the source alone.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Copy_and_remove_at_outside_the_array_copies_it(int index)
    {
        int[] a = [1, 2, 3];
        var copy = a.CopyAndRemoveAt(index);
        Assert.Equal(a, copy);
        Assert.NotSame(a, copy);
        Assert.Equal([1, 3], a.CopyAndRemoveAt(1));
        // A null array counts as empty when an element is added.
        Assert.Equal([4], ((int[]?)null).CopyAndAddToEnd(4));
    }

    [Fact]
    public void Enum_parsing_falls_back_to_the_default()
    {
        // Case is ignored. An unknown name gives the fallback passed in, and null gives the enum's
        // zero value, Apple.
        Assert.Equal(Fruit.Pear, "pear".ToEnum<Fruit>());
        Assert.Equal(Fruit.Pear, "nothing".ToEnum(Fruit.Pear));
        Assert.Equal(Fruit.Apple, ((string?)null).ToEnum<Fruit>());
    }

    [Fact]
    public void Time_passed_checks_read_back_the_stored_instant()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        // Nothing is stored under "t" yet, and a missing instant counts as passed.
        Assert.True(Utils.HasTimePassed("t", 0, true));
        Utils.SetCurrentTimeToPref("t");
        Assert.False(Utils.HasTimePassed("t", 1, true));
        // A span of minus one day puts the deadline in the past, so it has passed even right after
        // storing.
        Assert.True(Utils.HasTimePassed("t", TimeSpan.FromDays(-1), false));
        KeyValueStore.SetString("bad", "not a time");
        // Text that cannot be read as a time gives true and does not throw.
        Assert.True(Utils.HasTimePassed("bad", 0, true));
    }

    [Fact]
    public void Random_index_with_no_match_returns_the_start_and_empty_lists_throw()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        int[] list = [1, 2, 3];
        // No element exceeds 10, yet the result is a valid index and not -1. Which one is left
        // open, hence the range check.
        int i = list.GetRandomIndex(x => x > 10);
        Assert.InRange(i, 0, 2);
        Assert.Equal(2, list.GetRandomIndex(x => x == 3));
        var ex = Assert.Throws<ArgumentException>(() => Array.Empty<int>().GetRandomIndex(x => true));
        Assert.Equal("Get Random Element from empty list", ex.Message);
        var one = new List<int> { 7 };
        one.ShuffleThis();
        Assert.Equal([7], one);
        var many = Enumerable.Range(0, 20).ToList();
        many.ShuffleThis();
        // Sorting before comparing shows that no element was lost or repeated; the shuffled order
        // itself is random and not checked.
        Assert.Equal(Enumerable.Range(0, 20), many.Order());
    }

    [Fact]
    public void Multipliers()
    {
        // The result is the distance between the first two arguments divided by the third: 1 / 0.5
        // = 2, and the vector (3, 4, 0) has length 5. A zero divisor gives 0, not infinity.
        Assert.Equal(0f, Utils.CalcMultiplier(0f, 1f, 0f));
        Assert.Equal(2f, Utils.CalcMultiplier(1f, 0f, 0.5f));
        Assert.Equal(5f, Utils.CalcMultiplier(Vector3.Zero, new Vector3(3, 4, 0), 1f));
    }
}
