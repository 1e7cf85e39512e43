/*
 * Pins the JSON text in which player progress is saved, and how that text is read back. Most tests
 * start from Fresh, change or add entries, and compare the written text; others read hand-written
 * text with missing or unknown keys. Reading may leave sub-records null, and InitializeFields
 * fills those without touching the ones that were read. The text is a storage format, so a change
 * in key order, enum numbers or number format shows up here.
 */
using System.Globalization;
using Additions.Extensions;
using Engine;
using Infrastructure.Data;
using Infrastructure.StaticData;
using Kavra;
using Record = Infrastructure.Data.Record;

namespace Game.Tests.Progress;

public sealed class PlayerProgressJsonTests
{
    /// <summary>
    /// Compared character for character, so key order, the lack of spaces and enums written as
    /// numbers all count. An unset car configuration is written as a reference with id 0, not as
    /// null.
    /// </summary>
    private const string DefaultText =
        "{\"GameData\":{\"SceneName\":\"MainMenu\",\"LastSelectedLevel\":5,\"CarConfigSaves\":[],\"CarIndex\":0}," +
        "\"CarSpecificationData\":{\"CarType\":0,\"CarConfig\":{\"instanceID\":0}}," +
        "\"SceneLevelSelectionData\":{\"Scenes\":0,\"Index\":0,\"UnlockScenes\":[]}," +
        "\"RecordsData\":{\"Records\":[]}," +
        "\"CurrencyData\":{\"CurrencyList\":[]}," +
        "\"PurchasedCarsData\":{\"Cars\":[]}," +
        "\"CarsColorData\":{\"CarsColor\":[]}}";

    /// <summary>
    /// InitializeFields runs first because a sub-record can be null until then, and the tests reach
    /// into them with the null-forgiving operator.
    /// </summary>
    private static PlayerProgress Fresh()
    {
        var p = new PlayerProgress();
        p.InitializeFields();
        return p;
    }

    [Fact]
    public void A_fresh_record_is_written_with_every_sub_record_in_order_and_its_defaults()
        => Assert.Equal(DefaultText, Fresh().ToJson());

    [Fact]
    public void InitializeFields_supplies_only_the_missing_sub_records()
    {
        var p = "{\"GameData\":{\"SceneName\":\"WAR\",\"CarIndex\":3}}".ToDeserialized<PlayerProgress>()!;
        // A key missing from the text leaves its sub-record null, which makes this a real case for
        // InitializeFields to fill.
        Assert.Null(p.CarsColorData);
        p.InitializeFields();
        Assert.Equal("WAR", p.GameData!.SceneName);
        Assert.Equal(3, p.GameData.CarIndex);
        Assert.Equal(5, p.GameData.LastSelectedLevel); // a missing key keeps the constructor's default
        Assert.Empty(p.CarsColorData!.CarsColor);
        Assert.Equal(CarType.None, p.CarSpecificationData!.CarType);
    }

    [Theory]
    [InlineData(0, 0, 1, 2, 345, "{\"Days\":0,\"Hours\":0,\"Minutes\":1,\"Seconds\":2,\"Milliseconds\":345}")]
    [InlineData(0, 1, 5, 0, 0, "{\"Days\":0,\"Hours\":1,\"Minutes\":5,\"Seconds\":0,\"Milliseconds\":0}")]
    [InlineData(2, 3, 4, 5, 6, "{\"Days\":2,\"Hours\":3,\"Minutes\":4,\"Seconds\":5,\"Milliseconds\":6}")]
    public void Time_spans_are_stored_as_their_five_components(int d, int h, int m, int s, int ms, string text)
    {
        var span = new TimeSpan(d, h, m, s, ms);
        // 1234 ticks are 0.1234 ms, below the smallest stored part, so 345 ms stays 345 and the
        // span read back equals the one without them.
        var stored = new SerializedTimeSpan(span + TimeSpan.FromTicks(1234)); // finer parts are dropped
        Assert.Equal(text, stored.ToJson());
        Assert.Equal(span, text.ToDeserialized<SerializedTimeSpan>()!.ToTimeSpan());
    }

