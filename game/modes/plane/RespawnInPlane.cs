using Engine;
using Game.Race;
using Tarvo;

namespace Game.Plane;

/// <summary>A trigger that lifts the player's car 20 units straight up, keeping where it is over the ground and how it is turned.</summary>
public class RespawnInPlane : Component
{
    public const float Lift = 20f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        if (GameControllerBase.Instance?.Player1?.Car is not { } car || !car) return;
        var body = car.RB;
        if (body is not null && body) body.position += new Vector3(0f, Lift, 0f);
        else car.transform.position += new Vector3(0f, Lift, 0f);
    }
}
