using Engine;
using Engine.Audio;
using Kavra;

namespace Tarvo;

/// <summary>
/// The sound of a vehicle: suspension knocks, a rolling or skidding loop per kind of ground under the wheels,
/// collision one-shots by the other object's layer and the strength of the hit, scrape loops while a contact
/// lasts, glass shards, and the audio listener that the player rig puts on the driven vehicle. It only reads the
/// simulation. Sources made at run time go to <see cref="AudioMixer"/>. Only the <see cref="MaxHeardVehicles"/>
/// vehicles nearest to the listener (or, without one, the main camera) and within <see cref="AudibleDistance"/> of
/// it are heard; the others' loops stop and their per-frame work is skipped until they come back. Main thread only.
/// </summary>
public class VehicleSFX : Component
{
    /// <summary>One collision one-shot (or scrape loop) by layer and strength: min inclusive, max exclusive (infinity for no upper bound).</summary>
    [Serializable]
    public struct ColissionEvent
    {
        public AudioClip? AudioClip;
        public LayerMask CollisionMask;
        public float MinMagnitudeCollision;
        public float MaxMagnitudeCollision;
    }

    /// <summary>A scrape loop in use and the game time of its last contact report.</summary>
    public sealed class FrictionSoundData
    {
        public AudioSource? Source;
        public float LastFrictionTime;
    }

    /// <summary>The rolling and skidding loops of one kind of ground, and what the wheels on it did this frame.</summary>
    [Serializable]
    public sealed class GroundSound
    {
        public GroundType GroundType;
        public AudioClip? IdleGroundClip;
        public AudioClip? SlipGroundClip;
        [NonSerialized] private AudioSource? source;
        [NonSerialized] private float slip;
        [NonSerialized] private int wheelsCount;
        public AudioSource? Source { get => source; set => source = value; }
        public float Slip { get => slip; set => slip = value; }
        public int WheelsCount { get => wheelsCount; set => wheelsCount = value; }
    }

    public AudioMixerGroup? AudioMixer;
    public float LowSuspensionForce = 0.2f;
    public AudioClip? LowSuspensionClip;
    public float MediumSuspensionForce = 0.4f;
    public AudioClip? MediumSuspensionClip;
    public float HighSuspensionForce = 0.6f;
    public AudioClip? HighSuspensionClip;
    public float MinTimeBetweenSuspensionSounds = 0.2f;
    public AudioSource? WheelsEffectSourceRef;
    public List<GroundSound> GroundSounds = new();
    public float MinTimeBetweenCollisions = 0.1f;
    public float DefaultMagnitudeDivider = 20f;
    public AudioClip? DefaultCollisionClip;
    public List<ColissionEvent> CollisionEvents = new();
    public AudioSource? FrictionEffectSourceRef;
    public float PlayFrictionTime = 0.5f;
    public AudioClip? DefaultFrictionClip;
    public List<ColissionEvent> FrictionEvents = new();
    public AudioClip? EasyShardsClip, MediumShardsClip, HardShardsClip;
    public AudioSource? OtherEffectsSource;
    /// <summary>Metres from the listening point beyond which the vehicle is not heard at all.</summary>
    public float AudibleDistance = 120f;
    /// <summary>How many vehicles are heard at once: the nearest to the listening point.</summary>
    public const int MaxHeardVehicles = 8;

    [NonSerialized] public Dictionary<GroundType, GroundSound> WheelSounds = new();
    [NonSerialized] public Dictionary<AudioClip, FrictionSoundData> FrictionSounds = new();
    [NonSerialized] public VehicleController? Vehicle;
    [NonSerialized] public AudioClip? CurrentFrictionClip;
    [NonSerialized] public float LastCollisionTime;
    [NonSerialized] public Dictionary<AudioClip, float> LastPlaySoundTime = new();
    [NonSerialized] public float EasyLastPlayTime = float.NegativeInfinity, MediumLastPlayTime = float.NegativeInfinity, HardLastPlayTime = float.NegativeInfinity;
    [NonSerialized] private bool started;
    [NonSerialized] private bool audible = true;
    [NonSerialized] private readonly List<AudioSource> resumeOnHearing = new();

    /// <summary>The per-frame work list, filled at start-up from what the template carries.</summary>
    public event Action? UpdateAction;

    /// <summary>False while the vehicle is too far from the listening point to be heard.</summary>
    public bool IsAudible => audible;

    private sealed class Audience { public readonly NearestVehicles<VehicleSFX> Nearest = new(); }
    [NonSerialized] private NearestVehicles<VehicleSFX>? audience;

    private static readonly Func<Vector3?> ListeningPoint = static () => Ears()?.position;
    private static readonly Func<VehicleSFX, Vector3?> PlaceOf = static s => s.Vehicle is { } v && v ? v.transform.position : null;
    private static readonly Func<VehicleSFX, float> RangeOf = static s => s.AudibleDistance;

