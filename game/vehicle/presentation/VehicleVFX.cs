using System.Collections;
using Engine;
using Engine.Effects;
using Kavra;

namespace Tarvo;

/// <summary>
/// What wheels and collisions leave behind: one particle per wheel and frame from the ground under it (the ground
/// configuration's rolling or slipping system, shared by every vehicle), skid marks while a grounded wheel slips
/// (trails from a per-vehicle pool, coloured by the ground), and a particle effect at collision points by the other
/// object's layer and the strength of the hit. Nothing is emitted for a vehicle that no camera sees, that is further
/// than <see cref="EffectsDistance"/> from the main camera, or that is not among the <see cref="MaxShownVehicles"/>
/// nearest to it. A vehicle's effects object goes once its last
/// mark has faded after the vehicle is gone. Main thread only.
/// </summary>
public class VehicleVFX : Component
{
    [Serializable]
    public struct CollissionParticles
    {
        public ParticleSystem? Particles;
        public LayerMask CollisionLayer;
        public float MinMagnitudeCollision;
        public float MaxMagnitudeCollision;
    }

    /// <summary>The colour of the skid marks a wheel leaves on one kind of ground.</summary>
    [Serializable]
    public struct GroundTrail
    {
        public GroundType GroundType;
        public Color Color;
    }

    public const float OffsetHitHeightForTrail = 0.05f;
    public const string EffectsHolderName = "Effects Holder";

    public float MinTimeBetweenCollisions = 0.1f;
    public ParticleSystem? DefaultCollisionParticles;
    public List<CollissionParticles> CollisionParticlesList = new();
    public TrailRenderer? TrailRef;
    /// <summary>Skid-mark colours by ground; a ground without an entry keeps the template's colours.</summary>
    public List<GroundTrail> GroundTrails = new();
    /// <summary>Metres from the main camera beyond which the vehicle shows no effects.</summary>
    public float EffectsDistance = 90f;
    /// <summary>How many vehicles show effects at once: the nearest to the main camera.</summary>
    public const int MaxShownVehicles = 10;

    [NonSerialized] public VehicleController? Vehicle;
    [NonSerialized] public Queue<TrailRenderer> FreeTrails = new();
    [NonSerialized] public Transform? ParentForEffects;
    [NonSerialized] public float LastCollisionTime = float.NegativeInfinity;
    [NonSerialized] private Dictionary<Wheel, TrailRenderer?> activeTrails = new();
    [NonSerialized] private readonly List<TrailRenderer> fading = new();
    [NonSerialized] private readonly Dictionary<GameObject, ParticleSystem?> groundSystems = new();
    [NonSerialized] protected System.Random Random = new(1);
    [NonSerialized] private bool created;

    private sealed class HolderSlot { public Transform? holder; }
    private sealed class Viewers { public readonly NearestVehicles<VehicleVFX> Nearest = new(); }
    [NonSerialized] private NearestVehicles<VehicleVFX>? viewers;
    /// <summary>Whether this frame's update found the vehicle worth effects (read again by a subclass's update).</summary>
    [NonSerialized] protected bool ShownThisFrame;
    /// <summary>How many entries of <see cref="ActiveTrails"/> hold a mark.</summary>
    [NonSerialized] private int drawingTrails;

    private static readonly Func<Vector3?> CameraPoint = static () => Camera.main is { } cam && cam ? cam.transform.position : null;
    private static readonly Func<VehicleVFX, Vector3?> PlaceOf = static x => x.Vehicle is { } v && v && v.VehicleIsVisible ? v.transform.position : null;
    private static readonly Func<VehicleVFX, float> RangeOf = static x => x.EffectsDistance;

    protected override void OnEnable() => (viewers ??= RuntimeLocal<Viewers>.Value.Nearest).Add(this);

    protected override void OnDisable() => viewers?.Remove(this);

    /// <summary>The scene's one object that holds every vehicle's effects object ("Effects Holder").</summary>
    public static Transform EffectsHolder
    {
        get
        {
            var slot = RuntimeLocal<HolderSlot>.Value;
            if (slot.holder is null || !slot.holder) slot.holder = new GameObject(EffectsHolderName).transform;
            return slot.holder;
        }
    }

    public Dictionary<Wheel, TrailRenderer?> ActiveTrails
    {
        get => activeTrails;
        set
        {
            activeTrails = value ?? new();
            drawingTrails = activeTrails.Values.Count(t => t is not null);
        }
    }

    /// <summary>Whether the vehicle is close enough to the camera and seen, so its effects are worth making.</summary>
    public bool ShowsEffects
    {
        get
        {
            // Chosen first: the list is short, and most of a crowd is not on it.
            if (Vehicle is null || !Vehicle || viewers is null) return false;
            return viewers.IsChosen(this, CameraPoint, PlaceOf, RangeOf, MaxShownVehicles) && Vehicle.VehicleIsVisible;
        }
    }

