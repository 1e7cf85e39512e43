using Engine;
using Engine.UI;
using Game.WipeOut;
using Tarvo;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    private static Vector3 Right(float yaw) => Vector3.Transform(Vector3.UnitX, Mathf.Euler(0, yaw, 0));
    private static Vector3 Ahead(float yaw) => Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, yaw, 0));

    /// <summary>A player detector: a trigger box of <paramref name="size"/> around <paramref name="centre"/>.</summary>
    public PlayerDetectTrigger Detector(string name, Vector3 centre, Vector3 size, float yaw = 0f)
        => Trigger(name, centre, size, yaw).AddComponent<PlayerDetectTrigger>();

    /// <summary>A volume that takes spent logs and arrows out of play.</summary>
    public ObstaclesDestroyer ObstacleDestroyer(string name, Vector3 centre, Vector3 size, float yaw = 0f)
        => Trigger(name, centre, size, yaw).AddComponent<ObstaclesDestroyer>();

    /// <summary>
    /// A volley of <paramref name="count"/> heavy bolts across a way <paramref name="width"/> wide running along
    /// <paramref name="yaw"/>, their launcher on its left at <paramref name="line"/> (the middle of the way where
    /// they cross it). A player car reaching the detector 9 m before the line looses them at about 40 m/s; the
    /// launcher folds away once the car is past, and a volume on the right collects the bolts.
    /// </summary>
    public ArrowsTrap ArrowVolley(string name, Vector3 line, float yaw, float width, int count = 5, float spread = 1.6f, float height = 0.9f)
    {
        var right = Right(yaw); var ahead = Ahead(yaw);
        var rot = Mathf.Euler(0, yaw, 0);
        var launcher = Piece($"{name} Launcher", line - right * (width / 2 + 1.4f), rot);
        var wood = Tinted(Surface.Bark, new Color(0.7f, 0.5f, 0.32f));
        PieceBox(launcher, new Vector3(0, 1.1f, 0), new Vector3(1.6f, 2.2f, count * spread + 1.2f), wood, new Vector2(1, 1));
        PieceBox(launcher, new Vector3(0.85f, height, 0), new Vector3(0.1f, 0.7f, count * spread + 0.8f), Surface.Metal, solid: false);
        var trap = launcher.AddComponent<ArrowsTrap>();
        trap.arrows = new Arrow[count];
        var shaft = Tinted(Surface.Bark, new Color(0.45f, 0.3f, 0.2f));
        var tip = Material(Surface.Metal);
        // Each bolt points back at the launcher: it flies along its backward axis.
        var arrowRot = rot * Mathf.Euler(0, -90f, 0);
        for (int i = 0; i < count; i++)
        {
            var at = line - right * (width / 2 + 0.4f) + ahead * ((i - (count - 1) / 2f) * spread) + new Vector3(0, height, 0);
            var bolt = Piece($"{name} Arrow {i}", at, arrowRot);
            PieceCylinder(bolt, Vector3.Zero, Vector3.UnitZ, 0.12f, 2.4f, shaft, Vector2.One, 6);
            PieceBox(bolt, new Vector3(0, 0, -1.35f), new Vector3(0.3f, 0.3f, 0.5f), tip, Vector2.One, solid: false);
            PieceBox(bolt, new Vector3(0, 0, 1.1f), new Vector3(0.45f, 0.04f, 0.35f), Material(Surface.Warning), Vector2.One, solid: false);
            var capsule = bolt.AddComponent<CapsuleCollider>();
            capsule.direction = 2;
            capsule.radius = 0.2f;
            capsule.height = 2.8f;
            var body = bolt.AddComponent<Rigidbody>();
            body.mass = 125f;
            body.isKinematic = true;
            body.useGravity = false;
            body.collisionDetectionMode = CollisionDetectionMode.Continuous;
            trap.arrows[i] = bolt.AddComponent<Arrow>();
        }
        trap.launcherVisibleObject = launcher.transform.GetChild(0).gameObject;
        trap.shootTrigger = Detector($"{name} Shoot", line - ahead * 9f + new Vector3(0, 1.5f, 0), new Vector3(width, 3f, 2f), yaw);
        trap.hideLauncherTrigger = Detector($"{name} Hide", line + ahead * 12f + new Vector3(0, 1.5f, 0), new Vector3(width, 3f, 2f), yaw);
        ObstacleDestroyer($"{name} Catcher", line + right * (width / 2 + 4f) + new Vector3(0, 2f, 0), new Vector3(3f, 6f, count * spread + 6f), yaw);
        return trap;
    }

    /// <summary>
    /// A platform whose top face is centred at <paramref name="top"/>, <paramref name="size"/> (x, z) wide, that
    /// shivers and drops away <paramref name="disappearTime"/> seconds after a player car drives onto it, and comes
    /// back <paramref name="backAfter"/> seconds later.
    /// </summary>
    public DisappearingPlatform VanishingPlatform(string name, Vector3 top, Vector2 size, float disappearTime = 1.5f, float yaw = 0f, float backAfter = 4f, float depth = 0.8f)
    {
        var rot = Mathf.Euler(0, yaw, 0);
        var holder = Piece(name, top, rot, layer: TriggerLayer);
        var sense = holder.AddComponent<BoxCollider>();
        sense.isTrigger = true;
        sense.size = new Vector3(size.X - 0.2f, 1.2f, size.Y - 0.2f);
        sense.center = new Vector3(0, 0.6f, 0);
        var solid = new GameObject("Solid") { layer = GroundLayer };
        solid.transform.SetParent(holder.transform, false);
        solid.transform.localPosition = new Vector3(0, -depth / 2, 0);
        var box = solid.AddComponent<BoxCollider>();
        box.size = new Vector3(size.X, depth, size.Y);
        solid.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        var visual = Piece("Visual", top, rot, holder.transform, GroundLayer);
        var glass = Tinted(Surface.Metal, new Color(0.45f, 0.8f, 1f), new Color(0.05f, 0.2f, 0.3f));
        PieceBox(visual, new Vector3(0, -depth / 2, 0), new Vector3(size.X, depth, size.Y), glass, new Vector2(2, 2), solid: false);
        PieceBox(visual, new Vector3(0, 0.005f, 0), new Vector3(size.X - 0.6f, 0.01f, size.Y - 0.6f), Surface.Warning, solid: false);
        var animator = visual.AddComponent<Animator>();
        animator.runtimeAnimatorController = PlatformAnimation(box, animator, depth, backAfter);
        var platform = holder.AddComponent<DisappearingPlatform>();
        platform.animator = animator;
        platform.disappearTime = disappearTime;
        return platform;
    }

    /// <summary>Wait → Idle (a gentle bob) → Hide (a shiver that speeds up, its length set by "DisappearTime") → Gone → Back → Idle.</summary>
    private static AnimatorController PlatformAnimation(BoxCollider solid, Animator animator, float depth, float backAfter)
    {
        var c = new AnimatorController { name = "VanishingPlatform", defaultState = "Wait" };
        c.AddClip(new AnimationClip("Wait", 1f, loop: true));
        c.AddClip(new AnimationClip("Idle", 2.4f, loop: true).With(ClipProperty.PositionY, new AnimationCurve(new Keyframe(0, 0), new Keyframe(1.2f, 0.04f), new Keyframe(2.4f, 0))));
        var shiver = new AnimationCurve();
        for (int i = 0; i <= 16; i++) shiver.AddKey(new Keyframe(i / 16f, (i % 2 == 0 ? 1 : -1) * 1.5f * i / 16f));
        var hide = new AnimationClip("Hide", 1f).With(ClipProperty.RotationZ, shiver).SpeedFrom(DisappearingPlatform.DisappearTimeParameter);
        hide.AddEvent(1f, () => { if (solid is not null && solid) solid.enabled = false; });
        c.AddClip(hide);
        c.AddClip(new AnimationClip("Gone", 0.5f).With(ClipProperty.PositionY, AnimationCurve.EaseInOut(0, 0, 0.5f, -depth - 6f)).With(ClipProperty.Scale, AnimationCurve.EaseInOut(0, 1, 0.5f, 0.01f)));
        c.AddClip(new AnimationClip("Away", backAfter));
        var back = new AnimationClip("Back", 0.6f).With(ClipProperty.PositionY, AnimationCurve.EaseInOut(0, 0, 0.6f, 0)).With(ClipProperty.Scale, AnimationCurve.EaseInOut(0, 0.01f, 0.6f, 1));
        back.AddEvent(0f, () =>
        {
            if (solid is not null && solid) solid.enabled = true;
            if (animator is not null && animator) animator.ResetTrigger(DisappearingPlatform.StartHideTrigger);
        });
        c.AddClip(back);
        c.AddTransition(new AnimatorTransition { from = "Wait", to = "Idle", trigger = DisappearingPlatform.StartIdleTrigger });
        c.AddTransition(new AnimatorTransition { from = "Wait", to = "Hide", trigger = DisappearingPlatform.StartHideTrigger });
        c.AddTransition(new AnimatorTransition { from = "Idle", to = "Hide", trigger = DisappearingPlatform.StartHideTrigger });
        c.AddTransition(new AnimatorTransition { from = "Hide", to = "Gone", atEnd = true });
        c.AddTransition(new AnimatorTransition { from = "Gone", to = "Away", atEnd = true });
        c.AddTransition(new AnimatorTransition { from = "Away", to = "Back", atEnd = true });
        c.AddTransition(new AnimatorTransition { from = "Back", to = "Idle", atEnd = true });
        return c;
    }

    /// <summary>
    /// A flamethrower beside a way, its nozzle at <paramref name="nozzle"/> blowing fire <paramref name="reach"/>
    /// metres along <paramref name="yaw"/>. With <paramref name="onEnter"/> it flickers a warning and only blows
    /// while the player car is in the fire; otherwise a chain or a scene event lights it.
    /// </summary>
    public Flamethrower Flamethrower(string name, Vector3 nozzle, float yaw, float reach = 10f, bool onEnter = false)
    {
        var rot = Mathf.Euler(0, yaw, 0);
        var body = Piece(name, nozzle, rot);
        var iron = Tinted(Surface.Metal, new Color(0.3f, 0.3f, 0.32f));
        PieceBox(body, new Vector3(0, -0.45f, -0.6f), new Vector3(1.2f, 1.3f, 1.2f), Surface.Warning);
        PieceCylinder(body, new Vector3(0, 0, 0.1f), Vector3.UnitZ, 0.25f, 1f, iron, Vector2.One, 10);
        var fire = PropEffects.Fire(body.transform, new Vector3(0, 0, 0.6f), Quaternion.Identity, reach);
        var warn = PropEffects.Warning(body.transform, new Vector3(0, 0, 0.65f), Quaternion.Identity);
        var zone = Detector($"{name} Fire", nozzle + Ahead(yaw) * (reach / 2 + 0.6f), new Vector3(2.2f, 2.6f, reach), yaw);
        zone.transform.SetParent(body.transform, true);
        var thrower = body.AddComponent<Flamethrower>();
        thrower.fireEffect = fire;
        thrower.prepareEffect = warn;
        thrower.playerDectector = zone;
        thrower.activateOnPlayerEntered = onEnter;
        var roar = PropSounds.Source(fire.gameObject, PropSounds.Flame, loop: true, volume: 0.7f);
        var cue = fire.gameObject.AddComponent<SoundCue>();
        cue.Source = roar;
        cue.Active = () => fire is not null && fire && fire.isPlaying;
        return thrower;
    }

    /// <summary>
    /// <paramref name="count"/> flamethrowers along the left of a way <paramref name="width"/> wide, from
    /// <paramref name="start"/> along <paramref name="yaw"/>, <paramref name="spacing"/> apart, blowing across it:
    /// lit when the player car reaches the first, a gap of cold air running along them, out once it has passed the last.
    /// </summary>
    public FlamethrowerChain FlamethrowerChain(string name, Vector3 start, float yaw, float width, int count = 4, float spacing = 6f, float onTime = 1f, float offTime = 1.2f)
    {
        var right = Right(yaw); var ahead = Ahead(yaw);
        var holder = Piece(name, start, Mathf.Euler(0, yaw, 0));
        var chain = holder.AddComponent<FlamethrowerChain>();
        chain.onTime = onTime;
        chain.offTime = offTime;
        for (int i = 0; i < count; i++)
            chain.flamethrowers.Add(Flamethrower($"{name} {i}", start - right * (width / 2 + 0.8f) + ahead * (i * spacing) + new Vector3(0, 0.9f, 0), yaw + 90f, width + 1f));
        chain.startTrigger = Detector($"{name} Start", start - ahead * 8f + new Vector3(0, 1.5f, 0), new Vector3(width, 3f, 2f), yaw);
        chain.stopTrigger = Detector($"{name} Stop", start + ahead * ((count - 1) * spacing + 8f) + new Vector3(0, 1.5f, 0), new Vector3(width, 3f, 2f), yaw);
        return chain;
    }

    /// <summary>
    /// A log thrower on the left of a way <paramref name="width"/> wide running along the world's z axis, with
    /// spawn points along <paramref name="stretch"/> metres from <paramref name="centre"/>: while the player car is
    /// between its detectors, spiked logs roll across the way along +x every <paramref name="interval"/> seconds
    /// at about 9 m/s, and a volume on the right takes them back.
    /// </summary>
    public LogThrower LogThrower(string name, Vector3 centre, float width, float stretch = 12f, float interval = 1.1f, int points = 3)
    {
        var holder = Piece(name, centre - Vector3.UnitX * (width / 2 + 2.5f), Quaternion.Identity);
        var hopper = Tinted(Surface.Bark, new Color(0.6f, 0.45f, 0.3f));
        PieceBox(holder, new Vector3(-0.8f, 1.4f, 0), new Vector3(1.4f, 2.8f, stretch + 4f), hopper, Vector2.One);
        var thrower = holder.AddComponent<LogThrower>();
        thrower.logPrefab = LogTemplate($"{name} Log", holder.transform);
        thrower.throwPower = 300f * 9f;
        thrower.throwInterval = interval;
        for (int i = 0; i < points; i++)
        {
            var p = new GameObject($"Spawn {i}");
            p.transform.SetParent(holder.transform, false);
            p.transform.localPosition = new Vector3(1.3f, 0.75f, points == 1 ? 0 : -stretch / 2 + stretch * i / (points - 1));
            thrower.spawnPoints.Add(p.transform);
        }
        thrower.startSpawnTrigger = Detector($"{name} Start", centre - Vector3.UnitZ * (stretch / 2 + 25f) + new Vector3(0, 1.5f, 0), new Vector3(width, 3f, 2f));
        thrower.stopSpawnTrigger = Detector($"{name} Stop", centre + Vector3.UnitZ * (stretch / 2 + 10f) + new Vector3(0, 1.5f, 0), new Vector3(width, 3f, 2f));
        ObstacleDestroyer($"{name} Catcher", centre + Vector3.UnitX * (width / 2 + 3f) + new Vector3(0, 2f, 0), new Vector3(2f, 8f, stretch + 8f));
        return thrower;
    }

    /// <summary>An inactive spiked log lying along z (300 kg), the template of a thrower's pool.</summary>
    private RollingSpikyLog LogTemplate(string name, Transform parent)
    {
        var log = Piece(name, parent.position, Quaternion.Identity, parent);
        var bark = Tinted(Surface.Bark, new Color(0.75f, 0.55f, 0.38f));
        var spike = Tinted(Surface.Metal, new Color(0.8f, 0.8f, 0.85f));
        const float radius = 0.7f, length = 4.6f;
        PieceCylinder(log, Vector3.Zero, Vector3.UnitZ, radius, length, bark, new Vector2(1.5f, 1.5f), 10);
        for (int i = 0; i < 6; i++)
            for (int k = 0; k < 3; k++)
            {
                float a = i * MathF.Tau / 6 + k * 0.5f;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                var spikeRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
                PieceBox(log, d * (radius + 0.2f) + new Vector3(0, 0, (k - 1) * 1.4f), new Vector3(0.5f, 0.14f, 0.14f), spike, Vector2.One, spikeRot, solid: false);
            }
        var capsule = log.AddComponent<CapsuleCollider>();
        capsule.direction = 2;
        capsule.radius = radius;
        capsule.height = length;
        var body = log.AddComponent<Rigidbody>();
        body.mass = 300f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var rolling = log.AddComponent<RollingSpikyLog>();
        log.SetActive(false);
        return rolling;
    }

    /// <summary>
    /// A wall on the left of a way <paramref name="width"/> wide at <paramref name="centre"/> from which a row of
    /// <paramref name="count"/> spiked poles thrusts across the way and back, in a loop (or once per
    /// <c>Push</c> when not <paramref name="looped"/>). The poles move through the physics step at about 10 m/s.
    /// </summary>
    public SpikySticksTrap SpikySticks(string name, Vector3 centre, float yaw, float width, int count = 4, float spacing = 2.2f, bool looped = true, float period = 2.6f)
    {
        var rot = Mathf.Euler(0, yaw, 0);
        float span = count * spacing + 1f;
        var wall = Piece(name, centre - Right(yaw) * (width / 2 + 0.8f), rot);
        PieceBox(wall, new Vector3(-0.4f, 1.3f, 0), new Vector3(1.6f, 2.6f, span), Surface.Concrete);
        PieceBox(wall, new Vector3(0.45f, 1.3f, 0), new Vector3(0.1f, 2.4f, span - 0.4f), Surface.Warning, solid: false);
        var sticks = Piece("Sticks", wall.transform.position, rot, wall.transform);
        float reach = width * 0.75f;
        var pole = Tinted(Surface.Metal, new Color(0.6f, 0.6f, 0.65f));
        var point = Tinted(Surface.Metal, new Color(0.9f, 0.25f, 0.2f));
        for (int i = 0; i < count; i++)
        {
            float z = (i - (count - 1) / 2f) * spacing;
            PieceBox(sticks, new Vector3(-reach / 2 + 0.2f, 0.9f, z), new Vector3(reach, 0.35f, 0.35f), pole, Vector2.One, name: $"Pole {i}");
            PieceBox(sticks, new Vector3(0.45f, 0.9f, z), new Vector3(0.5f, 0.55f, 0.55f), point, Vector2.One, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), solid: false);
        }
        var body = sticks.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var animator = sticks.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.AnimatePhysics;
        animator.runtimeAnimatorController = SticksAnimation(reach, period);
        var trap = wall.AddComponent<SpikySticksTrap>();
        trap.animator = animator;
        trap.loopedAnimationOnStart = looped;
        return trap;
    }

    /// <summary>Rest; a thrust out by <paramref name="reach"/> in 0.35 s, a hold and a slower return, looped ("PushLooped") or once ("Push").</summary>
    private static AnimatorController SticksAnimation(float reach, float period)
    {
        AnimationCurve Thrust() => new(new Keyframe(0, 0), new Keyframe(0.35f, reach), new Keyframe(0.75f, reach), new Keyframe(1.55f, 0), new Keyframe(MathF.Max(1.6f, period), 0));
        var c = new AnimatorController { name = "SpikySticks", defaultState = "Rest" };
        c.AddClip(new AnimationClip("Rest", 1f, loop: true));
        c.AddClip(new AnimationClip("PushLoop", MathF.Max(1.6f, period), loop: true).With(ClipProperty.PositionX, Thrust()));
        c.AddClip(new AnimationClip("PushOnce", MathF.Max(1.6f, period)).With(ClipProperty.PositionX, Thrust()));
        c.AddTransition(new AnimatorTransition { from = "Rest", to = "PushLoop", boolParameter = SpikySticksTrap.LoopedAnmiation, boolValue = true });
        c.AddTransition(new AnimatorTransition { from = "Rest", to = "PushOnce", trigger = SpikySticksTrap.PushTrigger });
        c.AddTransition(new AnimatorTransition { from = "PushOnce", to = "Rest", atEnd = true });
        return c;
    }

    /// <summary>
    /// A drum lying along <paramref name="yaw"/> over a gap in the way, its axis at <paramref name="axis"/>, its
    /// floor's inside at the height of the way (<paramref name="radius"/> below the axis), turning at
    /// <paramref name="degreesPerSecond"/> about its axis: a car driving through it is carried round by its floor.
    /// </summary>
    public TubeRotator Drum(string name, Vector3 axis, float yaw, float radius = 5f, float length = 14f, float degreesPerSecond = 25f, int staves = 18)
    {
        var drum = Piece(name, axis, Mathf.Euler(0, yaw, 0), layer: GroundLayer);
        var a = Tinted(Surface.Metal, new Color(0.95f, 0.75f, 0.2f));
        var b = Tinted(Surface.Metal, new Color(0.2f, 0.25f, 0.3f));
        const float thick = 0.4f;
        float side = 2f * (radius + thick / 2) * MathF.Tan(MathF.PI / staves) + 0.05f;
        for (int i = 0; i < staves; i++)
        {
            float ang = i * MathF.Tau / staves;
            var dir = new Vector3(MathF.Sin(ang), -MathF.Cos(ang), 0);
            var stave = PieceBox(drum, dir * (radius + thick / 2), new Vector3(side, thick, length), i % 2 == 0 ? a : b, new Vector2(2, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ang), name: $"Stave {i}")!;
            stave.gameObject.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        }
        foreach (int end in new[] { -1, 1 })
            for (int i = 0; i < staves; i++)
            {
                float ang = i * MathF.Tau / staves;
                var dir = new Vector3(MathF.Sin(ang), -MathF.Cos(ang), 0);
                PieceBox(drum, dir * (radius + thick + 0.15f) + new Vector3(0, 0, end * length / 2), new Vector3(side + 0.1f, 0.3f, 0.5f), Surface.Warning, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ang), solid: false);
            }
        var body = drum.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var rotator = drum.AddComponent<TubeRotator>();
        rotator.rotatingRigidbody = body;
        rotator.eulerSpeed = new Vector3(0, 0, degreesPerSecond);
        return rotator;
    }
}
