using Engine;
using Game.Race;
using Tarvo;

namespace Game.Props;

/// <summary>
/// The trigger of one arm of a catapult row: the player car entering shows the row's start button and tells the
/// row which arm it stands on (<see cref="VarStatic.nCatapults"/>) and its mass (<see cref="VarStatic.carMass"/>,
/// the mass of the body the collider is attached to); leaving hides the button.
/// </summary>
public class OnOffButStartCat : Component
{
    public GameObject? butStart;
    public int nCatapults;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        if (butStart is not null && butStart) butStart.SetActive(true);
        if (other.attachedRigidbody is { } body && body && body.GetComponentInParent<CarController>() is not null) VarStatic.carMass = body.mass;
        VarStatic.nCatapults = nCatapults;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        if (butStart is not null && butStart) butStart.SetActive(false);
    }
}
