using Infrastructure.StaticData;

namespace Infrastructure.Services;

/// <summary>The cars the player owns; adding one saves the progress at once.</summary>
public interface IPurchasedCarsService
{
    void PurchaserCar(CarType carType);
    bool CheckPurchaserCar(CarType carType);
}
