/*
 * Remembers menu positions and the chosen configuration name of each car in the game section of
 * the shared progress record. Every call goes through one property that creates the section when
 * it is missing, so the progress must be loaded first. No method here saves to disk.
 */
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.StaticData;

namespace Infrastructure.Services;

public sealed class MenuSelectionSaverService : IMenuSelectionSaverService
{
    private readonly IPlayerProgressService _progressService;

    public MenuSelectionSaverService(IPlayerProgressService progressService) => _progressService = progressService;

    public GameData GameData
    {
        get => _progressService.Progress.GameData ??= new GameData();
        set => _progressService.Progress.GameData = value;
    }

    public void SaveMenuChoose(int index) => GameData.LastSelectedLevel = index;
    public int LoadMenuChoose() => GameData.LastSelectedLevel;

    public void SaveCarConfig(CarType carType, string configName)
    {
        var saves = GameData.CarConfigSaves;
        // Replacing the name in the found entry keeps one entry per car, which matters because
        // loading returns the first match.
        if (saves.FirstOrDefault(s => s is not null && s.CarType == carType) is { } entry) entry.ConfigName = configName;
        else saves.Add(new CarConfigSave(carType, configName));
    }

    public string? LoadCarConfig(CarType carType) => GameData.CarConfigSaves.FirstOrDefault(s => s is not null && s.CarType == carType)?.ConfigName;

    public void SaveLastCar(int carIndex) => GameData.CarIndex = carIndex;
    public int LoadLastCar() => GameData.CarIndex;
}
