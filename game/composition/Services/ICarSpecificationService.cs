using Infrastructure.StaticData;

namespace Infrastructure.Services;

/// <summary>The car the player drives and its drive configuration (in memory; the configuration is not kept across runs).</summary>
public interface ICarSpecificationService
{
    void SaveCar(CarType carType);
    CarType LoadCar();
    void SaveConfig(CarConfig? carConfig);
    CarConfig? LoadConfig();
}
