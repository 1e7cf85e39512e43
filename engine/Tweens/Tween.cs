namespace Engine.Tweens;

public enum LoopType { Restart, Yoyo, Incremental }
public enum UpdateType { Normal, Late }

/// <summary>
/// A timed change of a value (or a sequence of them). Tweens start playing when made and are advanced by the
/// tween system after Update (or after LateUpdate with <see cref="SetUpdate(UpdateType, bool)"/>), by scaled or
/// unscaled time. Loops: <c>SetLoops(n)</c> plays n times (-1 for ever); a yoyo loop runs to the end value and
/// back, so a yoyo tween always ends where it began. A tween whose target was destroyed is killed.
/// </summary>
public abstract class Tween
{
    internal float duration;
    internal float delay;
    internal float elapsed;        // time since the delay ended, over all loops
    internal float delayElapsed;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Ease.OutQuad;
    internal AnimationCurve? customCurve;
    internal bool unscaled;
    internal UpdateType updateType = UpdateType.Normal;
    internal bool started;
    internal bool inSequence;
    internal Action? onComplete, onStart, onUpdate, onKill, onStepComplete;
    private int completedLoops;

    public object? target { get; internal set; }
    /// <summary>Every setting returns the tween itself, typed as it is, so settings chain: see <see cref="TweenSettings"/>.</summary>
    public object? id { get; set; }
    public bool isActive { get; private set; } = true;
    public bool isPlaying { get; internal set; } = true;
    public bool isComplete { get; private set; }
    public float Duration(bool includeLoops = true) => includeLoops && loops > 0 ? duration * loops * (loopType == LoopType.Yoyo ? 2 : 1) : duration;
    public float Elapsed() => elapsed;
    public int CompletedLoops() => completedLoops;
    public int Loops() => loops;
    public bool isBackwards { get; private set; }

    protected Tween(float duration)
    {
        this.duration = float.IsFinite(duration) ? MathF.Max(0, duration) : 0;
    }

    internal void Register() => TweenSystem.Require().Add(this);