    protected override void Start() => StartUp();

    protected override void OnEnable() => (audience ??= RuntimeLocal<Audience>.Value.Nearest).Add(this);

    protected override void OnDisable() => audience?.Remove(this);

    /// <summary>The start-up: finds the vehicle and fixes the per-frame steps by what is present; false when it failed.</summary>
    protected virtual bool StartUp()
    {
        if (started) return Vehicle is not null;
        started = true;
        Vehicle = GetComponentInParent<VehicleController>();
        if (Vehicle is null)
        {
            Debug.LogError($"[{name}] VehicleSFX without VehicleController in parent");
            enabled = false;
            return false;
        }
        if (Usable(OtherEffectsSource)) Vehicle.CollisionAction += PlayCollisionSound;
        if (Usable(WheelsEffectSourceRef))
        {
            var r = WheelsEffectSourceRef!;
            r.volume = 0f;
            if (r.clip is not null)
            {
                var entry = GroundSounds.FirstOrDefault(g => g is not null && ReferenceEquals(g.IdleGroundClip, r.clip));
                if (entry is not null)
                {
                    entry.Source = r;
                    WheelSounds[entry.GroundType] = entry;
                }
            }
            else r.Stop();
            UpdateAction += UpdateWheels;
        }
        if (Usable(FrictionEffectSourceRef))
        {
            var r = FrictionEffectSourceRef!;
            if (r.clip is not null) FrictionSounds[r.clip] = new FrictionSoundData { Source = r, LastFrictionTime = Time.time };
            r.Stop();
            UpdateAction += UpdateFrictions;
            Vehicle.CollisionStayAction += PlayCollisionStayAction;
        }
        return true;
    }

    protected static bool Usable(AudioSource? s) => s is not null && s && s.gameObject.activeInHierarchy;

    protected override void OnDestroy()
    {
        if (Vehicle is not null)
        {
            Vehicle.CollisionAction -= PlayCollisionSound;
            Vehicle.CollisionStayAction -= PlayCollisionStayAction;
        }
        foreach (var g in WheelSounds.Values) if (g.Source is not null && g.Source) g.Source.Stop();
        foreach (var f in FrictionSounds.Values) if (f.Source is not null && f.Source) f.Source.Stop();
    }

    protected override void Update()
    {
        if (!started || Vehicle is null || !Vehicle) return;
        bool hear = audience is not null && audience.IsChosen(this, ListeningPoint, PlaceOf, RangeOf, MaxHeardVehicles);
        if (hear != audible)
        {
            audible = hear;
            if (hear) Resume(); else Silence();
        }
        if (audible) UpdateAction?.Invoke();
    }

    /// <summary>Whether a point is within <paramref name="distance"/> of the listener (or of the main camera when no listener is on).</summary>
    public static bool InHearing(Vector3 point, float distance)
        => Ears() is { } ears && Vector3.DistanceSquared(point, ears.position) <= distance * distance;

    /// <summary>The listening point: the active listener, or the main camera without one.</summary>
    private static Transform? Ears()
    {
        var ears = AudioSystem.Current?.ActiveListener?.transform;
        if (ears is not null) return ears;
        var cam = Camera.main;
        return cam is not null && cam ? cam.transform : null;
    }

    /// <summary>Every source this component plays loops on; a far vehicle stops them all.</summary>
    protected virtual IEnumerable<AudioSource?> LoopSources()
    {
        foreach (var g in WheelSounds.Values) yield return g.Source;
        foreach (var f in FrictionSounds.Values) yield return f.Source;
    }

    private void Silence()
    {
        resumeOnHearing.Clear();
        foreach (var s in LoopSources())
        {
            if (s is null || !s || !s.isPlaying) continue;
            resumeOnHearing.Add(s);
            s.Stop();
        }
    }

    private void Resume()
    {
        foreach (var s in resumeOnHearing) if (s is not null && s && s.isActiveAndEnabled && !s.isPlaying && s.volume > 0f) s.Play();
        resumeOnHearing.Clear();
    }

    // ---- suspension knocks ----

