using Game.Environment.Boosters;
using TrafficMod.RushTime;

namespace Game.Environment.Boosters;

/// <summary>A fuel can of the fuel mode: <see cref="gasBoost"/> into the tank. Without a fuel manager running it fills nothing.</summary>
public class GasBoosters : Boosters
{
    public float gasBoost = 10f;

    public override void UseBooster()
    {
        if (FuelSystem.instanse is { } fuel && fuel) fuel.AddGasoline(gasBoost);
        else Engine.Debug.LogWarning("GasBoosters :: no fuel manager is running here; the can fills nothing");
    }
}