    public void Restart()
    {
        if (!isActive) return;
        elapsed = 0; delayElapsed = 0; completedLoops = 0; isComplete = false; isPlaying = true;
        Apply(0, false);
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && !isComplete) Complete();
        isActive = false;
        isPlaying = false;
        Safe(onKill);
    }

    /// <summary>Jumps to the end (the start for a yoyo, which ends where it began) and completes. Endless loops end at the end of the current pass.</summary>
    public void Complete()
    {
        if (!isActive || isComplete) return;
        if (!started) Begin();
        float end = loops < 0 ? Duration(false) : Duration(true);
        elapsed = end;
        Evaluate(end);
        Finish();
    }

    private void Finish()
    {
        isComplete = true;
        isPlaying = false;
        Safe(onComplete);
        if (!inSequence) { isActive = false; Safe(onKill); }
    }

    internal static void Safe(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    /// <summary>Whether a target that is an engine object was destroyed.</summary>
    internal bool TargetGone => target is EngineObject eo && !eo;

    /// <summary>Advances by <paramref name="dt"/>; returns false once the tween is no longer active.</summary>
    internal bool Step(float dt)
    {
        if (!isActive) return false;
        if (TargetGone) { Kill(); return false; }
        if (!isPlaying || isComplete) return isActive;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return true;
            dt = delayElapsed - delay;
        }
        if (!started) Begin();
        elapsed += dt;
        float total = loops < 0 ? float.PositiveInfinity : Duration(true);
        if (elapsed >= total)
        {
            elapsed = total;
            Evaluate(total);
            Safe(onUpdate);
            Finish();
            return isActive;
        }
        Evaluate(elapsed);
        Safe(onUpdate);
        return isActive;
    }

    private void Begin()
    {
        started = true;
        Capture();
        Safe(onStart);
    }

    /// <summary>Places the tween at a time over all loops.</summary>
    internal void Evaluate(float time)
    {
        float pass = loopType == LoopType.Yoyo ? duration * 2 : duration;
        if (pass <= 0) { Apply(loopType == LoopType.Yoyo ? 0 : 1, false); return; }
        int loop = (int)MathF.Floor(time / pass);
        float inPass = time - loop * pass;
        if (loops > 0 && loop >= loops) { loop = loops - 1; inPass = pass; }
        if (loop > completedLoops) { for (int i = completedLoops; i < loop; i++) Safe(onStepComplete); completedLoops = loop; }
        if (loopType == LoopType.Incremental) OnIncrement(loop);
        float t;
        if (loopType == LoopType.Yoyo)
        {
            isBackwards = inPass > duration;
            t = isBackwards ? 1 - (inPass - duration) / duration : inPass / duration;
        }
        else t = MathF.Min(1, inPass / duration);
        float eased = customCurve is not null ? customCurve.Evaluate(t) : Easing.Evaluate(ease, t);
        Apply(eased, isBackwards);
    }

    /// <summary>Reads start values (when the tween first runs).</summary>
    protected internal virtual void Capture() { }
    /// <summary>Sets the value at eased progress <paramref name="eased"/> (0 start, 1 end).</summary>
    protected abstract void Apply(float eased, bool backwards);
    protected virtual void OnIncrement(int loop) { }

    // ---- static API ----
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Tweener<float>.Create(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t, (a, b) => b + (b - a));
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Tweener<Vector2>.Create(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t, (a, b) => b + (b - a));
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Tweener<Vector3>.Create(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t, (a, b) => b + (b - a));
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Tweener<Color>.Create(getter, setter, endValue, duration, (a, b, t) => new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t), (a, b) => b);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => Tweener<Quaternion>.Create(getter, setter, endValue, duration, (a, b, t) => Quaternion.Slerp(a, b, t), (a, b) => b);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var t = new IntervalTween(delay);
        t.OnComplete(callback);
        t.SetUpdate(ignoreTimeScale);
        t.Register();
        return t;
    }

    public static Sequence Sequence() { var s = new Sequence(); s.Register(); return s; }

    /// <summary>Pauses every playing tween; returns the ones it paused.</summary>
    public static List<Tween> PauseAll() => TweenSystem.Current?.PauseAll() ?? new List<Tween>();
    /// <summary>Plays every paused tween; returns how many.</summary>
    public static int PlayAll() => TweenSystem.Current?.PlayAll() ?? 0;
    public static List<Tween> PausedTweens() => TweenSystem.Current?.Active.Where(t => !t.isPlaying && !t.isComplete).ToList() ?? new List<Tween>();
    public static List<Tween> PlayingTweens() => TweenSystem.Current?.Active.Where(t => t.isPlaying).ToList() ?? new List<Tween>();
    /// <summary>Kills the tweens of a target (or with that id); returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        var list = TweenSystem.Current?.Active.Where(t => Equals(t.target, targetOrId) || Equals(t.id, targetOrId)).ToList();
        if (list is null) return 0;
        foreach (var t in list) t.Kill(complete);
        return list.Count;
    }
    public static int KillAll(bool complete = false)
    {
        var list = TweenSystem.Current?.Active.ToList();
        if (list is null) return 0;
        foreach (var t in list) t.Kill(complete);
        return list.Count;
    }
    public static bool IsTweening(object targetOrId) => TweenSystem.Current?.Active.Any(t => t.isPlaying && (Equals(t.target, targetOrId) || Equals(t.id, targetOrId))) ?? false;
    public static int TotalPlayingTweens() => TweenSystem.Current?.Active.Count(t => t.isPlaying) ?? 0;
}

/// <summary>A tween of one value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private Func<T> getter = null!;
    private Action<T> setter = null!;
    private Func<T, T, float, T> lerp = null!;
    private Func<T, T, T> increment = null!;
    private T startValue = default!;
    private T endValue = default!;
    private bool fromMode;
    private bool fromSet;
    private T fromValue = default!;
    private bool relative;
    private int incrementedLoops;

    private Tweener(float duration) : base(duration) { }

    internal static Tweener<T> Create(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> increment)
    {
        if (getter is null || setter is null) throw new ArgumentNullException(getter is null ? nameof(getter) : nameof(setter));
        var t = new Tweener<T>(duration) { getter = getter, setter = setter, endValue = end, lerp = lerp, increment = increment };
        t.Register();
        return t;
    }

    public T StartValue => startValue;
    public T EndValue => endValue;

    /// <summary>Runs from the end value to the current one instead.</summary>
    public Tweener<T> From() { fromMode = true; return this; }
    /// <summary>Runs from <paramref name="value"/> to the end value.</summary>
    public Tweener<T> From(T value) { fromSet = true; fromValue = value; return this; }
    /// <summary>The end value is an offset from the start.</summary>
    public Tweener<T> SetRelative(bool isRelative = true) { relative = isRelative; return this; }

    protected internal override void Capture()
    {
        T current;
        try { current = getter(); }
        catch (Exception ex) { Debug.LogException(ex); Kill(); return; }
        startValue = fromSet ? fromValue : current;
        if (relative) endValue = AddRaw(startValue, endValue);
        if (fromMode) (startValue, endValue) = (endValue, startValue);
    }

    private static T AddRaw(T a, T b) => (a, b) switch
    {
        (float x, float y) => (T)(object)(x + y),
        (Vector2 x, Vector2 y) => (T)(object)(x + y),
        (Vector3 x, Vector3 y) => (T)(object)(x + y),
        (Color x, Color y) => (T)(object)(x + y),
        (Quaternion x, Quaternion y) => (T)(object)(y * x),
        _ => b,
    };

    protected override void OnIncrement(int loop)
    {
        while (incrementedLoops < loop)
        {
            var next = increment(startValue, endValue);
            startValue = endValue;
            endValue = next;
            incrementedLoops++;
        }
    }

    protected override void Apply(float eased, bool backwards)
    {
        if (!started && !isActive) return;
        if (!started) { started = true; Capture(); }
        try { setter(lerp(startValue, endValue, eased)); }
        catch (Exception ex) { Debug.LogException(ex); Kill(); }
    }
}

