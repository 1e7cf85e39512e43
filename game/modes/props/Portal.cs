using Engine;
using Engine.Effects;
using Game.Race;

namespace Game.Environment.Portals;

/// <summary>
/// One end of a portal pair: its trigger reports the player car entering (<see cref="OnPlayerEnter"/>, with the
/// car's root transform), its idle effect plays from the start, and its exit point is where things come out of it.
/// </summary>
public class Portal : Component
{
    public Transform? exitPoint;
    public ParticleSystem? particle;
    public List<ParticleSystem> colors = new();
    public List<ParticleSystem> exitParticles = new();

    public event Action<Transform, Portal>? OnPlayerEnter;

    public Transform? ExitPoint => exitPoint;

    protected override void Start()
    {
        if (particle is not null && particle) particle.Play();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        // The car, not the collider's own object: a child collider's object moved alone would tear it off the car.
        var car = other.attachedRigidbody is { } body && body ? body.transform.root : other.transform.root;
        OnPlayerEnter?.Invoke(car, this);
    }

    public void SetColor(Color c)
    {
        foreach (var ps in colors)
        {
            if (ps is null || !ps) continue;
            var main = ps.main;
            main.startColor = c;
        }
    }

    public void UseExitParticles()
    {
        foreach (var ps in exitParticles)
            if (ps is not null && ps) ps.Play();
    }

    protected override void OnDrawGizmos()
    {
        var p = transform.position;
        Gizmos.color = Color.white;
        Gizmos.DrawWireCube(p, new Vector3(10.5f));
        Gizmos.color = Color.yellow;
        Gizmos.DrawWireSphere(p, 1f);
        if (exitPoint is null || !exitPoint) return;
        var e = exitPoint.position;
        Gizmos.color = Color.red;
        Gizmos.DrawLine(p, e);
        Gizmos.color = Color.yellow;
        Gizmos.DrawWireSphere(e, 0.2f);
        Gizmos.color = Color.green;
        var tip = e + exitPoint.forward * 2f;
        Gizmos.DrawLine(e, tip);
        foreach (float side in new[] { 160f, -160f })
            Gizmos.DrawLine(tip, tip + Vector3.Transform(exitPoint.forward, Mathf.Euler(0f, side, 0f)) * 0.5f);
    }
}
