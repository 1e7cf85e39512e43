/*
 * Exercises the services that read and write the player's progress, along with the identifier and
 * weighted random services. The progress tests build a service on the fixture's fresh record,
 * change it and read the result back through that service. The stored text shows which changes are
 * saved at once: buying or painting a car writes it, while level selection and car choice leave it
 * empty. Some outcomes are visible only as messages in the host's log.
 */
using Engine;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Kavra;

namespace Game.Tests.Services;

public sealed class ProgressServicesTests : IDisposable
{
    private readonly ProgressFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Level_selection_and_unlocking()
    {
        var s = new SceneLevelSelectionService(f.Progress);
        Assert.Equal((Scenes.None, 0), (s.GetScene(), s.GetIndex()));
        s.SaveLevelIndex(Scenes.WipeOut, 4);
        Assert.Equal((Scenes.WipeOut, 4), (s.GetScene(), s.GetIndex()));
        s.UnlockLevel(Scenes.SkillTest, 3);
        // Unlocking the same level again must not add a second entry. A level counts as unlocked
        // only when both scene and index match, hence the two false checks below.
        s.UnlockLevel(Scenes.SkillTest, 3);
        Assert.Single(s.SceneLevelData.UnlockScenes);
        Assert.True(s.CheckUnlockLevel(Scenes.SkillTest, 3));
        Assert.False(s.CheckUnlockLevel(Scenes.SkillTest, 4));
        Assert.False(s.CheckUnlockLevel(Scenes.WipeOut, 3));
        Assert.Empty(f.Stored); // in memory only
    }

    [Fact]
    public void Records_are_keyed_by_scene_and_level_and_overwritten_as_given()
    {
        var r = new RecordsService(f.Progress);
        // With no record, the time is TimeSpan.MaxValue and the distance 0, so a first result
        // beats either one.
        Assert.Equal(TimeSpan.MaxValue, r.GetTimeRecord(Scenes.CityRace, 1));
        Assert.Equal(0f, r.GetDistanceRecord(Scenes.Down, 1));
        r.SaveDistanceRecord(Scenes.Down, 1, 120f);
        // Saving a distance creates the whole record, so its time now reads zero and no longer
        // MaxValue. A zero time can therefore mean that only a distance was saved.
        Assert.Equal(TimeSpan.Zero, r.GetTimeRecord(Scenes.Down, 1));
        r.SaveTimeRecords(Scenes.CityRace, 1, TimeSpan.FromSeconds(65.5));
        // The slower 80 seconds replaces 65.5 because the service does not compare; a caller that
        // wants to keep the best time must check first.
        r.SaveTimeRecords(Scenes.CityRace, 1, TimeSpan.FromSeconds(80));
        Assert.Equal(TimeSpan.FromSeconds(80), r.GetTimeRecord(Scenes.CityRace, 1));
        r.SaveDistanceRecord(Scenes.CityRace, 1, 5f);
        Assert.Equal(TimeSpan.FromSeconds(80), r.GetTimeRecord(Scenes.CityRace, 1));
        // Distance and time for CityRace level 1 share one entry, which together with the one for
        // Down makes two.
        Assert.Equal(2, r.Records.Records.Count);
        r.PrintAllRecords();
        // The time is printed as minutes, seconds and milliseconds: 80 seconds becomes 01:20:000.
        Assert.Contains(f.Host.Host.Log, e => e.Message == "Scene: CityRace, Index: 1, Distance: 5, Time: 01:20:000");
    }

    [Fact]
    public void Printing_no_records_says_so()
    {
        new RecordsService(f.Progress).PrintAllRecords();
        Assert.Contains(f.Host.Host.Log, e => e.Message == "No records found.");
    }

    [Fact]
    public void Buying_a_car_saves_also_when_it_was_owned_already()
    {
        var cars = new PurchasedCarsService(f.Progress, f.SaveLoad);
        Assert.False(cars.CheckPurchaserCar(CarType.CityBus));
        cars.PurchaserCar(CarType.CityBus);
        Assert.True(cars.CheckPurchaserCar(CarType.CityBus));
        // Cleared between the two purchases so that the stored text checked at the end can only
        // come from the repeated one.
        f.ForgetStored();
        cars.PurchaserCar(CarType.CityBus);
        Assert.Single(cars.Cars);
        Assert.Contains(f.Host.Host.Log, e => e.Message == "This car already Purchased");
        Assert.Contains("\"Cars\":[5]", f.Stored);
    }

