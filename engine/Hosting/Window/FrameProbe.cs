using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Where the presenter's last frame went, for the benchmarks: milliseconds per section, and the vertices and draws
/// of each drawn owner (a body's root, or the object of a part drawn alone). Off unless a probe is set on the
/// presenter (<see cref="RaylibPresenter.Probe"/>); then it costs a clock read per section and per draw.
/// </summary>
internal sealed class FrameProbe
{
    public enum Section
    {
        /// <summary>Walking the scene for renderers, lights and cameras.</summary>
        Collect,
        /// <summary>Issuing draws: the driver's vertex and triangle work happens inside these calls.</summary>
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

    public static readonly int Sections = Enum.GetValues<Section>().Length;

    public readonly double[] Ms = new double[Sections];
    /// <summary>Vertices, draws and coarse level (-1: drawn alone) of each owner drawn in the frame.</summary>
    public readonly Dictionary<Transform, (int vertices, int draws, int level)> ByOwner = new(ReferenceEqualityComparer.Instance);
    /// <summary>Coarse copies made in the frame, and the milliseconds they took.</summary>
    public int Builds;
    public double BuildMs;
    public int Uploads;
    /// <summary>The whole of <see cref="RaylibPresenter.Draw"/>.</summary>
    public double TotalMs;
    /// <summary>Vertices and draws with no owner recorded (transparent surfaces, drawn last).</summary>
    public int OtherVertices, OtherDraws;

    public void Reset()
    {
        Array.Clear(Ms);
        ByOwner.Clear();
        Builds = 0; BuildMs = 0; Uploads = 0; TotalMs = 0; OtherVertices = 0; OtherDraws = 0;
    }

    public void Add(Section s, long since) => Ms[(int)s] += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    public void Drew(Transform? owner, int vertices, int level)
    {
        if (owner is null) { OtherVertices += vertices; OtherDraws++; return; }
        ByOwner.TryGetValue(owner, out var x);
        ByOwner[owner] = (x.vertices + vertices, x.draws + 1, level);
    }
}
