namespace Engine.UI;

public enum AnimatorUpdateMode { Normal, AnimatePhysics, UnscaledTime }

/// <summary>
/// What a property clip animates on its object. Positions are local (the anchored position of a UI rectangle),
/// rotations local Euler angles in degrees, scales factors of the scale the object had when the animator first
/// played.
/// </summary>
public enum ClipProperty { Scale, ScaleX, ScaleY, Alpha, PositionX, PositionY, RotationZ, PositionZ, RotationX, RotationY, ScaleZ }

/// <summary>One animated property of a clip.</summary>
[Serializable]
public sealed class ClipCurve
{
    public ClipProperty property;
    public AnimationCurve curve = new();
    public ClipCurve() { }
    public ClipCurve(ClipProperty property, AnimationCurve curve) { this.property = property; this.curve = curve; }
}

/// <summary>A named animation: property curves over <see cref="length"/> seconds, optionally looping.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    /// <summary>A float parameter of the animator that multiplies the playing speed of this clip (none: 1).</summary>
    public string? speedParameter;
    public List<ClipCurve> curves = new();
    /// <summary>Callbacks at times within the clip.</summary>
    [NonSerialized] public List<(float time, Action callback)> events = new();

    public AnimationClip() { }
    public AnimationClip(string name, float length, bool loop = false) { this.name = name; this.length = MathF.Max(0, length); this.loop = loop; }

    public AnimationClip With(ClipProperty property, AnimationCurve curve) { curves.Add(new ClipCurve(property, curve)); return this; }
    public AnimationClip SpeedFrom(string parameter) { speedParameter = parameter; return this; }
    public AnimationClip AddEvent(float time, Action callback) { (events ??= new()).Add((time, callback)); return this; }

    /// <summary>A show clip: scale from <paramref name="fromScale"/> to 1 and alpha 0 to 1 over the duration.</summary>
    public static AnimationClip Show(string name = "Show", float duration = 0.25f, float fromScale = 0.8f)
        => new AnimationClip(name, duration).With(ClipProperty.Scale, AnimationCurve.EaseInOut(0, fromScale, duration, 1)).With(ClipProperty.Alpha, AnimationCurve.Linear(0, 0, duration, 1));

    /// <summary>A hide clip: scale from 1 to <paramref name="toScale"/> and alpha 1 to 0.</summary>
    public static AnimationClip Hide(string name = "Hide", float duration = 0.25f, float toScale = 0.8f)
        => new AnimationClip(name, duration).With(ClipProperty.Scale, AnimationCurve.EaseInOut(0, 1, duration, toScale)).With(ClipProperty.Alpha, AnimationCurve.Linear(0, 1, duration, 0));
}

/// <summary>A move from one state (or any, when <see cref="from"/> is empty) to another when its condition holds.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    /// <summary>A trigger that fires the transition (consumed when taken).</summary>
    public string? trigger;
    /// <summary>A bool that must have <see cref="boolValue"/>.</summary>
    public string? boolParameter;
    public bool boolValue = true;
    /// <summary>A float that must be above (or below, when <see cref="floatGreater"/> is false) the threshold.</summary>
    public string? floatParameter;
    public float floatThreshold;
    public bool floatGreater = true;
    /// <summary>Taken only once the source clip has played to its end (an exit-time transition).</summary>
    public bool atEnd;
}

/// <summary>States (named clips), transitions and the starting state.</summary>
[Serializable]
public sealed class AnimatorController
{
    public string name = "";
    public List<AnimationClip> animationClips = new();
    public List<AnimatorTransition> transitions = new();
    public string defaultState = "";

    public AnimatorController AddClip(AnimationClip clip) { animationClips.Add(clip); return this; }
    public AnimatorController AddTransition(AnimatorTransition t) { transitions.Add(t); return this; }

    /// <summary>A controller with "Show" and "Hide" clips, reached by the triggers of the same names.</summary>
    public static AnimatorController ShowHide(float duration = 0.25f, string defaultState = "")
    {
        var c = new AnimatorController { name = "ShowHide", defaultState = defaultState };
        c.AddClip(AnimationClip.Show("Show", duration)).AddClip(AnimationClip.Hide("Hide", duration));
        c.AddTransition(new AnimatorTransition { to = "Show", trigger = "Show" });
        c.AddTransition(new AnimatorTransition { to = "Hide", trigger = "Hide" });
        return c;
    }
}

/// <summary>The state the animator plays: its name, progress and clip length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    { this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.speed = speed; this.loop = loop; }
    public readonly string name;
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;
    public int shortNameHash => Animator.StringToHash(name);
    public int fullPathHash => Animator.StringToHash("Base Layer." + name);
    public bool IsName(string n) => string.Equals(n, name, StringComparison.Ordinal) || n == "Base Layer." + name;
}