    /// <summary>
    /// The second colour replaces the first in the single Truck entry. Clearing the store in
    /// between proves that the update saves as well as the first write.
    /// </summary>
    [Fact]
    public void Paint_is_updated_per_car_type_and_saved_each_time()
    {
        var paint = new CarColorService(f.Progress, f.SaveLoad);
        Assert.Null(paint.LoadCarColor(CarType.Truck));
        paint.SaveCarColor(CarType.Truck, new Color32(1, 2, 3, 255), 0.5f, 0.1f);
        f.ForgetStored();
        paint.SaveCarColor(CarType.Truck, new Color32(9, 8, 7, 255), 0.2f, 0.9f);
        var entry = Assert.Single(paint.Color);
        Assert.Equal((9, 0.2f, 0.9f), (entry.Color.r, entry.Smoothness, entry.Metallic));
        Assert.Contains("\"Color\":{\"r\":9,\"g\":8,\"b\":7,\"a\":255}", f.Stored);
    }

    [Fact]
    public void Car_choice_and_configuration_stay_in_memory()
    {
        var carSpecs = new CarSpecificationService(f.Progress);
        Assert.Equal(CarType.None, carSpecs.LoadCar());
        Assert.Null(carSpecs.LoadConfig());
        var config = new CarConfig { Weight = 900 };
        carSpecs.SaveCar(CarType.SportHatch);
        carSpecs.SaveConfig(config);
        Assert.Equal(CarType.SportHatch, carSpecs.LoadCar());
        // The very same object comes back, so later changes to a loaded configuration also reach
        // the one held by the service.
        Assert.Same(config, carSpecs.LoadConfig());
        Assert.Empty(f.Stored);
    }

    [Fact]
    public void Menu_positions_and_configuration_names()
    {
        var menu = new MenuSelectionSaverService(f.Progress);
        // A fresh record starts with menu position 5, not 0, whereas the last car starts at 0.
        Assert.Equal(5, menu.LoadMenuChoose());
        Assert.Equal(0, menu.LoadLastCar());
        Assert.Null(menu.LoadCarConfig(CarType.ExecSedan));
        menu.SaveCarConfig(CarType.ExecSedan, "Drift");
        menu.SaveCarConfig(CarType.ExecSedan, "Race");
        Assert.Equal("Race", menu.LoadCarConfig(CarType.ExecSedan));
        Assert.Single(menu.GameData.CarConfigSaves);
        menu.SaveMenuChoose(2);
        menu.SaveLastCar(7);
        Assert.Equal((2, 7), (menu.LoadMenuChoose(), menu.LoadLastCar()));
    }

    [Fact]
    public void Identifiers_start_at_two()
    {
        var ids = new IdentifierService();
        Assert.Equal([2, 3, 4], new[] { ids.Next(), ids.Next(), ids.Next() });
    }

    /// <summary>
    /// The second argument is the index of the one entry that may be chosen, or -1 for none.
    /// Negative weights count as weightless and must not reduce the total: -3 and 2 still yield
    /// index 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, -1)]
    [InlineData(new int[0], -1)]
    [InlineData(new[] { 0, 5 }, 1)]
    [InlineData(new[] { -3, 2 }, 1)]
    public void Weighted_choice_never_picks_weightless_entries(int[] weights, int only)
    {
        var random = new RandomService();
        // Values are the index plus 10, so the 0 returned when nothing can be chosen is never
        // mistaken for the first entry.
        var entries = weights.Select((w, i) => new RandomService.WeightType<int>(i + 10, w)).ToArray();
        for (int n = 0; n < 50; n++)
            Assert.Equal(only < 0 ? 0 : only + 10, random.RandomIntWithWeight(entries));
        var actions = weights.Select(w => new WeightedAction(() => { }, w)).ToArray();
        var chosen = random.RandomWithWeight(actions);
        Assert.Equal(only, chosen is null ? -1 : Array.IndexOf(actions, chosen));
    }

    [Fact]
    public void Weighted_choice_follows_the_weights()
    {
        var random = new RandomService();
        var pairs = new (Func<int> function, int weight)[] { (() => 0, 1), (() => 1, 3) };
        int second = Enumerable.Range(0, 4000).Count(_ => random.RandomWithWeight(pairs)!() == 1);
        // Weights 1 and 3 give the second function three quarters of 4000 draws, about 3000. The
        // standard deviation is roughly 27, so a margin of 200 practically rules out a chance
        // failure.
        Assert.InRange(second, 2800, 3200);
    }
}
