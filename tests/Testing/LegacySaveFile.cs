using static Testing.NrbfWriter;

namespace Testing;

/// <summary>The old binary player save ("/playerInfo.dat") as the older versions of the game wrote it, for tests.</summary>
public static class LegacySaveFile
{
    public const string Root = "Car_Selection.Scripts.PlayerData_Storage";
    public const string Car = "Car_Selection.Scripts.CarData";
    public const string SkillRecord = "SkillTestLevels.SkillLevelRecord";
    public const string GameRecord = "Car_Selection.Scripts.GameRecord";
    public const string CityLevel = "Race.CityRaceLevel";

    /// <summary>A whole old record holding <paramref name="money"/> coins, two cars, a skill-test time and a game record; <paramref name="change"/> swaps members.</summary>
    public static Class Record(int money, Func<(string, object?)[], (string, object?)[]>? change = null)
    {
        (string, object?)[] members =
        [
            ("uniqIDCurrentCar", "car-02"),
            ("money", money),
            ("totalMoney", money + 1200),
            ("lastSendMoney", 40),
            ("totalScore", 9100),
            ("cars", List(Car, items: [CarEntry("car-01", true), CarEntry("car-02", false)])),
            ("roundFlag", true),
            ("round", 3),
            ("level", 0),
            ("skillLevelRecords", List(SkillRecord, items: [new Class(SkillRecord, GameLibrary, ("Level", 2), ("Time", 41.5f))])),
            ("unlockCityLevel", List(CityLevel, items: [new Class(CityLevel, GameLibrary, ("scenes", Scene(11)), ("unlocked", true))])),
            ("gameRecords", List(GameRecord, items: [new Class(GameRecord, GameLibrary, ("Scenes", Scene(8)), ("Record", "00:41:500"))])),
        ];
        return new Class(Root, GameLibrary, change is null ? members : change(members));
    }

    public static Class CarEntry(string id, bool unlocked) => new(Car, GameLibrary, ("uniqID", id), ("unlocked", unlocked));

    /// <summary>A scene value as the stream holds an enumeration: a class with the single member "value__".</summary>
    public static Class Scene(int value) => new("Scenes", GameLibrary, ("value__", value));

    public static byte[] Bytes(int money) => Write(Record(money));

    /// <summary>Writes the file into the data folder <paramref name="dataDir"/>.</summary>
    public static void Put(string dataDir, byte[] bytes)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllBytes(Path.Combine(dataDir, "playerInfo.dat"), bytes);
    }
}
