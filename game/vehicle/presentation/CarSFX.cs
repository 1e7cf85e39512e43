/*
 * Drives a car's looping sounds from its controller's state and plays one-shots when the
 * controller raises an event. StartUp runs the base start-up first, because that finds the
 * vehicle, then subscribes to the car's events and adds one Update step to UpdateAction for each
 * source that is usable at that moment. The base class invokes that list once a frame, and only
 * while the vehicle is near enough to be heard. One-shots go through the base PlayOther, which
 * drops them when the vehicle is out of hearing. LoopSources hands the loops to the base class, so
 * that it can stop them for a far vehicle and resume them later.
 */
using Engine;
using Engine.Audio;

namespace Tarvo;

/// <summary>
/// The sound of a car on top of <see cref="VehicleSFX"/>: engine loops cross-faded and pitched by the engine speed,
/// the turbo whistle and its blow-off, the boost loop, wind by speed (the player's car only), backfires and the
/// engine start and stop. Main thread only.
/// </summary>
public class CarSFX : VehicleSFX
{
    /// <summary>
    /// Template for the engine loops: its object is cloned per clip. The component itself is
    /// destroyed at start-up if there are engine clips and it plays none of them, so test that it
    /// is alive before use.
    /// </summary>
    public AudioSource? EngineSourceRef;
    public AudioClip? StartEngineClip, StopEngineClip;
    public AudioClip? LowEngineClip, MediumEngineClip, HighEngineClip;
    public float MinEnginePitch = 0.5f;
    public float MaxEnginePitch = 1.5f;
    public AudioSource? TurboSource;
    public AudioClip? TurboBlowOffClip;
    public float MaxBlowOffVolume = 0.5f;
    /// <summary>Seconds of real time between two blow-offs.</summary>
    public float MinTimeBetweenBlowOffSounds = 1f;
    public float MaxTurboVolume = 0.5f;
    public float MinTurboPith = 0.5f, MaxTurboPith = 1.5f;
    public AudioSource? BoostSource;
    public List<AudioClip> BackFireClips = new();
    public AudioSource? SpeedWindSource;
    /// <summary>Speed range of the wind, metres per second.</summary>
    public float WindSoundStartSpeed = 20f, WindSoundMaxSpeed = 100f;
    public float WindSoundStartPitch = 0.4f, WindSoundMaxPitch = 1.5f;

    [NonSerialized] public CarController? Car;
    /// <summary>
    /// Negative infinity lets the first blow-off pass the time check.
    /// </summary>
    [NonSerialized] public float LastBlowOffTime = float.NegativeInfinity;
    /// <summary>Upper end of each engine loop's band of normalised engine speed.</summary>
    [NonSerialized] public float[] EngineSourcesRanges = [1f];
    /// <summary>The engine loop sources, lowest first.</summary>
    [NonSerialized] public List<AudioSource> EngineSources = new();
    [NonSerialized] private System.Random random = new(1);

    protected override bool StartUp()
    {
        if (!base.StartUp()) return false;
        Car = Vehicle as CarController;
        if (Car is null)
        {
            Debug.LogError($"[{name}] CarSFX without CarController in parent");
            enabled = false;
            return false;
        }
        random = new System.Random(GetHashCode());
        var e = Car.Engine;
        if (BoostSource is not null && BoostSource)
        {
            // Decided once: boost enabled or a source activated after start-up does not get its
            // step added to the frame list. The turbo below follows the same rule.
            if (!e.EnableBoost || !BoostSource.gameObject.activeInHierarchy) BoostSource.Stop();
            else UpdateAction += UpdateBoost;
        }
        if (TurboSource is not null && TurboSource)
        {
            if (!e.EnableTurbo || !TurboSource.gameObject.activeInHierarchy) TurboSource.Stop();
            else UpdateAction += UpdateTurbo;
        }
        // Each subscription here needs its counterpart in OnDestroy, or the car would go on
        // calling a destroyed component.
        Car.BackFireAction += OnBackFire;
        Car.OnStartEngineAction += StartEngine;
        Car.OnStopEngineAction += StopEngine;

        if (Usable(EngineSourceRef)) SetUpEngineSources(EngineSourceRef!);
        if (Usable(SpeedWindSource)) UpdateAction += UpdateWindEffect;
        return true;
    }

