/*
 * Emits, moves and ages point particles for a scene object, and works out how each one looks when
 * drawn. Enabling the component registers it with EffectsSystem, which calls Simulate after
 * LateUpdate on the systems that play or hold live particles, and reads Live and Appearance to
 * build quads. Play starts the clock, Simulate turns rates and bursts into Emit calls, and Spawn
 * reads start values from the modules and appends to a packed array. Code that starts playing or
 * adds a particle must go through Wake, since EffectsSystem simulates only the systems on its
 * awake list.
 */
namespace Engine.Effects;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemCurveMode { Constant, TwoConstants, Curve }
public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box, Circle, Edge }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>A number: a constant, a random value between two constants, or a curve over the particle's life (or the system's duration) times a multiplier.</summary>
[Serializable]
public struct MinMaxCurve
{
    /// <summary>
    /// Decides which of the other fields Evaluate reads. A default struct is in Constant mode with
    /// value 0.
    /// </summary>
    public ParticleSystemCurveMode mode;
    public float constantMin, constantMax;
    public AnimationCurve? curve;
    public float curveMultiplier;

    public MinMaxCurve(float constant) { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = constant; curve = null; curveMultiplier = 1; }
    public MinMaxCurve(float min, float max) { mode = ParticleSystemCurveMode.TwoConstants; constantMin = min; constantMax = max; curve = null; curveMultiplier = 1; }
    public MinMaxCurve(float multiplier, AnimationCurve curve) { mode = ParticleSystemCurveMode.Curve; constantMin = constantMax = multiplier; this.curve = curve; curveMultiplier = multiplier; }

    /// <summary>
    /// Setting it also leaves the random or curve mode; a curve that was set stays stored but is no
    /// longer read.
    /// </summary>
    public float constant { readonly get => constantMax; set { constantMin = constantMax = value; mode = ParticleSystemCurveMode.Constant; } }

    public static implicit operator MinMaxCurve(float v) => new(v);

    /// <summary>The value at <paramref name="t"/> (0..1) with <paramref name="random"/> (0..1) choosing between the constants.</summary>
    public readonly float Evaluate(float t, float random = 0.5f) => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * random,
        ParticleSystemCurveMode.Curve => (curve?.Evaluate(t) ?? 1f) * curveMultiplier,
        _ => constantMax,
    };
}

/// <summary>A colour: a constant, a random choice between two, or a gradient.</summary>
[Serializable]
public struct MinMaxGradient
{
    /// <summary>
    /// Evaluate tries the gradient first, then the random blend of both colours, then colorMax
    /// alone.
    /// </summary>
    public Color colorMin, colorMax;
    public Gradient? gradient;
    public bool twoColors;

    public MinMaxGradient(Color c) { colorMin = colorMax = c; gradient = null; twoColors = false; }
    public MinMaxGradient(Color a, Color b) { colorMin = a; colorMax = b; gradient = null; twoColors = true; }
    public MinMaxGradient(Gradient g) { colorMin = colorMax = Color.white; gradient = g; twoColors = false; }

    /// <summary>
    /// The setter must clear the gradient, because Evaluate would otherwise keep preferring it to
    /// the new colour.
    /// </summary>
    public Color color { readonly get => colorMax; set { colorMin = colorMax = value; twoColors = false; gradient = null; } }

    public static implicit operator MinMaxGradient(Color c) => new(c);
    public static implicit operator MinMaxGradient(Gradient g) => new(g);

    public readonly Color Evaluate(float t, float random = 0.5f) => gradient is not null ? gradient.Evaluate(t) : twoColors ? Color.Lerp(colorMin, colorMax, random) : colorMax;
}

