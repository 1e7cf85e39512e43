/*
 * Keeps the list of owned cars in the shared progress record, creating its section on first
 * access. A purchase goes into the list and the whole progress is then stored; the ownership check
 * just searches the same list. No price is charged here, so payment is up to the caller.
 */
using Engine;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.StaticData;

namespace Infrastructure.Services;

public sealed class PurchasedCarsService : IPurchasedCarsService
{
    private readonly IPlayerProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;

    public PurchasedCarsService(IPlayerProgressService progressService, ISaveLoadService saveLoadService)
    {
        _progressService = progressService;
        _saveLoadService = saveLoadService;
    }

    public List<CarType> Cars
    {
        get => (_progressService.Progress.PurchasedCarsData ??= new PurchasedCarsData()).Cars;
        set => (_progressService.Progress.PurchasedCarsData ??= new PurchasedCarsData()).Cars = value;
    }

    /// <summary>Adds the car unless it is owned ("This car already Purchased"); saves either way.</summary>
    public void PurchaserCar(CarType carType)
    {
        // This is the record's own list, so adding to it is enough for the save below to include
        // the car.
        var cars = Cars;
        if (cars.Contains(carType)) Debug.Log("This car already Purchased");
        else cars.Add(carType);
        _saveLoadService.SaveProgress();
    }

    public bool CheckPurchaserCar(CarType carType) => Cars.Contains(carType);
}
