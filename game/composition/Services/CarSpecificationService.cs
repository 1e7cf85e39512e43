/*
 * Reads and writes the current car and its drive configuration straight in the shared progress
 * record, creating that section on first access; nothing is stored to disk here, so changes wait
 * for a save made elsewhere.
 */
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.StaticData;

namespace Infrastructure.Services;

public sealed class CarSpecificationService : ICarSpecificationService
{
    private readonly IPlayerProgressService _progressService;

    public CarSpecificationService(IPlayerProgressService progressService) => _progressService = progressService;

    public CarSpecificationData Cars
    {
        get => _progressService.Progress.CarSpecificationData ??= new CarSpecificationData();
        set => _progressService.Progress.CarSpecificationData = value;
    }

    public void SaveCar(CarType carType) => Cars.CarType = carType;
    public CarType LoadCar() => Cars.CarType;
    public void SaveConfig(CarConfig? carConfig) => Cars.CarConfig = carConfig;
    public CarConfig? LoadConfig() => Cars.CarConfig;
}
