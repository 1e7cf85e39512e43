/*
 * Checks the JSON text tables beside the test binaries against the keys the code can ask for.
 * Table parses one language's file, and Keys builds the expected list from the enum's names, the
 * framework's keys and "DAY". The first test holds the two against each other and the second
 * compares the languages. The last two pin the enum's numbers, because scene data stores a number
 * and not a name.
 */
using Game.MainMenu;
using Kavra;
using Kavra.Localization;

namespace Content.Tests.Localization;

/// <summary>The text tables the game ships: every interface key and framework message, in real words of each language.</summary>
public class ShippedTextTests
{
    private static LocalizationText Table(string language)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "LanguageText", "Text" + language + ".json");
        Assert.True(LocalizationText.TryParse(File.ReadAllText(path), TextFormat.JsonSingleRoot, out var table, language, out var why), why);
        return table!;
    }

    private static IEnumerable<string> Keys()
        => Enum.GetValues<AliasNames>().Where(a => a != AliasNames.NONE).Select(a => a.ToString()).Concat(KavraTexts.Keys).Append("DAY");

    [Theory]
    [InlineData("english")]
    [InlineData("russian")]
    public void Every_key_has_one_real_text(string language)
    {
        var table = Table(language);
        foreach (var key in Keys())
        {
            // A lone "-" would pass the text checks below, so a missing key is caught here, as is
            // a doubled one.
            Assert.Equal(1, table.data.Count(e => e.key == key));
            var text = table[key, "-"];
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            // A key that is a plain word ("Pipes") may be its own English text; no other key is.
            if (!(language == "english" && key.All(char.IsLetter) && key.Any(char.IsLower))) Assert.NotEqual(key, text);
            // ё and Ё are named apart because they lie outside the range А to я. A Cyrillic
            // look-alike letter in an English text fails.
            Assert.All(text, c => Assert.True(char.IsAscii(c) || (language == "russian" && c is >= 'А' and <= 'я' or 'ё' or 'Ё') || "×…—«»".Contains(c), $"{key}: '{c}'"));
        }
        // With one entry per key proved above, an equal total means no entry is left over under an
        // unlisted key.
        Assert.Equal(Keys().Count(), table.data.Length);
    }

    [Fact]
    public void Russian_texts_are_Cyrillic_and_differ_from_the_English_ones()
    {
        var en = Table("english");
        var ru = Table("russian");
        foreach (var alias in Enum.GetValues<AliasNames>().Where(a => a != AliasNames.NONE))
        {
            var key = alias.ToString();
            Assert.Contains(ru[key, "-"], c => c is >= 'А' and <= 'я');
            Assert.NotEqual(en[key, "-"], ru[key, "-"]);
        }
    }

    /// <summary>
    /// Casting an undefined number to the enum does not throw; it prints as its digits. A member
    /// that moved away from 42 would therefore give "42" instead of "CONTROLL".
    /// </summary>
    [Theory]
    [InlineData(0, "NONE")]
    [InlineData(27, "CAR_DESTROYED")]
    [InlineData(21, "CONTROL")]
    [InlineData(42, "CONTROLL")]
    [InlineData(47, "REWARD_X2")]
    [InlineData(71, "Car_Stuck")]
    [InlineData(72, "Race_Completed")]
    public void Keys_keep_the_numbers_that_scene_data_stores(int number, string key)
        => Assert.Equal(key, ((AliasNames)number).ToString());

    [Fact]
    public void The_unused_numbers_stay_unused()
    {
        foreach (int gap in new[] { 37, 44, 45, 46, 48 }) Assert.False(Enum.IsDefined((AliasNames)gap), gap.ToString());
        // The count includes NONE: 0 to 72 makes 73 numbers, less the five gaps is 68. Adding a
        // member means raising it.
        Assert.Equal(68, Enum.GetValues<AliasNames>().Length);
    }
}
