namespace Infrastructure.SaveLoad;

/// <summary>The default custom record: the file "/" + <see cref="Key"/> + "SaveLoadData.dat".</summary>
[Serializable]
public sealed class SaveLoadData : ISaveLoadData
{
    public const string DataPath = "SaveLoadData";
    public const string TypeOfData = ".dat";

    /// <summary>A prefix of the file name, empty by default. It may not lead out of the persistent data folder.</summary>
    public static string Key = "";

    public string SaveDataPath => "/" + Key + DataPath + TypeOfData;
}