/// <summary>A pause of a given length (delayed calls, sequence intervals).</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(float duration) : base(duration) { }
    protected override void Apply(float eased, bool backwards) { }
}

/// <summary>Tweens, intervals and callbacks placed on one timeline and played as one tween.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float at, Tween tween)> items = new();
    private readonly List<(float at, Action callback)> callbacks = new();
    private float lastAppendStart;
    private float lastTime = -1;

    internal Sequence() : base(0) { ease = Ease.Linear; }

    private void Adopt(Tween t)
    {
        TweenSystem.Current?.Remove(t);
        t.inSequence = true;
        t.Pause();
    }

    public Sequence Append(Tween t) { Adopt(t); lastAppendStart = duration; items.Add((duration, t)); duration += t.delay + t.Duration(true); return this; }
    public Sequence Join(Tween t) { Adopt(t); items.Add((lastAppendStart, t)); duration = MathF.Max(duration, lastAppendStart + t.delay + t.Duration(true)); return this; }
    public Sequence Insert(float at, Tween t) { Adopt(t); at = MathF.Max(0, at); items.Add((at, t)); duration = MathF.Max(duration, at + t.delay + t.Duration(true)); return this; }
    public Sequence AppendInterval(float seconds) { lastAppendStart = duration; duration += MathF.Max(0, seconds); return this; }
    public Sequence AppendCallback(Action callback) { callbacks.Add((duration, callback)); return this; }
    public Sequence InsertCallback(float at, Action callback) { callbacks.Add((MathF.Max(0, at), callback)); duration = MathF.Max(duration, at); return this; }

    public Sequence Prepend(Tween t)
    {
        Adopt(t);
        float shift = t.delay + t.Duration(true);
        for (int i = 0; i < items.Count; i++) items[i] = (items[i].at + shift, items[i].tween);
        for (int i = 0; i < callbacks.Count; i++) callbacks[i] = (callbacks[i].at + shift, callbacks[i].callback);
        items.Insert(0, (0, t));
        duration += shift;
        return this;
    }

    protected override void Apply(float eased, bool backwards)
    {
        float time = eased * duration;
        foreach (var (at, t) in items)
        {
            if (!t.isActive) continue;
            float local = time - at - t.delay;
            if (local < 0 && !(lastTime > at)) continue;
            float clamped = Math.Clamp(local, 0, t.Duration(true));
            if (!t.started) { t.started = true; t.Capture(); }
            t.elapsed = clamped;
            t.Evaluate(clamped);
        }
        foreach (var (at, cb) in callbacks)
        {
            bool crossed = backwards ? (lastTime > at && time <= at) : (lastTime < at && time >= at) || (lastTime < 0 && at == 0 && time >= 0);
            if (crossed) Safe(cb);
        }
        lastTime = time;
    }
}

/// <summary>Chained settings of tweens; each returns the tween with its own type (a tweener stays a tweener).</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease e) where T : Tween { t.ease = e; t.customCurve = null; return t; }
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween { t.customCurve = curve; return t; }
    /// <summary>Plays <paramref name="count"/> times (-1: for ever). A yoyo loop is a run to the end and back.</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween { t.loops = count == 0 ? 1 : count < 0 ? -1 : count; t.loopType = type; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = float.IsFinite(seconds) ? MathF.Max(0, seconds) : 0; return t; }
    /// <summary>True: runs on unscaled time (through a time scale of 0).</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween { t.unscaled = isIndependentUpdate; return t; }
    public static T SetUpdate<T>(this T t, UpdateType type, bool isIndependentUpdate = false) where T : Tween { t.updateType = type; t.unscaled = isIndependentUpdate; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.target = target; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.id = id; return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.onComplete += a; return t; }
    public static T OnStart<T>(this T t, Action a) where T : Tween { t.onStart += a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.onUpdate += a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.onKill += a; return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.onStepComplete += a; return t; }
    public static T Pause<T>(this T t) where T : Tween { t.isPlaying = false; return t; }
    public static T Play<T>(this T t) where T : Tween { if (t.isActive && !t.isComplete) t.isPlaying = true; return t; }
    public static T TogglePause<T>(this T t) where T : Tween => t.isPlaying ? t.Pause() : t.Play();
}
