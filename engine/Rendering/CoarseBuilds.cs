using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Makes coarse copies (<see cref="MeshWelder.Coarse"/>: a weld, then a simplification, tens of milliseconds for a
/// car's finest levels) on worker threads, at most <see cref="MaxInFlight"/> at a time, so a frame does not wait
/// for them. A build works only on meshes no one else holds: the snapshot of its parts, joined on the main thread
/// when the build starts, and the mesh it writes into, which the main thread shares only once the build is done
/// (<see cref="Poll"/>). The copy is the same, byte for byte, as one made on the main thread; it only comes later,
/// and until then the caller draws what it drew before. A build whose copy is no longer wanted is cancelled: it is
/// dropped when it ends. The first build that throws is logged, and from then on the caller makes its copies on
/// the main thread (<see cref="Failed"/>). The builds run on threads of their own, below the frame's priority: a
/// build takes a core for tens of milliseconds, and on a busy machine one sharing a core with the frame's threads
/// at the same priority would hold them up for a whole time slice. Main thread only, apart from the builds.
/// </summary>
internal sealed class CoarseBuilds : IDisposable
{
    /// <summary>Builds running at once (each takes a core for tens of milliseconds).</summary>
    public const int MaxInFlight = 2;

    internal sealed class Build
    {
        public required Mesh Source;
        public required Mesh Result;
        public required float Cell;
        public required bool[]? KeepUv;
        public readonly TaskCompletionSource Ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Task Task => Ended.Task;
        /// <summary>Set by the main thread: nobody wants the copy any more (it is dropped when the build ends).</summary>
        public volatile bool Cancelled;
        public Exception? Error;
        public double Ms;
        /// <summary>Set by <see cref="Poll"/> once the build has ended (successfully when <see cref="Error"/> is null).</summary>
        public bool Done;
    }

    private readonly List<Build> running = new();
    private readonly BlockingCollection<(Build build, Action<Mesh, Mesh, float, bool[]?> make)> queue = new();
    private Thread[]? threads;
    private bool disposed;

    /// <summary>What a build runs (tests put a failing one in to see the fallback).</summary>
    internal Action<Mesh, Mesh, float, bool[]?> Make = (source, into, cell, keepUv) => MeshWelder.Coarse(source, into, cell, keepUv);

    /// <summary>A build threw: copies are made on the main thread from now on.</summary>
    public bool Failed { get; private set; }
    /// <summary>Room for one more build now.</summary>
    public bool HasRoom => !Failed && !disposed && running.Count < MaxInFlight;
    public int Running => running.Count;
    /// <summary>Builds finished successfully, and their milliseconds on the workers, since start.</summary>
    public int Made { get; private set; }
    public double BuildMs { get; private set; }
    /// <summary>Snapshots taken for builds on the main thread, and their milliseconds there, since start.</summary>
    public int Snapshots { get; private set; }
    public double SnapshotMs { get; private set; }

    /// <summary>Counts a snapshot the caller took since <paramref name="start"/> (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public void TookSnapshot(long start)
    {
        Snapshots++;
        SnapshotMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Most finished copies taken up in one frame, and most vertices they may hold together. A copy taken up is
    /// uploaded in that frame, and an upload costs the frame a wait for the GL driver: copies that end together
    /// are taken up a few a frame, what stood in for them drawn meanwhile. The first of a frame is always taken,
    /// however large, so the copies waiting are taken up in the order they ended.
    /// </summary>
    public const int MaxAdoptionsPerFrame = 3;
    public const int AdoptionVerticesPerFrame = 24_000;
    private int adoptedThisFrame, adoptedVerticesThisFrame;
    /// <summary>This instance's share a frame (tests set smaller ones).</summary>
    internal int MaxAdoptions { get; init; } = MaxAdoptionsPerFrame;
    internal int AdoptionVertices { get; init; } = AdoptionVerticesPerFrame;

    /// <summary>Finished copies taken up since start, and the times one waited for a later frame.</summary>
    public int Adopted { get; private set; }
    public int PutOff { get; private set; }
    /// <summary>Most copies taken up in one frame since start.</summary>
    public int MostAdoptedInAFrame { get; private set; }

    /// <summary>A frame starts: its owner calls it once a frame, before taking up finished copies.</summary>
    public void NewFrame() => adoptedThisFrame = adoptedVerticesThisFrame = 0;

    /// <summary>Whether a finished copy of <paramref name="vertices"/> vertices may be taken up this frame (it counts if so); else it waits for a later one.</summary>
    public bool TryAdopt(int vertices)
    {
        if (adoptedThisFrame > 0 && (adoptedThisFrame >= MaxAdoptions || adoptedVerticesThisFrame + vertices > AdoptionVertices))
        {
            PutOff++;
            return false;
        }
        adoptedThisFrame++;
        adoptedVerticesThisFrame += vertices;
        Adopted++;
        MostAdoptedInAFrame = Math.Max(MostAdoptedInAFrame, adoptedThisFrame);
        return true;
    }

    /// <summary>Destroys the copy of a build that ended but is no longer wanted (cancelled after it ended, or its mesh changed).</summary>
    public static void Discard(Build b)
    {
        if (b.Error is null && b.Result.IsAlive) EngineObject.DestroyImmediate(b.Result);
    }

    /// <summary>Starts building a coarse copy of <paramref name="source"/> (a snapshot no one else holds; it is dropped when the build ends).</summary>
    public Build Start(Mesh source, float cell, bool[]? keepUv, string name)
    {
        var build = new Build { Source = source, Result = new Mesh { name = name }, Cell = cell, KeepUv = keepUv };
        threads ??= StartThreads();
        queue.Add((build, Make));
        running.Add(build);
        return build;
    }

    private Thread[] StartThreads()
    {
        var t = new Thread[MaxInFlight];
        for (int i = 0; i < t.Length; i++)
        {
            t[i] = new Thread(Work) { IsBackground = true, Name = "Coarse copies" };
            t[i].Start();
        }
        return t;
    }

    private void Work()
    {
        LowerPriority();
        foreach (var (build, make) in queue.GetConsumingEnumerable())
        {
            if (!build.Cancelled)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                try { make(build.Source, build.Result, build.Cell, build.KeepUv); }
                catch (Exception e) { build.Error = e; }
                build.Ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            build.Ended.SetResult();
        }
    }

    /// <summary>The nice value of the build threads: they get a share of a busy core, the frame the rest.</summary>
    private const int Nice = 10;

    /// <summary>Puts the calling thread in the ordinary time-sharing class (out of a real-time one it was started in) at <see cref="Nice"/>; elsewhere than on Linux it asks .NET for a lower priority.</summary>
    private static void LowerPriority()
    {
        if (!OperatingSystem.IsLinux())
        {
            try { Thread.CurrentThread.Priority = ThreadPriority.BelowNormal; } catch (PlatformNotSupportedException) { }
            return;
        }
        try
        {
            // On Linux both act on the calling thread alone.
            var none = new SchedParam();
            _ = sched_setscheduler(0, SchedOther, ref none);
            _ = setpriority(PrioProcess, 0, Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const int SchedOther = 0, PrioProcess = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam { public int Priority; }

    [DllImport("libc.so.6")]
    private static extern int sched_setscheduler(int pid, int policy, ref SchedParam param);

    [DllImport("libc.so.6")]
    private static extern int setpriority(int which, uint who, int prio);

    /// <summary>Marks the builds that have ended as <see cref="Build.Done"/> and frees their places; drops the cancelled ones.</summary>
    public void Poll()
    {
        for (int i = 0; i < running.Count; i++)
        {
            var b = running[i];
            if (!b.Task.IsCompleted) continue;
            running.RemoveAt(i--);
            b.Done = true;
            EngineObject.DestroyImmediate(b.Source);
            if (b.Error is { } e && !Failed)
            {
                Failed = true;
                Debug.LogError($"A coarse copy could not be made off the main thread; copies are made on the main thread from now on. {e.GetType().Name}: {e.Message}");
            }
            if (b.Error is null && !b.Cancelled) { Made++; BuildMs += b.Ms; }
            if (b.Cancelled || b.Error is not null) EngineObject.DestroyImmediate(b.Result);
        }
    }

    /// <summary>Waits for every running build and polls (hosts that want the copies at once, and tests).</summary>
    public void WaitAll()
    {
        foreach (var b in running) b.Task.Wait();
        Poll();
    }

    /// <summary>Cancels every build: their copies are dropped as they end.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var b in running) b.Cancelled = true;
        queue.CompleteAdding();
    }
}