    protected override void FixedUpdate()
    {
        if (!started || Vehicle is null || !Vehicle || !audible) return;
        if (LowSuspensionClip is null && MediumSuspensionClip is null && HighSuspensionClip is null) return;
        float now = Time.timeSinceLevelLoad;
        if (now < 0.5f) return;
        Wheel? best = null;
        foreach (var w in Vehicle.Wheels)
        {
            if (w is null || !w || w.IsDead) continue;
            if (best is null || w.SuspensionPosDiff > best.SuspensionPosDiff) best = w;
        }
        if (best is null) return;
        float travel = best.WheelCollider is { } wc && wc ? wc.suspensionDistance : 0f;
        float k = best.SuspensionPosDiff * travel * 10f;
        AudioClip? clip = null;
        if (k >= HighSuspensionForce && HighSuspensionClip is not null) clip = HighSuspensionClip;
        else if (k >= MediumSuspensionForce && MediumSuspensionClip is not null) clip = MediumSuspensionClip;
        else if (k >= LowSuspensionForce && LowSuspensionClip is not null) clip = LowSuspensionClip;
        if (clip is null) return;
        if (LastPlaySoundTime.TryGetValue(clip, out var last) && last >= now - MinTimeBetweenSuspensionSounds) return;
        PlayOther(clip, Mathf.Clamp01(k + 0.4f));
        LastPlaySoundTime[clip] = now;
    }

    /// <summary>A one-shot on <see cref="OtherEffectsSource"/>.</summary>
    protected void PlayOther(AudioClip? clip, float volume)
    {
        if (clip is null || !Usable(OtherEffectsSource) || !audible) return;
        OtherEffectsSource!.PlayOneShot(clip, volume);
    }

    // ---- ground loops ----

    public void UpdateWheels()
    {
        var v = Vehicle!;
        var reference = WheelsEffectSourceRef;
        if (reference is null || !reference) return;
        foreach (var w in v.Wheels)
        {
            if (w is null || !w || w.IsDead) continue;
            var kind = w.CurrentGroundConfig?.GroundType ?? GroundType.Default;
            if (!WheelSounds.TryGetValue(kind, out var entry))
            {
                var template = GroundSounds.FirstOrDefault(g => g is not null && g.GroundType == kind) ?? GroundSounds.FirstOrDefault();
                if (template is null) continue;
                entry = new GroundSound { GroundType = template.GroundType, IdleGroundClip = template.IdleGroundClip, SlipGroundClip = template.SlipGroundClip };
                var s = AddLoopSource(reference);
                entry.Source = s;
                WheelSounds[kind] = entry;
            }
            entry.WheelsCount++;
            if (w.SlipNormalized > entry.Slip) entry.Slip = w.SlipNormalized;
        }

        float speedFactor = Mathf.Clamp01(v.CurrentSpeed / 30f);
        float k = Mathf.Clamp01(10f * Time.deltaTime);
        foreach (var entry in WheelSounds.Values)
        {
            var s = entry.Source;
            if (s is null || !s) continue;
            AudioClip? clip;
            float target;
            if (entry.Slip >= 0.9f) { clip = entry.SlipGroundClip; target = Mathf.Clamp01(entry.Slip - 0.5f); }
            else { clip = entry.IdleGroundClip; target = speedFactor; }
            if (clip is not null && !ReferenceEquals(s.clip, clip)) s.clip = clip;
            if (speedFactor == 0f || entry.WheelsCount == 0 || clip is null) target = 0f;
            s.volume += (target - s.volume) * k;
            s.pitch = 0.7f + 0.5f * Mathf.Clamp01(s.volume);
            entry.Slip = 0f;
            entry.WheelsCount = 0;
            if (s.volume < 1e-4f) { if (s.isPlaying) s.Stop(); }
            else if (!s.isPlaying && s.isActiveAndEnabled) s.Play();
        }
    }

    /// <summary>A new silent source beside a reference: its mixer group, 3D settings and loop flag.</summary>
    protected AudioSource AddLoopSource(AudioSource reference, AudioClip? clip = null)
    {
        var s = reference.gameObject.AddComponent<AudioSource>();
        s.outputAudioMixerGroup = AudioMixer;
        s.spatialBlend = reference.spatialBlend;
        s.playOnAwake = reference.playOnAwake;
        // Loops are meant to loop: a restarted one-shot would leave a gap at every end of the clip.
        s.loop = reference.loop;
        s.minDistance = reference.minDistance;
        s.maxDistance = reference.maxDistance;
        s.rolloffMode = reference.rolloffMode;
        s.clip = clip;
        s.Stop();
        s.volume = 0f;
        return s;
    }

    // ---- collisions ----

    public void PlayCollisionSound(VehicleController vehicle, Collision collision)
    {
        if (!audible || Vehicle is null || !Vehicle.VehicleIsVisible) return;
        if (Time.time - LastCollisionTime < MinTimeBetweenCollisions) return;
        LastCollisionTime = Time.time;
        float m = collision.rigidbody is { } other && other
            ? (Vehicle.RB.velocity - other.velocity).Length()
            : collision.relativeVelocity.Length();
        int layer = collision.gameObject?.layer ?? 0;
        var (clip, divider) = GetClipForCollision(layer, m);
        PlayOther(clip, Mathf.Clamp01(m / Math.Clamp(divider, 0f, 40f)));
    }

