/*
 * Exercises the data classes, the configuration loader and the static data provider on small
 * hand-made inputs. Tests that log or load assets start their own HostFixture; the others work on
 * plain objects. TempResources builds a throwaway resources folder whose path is passed to the
 * fixture, so a test decides exactly which assets exist. A host declared with using ends inside
 * its test, before xUnit calls Dispose on the class, so the folders outlive the hosts that read
 * them.
 */
using Additions;
using Engine;
using Infrastructure.AssetManagement;
using Infrastructure.StaticData;
using Kavra;

namespace Game.Tests.StaticData;

public sealed class StaticDataTests : IDisposable
{
    private readonly List<TempFolder> folders = new();

    public void Dispose()
    {
        foreach (var f in folders) f.Dispose();
    }

    /// <summary>
    /// Writes each text to its resource path plus ".json" below a new folder and returns the root,
    /// ready to pass as resourcesDir. Paths are given without extension, the way the game names its
    /// assets.
    /// </summary>
    private string TempResources(params (string path, string json)[] files)
    {
        var temp = new TempFolder("resources");
        folders.Add(temp);
        var dir = temp.Path;
        foreach (var (path, json) in files)
        {
            var full = Path.Combine(dir, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        // With no files the loop creates no directory, so the root is ensured here; the call does
        // nothing when it already exists.
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void Reward_lookup_takes_the_first_entry_and_pays_nothing_for_an_unknown_level()
    {
        using var t = HostFixture.Started();
        // Two rows share index 0, so 100 rather than 200 shows that the first match wins. An
        // unknown level gives 0 and a log entry instead of an exception, which is why a host is
        // needed.
        var table = new LevelRewardedData { LevelRewardedList = [new(0, 100), new(0, 200)] };
        Assert.Equal(100, table.GetRewardedForIndex(0));
        Assert.Equal(0, table.GetRewardedForIndex(5));
        Assert.Contains(t.Host.Log, e => e.Message == "Level 5 doesn't have a reward");
    }

    [Fact]
    public void Appended_rewards_are_numbered_from_one()
    {
        var table = new LevelRewardedData();
        table.AddLevelRewarded(300);
        table.AddLevelRewarded(400);
        // The number is the position in the list plus one: the first row added gets 1, the second
        // 2.
        Assert.Equal([new LevelRewarded(1, 300), new LevelRewarded(2, 400)], table.LevelRewardedList);
    }

    [Fact]
    public void A_scene_without_configuration_fails_naming_it()
    {
        var config = new SceneConfigurationData { ScenesData = [new SceneData { Scenes = Scenes.WAR }] };
        Assert.Same(config.ScenesData[0], config.GetSceneData(Scenes.WAR));
        var ex = Assert.Throws<KeyNotFoundException>(() => config.GetSceneData(Scenes.Down));
        Assert.Equal("SceneData for scene Down not found.", ex.Message);
    }

    [Fact]
    public void Scene_data_defaults_show_everything_and_do_normal_damage()
    {
        var d = new SceneData();
        Assert.Equal((1500, 1f, false), (d.CameraFar, d.DamageFactor, d.DisableInputIfCarDie));
        Assert.True(d.HaveHeal && d.RestoreCarButton && d.ResetCarButton && d.CameraViewButton && d.MoneyDisplay);
        // Only the scene is given in the JSON, as the number 5 for WAR. Fields left out must keep
        // the values set by the class, not fall to 0 or false.
        var read = Json.FromJson<SceneData>("{\"Scenes\":5}")!;
        Assert.Equal((Scenes.WAR, 1500, true), (read.Scenes, read.CameraFar, read.MoneyDisplay));
    }

    [Fact]
    public void A_car_type_without_catalogue_entry_is_an_error()
    {
        var cars = new CarsData { CarsDataList = [new CarData { CarType = CarType.Truck }] };
        Assert.Equal(CarType.Truck, cars.GetCarDataFormEnum(CarType.Truck).CarType);
        Assert.Contains("BoxVan", Assert.Throws<KeyNotFoundException>(() => cars.GetCarDataFormEnum(CarType.BoxVan)).Message);
    }

    /// <summary>
    /// Only the first underscore counts, so "City_Bus_Drift" gives "Bus_Drift", which is no usable
    /// type: car names in file names must hold no underscore. With no underscore, or with no text
    /// after it, the whole name comes back.
    /// </summary>
    [Theory]
    [InlineData("ModernSedan_Race", "Race")]
    [InlineData("ModernSedan_", "ModernSedan_")]
    [InlineData("Race", "Race")]
    [InlineData("City_Bus_Drift", "Bus_Drift")]
    [InlineData("_Race", "Race")]
    [InlineData("", "")]
    public void Configuration_type_is_the_text_after_the_first_underscore(string name, string type)
        => Assert.Equal(type, ConfigLoader.GetConfigType(name));

    [Fact]
    public void Configurations_are_found_by_name_prefix_and_cached_per_type_for_the_run()
    {
        // Configurations a car can drive with (the shipped one): a bare record is refused by the data checks.
        var valid = File.ReadAllText(Path.Combine(HostFixture.ShippedResources, "Data/Cars/Configs/Truck_Stock.json"));
        // Both files hold the same text, so the differing names in the result must come from the
        // file names.
        var res = TempResources(("Data/Cars/Configs/Truck_Race", valid), ("Data/Cars/Configs/Truck_Stock", valid));
        using var t = HostFixture.Started(resourcesDir: res);
        var trucks = ConfigLoader.LoadConfigs(CarType.Truck);
        Assert.Equal(["Truck_Race", "Truck_Stock"], trucks.Select(c => c.name));
        Assert.Same(trucks, ConfigLoader.LoadConfigs(CarType.Truck));

        // An empty result is cached like a full one: the second call returns the same object, and
        // the message is logged once for two calls.
        var none = ConfigLoader.LoadConfigs(CarType.BoxVan);
        Assert.Empty(none);
        Assert.Same(none, ConfigLoader.LoadConfigs(CarType.BoxVan));
        Assert.Single(t.Host.Log, e => e.Message == "<color=red><b>No configs found for car type: BoxVan</b></color>");

        // A new run looks again.
        using var next = HostFixture.Started(resourcesDir: res);
        // The first host is still alive at this point, so the new object shows that the cache
        // belongs to the run and not to the process.
        Assert.NotSame(trucks, ConfigLoader.LoadConfigs(CarType.Truck));
        // Puts the first host back as the current one before the using declarations end, which
        // dispose next first and t last.
        t.Host.MakeCurrent();
    }

    [Fact]
    public void A_missing_asset_stops_loading_with_its_path()
    {
        // Only the first asset LoadAll asks for exists, so loading gets past the cars and stops at
        // the levels. What was loaded before the exception stays, and what comes after it is still
        // null: there is no rollback.
        var res = TempResources(("Data/Cars/CarsData", "{\"CarsDataList\":[]}"));
        using var t = HostFixture.Started(resourcesDir: res);
        var provider = new StaticDataProvider(new AssetProvider(new Engine.DI.DiContainer()));
        var ex = Assert.Throws<AssetNotFoundException>(provider.LoadAll);
        Assert.Equal("Failed to load asset at path: Data/MainMenu/LevelsData", ex.Message);
        Assert.NotNull(provider.GetCarsData());
        Assert.Null(provider.GetLevelsData());
        Assert.Null(provider.GetCityRaceRewarded());
    }

    [Fact]
    public void Loaded_data_are_copies_of_the_assets()
    {
        using var t = HostFixture.Started();
        var provider = new StaticDataProvider(new AssetProvider(new Engine.DI.DiContainer()));
        provider.LoadAll();
        var copy = provider.GetCarsData()!;
        // Emptying the provider's list must leave the asset's list filled; a list shared between
        // the two would be empty in the check below.
        copy.CarsDataList.Clear();
        Assert.NotEmpty(Resources.Load<CarsData>(GameAssetPath.CarsData)!.CarsDataList);
    }
}