    private void SetUpEngineSources(AudioSource reference)
    {
        // Missing clips are dropped and the rest close up, so an index is a rank among the clips
        // present, not a fixed slot. With only low and high set, the high clip gets index 1 and
        // the band from 0.3 to 1.
        var clips = new[] { LowEngineClip, MediumEngineClip, HighEngineClip }.Where(c => c is not null).Cast<AudioClip>().ToArray();
        EngineSourcesRanges = clips.Length switch { 3 => [0.3f, 0.6f, 1f], 2 => [0.3f, 1f], _ => [1f] };
        for (int i = 0; i < clips.Length; i++)
        {
            AudioSource serving;
            if (ReferenceEquals(reference.clip, clips[i]))
            {
                serving = reference;
                // Clones are added under the same parent, so moving the reference last on its turn
                // keeps the sibling order equal to the band order.
                reference.transform.SetAsLastSibling();
            }
            else
            {
                var copy = Instantiate(reference.gameObject, reference.transform.parent);
                serving = copy.GetComponent<AudioSource>()!;
                serving.clip = clips[i];
                serving.outputAudioMixerGroup = AudioMixer;
                serving.Play();
            }
            serving.gameObject.name = $"Engine source ({i})";
            EngineSources.Add(serving);
        }
        // A reference that serves no band would play its own clip under the loops. Only the
        // component goes, not its object; without engine clips it stays and becomes the single
        // source.
        if (clips.Length > 0 && !EngineSources.Contains(reference)) DestroyImmediate(reference);
        if (!Car!.EngineIsOn)
        {
            if (EngineSources.Count == 0) reference.pitch = 0f;
            foreach (var s in EngineSources) s.pitch = 0f;
        }
        UpdateAction += UpdateEngine;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Car is not null)
        {
            Car.BackFireAction -= OnBackFire;
            Car.OnStartEngineAction -= StartEngine;
            Car.OnStopEngineAction -= StopEngine;
        }
    }

    /// <summary>
    /// A source may come up twice, as the reference can also be an engine loop, or be null. The
    /// base class skips null and stopped sources, so this does no harm.
    /// </summary>
    protected override IEnumerable<AudioSource?> LoopSources()
    {
        foreach (var s in base.LoopSources()) yield return s;
        foreach (var s in EngineSources) yield return s;
        yield return EngineSourceRef;
        yield return TurboSource;
        yield return BoostSource;
        yield return SpeedWindSource;
    }

    /// <summary>The engine speed between its idle and its maximum, 0..1.</summary>
    public float NormalizedRpm => Car is null ? 0f : Car.MaxRPM > Car.MinRPM ? Mathf.Clamp01((Car.EngineRPM - Car.MinRPM) / (Car.MaxRPM - Car.MinRPM)) : 0f;

    /// <summary>The one source that follows the engine when there are not two or more engine loops.</summary>
    private AudioSource? SingleSource => EngineSources.Count == 1 ? EngineSources[0]
        : EngineSources.Count == 0 && EngineSourceRef is not null && EngineSourceRef && EngineSourceRef.gameObject.activeInHierarchy ? EngineSourceRef : null;

    public void UpdateEngine()
    {
        var car = Car!;
        float r = NormalizedRpm;
        float pitch = MinEnginePitch + (MaxEnginePitch - MinEnginePitch) * r;
        if (car.EngineIsOn)
        {
            // One loop (the reference or a single engine clip) simply follows the engine speed.
            if (EngineSources.Count < 2)
            {
                if (SingleSource is { } single) single.pitch = pitch;
                return;
            }
            // Each loop has full volume inside its band and fades over 0.2 below it and 0.3 above
            // it. With three loops at r = 0.5 the volumes are about 0.33, 1 and 0.5.
            var R = EngineSourcesRanges;
            for (int i = 0; i < EngineSources.Count; i++)
            {
                var s = EngineSources[i];
                if (s is null || !s) continue;
                s.pitch = pitch;
                float v;
                if (i >= 1 && r < R[i - 1]) v = Mathf.Clamp01(1f - (R[i - 1] - r) / 0.2f);
                else if (i < R.Length && r > R[i]) v = Mathf.Clamp01(1f - (r - R[i]) / 0.3f);
                else v = 1f;
                s.volume = v;
                if (v < 1e-4f) { if (s.isPlaying) s.Stop(); }
                else if (!s.isPlaying && s.isActiveAndEnabled) s.Play();
            }
            return;
        }
        // Below idle the pitch falls with the engine speed: at half of MinRPM and the default
        // minimum pitch of 0.5 the target is 0.25. A MinRPM of zero gives 0 instead of a division
        // by zero.
        float target = car.MinRPM > 0f ? MinEnginePitch * Mathf.Clamp01(car.EngineRPM / car.MinRPM) : 0f;
        // Limits the pitch change to 1 per second, so a sudden stop is heard as a run-down.
        float step = Time.deltaTime;
        if (EngineSources.Count < 2)
        {
            if (SingleSource is { } single) single.pitch = Mathf.MoveTowards(single.pitch, target, step);
            return;
        }
        EngineSources[0].pitch = Mathf.MoveTowards(EngineSources[0].pitch, target, step);
        for (int i = 1; i < EngineSources.Count; i++)
        {
            var s = EngineSources[i];
            s.pitch = target;
            if (s.isPlaying) s.Stop();
        }
    }

    public void UpdateTurbo()
    {
        var car = Car!;
        if (!car.Engine.EnableTurbo || !Usable(TurboSource)) return;
        float t = Mathf.Clamp01(car.CurrentTurbo);
        TurboSource!.volume = t * MaxTurboVolume;
        TurboSource.pitch = MinTurboPith + t * (MaxTurboPith - MinTurboPith);
        // At zero pressure the loop is left running at volume 0. Resume skips silent sources, so
        // this line also restarts the whistle once pressure returns.
        if (t > 0f && !TurboSource.isPlaying) TurboSource.Play();
        float now = Time.realtimeSinceStartup;
        // Needs pressure in the turbo and either a lifted throttle or a gear change. The volume
        // below follows the pressure: 0.8 gives 0.4 with the default maximum.
        if (car.CurrentTurbo > 0.2f && (car.CurrentAcceleration < 0.2f || car.InChangeGear) && now - LastBlowOffTime > MinTimeBetweenBlowOffSounds)
        {
            PlayOther(TurboBlowOffClip, MaxBlowOffVolume * car.CurrentTurbo);
            LastBlowOffTime = now;
        }
    }

    public void UpdateBoost()
    {
        var car = Car!;
        if (!car.Engine.EnableBoost || !Usable(BoostSource)) return;
        if (car.InBoost && !BoostSource!.isPlaying) BoostSource.Play();
        else if (!car.InBoost && BoostSource!.isPlaying) BoostSource.Stop();
    }

    public void UpdateWindEffect()
    {
        var s = SpeedWindSource!;
        // Checked each frame, so the wind stops as soon as the vehicle is no longer the player's.
        if (!Vehicle!.IsPlayerVehicle)
        {
            if (s.isPlaying) s.Stop();
            return;
        }
        // Equal speeds would divide by zero. With the defaults, 60 m/s gives a = 0.5 and a pitch
        // of 0.95.
        float a = WindSoundMaxSpeed == WindSoundStartSpeed ? 0f : Mathf.Clamp01((Vehicle.CurrentSpeed - WindSoundStartSpeed) / (WindSoundMaxSpeed - WindSoundStartSpeed));
        if (a > 0f && !s.isPlaying) s.Play();
        s.volume = a;
        s.pitch = WindSoundStartPitch + a * (WindSoundMaxPitch - WindSoundStartPitch);
    }

    /// <summary>One of the backfire pops, every clip with the same chance.</summary>
    public void OnBackFire()
    {
        if (BackFireClips.Count == 0) return;
        PlayOther(BackFireClips[random.Next(BackFireClips.Count)], 1f);
    }

    /// <summary>
    /// The delay is there to match the event's signature; the clip starts at once.
    /// </summary>
    public void StartEngine(float delay) => PlayOther(StartEngineClip, 1f);

    public void StopEngine() => PlayOther(StopEngineClip, 1f);
}
