using Tarvo;

namespace Game.Environment.Boosters;

/// <summary>Repairs the player car by <see cref="repairProcent"/> of its damage.</summary>
public class RepairBoosters : Boosters
{
    public float repairProcent = 0.5f;

    public override void UseBooster()
    {
        if (CarController is null || !CarController) return;
        CarController.GetComponent<VehicleDamageController>()?.ForceRestoreCar(repairProcent);
    }
}
