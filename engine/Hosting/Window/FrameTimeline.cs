using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Where a window frame's time goes on the thread that draws: wall time and that thread's own CPU time per stretch
/// of the frame, summed over the frames since <see cref="Reset"/>. Wall time above CPU time is time the thread was
/// not running: waiting for the GL driver (its shading threads, a full queue, the swap) or for a core on a busy
/// machine. Off unless a benchmark asks for it (<see cref="RaylibPresenter.Timeline"/>).
/// </summary>
public sealed class FrameTimeline
{
    /// <summary>The stretches of a frame, in the order they run.</summary>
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
        /// <summary>Waiting for the driver to finish the frame before the swap (only when a diagnostic asks for it).</summary>
        Finish,
        /// <summary>The end of the frame: the last hand-over, the wait for the shading to finish, the swap and the input poll.</summary>
        Present,
    }

    private static readonly int Count = Enum.GetValues<Phase>().Length;
    private readonly double[] wall = new double[Count], cpu = new double[Count];
    private long lastWall;
    private double lastCpu;

    /// <summary>Frames counted since <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts counting afresh from now.</summary>
    public void Reset()
    {
        Array.Clear(wall);
        Array.Clear(cpu);
        Frames = 0;
        Current = Phase.Game;
        lastWall = Stopwatch.GetTimestamp();
        lastCpu = ThreadCpuMilliseconds();
    }

    /// <summary>The stretch running now (what a <see cref="Mark"/> without a phase closes).</summary>
    public Phase Current { get; private set; }

    /// <summary>The time since the last mark belongs to the stretch running; <paramref name="next"/> runs from now.</summary>
    public void Enter(Phase next)
    {
        Mark(Current);
        Current = next;
    }

    /// <summary>The time since the last mark belongs to <paramref name="phase"/>.</summary>
    public void Mark(Phase phase)
    {
        long now = Stopwatch.GetTimestamp();
        double c = ThreadCpuMilliseconds();
        wall[(int)phase] += Stopwatch.GetElapsedTime(lastWall, now).TotalMilliseconds;
        cpu[(int)phase] += c - lastCpu;
        lastWall = now;
        lastCpu = c;
    }

    /// <summary>A frame ended (its last stretch marked).</summary>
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