/// <summary>
/// Emits and simulates point particles: start values (lifetime, speed, size, colour), emission over time, a
/// shape, gravity, colour and size over life. <see cref="Emit(EmitParams, int)"/> overrides the start values
/// of single particles. Drawn as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        /// <summary>
        /// Both are in the simulation space chosen in the main module, so local values only become
        /// world values in Appearance.
        /// </summary>
        public Vector3 position, velocity;
        public float startLifetime, remainingLifetime, startSize, rotation, random;
        public Color startColor;
        public readonly float age => startLifetime - remainingLifetime;
        /// <summary>
        /// Runs from 0 at birth to 1 at death: with a start lifetime of 5 and 4 left, the age is 1
        /// and the result 0.2. A lifetime of zero counts as fully aged, which avoids the division.
        /// </summary>
        public readonly float normalizedAge => startLifetime > 0 ? Mathf.Clamp01(age / startLifetime) : 1;
    }

    public struct EmitParams
    {
        /// <summary>
        /// Nullable, so that Spawn can tell a value never set from one set to zero. A default
        /// EmitParams overrides nothing, while startSize = 0 really gives size 0.
        /// </summary>
        private Vector3? positionValue, velocityValue;
        private float? sizeValue, lifetimeValue;
        private Color? colorValue;
        public bool applyShapeToPosition;
        public Vector3 position { readonly get => positionValue ?? default; set => positionValue = value; }
        public Vector3 velocity { readonly get => velocityValue ?? default; set => velocityValue = value; }
        public float startSize { readonly get => sizeValue ?? 0; set => sizeValue = value; }
        public float startLifetime { readonly get => lifetimeValue ?? 0; set => lifetimeValue = value; }
        public Color startColor { readonly get => colorValue ?? default; set => colorValue = value; }
        internal readonly Vector3? Position => positionValue;
        internal readonly Vector3? Velocity => velocityValue;
        internal readonly float? Size => sizeValue;
        internal readonly float? Lifetime => lifetimeValue;
        internal readonly Color? ColorOverride => colorValue;
        public void ResetPosition() => positionValue = null;
        public void ResetVelocity() => velocityValue = null;
    }

    [Serializable]
    public sealed class MainModule
    {
        /// <summary>
        /// In seconds. At zero or below the system never reaches an end, and curves over the
        /// duration are read at 0.
        /// </summary>
        public float duration = 5f;
        public bool loop = true;
        public bool prewarm;
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        /// <summary>
        /// Checked at each enabling, not just the first; as disabling stops the system, enabling it
        /// again restarts it from time 0.
        /// </summary>
        public bool playOnAwake = true;
        /// <summary>
        /// Spawn drops new particles at this limit. Lowering it does not remove particles that are
        /// already alive.
        /// </summary>
        public int maxParticles = 1000;
    }

    [Serializable]
    public sealed class EmissionModule
    {
        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
        public MinMaxCurve rateOverDistance = 0f;
        /// <summary>
        /// Must be in ascending time order: Simulate walks the list with one index and stops at the
        /// first burst not yet due, so an early burst placed after a later one would wait for it.
        /// </summary>
        public List<(float time, int count)> bursts = new();
    }

    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float radius = 1f;
        public float angle = 25f;
        public Vector3 scale = Vector3.One;
    }

    [Serializable]
    public sealed class ColorOverLifetimeModule { public bool enabled; public MinMaxGradient color = Color.white; }
    [Serializable]
    public sealed class SizeOverLifetimeModule { public bool enabled; public MinMaxCurve size = new(1f, AnimationCurve.Linear(0, 1, 1, 1)); }

    // Grown on the first emission: most systems of a fleet (a car's dust, smoke, sparks) never emit at all.
    private Particle[] particles = [];
    /// <summary>
    /// Live particles fill slots 0 to count - 1 without gaps, in order of birth; slots beyond that
    /// hold stale data.
    /// </summary>
    private int count;
    /// <summary>
    /// The accumulator carries the fraction of a particle still owed from one step to the next.
    /// </summary>
    private float systemTime, emitAccumulator;
    private Vector3 lastPosition;
    private bool playing, emitting;
    private int burstIndex;
    /// <summary>
    /// Seed 1 serves only until Awake; with it kept, systems would all draw the same sequence.
    /// </summary>
    private System.Random rng = new(1);

    // Settable, so that copies of a template get the template's modules (the copier skips read-only fields).
    public MainModule main { get; private set; } = new();
    public EmissionModule emission { get; private set; } = new();
    public ShapeModule shape { get; private set; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; private set; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; private set; } = new();
    /// <summary>
    /// Multiplied in when a particle is drawn, not when it is born, so a change recolours living
    /// particles too.
    /// </summary>
    public Color tint = Color.white;
    public Texture2D? texture;

    public int particleCount => count;
    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    /// <summary>
    /// After Stop with StopEmitting this stays false until the last live particle has died.
    /// </summary>
    public bool isStopped => !playing && count == 0;
    /// <summary>
    /// Pausing leaves the playing flag alone, so isPlaying stays true; Simulate returns early
    /// instead.
    /// </summary>
    public bool isPaused { get; private set; }
    public float time => systemTime;
    /// <summary>Still playing or with live particles.</summary>
    public bool IsPlayingOrAlive() => playing || count > 0;
    /// <summary>Nothing to simulate: not playing and nothing alive (Play takes its position afresh).</summary>
    internal bool IsIdle => !playing && count == 0;
    /// <summary>In the effects system's list of systems to simulate (an idle one leaves it until it plays or emits).</summary>
    [NonSerialized] internal bool awake;
    /// <summary>
    /// Lets Wake refuse while disabled, so that a disabled system never joins the simulated list.
    /// Particles emitted meanwhile wait, and OnEnable wakes the system for them.
    /// </summary>
    [NonSerialized] private bool inEffectsSystem;

    protected internal override void Awake()
    {
        rng = new System.Random(Rand.Range(0, int.MaxValue));
        lastPosition = transform.position;
    }

    protected internal override void OnEnable()
    {
        EffectsSystem.Require().Add(this);
        inEffectsSystem = true;
        if (main.playOnAwake && !playing) Play();
        else if (!IsIdle) EffectsSystem.Require().Wake(this);
    }

    protected internal override void OnDisable()
    {
        // Live particles are kept, not cleared; they freeze here and go on ageing once the
        // component is enabled again.
        playing = false;
        inEffectsSystem = false;
        EffectsSystem.Current?.Remove(this);
    }

    private void Wake() { if (!awake && inEffectsSystem) EffectsSystem.Current?.Wake(this); }

    public void Play(bool withChildren = true)
    {
        // Resuming keeps the clock, burst index and accumulator as they were.
        if (isPaused) { isPaused = false; return; }
        // Only a stopped system starts from zero; calling Play on one that is running does not
        // replay its bursts.
        if (!playing) { systemTime = 0; burstIndex = 0; emitAccumulator = 0; }
        playing = true; emitting = true;
        Wake();
        // Movement made while stopped must not count as distance travelled, or rateOverDistance
        // would release a cloud at once.
        lastPosition = transform.position;
        if (withChildren) foreach (var c in ChildSystems()) c.Play(false);
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behaviour = ParticleSystemStopBehavior.StopEmitting)
    {
        // With StopEmitting the live particles still age out, because Simulate runs on while count
        // is above zero. Clearing the pause is what lets them.
        playing = false; emitting = false; isPaused = false;
        if (behaviour == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        if (withChildren) foreach (var c in ChildSystems()) c.Stop(false, behaviour);
    }

    public void Pause(bool withChildren = true) { isPaused = true; if (withChildren) foreach (var c in ChildSystems()) c.Pause(false); }
    public void Clear(bool withChildren = true) { count = 0; if (withChildren) foreach (var c in ChildSystems()) c.Clear(false); }

    /// <summary>
    /// The search includes this component, hence the filter. Callers pass false on, because the
    /// search already reaches deeper descendants.
    /// </summary>
    private IEnumerable<ParticleSystem> ChildSystems() => GetComponentsInChildren<ParticleSystem>().Where(p => p != this);

    /// <summary>Emits particles with the system's start values and shape.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn(default, false);
    }

    /// <summary>Emits particles; values set in <paramref name="p"/> replace the start values (position in simulation space).</summary>
    public void Emit(EmitParams p, int n)
    {
        for (int i = 0; i < n; i++) Spawn(p, true);
    }

    private float R() => (float)rng.NextDouble();

    /// <summary>
    /// Appends one particle, or none when the system is full or the lifetime is unusable. Lifetime,
    /// size and colour draw a random number only when not overridden, so overrides shift the later
    /// random sequence.
    /// </summary>
    private void Spawn(EmitParams p, bool overrides)
    {
        if (count >= Math.Max(0, main.maxParticles)) return;
        // Doubles from 16 and stops at the limit: 16, 32 and so on to 512, then 1000 for the
        // default maximum. The check above ensures that the new size exceeds count.
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(particles.Length * 2, 16), Math.Max(main.maxParticles, 1)));
        float t = main.duration > 0 ? Mathf.Clamp01(systemTime / main.duration) : 0;
        var (localPos, dir) = ShapeSample();
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        Vector3 pos, vel;
        float speed = main.startSpeed.Evaluate(t, R());
        if (world) { pos = transform.TransformPoint(localPos); vel = transform.TransformDirection(dir) * speed; }
        else { pos = localPos; vel = dir * speed; }
        // With applyShapeToPosition the shape sample is only an offset from the given position, so
        // it goes through TransformVector; TransformPoint would add the object's own position as
        // well.
        if (overrides && p.Position is { } op) pos = p.applyShapeToPosition ? op + (world ? transform.TransformVector(localPos) : localPos) : op;
        if (overrides && p.Velocity is { } ov) vel = ov;
        float life = overrides && p.Lifetime is { } ol ? ol : main.startLifetime.Evaluate(t, R());
        float size = overrides && p.Size is { } os ? os : main.startSize.Evaluate(t, R());
        var color = overrides && p.ColorOverride is { } oc ? oc : main.startColor.Evaluate(t, R());
        // Written as a negation so that NaN is rejected too. An infinite lifetime is refused,
        // since such a particle would never die.
        if (!(life > 0) || !float.IsFinite(life)) return;
        Wake();
        particles[count++] = new Particle
        {
            position = pos, velocity = vel, startLifetime = life, remainingLifetime = life, startSize = MathF.Max(0, size),
            startColor = color, rotation = main.startRotation.Evaluate(t, R()), random = R(),
        };
    }

    /// <summary>
    /// Picks a start point and a unit direction in the object's local space; Spawn converts both
    /// when simulating in world space.
    /// </summary>
    private (Vector3 pos, Vector3 dir) ShapeSample()
    {
        if (!shape.enabled) return (Vector3.Zero, Vector3.UnitZ);
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = RandomUnit();
                if (shape.shapeType == ParticleSystemShapeType.Hemisphere && d.Z < 0) d.Z = -d.Z;
                // The cube root spreads points evenly through the volume: a draw of 0.125 gives
                // half the radius, and a half-size sphere holds an eighth of the volume.
                return (d * shape.radius * MathF.Cbrt(R()), d);
            }
            case ParticleSystemShapeType.Box:
            {
                // The scale is the full edge length, so 2 gives positions from -1 to 1.
                var p = new Vector3(R() - 0.5f, R() - 0.5f, R() - 0.5f) * shape.scale;
                return (p, Vector3.UnitZ);
            }
            case ParticleSystemShapeType.Circle:
            {
                // The square root keeps the density even over the disc: a quarter of the draws
                // fall within half the radius, which is a quarter of the area.
                float a = R() * MathF.Tau, r = shape.radius * MathF.Sqrt(R());
                var p = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                // A point exactly at the centre, as with radius 0, has no outward direction;
                // normalising it would give NaN.
                return (p, p.LengthSquared() > 0 ? Vector3.Normalize(p) : Vector3.UnitX);
            }
            case ParticleSystemShapeType.Edge:
                return (new Vector3((R() * 2 - 1) * shape.radius, 0, 0), Vector3.UnitY);
            default:
            {
                float a = R() * MathF.Tau, r = MathF.Sqrt(R());
                // Clamped below 90 degrees, where the tangent grows without bound.
                float spread = MathF.Tan(Math.Clamp(shape.angle, 0, 89.9f) * MathF.PI / 180f);
                var basePos = new Vector3(MathF.Cos(a) * r * shape.radius, MathF.Sin(a) * r * shape.radius, 0);
                // Uses the same angle and r as the base point, so particles lean outwards:
                // straight ahead at the centre, the full angle at the rim. At 45 degrees the
                // spread is 1, and a rim particle goes along (1, 0, 1) normalised.
                var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * r * spread, MathF.Sin(a) * r * spread, 1));
                return (basePos, dir);
            }
        }
    }

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, as normalising the corners too
    /// would favour the diagonals. About half the draws pass, so the fixed fallback after 16 tries
    /// is very rare.
    /// </summary>
    private Vector3 RandomUnit()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(R() * 2 - 1, R() * 2 - 1, R() * 2 - 1);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitY;
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: emission, then motion and ageing.</summary>
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0 || isPaused) return;
        // An idle system with nothing alive has nothing to do (Play takes its position afresh); a car carries a dozen.
        if (!playing && count == 0) return;
        // A negative speed counts as 0, which halts ageing and motion.
        dt *= MathF.Max(0, main.simulationSpeed);
        if (playing && emitting)
        {
            systemTime += dt;
            float t = main.duration > 0 ? Mathf.Clamp01(systemTime / main.duration) : 0;
            if (emission.enabled)
            {
                // Whole particles are emitted and the rest is carried over: at rate 10 and a step
                // of 0.25 s, 2.5 emits 2 and keeps 0.5, and the next step reaches 3 and emits 3.
                emitAccumulator += MathF.Max(0, emission.rateOverTime.Evaluate(t, R())) * dt;
                float rd = emission.rateOverDistance.Evaluate(t);
                // Not multiplied by the step, since the distance already covers it: 1.5 units at a
                // rate of 2 add 3 particles.
                if (rd > 0) emitAccumulator += Vector3.Distance(transform.position, lastPosition) * rd;
                int n = (int)emitAccumulator;
                emitAccumulator -= n;
                Emit(n);
                // Runs before the clock wraps, so that bursts near the end of the duration are not
                // lost on a long step.
                while (burstIndex < emission.bursts.Count && emission.bursts[burstIndex].time <= systemTime)
                    Emit(emission.bursts[burstIndex++].count);
            }
            if (main.duration > 0 && systemTime >= main.duration)
            {
                // The remainder keeps loops in time: 5.1 with a duration of 5 continues at 0.1.
                // Resetting the index makes the bursts due again.
                if (main.loop) { systemTime %= main.duration; burstIndex = 0; }
                else { emitting = false; playing = false; }
            }
        }
        lastPosition = transform.position;
        var gravity = new Vector3(0, -9.81f, 0) * main.gravityModifier.Evaluate(0);
        // Turns world down into the object's space, so that local particles still fall downwards
        // when the object is tilted.
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local) gravity = transform.InverseTransformDirection(gravity);
        // Survivors are moved down over the dead in one pass. As w never passes i, no unread
        // particle is overwritten, and birth order is kept.
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            // Particles emitted in this step age by the whole step as well, so one whose lifetime
            // is no longer than the step is gone before it can be drawn.
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0) continue;
            // Velocity changes before position, so a particle at rest already moves in its first
            // step: with gravity 9.81 and 0.1 s it drops 0.0981.
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            particles[w++] = p;
        }
        count = w;
    }

    /// <summary>Copies the live particles out; returns how many.</summary>
    public int GetParticles(Particle[] output)
    {
        // A shorter array gets the oldest particles. Positions are copied in simulation space, not
        // converted to world space.
        int n = Math.Min(output?.Length ?? 0, count);
        Array.Copy(particles, output!, n);
        return n;
    }

    /// <summary>A particle's world position, size and colour now (colour and size over life applied).</summary>
    internal (Vector3 pos, float size, Color color) Appearance(in Particle p)
    {
        // Local particles are placed by the object's present transform, so they follow it as it
        // moves; world particles stay behind.
        var pos = main.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.TransformPoint(p.position);
        float t = p.normalizedAge;
        // Uses the random number stored at birth, so a size between two constants stays the same
        // for a particle instead of flickering each frame.
        float size = p.startSize * (sizeOverLifetime.enabled ? sizeOverLifetime.size.Evaluate(t, p.random) : 1f);
        var color = p.startColor * tint;
        if (colorOverLifetime.enabled) color *= colorOverLifetime.color.Evaluate(t, p.random);
        return (pos, size, color);
    }

    /// <summary>
    /// A view of the array itself, not a copy. Use it before the next Emit, Simulate or Clear,
    /// which may replace the array, move particles or change the count.
    /// </summary>
    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);
}
