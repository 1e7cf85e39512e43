using Engine;
using Tarvo;

namespace TrafficMod.RushTime;

/// <summary>
/// Scene hooks of the fuel mode that scene events can call: a refill per checkpoint (<see cref="AddFuel"/>) and
/// switching the consumption on (<see cref="StartRace"/>).
/// </summary>
public class RushTimeController : Component
{
    public int rewardedPer100Meters;
    public float addFuelPetCheckPoint = 30f;
    public GameControllerBase? gameController;
    public FuelSystem? fuelSystem;
    public List<Ostrel.TrafficSystem> trafficSystems = new();

    protected override void OnEnable()
    {
        if (fuelSystem is not null && fuelSystem) fuelSystem.OnFuelOut += StopRace;
    }

    protected override void OnDisable()
    {
        if (fuelSystem is not null && fuelSystem) fuelSystem.OnFuelOut -= StopRace;
    }

    public void Init() { }

    public void AddFuel()
    {
        if (fuelSystem is not null && fuelSystem) fuelSystem.AddFuel(addFuelPetCheckPoint);
    }

    public void StartRace()
    {
        if (fuelSystem is not null && fuelSystem) fuelSystem.EnableSystem();
    }

    public void StopRace() { }
}
