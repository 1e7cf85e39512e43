/*
 * Loads the game's own data assets through a real StaticDataProvider and checks them against the
 * enums, against each other and against a few rough balance figures. The host fixture is a field
 * initialiser, so it is running before the constructor body calls LoadAll, which reads through it.
 * xUnit builds a new instance for each test, so every test loads the data afresh and Dispose
 * closes its host. Car configurations come through ConfigLoader; engine values are read from the
 * raw JSON files of the same name.
 */
using System.Text.Json.Nodes;
using Additions;
using Engine.DI;
using Infrastructure.AssetManagement;
using Infrastructure.StaticData;
using Kavra;

namespace Game.Tests.StaticData;

/// <summary>The data assets the game ships with, loaded as the game loads them.</summary>
public sealed class ShippedDataTests : IDisposable
{
    private readonly HostFixture t = HostFixture.Started();
    private readonly StaticDataProvider data;

    public ShippedDataTests()
    {
        data = new StaticDataProvider(new AssetProvider(new DiContainer()));
        data.LoadAll();
    }

    public void Dispose() => t.Dispose();

    private static IEnumerable<CarType> RealCars => Enum.GetValues<CarType>().Where(c => c != CarType.None);

    private static JsonNode ConfigFile(string name)
        => JsonNode.Parse(File.ReadAllText(Path.Combine(HostFixture.ShippedResources, "Data/Cars/Configs", name + ".json")))!;

    [Fact]
    public void Everything_loads_without_an_error()
    {
        Assert.NotNull(data.GetCarsData());
        Assert.NotNull(data.GetLevelsData());
        Assert.NotNull(data.GetSkillTestRewarded());
        Assert.NotNull(data.GetWipeOutRewarded());
        Assert.NotNull(data.GetCityRaceRewarded());
        // The log is checked as well as the getters, since an asset can come back non-null after
        // an error was logged.
        Assert.DoesNotContain(t.Host.Log, e => e.IsError);
    }

    [Fact]
    public void The_catalogue_lists_every_car_type_once_with_a_template_path_and_a_price()
    {
        var cars = data.GetCarsData()!.CarsDataList;
        // Both sides are sorted, so the catalogue may list cars in any order, while a missing,
        // doubled or None entry makes the sequences differ.
        Assert.Equal(RealCars.OrderBy(c => c), cars.Select(c => c.CarType).OrderBy(c => c));
        foreach (var car in cars)
        {
            Assert.Equal("Prefabs/Cars/" + car.CarType, car.PrefabPath);
            // Comparing two truth values checks both directions: a car sold for game money needs a
            // price above 0, and a car of another price type must not have one.
            Assert.Equal(car.CarProductData.PriceType == PriceType.GameMoney, car.CarProductData.Price > 0);
        }
        Assert.Contains(cars, c => c.CarProductData.PriceType == PriceType.Free && c.ShowInShop);
    }

    [Fact]
    public void Every_car_type_has_its_stock_race_and_drift_configurations()
    {
        foreach (var type in RealCars)
        {
            var configs = ConfigLoader.LoadConfigs(type);
            // The result is not sorted here, so LoadConfigs must hand out exactly these three, in
            // this order.
            Assert.Equal(["Drift", "Race", "Stock"], configs.Select(c => ConfigLoader.GetConfigType(c.name)));
            Assert.All(configs, c => Assert.True(c.Weight > 0 && c.WheelConfig.FrontWheels.SuspensionSpring.Spring > 0));
            Assert.All(configs, c => Assert.True(c.WheelConfig.FrontWheels.Behavior.DriveWheel || c.WheelConfig.RearWheels.Behavior.DriveWheel));
        }
        Assert.DoesNotContain(t.Host.Log, e => e.Message.Contains("No configs found"));
    }

    [Fact]
    public void The_bus_is_heavy_and_slow_and_the_sport_hatch_quick()
    {
        var bus = ConfigLoader.LoadConfigs(CarType.CityBus).Single(c => c.name.EndsWith("_Stock"));
        var hatch = ConfigLoader.LoadConfigs(CarType.SportHatch).Single(c => c.name.EndsWith("_Stock"));
        Assert.True(bus.Weight > 5 * hatch.Weight);
        var busEngine = ConfigFile("CityBus_Stock")["EngineConfig"]!;
        var hatchEngine = ConfigFile("SportHatch_Stock")["EngineConfig"]!;
        // A relative figure without units: torque times top revs, divided by weight. It is good
        // for comparing two cars and nothing else.
        float PowerToWeight(JsonNode e, int weight) => (float)e["MaxMotorTorque"]! * (float)e["MaxRPM"]! / weight;
        Assert.True(PowerToWeight(hatchEngine, hatch.Weight) > 4 * PowerToWeight(busEngine, bus.Weight));
        Assert.True((float)busEngine["SpeedLimit"]! > 0);
        Assert.True((bool)hatchEngine["EnableTurbo"]!);
    }

    [Fact]
    public void Every_scene_of_the_level_menu_has_its_configuration_and_every_rewarded_level_a_reward()
    {
        var entries = Flatten(data.GetLevelsData()!.LevelData).ToList();
        foreach (var scene in entries.Select(e => e.Scenes).Distinct())
            Assert.Equal(scene, data.GetSceneConfigurationData(scene).Scenes);
        // Scenes outside this table pay no per-level reward here and are skipped below. A level
        // missing from its table yields 0 from the lookup, so the check for more than 0 catches a
        // missing row as well as an empty one.
        var tables = new Dictionary<Scenes, LevelRewardedData>
        {
            [Scenes.SkillTest] = data.GetSkillTestRewarded()!,
            [Scenes.WipeOut] = data.GetWipeOutRewarded()!,
            [Scenes.CityRace] = data.GetCityRaceRewarded()!,
        };
        foreach (var e in entries.Where(e => tables.ContainsKey(e.Scenes)))
            Assert.True(tables[e.Scenes].GetRewardedForIndex(e.LevelIndex) > 0, $"{e.Scenes} {e.LevelIndex}");
        Assert.Contains(entries, e => e.LockLevel);
        // Level numbers start at 1, and the first level must be open or its list could not be
        // begun.
        Assert.All(entries.Where(e => e.LevelIndex == 1), e => Assert.False(e.LockLevel));
    }

    /// <summary>
    /// Replaces a menu button by the entries of its nested list, to any depth, so the button itself
    /// is not returned. A button without a nested list is returned like a plain level.
    /// </summary>
    private static IEnumerable<LevelData> Flatten(IEnumerable<LevelData> list)
    {
        foreach (var e in list)
        {
            if (e.IsButtonMenu && e.LevelsData is { } sub)
                foreach (var x in Flatten(sub.LevelData)) yield return x;
            else yield return e;
        }
    }
}