    protected override void Awake() => Create();

    /// <summary>The creation step; false when the component could not bind to its vehicle.</summary>
    protected virtual bool Create()
    {
        if (created) return Vehicle is not null;
        created = true;
        if (TrailRef is not null && TrailRef) TrailRef.gameObject.SetActive(false);
        Vehicle = GetComponentInParent<VehicleController>();
        if (Vehicle is null)
        {
            Debug.LogError($"[{name}] VehicleVFX without VehicleController in parent");
            enabled = false;
            return false;
        }
        Random = new System.Random(GetHashCode());
        Vehicle.BeforeResetVehicleAction += ResetAllTrails;
        Vehicle.CollisionAction += PlayCollisionParticles;
        Vehicle.CollisionStayAction += CollisionStay;
        ParentForEffects = new GameObject(string.Format("Effects for {0}", Vehicle.name)).transform;
        ParentForEffects.SetParent(EffectsHolder, false);
        activeTrails = new Dictionary<Wheel, TrailRenderer?>();
        foreach (var w in Vehicle.Wheels) if (w is not null) activeTrails[w] = null;
        return true;
    }

    protected override void OnDestroy()
    {
        if (Vehicle is not null)
        {
            Vehicle.BeforeResetVehicleAction -= ResetAllTrails;
            Vehicle.CollisionAction -= PlayCollisionParticles;
            Vehicle.CollisionStayAction -= CollisionStay;
        }
        // The vehicle is gone: its marks stay where they were drawn until they fade, then the effects object goes.
        if (ParentForEffects is null || !ParentForEffects) return;
        float longest = 0f;
        foreach (var t in activeTrails.Values)
        {
            if (t is null || !t) continue;
            t.emitting = false;
            t.transform.SetParent(ParentForEffects, true);
            longest = MathF.Max(longest, t.time);
        }
        foreach (var t in fading) if (t is not null && t) longest = MathF.Max(longest, t.time);
        Destroy(ParentForEffects.gameObject, longest);
        ParentForEffects = null;
    }

    protected override void Update()
    {
        ShownThisFrame = false;
        if (Vehicle is null || !Vehicle) return;
        bool show = ShownThisFrame = ShowsEffects;
        // Unseen and drawing no marks: nothing to end, nothing to make.
        if (!show && drawingTrails == 0) return;
        float u = show ? (float)Random.NextDouble() : 0f;
        foreach (var w in Vehicle.Wheels)
        {
            if (w is null || !w) continue;
            // A wheel thrown off by an explosion is switched off and reads stale slips: it draws nothing.
            bool working = w.isActiveAndEnabled && !w.IsDead;
            bool slipping = w.HasForwardSlip || w.HasSideSlip;
            var config = w.CurrentGroundConfig;
            if (show && working && config is not null)
            {
                var ps = GroundSystem(slipping ? config.SlipParticles : config.IdleParticles);
                if (ps is not null) EmitGround(ps, w, config, u);
            }
            bool drawing = show && working && !w.StopEmitFX && w.IsGrounded && slipping;
            UpdateTrail(w, drawing);
        }
    }

    private ParticleSystem? GroundSystem(GameObject? effect)
    {
        if (effect is null || !effect) return null;
        if (!groundSystems.TryGetValue(effect, out var ps) || (ps is not null && !ps))
            groundSystems[effect] = ps = effect.GetComponent<ParticleSystem>();
        return ps;
    }

    private void EmitGround(ParticleSystem ps, Wheel w, GroundConfig config, float u)
    {
        var hit = w.GetHit;
        var wp = w.transform.position;
        var velocity = hit.sidewaysDir * hit.sidewaysSlip - hit.forwardDir * hit.forwardSlip + Vehicle!.RB.velocity;
        float t = config.TemperatureDependent ? w.WheelTemperature : 1f;
        float s = 1f;
        if (config.SpeedDependent)
        {
            float tyre = w.Radius * MathF.PI * w.RPM / 30f;
            s = Mathf.Clamp01(MathF.Max(Vehicle.CurrentSpeed, tyre) / 30f);
        }
        float f = u * t * s;
        var main = ps.main;
        var p = new ParticleSystem.EmitParams
        {
            position = new Vector3(wp.X, hit.point.Y, wp.Z),
            velocity = velocity,
            startSize = MathF.Max(f * main.startSize.constant, 1f),
            startLifetime = f * main.startLifetime.constant,
            startColor = main.startColor.color,
        };
        // A particle without life would not be born; a still wheel on a dusty ground makes none.
        if (p.startLifetime > 0f) ps.Emit(p, 1);
    }

