namespace Engine;

/// <summary>One debug line in world space.</summary>
public readonly record struct DebugLine(Vector3 start, Vector3 end, Color color, bool depthTest);

/// <summary>
/// The debug lines of the run: those of <see cref="Debug.DrawLine"/> (shown for their duration of unscaled time;
/// a duration of 0 shows a line for the frame it was drawn in) and the gizmo lines that components add in
/// <c>OnDrawGizmos</c> each frame. Lines are kept only while <see cref="enabled"/> (the host's
/// <see cref="Hosting.HostOptions.ShowDebugLines"/>, or <see cref="Debug.showLines"/>); the window presenter draws
/// them over the world. Main thread only.
/// </summary>
public sealed class DebugLines : IEngineSystem
{
    /// <summary>Lines kept at most; beyond it new lines are dropped, with one warning.</summary>
    public const int MaxLines = 100_000;

    private readonly record struct Timed(DebugLine line, double until, int frame);

    private readonly List<Timed> timed = new();
    private readonly List<DebugLine> gizmos = new();
    private readonly List<Component> drawers = new();
    private EngineRuntime runtime = null!;
    private bool warnedFull;

    public int Order => 950;

    public static DebugLines? Current => EngineRuntime.Current?.GetSystem<DebugLines>();

    public bool enabled { get; set; }

    public void Attach(EngineRuntime rt)
    {
        runtime = rt;
        enabled = rt.Options.ShowDebugLines;
    }

    /// <summary>The lines of <see cref="Debug.DrawLine"/> visible now.</summary>
    public IEnumerable<DebugLine> Lines => timed.Select(t => t.line);
    /// <summary>The gizmo lines of this frame.</summary>
    public IReadOnlyList<DebugLine> GizmoLines => gizmos;
    /// <summary>Every line to draw now.</summary>
    public IEnumerable<DebugLine> All => Lines.Concat(gizmos);

    internal void Register(Component c) { if (!drawers.Contains(c)) drawers.Add(c); }
    internal void Unregister(Component c) => drawers.Remove(c);

    internal void Add(Vector3 start, Vector3 end, Color color, float duration, bool depthTest)
    {
        if (!enabled) return;
        if (!Finite(start) || !Finite(end)) return;
        if (timed.Count + gizmos.Count >= MaxLines)
        {
            if (!warnedFull) { warnedFull = true; Debug.LogWarning($"More than {MaxLines} debug lines at once; further lines are dropped."); }
            return;
        }
        double until = runtime.TimeState.unscaledTime + (float.IsFinite(duration) && duration > 0 ? duration : 0);
        timed.Add(new Timed(new DebugLine(start, end, color, depthTest), until, runtime.TimeState.frameCount));
    }

    internal void AddGizmo(Vector3 start, Vector3 end, Color color)
    {
        if (!Finite(start) || !Finite(end) || timed.Count + gizmos.Count >= MaxLines) return;
        gizmos.Add(new DebugLine(start, end, color, true));
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Lines of earlier frames whose time is up go before the new frame draws.</summary>
    public void BeginFrame()
    {
        if (timed.Count == 0) return;
        double now = runtime.TimeState.unscaledTime;
        int frame = runtime.TimeState.frameCount;
        timed.RemoveAll(t => t.frame < frame && t.until < now + 1e-9);
        if (timed.Count < MaxLines / 2) warnedFull = false;
    }

    /// <summary>Collects the gizmos of this frame after every update.</summary>
    public void AfterLateUpdate()
    {
        gizmos.Clear();
        if (!enabled || drawers.Count == 0) return;
        foreach (var c in drawers.ToArray())
        {
            if (c.destroyed || !c.isActiveAndEnabled) continue;
            Gizmos.Reset();
            try { c.OnDrawGizmos(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        Gizmos.Reset();
    }

    public void Shutdown() { timed.Clear(); gizmos.Clear(); drawers.Clear(); }
}
