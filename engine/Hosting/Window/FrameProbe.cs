using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Where the presenter's frames go, for the benchmarks and the tests that check them. Off unless a probe is set on
/// the presenter (<see cref="RaylibPresenter.Probe"/>); then it costs a few clock reads per frame and one per draw.
/// Two views of the same frames:
/// <list type="bullet">
/// <item>the last frame: milliseconds of wall time per <see cref="Section"/> (timers around the driver's calls, the
/// builds and the effects), the vertices and draws of each drawn owner (a body's root, or the object of a part
/// drawn alone), the copies built, the uploads and the managed bytes allocated;</item>
/// <item>every frame since <see cref="Reset"/>: wall time and the drawing thread's own CPU time per
/// <see cref="Phase"/>, stretches that follow one another and together make the whole frame, the game's included.
/// Wall time above CPU time is time the thread was not running: waiting for the GL driver (its driver thread, its
/// shading threads, the swap) or for a core on a busy machine.</item>
/// </list>
/// </summary>
internal sealed class FrameProbe
{
    /// <summary>Timed parts of the last frame (they may overlap the stretches in any way).</summary>
    public enum Section
    {
        /// <summary>Walking the scene for renderers, lights and cameras.</summary>
        Collect,
        /// <summary>Issuing draws: the driver's vertex and triangle work happens inside these calls (or on its own thread).</summary>
        Draw,
        /// <summary>Handing the queued draws to the shading threads.</summary>
        Flush,
        /// <summary>Uploading meshes and refreshing changed vertices.</summary>
        Upload,
        /// <summary>Effects (particles) in the world pass.</summary>
        Effects,
        /// <summary>The 2D overlay: UI, labels, debug GUI.</summary>
        Overlay,
        /// <summary>Ending the frame: the last shading, the swap, polling input.</summary>
        Swap,
    }

    /// <summary>The stretches of a frame, in the order they run; each moment belongs to one.</summary>
    public enum Phase
    {
        /// <summary>The game's own frame (scripts, physics, systems), before drawing.</summary>
        Game,
        /// <summary>Walking the scenes for renderers, lights and cameras.</summary>
        Collect,
        /// <summary>Clearing the screen and drawing the sky.</summary>
        Clear,
        /// <summary>The bodies and level meshes: batching and the draw calls (the driver's vertex work and binning).</summary>
        Draws,
        /// <summary>Hand-overs to the driver's shading threads inside the frame.</summary>
        HandOver,
        /// <summary>Contact shadows, presenters' world pass, transparent surfaces, sprites and debug lines.</summary>
        WorldRest,
        /// <summary>Labels, the overlay pass and the debug GUI.</summary>
        Overlay,
        /// <summary>Waiting for the driver to finish the frame before the swap (only when a diagnostic asks for it: <see cref="RaylibPresenter.FinishBeforeSwap"/>).</summary>
        Finish,
        /// <summary>The end of the frame: the last hand-over, the wait for the shading to finish, the swap and the input poll.</summary>
        Present,
    }

    public static readonly int Sections = Enum.GetValues<Section>().Length;
    private static readonly int Phases = Enum.GetValues<Phase>().Length;

    // ---- the last frame ----

    public readonly double[] Ms = new double[Sections];
    /// <summary>Vertices, draws and coarse level (-1: drawn alone) of each owner drawn in the frame.</summary>
    public readonly Dictionary<Transform, (int vertices, int draws, int level)> ByOwner = new(ReferenceEqualityComparer.Instance);
    /// <summary>Coarse copies made in the frame, and the milliseconds they took.</summary>
    public int Builds;
    public double BuildMs;
    public int Uploads;
    /// <summary>The whole of <see cref="RaylibPresenter.Draw"/>.</summary>
    public double TotalMs;
    /// <summary>Managed bytes the presenter allocated in the frame (builds included).</summary>
    public long AllocatedBytes;
    /// <summary>Vertices and draws with no owner recorded (transparent surfaces, drawn last).</summary>
    public int OtherVertices, OtherDraws;

    /// <summary>Clears the last frame's figures (the presenter, as a frame starts).</summary>
    public void NewFrame()
    {
        Array.Clear(Ms);
        ByOwner.Clear();
        Builds = 0; BuildMs = 0; Uploads = 0; TotalMs = 0; AllocatedBytes = 0; OtherVertices = 0; OtherDraws = 0;
    }

    public void Add(Section s, long since) => Ms[(int)s] += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    public void Drew(Transform? owner, int vertices, int level)
    {
        if (owner is null) { OtherVertices += vertices; OtherDraws++; return; }
        ByOwner.TryGetValue(owner, out var x);
        ByOwner[owner] = (x.vertices + vertices, x.draws + 1, level);
    }

    // ---- the stretches, summed over frames ----

    private readonly double[] wall = new double[Phases], cpu = new double[Phases];
    private long lastWall = Stopwatch.GetTimestamp();
    private double lastCpu = ThreadCpuMilliseconds();

    /// <summary>Frames counted since <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts counting the stretches afresh from now (the game's stretch runs until the next frame's drawing).</summary>
    public void Reset()
    {
        Array.Clear(wall);
        Array.Clear(cpu);
        Frames = 0;
        Current = Phase.Game;
        lastWall = Stopwatch.GetTimestamp();
        lastCpu = ThreadCpuMilliseconds();
    }

    /// <summary>The stretch running now.</summary>
    public Phase Current { get; private set; }

    /// <summary>The time since the last mark belongs to the stretch running; <paramref name="next"/> runs from now.</summary>
    public void Enter(Phase next)
    {
        long now = Stopwatch.GetTimestamp();
        double c = ThreadCpuMilliseconds();
        wall[(int)Current] += Stopwatch.GetElapsedTime(lastWall, now).TotalMilliseconds;
        cpu[(int)Current] += c - lastCpu;
        lastWall = now;
        lastCpu = c;
        Current = next;
    }

    /// <summary>A frame ended (its last stretch entered).</summary>
    public void EndFrame() => Frames++;

    /// <summary>Mean wall and CPU milliseconds a frame of one stretch.</summary>
    public (double wall, double cpu) PerFrame(Phase phase) =>
        Frames == 0 ? (0, 0) : (wall[(int)phase] / Frames, cpu[(int)phase] / Frames);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long seconds, nanoseconds; }

    [DllImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;
    private static bool noThreadClock = !OperatingSystem.IsLinux();

    /// <summary>This thread's CPU time (0 where the system has no such clock: the CPU column then stays 0).</summary>
    private static double ThreadCpuMilliseconds()
    {
        if (noThreadClock) return 0;
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.seconds * 1e3 + t.nanoseconds * 1e-6 : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            noThreadClock = true;
            return 0;
        }
    }
}
