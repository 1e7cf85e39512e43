namespace Engine;

public enum ReflectionProbeMode { Baked = 0, Realtime = 1, Custom = 2 }
public enum ReflectionProbeRefreshMode { OnAwake = 0, EveryFrame = 1, ViaScripting = 2 }
public enum ReflectionProbeTimeSlicingMode { AllFacesAtOnce = 0, IndividualFaces = 1, NoTimeSlicing = 2 }

/// <summary>
/// Captures the surroundings of a box for reflections. A render takes frames by its time slicing (all faces at
/// once: 9 frames, one face a frame: 14, no slicing: the frame it was asked in); renders asked while one runs wait
/// their turn. A real-time probe renders by itself when it starts (<see cref="ReflectionProbeRefreshMode.OnAwake"/>)
/// or every frame (<see cref="ReflectionProbeRefreshMode.EveryFrame"/>). A finished render keeps the environment's
/// colour of that moment (<see cref="capturedColor"/>); a disabled probe or one on an inactive object renders nothing.
/// </summary>
public sealed class ReflectionProbe : Component
{
    private readonly Queue<int> pending = new();
    private int nextId = 1;
    private int lastFinished;
    private int framesLeft;
    private bool awakeRenderDone;

    public ReflectionProbeMode mode { get; set; } = ReflectionProbeMode.Baked;
    public ReflectionProbeRefreshMode refreshMode { get; set; } = ReflectionProbeRefreshMode.OnAwake;
    public ReflectionProbeTimeSlicingMode timeSlicingMode { get; set; } = ReflectionProbeTimeSlicingMode.AllFacesAtOnce;
    /// <summary>The box the probe serves, centred at <see cref="center"/> from the object.</summary>
    public Vector3 size { get; set; } = new(10, 10, 10);
    public Vector3 center { get; set; }
    public float intensity { get; set; } = 1f;
    public int resolution { get; set; } = 128;

    /// <summary>Renders finished since the probe was made.</summary>
    public int renderCount { get; private set; }
    /// <summary>The environment colour caught by the last finished render (black before the first).</summary>
    public Color capturedColor { get; private set; } = Color.black;

    public Bounds bounds => new(transform.position + center, size);

    /// <summary>Frames one render takes with the given slicing.</summary>
    public static int FramesFor(ReflectionProbeTimeSlicingMode slicing) => slicing switch
    {
        ReflectionProbeTimeSlicingMode.NoTimeSlicing => 1,
        ReflectionProbeTimeSlicingMode.IndividualFaces => 14,
        _ => 9,
    };

    /// <summary>Asks for a render; its id tells <see cref="IsFinishedRendering"/> when it is done. -1 when the probe cannot render now.</summary>
    public int RenderProbe()
    {
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"Reflection probe '{name}' is disabled or inactive; it does not render.");
            return -1;
        }
        int id = nextId++;
        pending.Enqueue(id);
        ReflectionProbeSystem.Require().Add(this);
        return id;
    }

    public bool IsFinishedRendering(int renderId) => renderId > 0 && renderId <= lastFinished;

    /// <summary>Whether a render is asked for or running.</summary>
    public bool isRendering => pending.Count > 0;

    protected internal override void OnEnable() => ReflectionProbeSystem.Require().Add(this);
    protected internal override void OnDisable()
    {
        ReflectionProbeSystem.Current?.Remove(this);
        // A render cut off by disabling never finishes.
        pending.Clear();
        framesLeft = 0;
    }

    protected internal override void Start()
    {
        if (mode == ReflectionProbeMode.Realtime && refreshMode == ReflectionProbeRefreshMode.OnAwake && !awakeRenderDone)
        {
            awakeRenderDone = true;
            RenderProbe();
        }
    }

    /// <summary>One frame of rendering work.</summary>
    internal void Advance()
    {
        if (mode == ReflectionProbeMode.Realtime && refreshMode == ReflectionProbeRefreshMode.EveryFrame && pending.Count == 0) pending.Enqueue(nextId++);
        if (pending.Count == 0) return;
        if (framesLeft <= 0) framesLeft = FramesFor(timeSlicingMode);
        if (--framesLeft > 0) return;
        lastFinished = pending.Dequeue();
        renderCount++;
        capturedColor = Color.Lerp(RenderSettings.ambientLight, RenderSettings.skyColor, 0.5f) * intensity;
    }
}

/// <summary>Advances the renders of reflection probes after LateUpdate, one frame of work each frame.</summary>
public sealed class ReflectionProbeSystem : IEngineSystem
{
    private readonly List<ReflectionProbe> probes = new();

    public int Order => 800;

    public static ReflectionProbeSystem? Current => EngineRuntime.Current?.FindSystem<ReflectionProbeSystem>();
    public static ReflectionProbeSystem Require() => EngineRuntime.Require().GetSystem<ReflectionProbeSystem>();

    public IReadOnlyList<ReflectionProbe> Probes => probes;

    internal void Add(ReflectionProbe p) { if (!probes.Contains(p)) probes.Add(p); }
    internal void Remove(ReflectionProbe p) => probes.Remove(p);

    public void AfterLateUpdate()
    {
        probes.RemoveAll(p => !p);
        foreach (var p in probes.ToArray())
            if (p.isActiveAndEnabled) p.Advance();
    }

    public void Shutdown() => probes.Clear();
}
