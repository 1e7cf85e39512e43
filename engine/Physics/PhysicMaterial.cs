namespace Engine;

/// <summary>Surface friction and bounciness of a collider. The larger friction and bounciness of two bodies in contact win.</summary>
public sealed class PhysicMaterial : EngineObject
{
    private float friction = 0.6f;
    private float bounce;

    public PhysicMaterial() { name = "PhysicMaterial"; }
    public PhysicMaterial(string name) { this.name = name; }

    /// <summary>Coulomb friction coefficient, 0 or more. Default 0.6.</summary>
    public float dynamicFriction
    {
        get => friction;
        set => friction = float.IsFinite(value) ? MathF.Max(0f, value) : friction;
    }

    /// <summary>Kept for the common engine's API; the solver has one friction coefficient, so this mirrors <see cref="dynamicFriction"/>.</summary>
    public float staticFriction
    {
        get => friction;
        set => dynamicFriction = value;
    }

    /// <summary>Restitution 0 (no bounce) to 1 (elastic).</summary>
    public float bounciness
    {
        get => bounce;
        set => bounce = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : bounce;
    }
}