    public void UpdateTrail(Wheel wheel, bool drawing)
    {
        activeTrails.TryGetValue(wheel, out var trail);
        if (trail is not null && !trail) trail = null;
        if (drawing)
        {
            var view = wheel.WheelView is not null && wheel.WheelView ? wheel.WheelView.position : wheel.transform.position;
            var point = view + wheel.transform.up * (OffsetHitHeightForTrail - wheel.Radius);
            if (trail is null)
            {
                trail = GetTrail(point);
                if (trail is null) return;
                Colour(trail, wheel.CurrentGroundConfig?.GroundType);
                trail.transform.SetParent(wheel.transform, true);
                SetActiveTrail(wheel, trail);
            }
            else trail.transform.position = point;
        }
        else if (trail is not null)
        {
            StartCoroutine(WaitVisibleTrail(trail));
            SetActiveTrail(wheel, null);
        }
    }

    private void SetActiveTrail(Wheel wheel, TrailRenderer? trail)
    {
        activeTrails.TryGetValue(wheel, out var was);
        activeTrails[wheel] = trail;
        drawingTrails += (trail is not null ? 1 : 0) - (was is not null ? 1 : 0);
    }

    private void Colour(TrailRenderer trail, GroundType? ground)
    {
        foreach (var g in GroundTrails)
        {
            if (g.GroundType != ground) continue;
            trail.colorGradient = Gradient.FromTo(g.Color, g.Color with { a = 0f });
            return;
        }
        if (TrailRef is not null && TrailRef) trail.colorGradient = TrailRef.colorGradient;
    }

    /// <summary>A trail from the pool (or a new copy of the template) at a point, cleared and shown.</summary>
    public TrailRenderer? GetTrail(Vector3 position)
    {
        TrailRenderer? trail = null;
        while (FreeTrails.Count > 0 && (trail is null || !trail)) trail = FreeTrails.Dequeue();
        if (trail is null || !trail)
        {
            if (TrailRef is null || !TrailRef || ParentForEffects is null) return null;
            trail = Instantiate(TrailRef, ParentForEffects);
        }
        trail.transform.position = position;
        trail.gameObject.SetActive(true);
        trail.emitting = true;
        trail.Clear();
        return trail;
    }

    /// <summary>Starts a finished mark's return to the pool.</summary>
    public void SetTrailAsFree(TrailRenderer trail) => StartCoroutine(WaitVisibleTrail(trail));

    /// <summary>The finished mark stays where it was drawn for its lifetime, then goes back to the pool.</summary>
    public IEnumerator WaitVisibleTrail(TrailRenderer trail)
    {
        if (ParentForEffects is not null && ParentForEffects) trail.transform.SetParent(ParentForEffects, true);
        fading.Add(trail);
        yield return new WaitForSeconds(trail.time);
        fading.Remove(trail);
        if (trail is null || !trail) yield break;
        trail.Clear();
        trail.gameObject.SetActive(false);
        FreeTrails.Enqueue(trail);
    }

    /// <summary>Ends every trail at once (before the vehicle is reset).</summary>
    public void ResetAllTrails()
    {
        foreach (var w in activeTrails.Keys.ToArray())
        {
            var t = activeTrails[w];
            if (t is not null && t) StartCoroutine(WaitVisibleTrail(t));
            SetActiveTrail(w, null);
        }
    }

    public void CollisionStay(VehicleController vehicle, Collision collision)
    {
        if (Vehicle is null || Vehicle.CurrentSpeed < 1f) return;
        if (collision.rigidbody is { } other && other && (other.velocity - Vehicle.RB.velocity).LengthSquared() <= 25f) return;
        PlayCollisionParticles(vehicle, collision);
    }

    public void PlayCollisionParticles(VehicleController vehicle, Collision collision)
    {
        float now = Time.time;
        if (now - LastCollisionTime < MinTimeBetweenCollisions || !ShowsEffects) return;
        LastCollisionTime = now;
        if (collision.contactCount == 0) return;
        var v = collision.relativeVelocity;
        float len = v.Length();
        var d = len > 0.00001f ? v / len : Vector3.Zero;
        float m = len * MathF.Abs(Vector3.Dot(d, collision.GetContact(0).normal));
        var ps = GetParticlesForCollision(collision.gameObject?.layer ?? 0, m);
        if (ps is null || !ps) return;
        for (int i = 0; i < collision.contactCount; i++)
        {
            ps.transform.position = collision.GetContact(i).point;
            ps.Play(true);
        }
    }

    /// <summary>The collision effect of the first entry that holds the layer and the strength, else the default.</summary>
    public ParticleSystem? GetParticlesForCollision(int layer, float magnitude)
    {
        foreach (var e in CollisionParticlesList)
            if (e.CollisionLayer.Contains(layer) && magnitude >= e.MinMagnitudeCollision && magnitude < e.MaxMagnitudeCollision) return e.Particles;
        return DefaultCollisionParticles;
    }
}