/// <summary>
/// Plays simple property clips (scale, alpha of a canvas group, position) by named triggers, bools and floats.
/// Updated after Update with scaled time, or unscaled time in <see cref="AnimatorUpdateMode.UnscaledTime"/>.
/// </summary>
public class Animator : Component
{
    private static readonly Dictionary<int, string> HashNames = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly HashSet<string> triggers = new();
    private AnimatorController? controller;
    private AnimationClip? clip;
    private string stateName = "";
    private float stateTime;
    private Vector3 baseScale = Vector3.One;
    private bool baseTaken;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public float speed = 1f;
    public bool keepAnimatorStateOnDisable;
    public bool applyRootMotion;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set { controller = value; stateName = ""; clip = null; stateTime = 0; if (value is not null && value.defaultState.Length > 0) Play(value.defaultState); }
    }

    /// <summary>The same as <see cref="runtimeAnimatorController"/>.</summary>
    public AnimatorController? runtimeController { get => runtimeAnimatorController; set => runtimeAnimatorController = value; }

    public bool isInitialized => controller is not null;
    public bool hasBoundPlayables => controller is not null;

    public static int StringToHash(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (var ch in name ?? "") h = (h ^ ch) * 16777619;
            lock (HashNames) HashNames[h] = name ?? "";
            return h;
        }
    }

    private static string NameOf(int hash) { lock (HashNames) return HashNames.TryGetValue(hash, out var n) ? n : hash.ToString(); }

    public void SetTrigger(string name) => triggers.Add(name);
    public void SetTrigger(int id) => SetTrigger(NameOf(id));
    public void ResetTrigger(string name) => triggers.Remove(name);
    public void ResetTrigger(int id) => ResetTrigger(NameOf(id));
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    public void SetBool(string name, bool value) => bools[name] = value;
    public void SetBool(int id, bool value) => SetBool(NameOf(id), value);
    public bool GetBool(string name) => bools.GetValueOrDefault(name);
    public bool GetBool(int id) => GetBool(NameOf(id));
    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public float GetFloat(int id) => GetFloat(NameOf(id));
    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.GetValueOrDefault(name);

    /// <summary>Length in seconds of the clip of that name; 0 (with one logged warning) when there is none.</summary>
    public float GetClipLength(string clipName)
    {
        var c = controller?.animationClips.FirstOrDefault(x => x.name == clipName);
        if (c is null) { Debug.LogWarning($"Animator on '{name}' has no clip '{clipName}'."); return 0; }
        return c.length;
    }

    public bool HasState(string state) => controller?.animationClips.Any(c => c.name == state) ?? false;

    /// <summary>Starts a state from its beginning (or a normalised time).</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        var c = controller?.animationClips.FirstOrDefault(x => x.name == state);
        if (c is null) { Debug.LogWarning($"Animator on '{name}' has no state '{state}'."); return; }
        Enter(c, float.IsFinite(normalizedTime) ? MathF.Max(0, normalizedTime) * c.length : 0);
        Apply();
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(NameOf(stateHash), layer, normalizedTime);
    public void CrossFade(string state, float duration, int layer = -1, float normalizedTime = 0f) => Play(state, layer, normalizedTime);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        float len = clip?.length ?? 0;
        float n = len > 0 ? stateTime / len : 1;
        return new AnimatorStateInfo(stateName, n, len, speed * SpeedMultiplier, clip?.loop ?? false);
    }

    public bool IsInTransition(int layer) => false;

    public void Rebind() { stateName = ""; clip = null; stateTime = 0; triggers.Clear(); if (controller?.defaultState is { Length: > 0 } d) Play(d); }

    private void Enter(AnimationClip c, float time)
    {
        clip = c;
        stateName = c.name;
        stateTime = time;
    }

    protected internal override void OnEnable()
    {
        if (!baseTaken) { baseScale = transform.localScale; baseTaken = true; }
        if (!keepAnimatorStateOnDisable && controller?.defaultState is { Length: > 0 } d && clip is null) Play(d);
    }

    protected internal override void OnDisable()
    {
        if (!keepAnimatorStateOnDisable) triggers.Clear();
    }

    protected internal override void Update()
    {
        if (updateMode != AnimatorUpdateMode.AnimatePhysics) Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>
    /// In <see cref="AnimatorUpdateMode.AnimatePhysics"/> the animator advances once per physics step, and an object
    /// with a kinematic rigid body is moved by it through the step (<see cref="Rigidbody.MovePosition"/>,
    /// <see cref="Rigidbody.MoveRotation"/>), so an animated piece pushes what it meets at its own speed instead of
    /// jumping into it.
    /// </summary>
    protected internal override void FixedUpdate()
    {
        if (updateMode == AnimatorUpdateMode.AnimatePhysics) Advance(Time.fixedDeltaTime);
    }

    /// <summary>Advances the state machine by <paramref name="deltaTime"/> seconds and applies the clip.</summary>
    public void Update(float deltaTime) => Advance(deltaTime);

    private void Advance(float dt)
    {
        if (controller is null) return;
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        TakeTransition();
        if (clip is null) return;
        float before = stateTime;
        stateTime += dt * speed * SpeedMultiplier;
        FireEvents(before, stateTime);
        if (clip.loop && clip.length > 0 && stateTime >= clip.length)
        {
            stateTime %= clip.length;
        }
        Apply();
        if (!clip.loop && stateTime >= clip.length) TakeTransition(atEndOnly: true);
    }

    /// <summary>The playing clip's speed parameter, or 1 (a parameter that is not a finite number counts as 0).</summary>
    private float SpeedMultiplier
    {
        get
        {
            if (clip?.speedParameter is not { Length: > 0 } p) return 1f;
            float v = GetFloat(p);
            return float.IsFinite(v) ? v : 0f;
        }
    }

    private void FireEvents(float from, float to)
    {
        if (clip?.events is not { Count: > 0 } evs) return;
        foreach (var (time, cb) in evs.OrderBy(e => e.time))
            if (time > from - 1e-6f && time <= to && !(from > 0 && time <= from))
                EventSystem.Safe(cb);
    }

    private void TakeTransition(bool atEndOnly = false)
    {
        if (controller is null) return;
        foreach (var t in controller.transitions)
        {
            if (t.from.Length > 0 && t.from != stateName) continue;
            if (t.atEnd != atEndOnly && t.atEnd) continue;
            if (atEndOnly && !t.atEnd) continue;
            if (t.trigger is not null && !triggers.Contains(t.trigger)) continue;
            if (t.boolParameter is not null && GetBool(t.boolParameter) != t.boolValue) continue;
            if (t.floatParameter is not null && (t.floatGreater ? GetFloat(t.floatParameter) <= t.floatThreshold : GetFloat(t.floatParameter) >= t.floatThreshold)) continue;
            if (t.trigger is null && t.boolParameter is null && t.floatParameter is null && !t.atEnd) continue;
            if (t.trigger is null && t.to == stateName) continue;
            var target = controller.animationClips.FirstOrDefault(c => c.name == t.to);
            if (target is null) continue;
            if (t.trigger is not null) triggers.Remove(t.trigger);
            Enter(target, 0);
            return;
        }
    }

    private void Apply()
    {
        if (clip is null) return;
        if (!baseTaken) { baseScale = transform.localScale; baseTaken = true; }
        float t = clip.length > 0 ? Math.Clamp(stateTime, 0, clip.length) : 0;
        Vector3? euler = null;
        var local = transform.localPosition;
        bool moved = false;
        foreach (var cc in clip.curves)
        {
            float v = cc.curve.Evaluate(t);
            switch (cc.property)
            {
                case ClipProperty.Scale: transform.localScale = baseScale * v; break;
                case ClipProperty.ScaleX: transform.localScale = transform.localScale with { X = baseScale.X * v }; break;
                case ClipProperty.ScaleY: transform.localScale = transform.localScale with { Y = baseScale.Y * v }; break;
                case ClipProperty.Alpha:
                    if (GetComponent<CanvasGroup>() is { } g) g.alpha = v;
                    else if (GetComponent<Graphic>() is { } gr) gr.color = gr.color.WithAlpha(v);
                    break;
                case ClipProperty.PositionX:
                    if (transform is RectTransform rx) rx.anchoredPosition = rx.anchoredPosition with { X = v }; else { local.X = v; moved = true; }
                    break;
                case ClipProperty.PositionY:
                    if (transform is RectTransform ry) ry.anchoredPosition = ry.anchoredPosition with { Y = v }; else { local.Y = v; moved = true; }
                    break;
                case ClipProperty.PositionZ: local.Z = v; moved = true; break;
                case ClipProperty.ScaleZ: transform.localScale = transform.localScale with { Z = baseScale.Z * v }; break;
                case ClipProperty.RotationX: euler = (euler ?? EulerBase()) with { X = v }; break;
                case ClipProperty.RotationY: euler = (euler ?? EulerBase()) with { Y = v }; break;
                case ClipProperty.RotationZ: euler = (euler ?? EulerBase()) with { Z = v }; break;
            }
        }
        if (PhysicsBody() is { } body)
        {
            // Through the physics step: the body gets the speed of the move and pushes what is in its way.
            var parent = transform.parent;
            if (moved) body.MovePosition(parent is not null ? parent.TransformPoint(local) : local);
            if (euler is { } pe)
            {
                var rot = Mathf.Euler(pe);
                body.MoveRotation(parent is not null ? parent.rotation * rot : rot);
                lastEuler = pe;
                lastRotation = rot;
            }
            return;
        }
        if (moved) transform.localPosition = local;
        if (euler is { } e)
        {
            // Set all three angles at once, from the angles last set while nothing else turned the object: reading
            // them back from the rotation could give another of the equivalent triples and make the clip jump.
            transform.localEulerAngles = e;
            lastEuler = e;
            lastRotation = transform.localRotation;
        }
    }

    /// <summary>The kinematic body that physics-step animation moves, if this animator moves one.</summary>
    private Rigidbody? PhysicsBody()
        => updateMode == AnimatorUpdateMode.AnimatePhysics && GetComponent<Rigidbody>() is { isKinematic: true } rb ? rb : null;

    private Vector3 lastEuler;
    private Quaternion? lastRotation;

    private Vector3 EulerBase() => lastRotation is { } q && q == transform.localRotation ? lastEuler : transform.localEulerAngles;
}
