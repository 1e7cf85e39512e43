/*
 * Links two player detectors to the trap while it is enabled: one event passes the shared force to
 * the arrows, the other deactivates the launcher's visible object. Both detector references are
 * optional.
 */
using Engine;

namespace Game.WipeOut;

/// <summary>A volley of arrows: the shoot detector fires every arrow with <see cref="shootForce"/>, the hide detector takes the launcher away.</summary>
public class ArrowsTrap : Component
{
    public PlayerDetectTrigger? shootTrigger;
    public PlayerDetectTrigger? hideLauncherTrigger;
    public GameObject? launcherVisibleObject;
    public float shootForce = 5000f;
    public Arrow[] arrows = [];

    protected override void OnEnable()
    {
        if (shootTrigger is not null && shootTrigger) shootTrigger.OnPlayerDetected += Shoot;
        if (hideLauncherTrigger is not null && hideLauncherTrigger) hideLauncherTrigger.OnPlayerDetected += HideLauncher;
    }

    protected override void OnDisable()
    {
        if (shootTrigger is not null && shootTrigger) shootTrigger.OnPlayerDetected -= Shoot;
        if (hideLauncherTrigger is not null && hideLauncherTrigger) hideLauncherTrigger.OnPlayerDetected -= HideLauncher;
    }

    public void Shoot(Collider other)
    {
        // An arrow ignores a second shot, so a repeat detection fires only those still unshot.
        // Each divides the force by its mass: 5000 on a mass of 10 adds a speed of 500.
        foreach (var arrow in arrows)
            if (arrow is not null && arrow) arrow.Shoot(shootForce);
    }

    public void HideLauncher(Collider other)
    {
        if (launcherVisibleObject is not null && launcherVisibleObject) launcherVisibleObject.SetActive(false);
    }
}
