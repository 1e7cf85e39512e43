namespace Infrastructure.SaveLoad;

/// <summary>A custom record that names its own file, relative to the persistent data folder ("/name.dat").</summary>
public interface ISaveLoadData
{
    string SaveDataPath { get; }
}
