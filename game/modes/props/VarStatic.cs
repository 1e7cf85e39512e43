using Engine;

namespace Game.Props;

/// <summary>
/// What the catapult row's triggers tell its start button (the catapult the player stands on and that car's mass),
/// and the plane the next cloud trigger of the plane drop removes. Main thread only.
/// </summary>
public static class VarStatic
{
    public static int nCatapults;
    public static float carMass;
    public static GameObject? planeDel;

    /// <summary>Forgets everything (a new level starts from a clean record).</summary>
    public static void Reset()
    {
        nCatapults = 0;
        carMass = 0f;
        planeDel = null;
    }
}
