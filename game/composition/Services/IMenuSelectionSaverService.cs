using Infrastructure.StaticData;

namespace Infrastructure.Services;

/// <summary>Menu and garage positions and the chosen drive configuration name per car (in memory; stored with the next save).</summary>
public interface IMenuSelectionSaverService
{
    void SaveMenuChoose(int index);
    int LoadMenuChoose();
    void SaveCarConfig(CarType carType, string configName);
    string? LoadCarConfig(CarType carType);
    void SaveLastCar(int carIndex);
    int LoadLastCar();
}
