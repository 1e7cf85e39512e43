namespace Game.Environment.Boosters;

/// <summary>A full nitro tank for the player car.</summary>
public class NitroBoosters : Boosters
{
    public override void UseBooster()
    {
        if (CarController is not null && CarController) CarController.BoostAmount = CarController.Engine.BoostAmount;
    }
}
