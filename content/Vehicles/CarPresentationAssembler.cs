/*
 * Turns a bare car model into one that can be heard and seen working, by hanging child objects and
 * components on its root and handing references to them to the car's controllers. Assemble derives
 * the engine and exhaust positions from the model's measurements, then runs the lamp, engine,
 * sound and effects steps and puts the whole tree on the root's layer. Source and Particles make
 * one configured child each; Smoke and Burst adjust what Particles returns, so their settings must
 * come after it. No state is kept between calls: everything made lives on the car.
 */
using Content.Audio;
using Content.Cars;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Tarvo;

namespace Content.Vehicles;

/// <summary>
/// Gives a drivable car model its sound, effects and lights: a <see cref="LightObject"/> on every lamp (a breakable
/// lens that swaps in its glowing material and shows its light) with <see cref="CarLighting"/> on the root, an
/// engine part under the bonnet, the "Sound" object with <see cref="CarSFX"/> and its sources (all through the car
/// mixer's "CarSFX" group), and the "Effects" object with <see cref="CarVFX"/>, its skid-mark template, exhaust,
/// backfire, boost, collision and engine-damage particles. A garage preview switches the "Sound" and "Effects"
/// objects off.
/// </summary>
public static class CarPresentationAssembler
{
    public const string SoundObject = "Sound", EffectsObject = "Effects", EngineObject = "Engine";
    public const float LampHealth = 8f;
    /// <summary>
    /// Taken as a cap on each hit, 30 of 100 means at least four hits to wear the engine out: 70,
    /// 40, 10, then 0.
    /// </summary>
    public const float EngineHealth = 100f, EngineMaxDamagePerHit = 30f;

    /// <summary>Collision strengths (relative speed, m/s) from which the medium and the heavy bang play.</summary>
    public const float MediumCrashSpeed = 6f, HeavyCrashSpeed = 12f, LightCrashSpeed = 1.5f;

