using Engine;
using Engine.Audio;
using Kavra;

namespace Game.Environment.Portals;

/// <summary>
/// A pair of portals of one colour: a player car entering one comes out of the other's exit point, upright with
/// the exit's heading and no speed along the way (its spin is kept), the exit plays its particles 0.1 s later and
/// the teleport sound plays.
/// </summary>
public class PortalSystem : Component
{
    public const float ExitParticlesDelay = 0.1f;

    public Color color = new(0.3f, 0.6f, 1f, 1f);
    public Portal? portalA;
    public Portal? portalB;
    public AudioSource? source;

    protected override void OnEnable()
    {
        if (portalA is not null && portalA) portalA.OnPlayerEnter += TeleportPlayerPortalA;
        if (portalB is not null && portalB) portalB.OnPlayerEnter += TeleportPlayerPortalB;
    }

    protected override void OnDisable()
    {
        if (portalA is not null && portalA) portalA.OnPlayerEnter -= TeleportPlayerPortalA;
        if (portalB is not null && portalB) portalB.OnPlayerEnter -= TeleportPlayerPortalB;
    }

    protected override void Start()
    {
        if (portalA is not null && portalA) portalA.SetColor(color);
        if (portalB is not null && portalB) portalB.SetColor(color);
    }

    public void TeleportPlayerPortalA(Transform player, Portal portal) => Teleport(player, portalB);

    public void TeleportPlayerPortalB(Transform player, Portal portal) => Teleport(player, portalA);

    private void Teleport(Transform player, Portal? to)
    {
        if (to is null || !to || to.ExitPoint is not { } exit || !exit || player is null || !player) return;
        var pose = exit.position;
        var heading = Mathf.Euler(0f, exit.eulerAngles.Y, 0f);
        if (player.GetComponent<Rigidbody>() is { } body && body)
        {
            body.position = pose;
            body.rotation = heading;
            body.velocity = Vector3.Zero;
        }
        else player.SetPositionAndRotation(pose, heading);
        DelayedCallHandler.DelayedCall(() => { if (to is not null && to) to.UseExitParticles(); }, ExitParticlesDelay, undestroyable: true);
        if (source is not null && source) source.Play();
    }
}