    public (AudioClip? clip, float divider) GetClipForCollision(int layer, float magnitude)
    {
        foreach (var e in CollisionEvents)
        {
            if (!e.CollisionMask.Contains(layer)) continue;
            if (magnitude >= e.MinMagnitudeCollision && magnitude < e.MaxMagnitudeCollision)
                return (e.AudioClip, float.IsPositiveInfinity(e.MaxMagnitudeCollision) ? DefaultMagnitudeDivider : e.MaxMagnitudeCollision);
        }
        return (DefaultCollisionClip, DefaultMagnitudeDivider);
    }

    public void PlayCollisionStayAction(VehicleController vehicle, Collision collision)
    {
        if (!audible || Vehicle is null || Vehicle.CurrentSpeed < 1f) return;
        if (collision.rigidbody is { } other && other && (other.velocity - Vehicle.RB.velocity).LengthSquared() <= 25f) return;
        PlayFrictionSound(collision);
    }

    private void PlayFrictionSound(Collision collision)
    {
        float m = collision.relativeVelocity.Length();
        var clip = GetClipForFriction(collision.collider?.gameObject.layer ?? 0, m);
        CurrentFrictionClip = clip;
        if (clip is null) return;
        if (!FrictionSounds.TryGetValue(clip, out var data))
        {
            var reference = FrictionEffectSourceRef;
            if (reference is null || !reference) return;
            data = new FrictionSoundData { Source = AddLoopSource(reference, clip) };
            FrictionSounds[clip] = data;
        }
        if (data.Source is not null && data.Source && !data.Source.isPlaying && data.Source.isActiveAndEnabled) data.Source.Play();
        data.LastFrictionTime = Time.time;
    }

    public AudioClip? GetClipForFriction(int layer, float magnitude)
    {
        foreach (var e in FrictionEvents)
            if (e.CollisionMask.Contains(layer) && magnitude >= e.MinMagnitudeCollision && magnitude < e.MaxMagnitudeCollision) return e.AudioClip;
        return DefaultFrictionClip;
    }

    public void UpdateFrictions()
    {
        float speedFactor = Mathf.Clamp01(Vehicle!.CurrentSpeed / 30f);
        float pitch = 0.4f + 0.8f * speedFactor;
        float now = Time.time;
        foreach (var data in FrictionSounds.Values)
        {
            var s = data.Source;
            if (s is null || !s || !s.isPlaying) continue;
            float e = now - data.LastFrictionTime;
            if (e > PlayFrictionTime)
            {
                s.pitch = 0f;
                s.volume = 0f;
                s.Stop();
            }
            else
            {
                s.pitch = pitch;
                s.volume = speedFactor * (1f - e / PlayFrictionTime);
            }
        }
    }

    // ---- glass and the listener ----

    /// <summary>The shard sound of a breaking pane at its place, at most one per kind every 0.5 s of real time.</summary>
    public void PlayGlassShards(GlassShardsType shardsType, Vector3 position)
    {
        float now = Time.realtimeSinceStartup;
        switch (shardsType)
        {
            case GlassShardsType.Hard when now - HardLastPlayTime > 0.5f: PlayClip(HardShardsClip, position); HardLastPlayTime = now; break;
            case GlassShardsType.Medium when now - MediumLastPlayTime > 0.5f: PlayClip(MediumShardsClip, position); MediumLastPlayTime = now; break;
            case GlassShardsType.Easy when now - EasyLastPlayTime > 0.5f: PlayClip(EasyShardsClip, position); EasyLastPlayTime = now; break;
        }
    }

    /// <summary>A temporary 3D sound at a point ("TempAudio"), removed when its clip has played.</summary>
    public AudioSource? PlayClip(AudioClip? clip, Vector3 position)
    {
        if (clip is null || !InHearing(position, AudibleDistance)) return null;
        var go = new GameObject("TempAudio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.outputAudioMixerGroup = AudioMixer;
        s.spatialBlend = 0.9f;
        s.maxDistance = 300f;
        s.Play();
        Destroy(go, clip.length);
        return s;
    }

    /// <summary>Makes the vehicle the listening point (the player rig calls it for the driven car).</summary>
    public void AddStudioListiner()
    {
        Vehicle ??= GetComponentInParent<VehicleController>();
        if (Vehicle is null) return;
        var listener = Vehicle.GetComponent<AudioListener>() ?? Vehicle.gameObject.AddComponent<AudioListener>();
        listener.enabled = true;
    }

    public void RemoveStudioListiner()
    {
        Vehicle ??= GetComponentInParent<VehicleController>();
        if (Vehicle is null) return;
        if (Vehicle.GetComponent<AudioListener>() is { } listener) Destroy(listener);
    }
}
