using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Gives memory back once a scene has loaded. Building a level and its first frames in the window (templates, the
/// presenter's joined and coarse meshes, the uploads, the GL driver's shader compiles) leave the managed heap with
/// the garbage of that burst and free space the collector keeps committed, and the C heap with freed blocks
/// below its top that it never returns by itself. A few frames after the last scene load the host runs one full
/// compacting collection that also hands the freed regions back, then asks glibc to return the free pages of its
/// heaps. Both cost one longer frame right after a load (tens of milliseconds with a city level's 73 cars), never
/// a frame of play.
/// </summary>
internal sealed class HeapSettle
{
    /// <summary>Frames after a scene load before settling: the presenter joins and uploads a new scene in its first frames.</summary>
    public const int FramesAfterLoad = 10;

    private int countdown = -1;
    private static bool trimMissing;

    /// <summary>Settles done so far.</summary>
    public int Count { get; private set; }

    /// <summary>Milliseconds the last settle took.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>A scene finished loading: settle <see cref="FramesAfterLoad"/> frames from now (a later load moves it on).</summary>
    public void SceneLoaded() => countdown = FramesAfterLoad;

    /// <summary>Called after every window frame.</summary>
    public void AfterFrame()
    {
        if (countdown < 0 || --countdown > 0) return;
        countdown = -1;
        var sw = Stopwatch.StartNew();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimCHeap();
        LastMilliseconds = sw.Elapsed.TotalMilliseconds;
        Count++;
    }

    /// <summary>glibc's malloc_trim; nothing where the C library has none (checked once).</summary>
    private static void TrimCHeap()
    {
        if (trimMissing || !OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { trimMissing = true; }
    }

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