    [Fact]
    public void Every_kind_of_entry_survives_a_round_trip()
    {
        var p = Fresh();
        // Each list gets one entry, so every entry type is written at least once.
        p.GameData!.CarConfigSaves.Add(new CarConfigSave(CarType.SportHatch, "Race"));
        p.SceneLevelSelectionData!.UnlockScenes.Add(new UnlockScene(Scenes.SkillTest, 3));
        p.RecordsData!.Records.Add(new Record(Scenes.CityRace, 2, 10.5f, new TimeSpan(0, 0, 1, 2, 345)));
        p.CurrencyData!.CurrencyList.Add(new Currency(250, CurrencyType.Dollar));
        p.PurchasedCarsData!.Cars.Add(CarType.CityBus);
        p.CarsColorData!.CarsColor.Add(new CarColor(CarType.CityBus, new Color32(10, 20, 30, 255), 0.25f, 0.75f));
        var text = p.ToJson();
        // Enums are stored by number: SportHatch as 8 here, CityBus as 5 below. Renumbering an
        // enum would change what existing text means.
        Assert.Contains("\"CarConfigSaves\":[{\"CarType\":8,\"ConfigName\":\"Race\"}]", text);
        Assert.Contains("\"UnlockScenes\":[{\"Scenes\":8,\"Index\":3}]", text);
        Assert.Contains("\"Records\":[{\"Scenes\":11,\"Index\":2,\"Distance\":10.5,\"Time\":{\"Days\":0,\"Hours\":0,\"Minutes\":1,\"Seconds\":2,\"Milliseconds\":345}}]", text);
        Assert.Contains("\"CurrencyList\":[{\"Count\":250,\"CurrencyType\":0}]", text);
        Assert.Contains("\"CarsColor\":[{\"CarType\":5,\"Color\":{\"r\":10,\"g\":20,\"b\":30,\"a\":255},\"Smoothness\":0.25,\"Metallic\":0.75}]", text);
        // Compares text with text, so no type needs its own equality; a value lost in reading
        // would be missing from the second writing.
        Assert.Equal(text, text.ToDeserialized<PlayerProgress>()!.ToJson());
    }

    [Fact]
    public void Numbers_are_written_and_read_the_same_under_a_comma_decimal_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // Cloned because the invariant culture itself is read-only and its separators could not be
        // set.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // With these separators a culture-bound writer would put 1234,5 into the JSON, where the
        // comma ends the value, and a culture-bound reader could take the point for a group mark.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            var p = Fresh();
            p.RecordsData!.Records.Add(new Record(Scenes.Down, 1, 1234.5f, TimeSpan.Zero));
            var text = p.ToJson();
            Assert.Contains("\"Distance\":1234.5,", text);
            Assert.Equal(1234.5f, text.ToDeserialized<PlayerProgress>()!.RecordsData!.Records[0].Distance);
        }
        finally
        {
            // Restored even when an assert fails, or later code on this thread would keep
            // formatting with commas.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_a_stored_configuration_reference_reads_as_none()
    {
        // The unknown keys hold a number and an array, so the reader has to skip a nested value
        // whole. The record has no Time key, which must read as a zero span.
        var p = ("{\"Extra\":1,\"CarSpecificationData\":{\"CarType\":11,\"CarConfig\":{\"instanceID\":-4242},\"More\":[1,2]}," +
                 "\"RecordsData\":{\"Records\":[{\"Scenes\":8,\"Index\":1,\"Distance\":3}]}}").ToDeserialized<PlayerProgress>()!;
        Assert.Equal(CarType.ModernSedan, p.CarSpecificationData!.CarType);
        Assert.Null(p.CarSpecificationData.CarConfig);
        Assert.Equal(TimeSpan.Zero, p.RecordsData!.Records[0].GetTimeSpan());
    }

    [Fact]
    public void A_chosen_configuration_is_stored_as_the_empty_reference()
    {
        var p = Fresh();
        // A weight that is not the default makes this a real object, yet only the reference form
        // may appear in its place.
        p.CarSpecificationData!.CarConfig = new CarConfig { Weight = 1200 };
        Assert.Contains("\"CarConfig\":{\"instanceID\":0}", p.ToJson());
    }
}
