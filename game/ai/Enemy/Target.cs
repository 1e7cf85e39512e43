using Engine;
using Tarvo;

namespace Game.Enemy;

/// <summary>
/// Marks the player's car for enemy rays: the attack test, the enemy drivers' obstacle rays and the police
/// spawner's sight test all look for this component on the first collider they meet. Its object carries a trigger
/// box a little larger than the car (fitted by <see cref="Init"/>), so rays reach it before the car's own colliders.
/// </summary>
public class Target : Component
{
    /// <summary>How far the marker's box reaches beyond the car's body on every side, m.</summary>
    public const float Margin = 0.3f;

    public CarController? ControllerPlayerCar;

    public void Init(CarController car)
    {
        ControllerPlayerCar = car;
        Fit();
    }

    // A car made while its scene is being built measures itself only when it wakes: fit again then.
    protected override void Start() => Fit();

    private void Fit()
    {
        var car = ControllerPlayerCar;
        if (car is null || !car || car.Bounds.size.LengthSquared() <= 0f || GetComponent<BoxCollider>() is not { } box) return;
        // The car's bounds are in its own frame; the marker sits at the car's origin without a turn of its own.
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        box.isTrigger = true;
        box.center = car.Bounds.center;
        box.size = car.Bounds.size + new Vector3(Margin * 2f);
    }

    /// <summary>Whether a ray's collider is a target marker.</summary>
    public static bool IsTarget(Collider? collider) => collider is not null && collider && collider.GetComponent<Target>() is not null;
}
