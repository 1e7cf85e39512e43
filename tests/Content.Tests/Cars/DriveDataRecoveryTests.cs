/*
 * Damages copies of the data assets and checks how loading recovers. The constructor copies the
 * resource folder into a temporary one, Edit or a direct write spoils files there, and Host then
 * starts a headless host that reads from that folder. The damage has to be done before the host
 * loads its data. One test goes through broken drive configurations and drives the car; the other
 * damages two assets and loads the whole data set through StaticDataProvider.
 */
using System.Text.Json.Nodes;
using Content;
using Engine;
using Engine.Hosting;
using Infrastructure.AssetManagement;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Tests.Cars;

/// <summary>
/// Data assets damaged on disk: each is refused at load with one error naming the asset and the field, its shipped
/// copy takes its place, and everything else loads as before. The track is driven to show the car still goes.
/// </summary>
public sealed class DriveDataRecoveryTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
    private readonly TempFolder temp = new("drive-data");
    private string root => temp.Path;
    private string Resources_ => Path.Combine(root, "res");

    /// <summary>
    /// xUnit builds a new instance for each case, so each starts from undamaged files and the
    /// damage of one case cannot reach the next.
    /// </summary>
    public DriveDataRecoveryTests()
    {
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Resources_, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The path has no extension, because the same text serves as the asset's name in the error
    /// message; Edit adds ".json" for the file.
    /// </summary>
    private const string Config = "Data/Cars/Configs/" + PrototypeScene.DefaultCar + "_Stock";

    private void Edit(string asset, Action<JsonNode> edit)
    {
        var file = Path.Combine(Resources_, asset + ".json");
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        edit(json);
        File.WriteAllText(file, json.ToJsonString());
    }

    private HeadlessHost Host()
    {
        var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(root, "data"), Seed = 1, ResourcesDir = Resources_ });
        GameContent.Install(host);
        return host;
    }

    /// <summary>
    /// The first value selects the damage in Break, the second is the field the error must name. A
    /// kind that Break does not know changes nothing, and the case then fails for want of an error.
    /// </summary>
    public static TheoryData<string, string> BadConfigs => new()
    {
        { "an empty torque curve", "EngineConfig.MotorTorqueFromRpmCurve" },
        { "a torque of NaN", "EngineConfig.MaxMotorTorque" },
        { "a steering angle of NaN", "SteerConfig.MaxSteerAngle" },
        { "no gears", "GearboxConfig.GearsRatio" },
        { "top revs of 0", "EngineConfig.MaxRPM" },
        { "a negative main ratio", "GearboxConfig.MainRatio" },
        { "no driven axle", "WheelConfig.FrontWheels.Behavior.DriveWheel" },
        { "a friction curve that divides by 0", "WheelConfig.RearWheels.SidewaysFriction.ExtremumSlip" },
    };

    private static void Break(string kind, JsonNode c)
    {
        switch (kind)
        {
            case "an empty torque curve": c["EngineConfig"]!["MotorTorqueFromRpmCurve"]!["Keys"] = new JsonArray(); break;
            // JSON has no number for NaN, so it is written as a string.
            case "a torque of NaN": c["EngineConfig"]!["MaxMotorTorque"] = "NaN"; break;
            case "a steering angle of NaN": c["SteerConfig"]!["MaxSteerAngle"] = "NaN"; break;
            case "no gears": c["GearboxConfig"]!["GearsRatio"] = new JsonArray(); break;
            case "top revs of 0": c["EngineConfig"]!["MaxRPM"] = 0; break;
            case "a negative main ratio": c["GearboxConfig"]!["MainRatio"] = -3.5; break;
            // Both axles must lose their drive, as a car with one driven axle is valid. The error
            // names the front axle's field alone.
            case "no driven axle":
                c["WheelConfig"]!["FrontWheels"]!["Behavior"]!["DriveWheel"] = false;
                c["WheelConfig"]!["RearWheels"]!["Behavior"]!["DriveWheel"] = false;
                break;
            case "a friction curve that divides by 0": c["WheelConfig"]!["RearWheels"]!["SidewaysFriction"]!["ExtremumSlip"] = 0; break;
        }
    }

    [Theory]
    [MemberData(nameof(BadConfigs))]
    public void A_bad_drive_configuration_is_refused_once_and_the_car_drives_on_the_shipped_one(string kind, string field)
    {
        Edit(Config, c => Break(kind, c));
        using var host = Host();
        host.Start(PrototypeScene.Name);
        host.RunFrames(3);
        var car = GameController.Instance!.PlayerCar1!;
        host.Press(KeyCode.W);
        // 200 steps of 0.02 s are 4 s of throttle, in which the car must pass 8 m/s, about 29
        // km/h.
        for (int i = 0; i < 200; i++) host.Step(0.02);
        host.Release(KeyCode.W);

        Assert.True(car.CurrentSpeed > 8f, $"{kind}: the car reached only {car.CurrentSpeed:0.0} m/s");
        var error = Assert.Single(host.Log, l => l.IsError);
        Assert.Contains($"Data asset '{Config}' is refused: {field}", error.Message);
        // The field may appear once in the message. The trailing space keeps a longer name that
        // begins with the same text from counting.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(error.Message, System.Text.RegularExpressions.Regex.Escape(field) + " "));
        Assert.Contains("The copy the game shipped with is used instead.", error.Message);
    }

    [Fact]
    public void An_unreadable_catalogue_is_refused_once_and_every_data_asset_still_loads()
    {
        // The text breaks off in the middle of an object, so the file cannot be parsed at all. The
        // next edit leaves valid JSON with a value out of range, which covers the other way to be
        // refused.
        File.WriteAllText(Path.Combine(Resources_, "Data/Cars/CarsData.json"), "{\"CarsDataList\":[{\"CarType\":");
        Edit("Data/LevelRewarded/SkillTestRewardedData", r => r["LevelRewardedList"]![0]!["Rewarded"] = -50);
        using var host = Host();
        // An empty scene keeps other loads out of the log, so the errors counted below belong to
        // LoadAll.
        host.Scenes.Register("Empty", _ => { });
        host.Start("Empty");
        var data = new StaticDataProvider(new AssetProvider(new Engine.DI.DiContainer()));
        data.LoadAll();

        // The damaged file held no complete entry, so 16 cars can only come from the shipped copy.
        Assert.Equal(16, data.GetCarsData()!.CarsDataList.Count);
        Assert.True(data.GetSkillTestRewarded()!.LevelRewardedList.All(r => r.Rewarded > 0));
        Assert.NotNull(data.GetLevelsData());
        Assert.NotNull(data.GetCityRaceRewarded());
        Assert.Equal(Kavra.Scenes.WAR, data.GetSceneConfigurationData(Kavra.Scenes.WAR).Scenes);
        var errors = host.Log.Where(l => l.IsError).Select(l => l.Message).ToList();
        // The errors are matched by position, so the catalogue has to be loaded before the
        // rewards.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Data asset 'Data/Cars/CarsData' is refused: it is not a valid CarsData", errors[0]);
        Assert.StartsWith("Data asset 'Data/LevelRewarded/SkillTestRewardedData' is refused: LevelRewardedList[0].Rewarded is -50", errors[1]);
    }
}
