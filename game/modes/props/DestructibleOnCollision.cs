using Engine;
using Engine.Tweens;

namespace Game.Environment;

/// <summary>
/// A prop that breaks when hit hard enough: the first contact whose relative speed is above
/// <see cref="destructionForce"/> switches off its "DC_Collider" mesh colliders, makes its body dynamic (adding one
/// when it has none) on the <see cref="destroyLayerName"/> layer, kicks it along the hit, and after
/// <see cref="delayBeforeScale"/> seconds shrinks it away over <see cref="scaleDuration"/> and removes it. It
/// breaks once. A trigger collider on the prop, a little larger than it, is a sensor: a body coming into it that
/// fast breaks the prop a step before they touch, so a car ploughs through a loose prop instead of crashing into
/// a solid one (contacts are reported after the solver has already stopped the car).
/// </summary>
public class DestructibleOnCollision : Component
{
    public const string StaticColliderName = "DC_Collider";

    public float destructionForce = 10f;
    public string destroyLayerName = "DestroyObject";
    public float forceMultiplue = 0.2f;
    public float delayBeforeScale = 5f;
    public float scaleDuration = 0.5f;
    [NonSerialized] public bool _destructible;

    public bool IsBroken => _destructible;

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.relativeVelocity);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_destructible || other.attachedRigidbody is not { } body || !body || body.isKinematic) return;
        var own = GetComponent<Rigidbody>();
        Hit(body.velocity - (own is not null && own ? own.velocity : Vector3.Zero));
    }

    /// <summary>Breaks the prop for a hit of relative velocity <paramref name="relativeVelocity"/> (other minus this), once.</summary>
    public void Hit(Vector3 relativeVelocity)
    {
        if (_destructible || !(relativeVelocity.Length() > destructionForce)) return;
        foreach (var mc in GetComponentsInChildren<MeshCollider>())
            if (mc.gameObject.name == StaticColliderName) mc.enabled = false;
        _destructible = true;

        var body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.isKinematic = false;
        int layer = LayerMask.NameToLayer(destroyLayerName);
        if (layer >= 0) gameObject.layer = layer;
        else Debug.LogWarning($"DestructibleOnCollision '{name}': no layer named '{destroyLayerName}'.");
        // An impulse of the hit's relative velocity times the multiplier (set as a velocity change: a body added
        // in this step is not in the world yet).
        body.velocity += relativeVelocity * forceMultiplue / body.mass;

        Tween.Sequence()
            .AppendInterval(delayBeforeScale)
            .Append(Tween.To(() => transform.localScale, v => transform.localScale = v, Vector3.Zero, scaleDuration).SetTarget(transform))
            .AppendCallback(() => { if (this is not null && this) Destroy(gameObject); })
            .SetTarget(this);
    }

    protected override void OnDestroy() => this.KillTweens();
}