    /// <summary>
    /// Needs a root that already carries CarModelInfo and CarController. Call it once per root: the
    /// lamp step reuses components it finds, but the engine, sound and effects steps create new
    /// children each time.
    /// </summary>
    public static void Assemble(GameObject root)
    {
        // Both lookups throw before anything is added, so a rejected root is left unchanged.
        var info = root.GetComponent<CarModelInfo>() ?? throw new ArgumentException($"'{root.name}' is not a car model (no CarModelInfo).", nameof(root));
        var car = root.GetComponent<CarController>() ?? throw new ArgumentException($"'{root.name}' has no car controller yet.", nameof(root));
        var c = info.RendererBoundsCenter;
        var size = info.RendererBoundsSize;
        // The bounds centre need not be the root's origin, so both ends are measured from it:
        // centre 0.1 and length 4.4 give a front at 2.3 and a rear at -2.1.
        float zFront = c.Z + size.Z * 0.5f, zRear = c.Z - size.Z * 0.5f;
        // Set back from the nose by a fifth of the length, but at most 1 m. A 4.4 m car gets 0.88
        // m, so a front at 2.3 puts the engine at 1.42; from 5 m upwards the cap holds.
        var engineAt = new Vector3(0f, info.RideHeight + info.WheelRadius + 0.25f, zFront - MathF.Min(1f, size.Z * 0.2f));
        // Off-centre by 28% of the width and 5 cm behind the rear bounds, so the particles start
        // outside the bodywork.
        var exhaustAt = new Vector3(info.Width * 0.28f, info.RideHeight + 0.12f, zRear - 0.05f);

        Lamps(root, info);
        var engine = Child(root, EngineObject, engineAt);
        var part = engine.AddComponent<DamageableObject>();
        part.Health = EngineHealth;
        part.MaxDamage = EngineMaxDamagePerHit;
        // The controller gets the very component made above, so damage to this part is what the
        // car sees as engine damage.
        car.EngineDamageableObject = part;

        Sound(root, engineAt);
        Effects(root, engineAt, exhaustAt);
        // Must stay last: it reaches only children that exist by now, and new objects do not take
        // their parent's layer by themselves.
        SetLayer(root.transform, root.layer);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        // With false the child keeps its local values instead of its world pose, so it lines up
        // with the parent wherever the car stands or points.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// Walks the whole subtree, overwriting whatever layer a child had before.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    // ---------------------------------------------------------------- lights

    private static void Lamps(GameObject root, CarModelInfo info)
    {
        foreach (var lamp in info.Lamps)
        {
            // Entries without a transform have no object to carry a component, and police bar
            // lamps get no LightObject here.
            if (lamp.Transform is null || lamp.Group == CarLampGroup.PoliceBar) continue;
            var go = lamp.Transform.gameObject;
            // A LightObject already on the lamp is kept and its settings overwritten. If two
            // entries share one object, the later entry wins.
            var l = go.GetComponent<LightObject>() ?? go.AddComponent<LightObject>();
            // Converted by number, not by name: CarLampGroup and CarLightType must keep matching
            // values, and reordering either one would silently give lamps the wrong type.
            l.CarLightType = (CarLightType)(int)lamp.Group;
            l.OnLightMaterial = lamp.OnMaterial;
            l.LightGO = lamp.Light;
            l.Health = LampHealth;
            // The lens must be the first material slot of the lamp's renderer.
            l.GlassMaterialIndex = 0;
            l.SoundShardsType = GlassShardsType.Easy;
            // A model without a broken-glass material gets an empty array rather than an array
            // holding null.
            l.BrokenGlassMaterial = info.BrokenGlassMaterial is { } broken ? [broken] : [];
        }
        if (root.GetComponent<CarLighting>() is null) root.AddComponent<CarLighting>();
    }

    // ---------------------------------------------------------------- sound

    private static AudioSource Source(GameObject parent, string name, Vector3 at, string? clip, bool loop, bool playOnAwake, float volume = 1f, float spatial = 1f)
    {
        var go = Child(parent, name, at);
        var s = go.AddComponent<AudioSource>();
        // A null clip leaves the source empty, as the one-shot source needs, since it has no sound
        // of its own.
        s.clip = clip is null ? null : CarSounds.Load(clip);
        s.loop = loop;
        s.playOnAwake = playOnAwake;
        s.volume = volume;
        s.spatialBlend = spatial;
        s.minDistance = 5f;
        s.maxDistance = 150f;
        // Every source made here goes to the car group, so one mixer setting governs the whole
        // car.
        s.outputAudioMixerGroup = GameMixers.CarGroup();
        return s;
    }

    /// <summary>
    /// Positions are relative to the "Sound" object, which sits at the root's origin, so they are
    /// the car's own coordinates.
    /// </summary>
    private static void Sound(GameObject root, Vector3 engineAt)
    {
        var go = Child(root, SoundObject, Vector3.Zero);
        var sfx = go.AddComponent<CarSFX>();
        sfx.AudioMixer = GameMixers.CarGroup();
        sfx.EngineSourceRef = Source(go, "Engine source", engineAt, CarSounds.EngineLow, loop: true, playOnAwake: true);
        sfx.LowEngineClip = CarSounds.Load(CarSounds.EngineLow);
        sfx.MediumEngineClip = CarSounds.Load(CarSounds.EngineMedium);
        sfx.HighEngineClip = CarSounds.Load(CarSounds.EngineHigh);
        sfx.StartEngineClip = CarSounds.Load(CarSounds.EngineStart);
        sfx.StopEngineClip = CarSounds.Load(CarSounds.EngineStop);
        // Already looping but at volume 0, so it is inaudible until its volume is raised; no start
        // call is needed. The wheel source works the same way, while wind and scrape are also
        // silent but do not start by themselves.
        sfx.TurboSource = Source(go, "Turbo", engineAt, CarSounds.Turbo, loop: true, playOnAwake: true, volume: 0f);
        sfx.TurboBlowOffClip = CarSounds.Load(CarSounds.BlowOff);
        sfx.BoostSource = Source(go, "Boost", new Vector3(0f, 0.4f, -1.5f), CarSounds.Boost, loop: true, playOnAwake: false, volume: 0.8f);
        sfx.BackFireClips = [CarSounds.Load(CarSounds.Backfire1)!, CarSounds.Load(CarSounds.Backfire2)!, CarSounds.Load(CarSounds.Backfire3)!];
        // Wind is the driver's own sound: mostly in the head, a little from around the car.
        sfx.SpeedWindSource = Source(go, "Wind", new Vector3(0f, 1.2f, 0f), CarSounds.Wind, loop: true, playOnAwake: false, volume: 0f, spatial: 0.3f);
        sfx.OtherEffectsSource = Source(go, "One shots", new Vector3(0f, 0.6f, 0f), null, loop: false, playOnAwake: false);
        // Starts with the rolling loop of the first ground entry, so GroundLoops must not be
        // empty.
        sfx.WheelsEffectSourceRef = Source(go, "Wheels", new Vector3(0f, 0.3f, 0f), CarSounds.GroundLoops[0].roll, loop: true, playOnAwake: true, volume: 0f);
        sfx.FrictionEffectSourceRef = Source(go, "Scrape", new Vector3(0f, 0.5f, 0f), CarSounds.Scrape, loop: true, playOnAwake: false, volume: 0f);
        sfx.DefaultFrictionClip = CarSounds.Load(CarSounds.Scrape);
        sfx.GroundSounds = CarSounds.GroundLoops.Select(g => new VehicleSFX.GroundSound
        {
            GroundType = g.ground,
            IdleGroundClip = CarSounds.Load(g.roll),
            SlipGroundClip = CarSounds.Load(g.slip),
        }).ToList();
        sfx.LowSuspensionClip = CarSounds.Load(CarSounds.KnockLow);
        sfx.MediumSuspensionClip = CarSounds.Load(CarSounds.KnockMedium);
        sfx.HighSuspensionClip = CarSounds.Load(CarSounds.KnockHigh);
        // All 32 bits set: the mask matches every layer.
        var anything = new LayerMask(~0);
        sfx.DefaultCollisionClip = CarSounds.Load(CarSounds.CrashLight);
        // The bands share their limits, so there is no gap from 1.5 m/s upwards: 4 is light, 8
        // medium, 20 heavy. Moving one constant shifts both bands that meet there. Slower contacts
        // fall in none of them.
        sfx.CollisionEvents =
        [
            new() { AudioClip = CarSounds.Load(CarSounds.CrashLight), CollisionMask = anything, MinMagnitudeCollision = LightCrashSpeed, MaxMagnitudeCollision = MediumCrashSpeed },
            new() { AudioClip = CarSounds.Load(CarSounds.CrashMedium), CollisionMask = anything, MinMagnitudeCollision = MediumCrashSpeed, MaxMagnitudeCollision = HeavyCrashSpeed },
            new() { AudioClip = CarSounds.Load(CarSounds.CrashHeavy), CollisionMask = anything, MinMagnitudeCollision = HeavyCrashSpeed, MaxMagnitudeCollision = float.PositiveInfinity },
        ];
        sfx.EasyShardsClip = CarSounds.Load(CarSounds.GlassEasy);
        sfx.MediumShardsClip = CarSounds.Load(CarSounds.GlassMedium);
        sfx.HardShardsClip = CarSounds.Load(CarSounds.GlassHard);
    }

    // ---------------------------------------------------------------- effects

    /// <summary>Skid-mark colours by ground: rubber on asphalt, ruts of the ground's own colour elsewhere.</summary>
    public static readonly VehicleVFX.GroundTrail[] TrailColours =
    [
        new() { GroundType = GroundType.Asphalt, Color = new Color(0.04f, 0.04f, 0.045f, 0.85f) },
        new() { GroundType = GroundType.Default, Color = new Color(0.04f, 0.04f, 0.045f, 0.85f) },
        new() { GroundType = GroundType.Ground, Color = new Color(0.2f, 0.22f, 0.1f, 0.7f) },
        new() { GroundType = GroundType.Dirt, Color = new Color(0.24f, 0.16f, 0.09f, 0.75f) },
        new() { GroundType = GroundType.Gravel, Color = new Color(0.33f, 0.3f, 0.26f, 0.65f) },
        new() { GroundType = GroundType.Sand, Color = new Color(0.55f, 0.45f, 0.3f, 0.65f) },
        new() { GroundType = GroundType.Desert, Color = new Color(0.6f, 0.47f, 0.3f, 0.65f) },
    ];

    /// <summary>A particle system for one-particle emission or bursts, in world space, fading and growing over its life.</summary>
    public static ParticleSystem Particles(GameObject parent, string name, Vector3 at, Color color, float size, float lifetime, float speed, float grow = 2f, float gravity = -0.05f)
    {
        var go = Child(parent, name, at);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        // With no start on awake and a rate of 0, the system stays empty until something emits
        // from it or plays a burst added to it.
        main.playOnAwake = false;
        main.loop = false;
        main.duration = 0.3f;
        main.startColor = color;
        main.startSize = size;
        main.startLifetime = lifetime;
        main.startSpeed = speed;
        main.gravityModifier = gravity;
        // Particles already emitted stay where they were in the world as the car drives on,
        // instead of being dragged along.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 300;
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 15f;
        ps.shape.radius = 0.05f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.FromTo(Color.white, new Color(1f, 1f, 1f, 0f));
        ps.sizeOverLifetime.enabled = true;
        // Size runs in a straight line from 1 to grow times the start size. Exhaust swells from
        // 0.22 to 0.88 with grow 4; the backfire shrinks from 0.35 to 0.14 with 0.4.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, grow));
        return ps;
    }

    /// <summary>A looping smoke column (engine damage): emits on its own while its object is shown.</summary>
    private static ParticleSystem Smoke(GameObject parent, string name, Vector3 at, Color color, float rate, float size)
    {
        // The 2.4 s lifetime passed here is only a placeholder for the call: the random range set
        // below replaces it.
        var ps = Particles(parent, name, at, color, size, 2.4f, 1.4f, grow: 3f, gravity: -0.08f);
        var main = ps.main;
        main.playOnAwake = true;
        main.loop = true;
        main.duration = 2f;
        main.startLifetime = new MinMaxCurve(1.8f, 2.8f);
        // Replaces the zero rate from Particles. Even at 16 a second and the longest life of 2.8
        // s, about 45 particles are alive, far below the limit of 300.
        ps.emission.rateOverTime = rate;
        // Tips the cone from pointing forwards to pointing up.
        ps.transform.localRotation = Mathf.Euler(-90f, 0f, 0f);
        return ps;
    }

    private static void Effects(GameObject root, Vector3 engineAt, Vector3 exhaustAt)
    {
        var go = Child(root, EffectsObject, Vector3.Zero);
        var vfx = go.AddComponent<CarVFX>();

        var trailGo = Child(go, "SkidTrail", Vector3.Zero);
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.time = 8f;
        trail.startWidth = trail.endWidth = 0.24f;
        // A point at most every 25 cm keeps long marks affordable: 8 s at 20 m/s is 160 m, or
        // about 640 points.
        trail.minVertexDistance = 0.25f;
        // Uses the first entry of TrailColours, so asphalt must stay first there for the template
        // to start out as rubber.
        trail.colorGradient = Gradient.FromTo(TrailColours[0].Color, TrailColours[0].Color with { a = 0f });
        vfx.TrailRef = trail;
        // Each car gets its own list, so adding or removing entries on one car leaves the shared
        // array alone.
        vfx.GroundTrails = TrailColours.ToList();

        // Exhaust, pointing backwards out of the pipe.
        var back = Mathf.Euler(0f, 180f, 0f);
        var exhaust = Particles(go, "Exhaust", exhaustAt, new Color(0.55f, 0.56f, 0.58f, 0.22f), 0.22f, 1.1f, 1.2f, grow: 4f);
        exhaust.transform.localRotation = back;
        vfx.ExhaustParticles = [exhaust];
        var flame = Particles(go, "Backfire", exhaustAt, new Color(1f, 0.55f, 0.15f, 0.9f), 0.35f, 0.12f, 5f, grow: 0.4f, gravity: 0f);
        flame.transform.localRotation = back;
        var sparks = Particles(go, "BackfireSparks", exhaustAt, new Color(1f, 0.85f, 0.4f, 1f), 0.08f, 0.3f, 7f, grow: 0.5f, gravity: 0.5f);
        sparks.transform.localRotation = back;
        // Five entries but only two systems: a change to flame shows at three indexes, and one to
        // sparks at two.
        vfx.BackFireParticles = [flame, flame, flame, sparks, sparks];
        var boost = Particles(go, "Boost", exhaustAt, new Color(0.35f, 0.6f, 1f, 0.85f), 0.3f, 0.15f, 6f, grow: 0.3f, gravity: 0f);
        boost.transform.localRotation = back;
        vfx.BoostParticles = [boost];

        // Engine damage: thin grey smoke, then thick dark smoke, then black smoke with flames.
        vfx.EngineHealth75Particles = Smoke(go, "EngineSmoke75", engineAt, new Color(0.75f, 0.75f, 0.75f, 0.18f), 5f, 0.5f);
        vfx.EngineHealth50Particles = Smoke(go, "EngineSmoke50", engineAt, new Color(0.3f, 0.3f, 0.3f, 0.35f), 12f, 0.7f);
        var fire = Smoke(go, "EngineSmoke25", engineAt, new Color(0.08f, 0.07f, 0.07f, 0.5f), 16f, 0.8f);
        fire.colorOverLifetime.color = Gradient.FromTo(new Color(1f, 0.5f, 0.15f, 1f), new Color(0.1f, 0.1f, 0.1f, 0f));
        vfx.EngineHealth25Particles = fire;

        // Collisions: a puff of dust for a knock, sparks for a hit, sparks and debris for a crash.
        var puff = Burst(Particles(go, "HitDust", Vector3.Zero, new Color(0.6f, 0.57f, 0.52f, 0.35f), 0.5f, 0.8f, 1.5f, grow: 2.5f), 6, 60f);
        var hit = Burst(Particles(go, "HitSparks", Vector3.Zero, new Color(1f, 0.8f, 0.35f, 1f), 0.07f, 0.45f, 6f, grow: 0.4f, gravity: 1f), 20, 70f);
        var crash = Burst(Particles(go, "CrashSparks", Vector3.Zero, new Color(1f, 0.75f, 0.3f, 1f), 0.1f, 0.7f, 9f, grow: 0.4f, gravity: 1f), 45, 80f);
        // Hangs under the crash sparks and is handed to no field, so it can be reached only
        // through that parent. It must play together with it; moved elsewhere, it would never be
        // triggered.
        var debris = Burst(Particles(crash.gameObject, "CrashDebris", Vector3.Zero, new Color(0.15f, 0.15f, 0.16f, 1f), 0.12f, 1.2f, 5f, grow: 1f, gravity: 1f), 18, 70f);
        _ = debris;
        var anything = new LayerMask(~0);
        vfx.DefaultCollisionParticles = puff;
        // These limits are separate from the sound constants: a contact at 2 m/s is in the light
        // bang's band but below the sparks, and one at 11 m/s pairs the medium bang with the crash
        // sparks.
        vfx.CollisionParticlesList =
        [
            new() { Particles = hit, CollisionLayer = anything, MinMagnitudeCollision = 3f, MaxMagnitudeCollision = 10f },
            new() { Particles = crash, CollisionLayer = anything, MinMagnitudeCollision = 10f, MaxMagnitudeCollision = float.PositiveInfinity },
        ];
    }

    /// <summary>
    /// Changes the system it is given and returns the same one, so calls can be nested. The shape
    /// set by Particles is overwritten.
    /// </summary>
    private static ParticleSystem Burst(ParticleSystem ps, int count, float angle)
    {
        // Fires at time 0 of a system that does not loop and has no steady rate, so each play
        // gives one puff of count particles and then stops.
        ps.emission.bursts.Add((0f, count));
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.1f;
        ps.shape.angle = angle;
        return ps;
    }
}
