/*
 * Breaks each timed window frame down into where its time, vertices and draws went, and prints the
 * result as tables. The constructor attaches a probe to the presenter and notes its running
 * counters. The caller then wraps each frame in Before and After, which turn the collector's
 * counts and the probe's figures into one Frame record and add the drawn owners to totals by
 * label. Print comes once, after the last frame: it detaches the probe and sets the mean of all
 * frames against the slowest ones. Kind takes apart the label text that Classify builds, so the
 * two must change together.
 */
using Engine;
using Engine.Hosting;
using Game.Enemy;

namespace Benchmarks;

/// <summary>
/// Splits timed window frames (<c>scene … --breakdown</c>): our own frame (simulation, UI layout: the step less the
/// presenter) against the presenter's sections (<see cref="FrameProbe"/>), the vertices and draws by what is drawn
/// (player, traffic and police cars by level of detail, road pieces and scenery by name), and what the slowest 1 %
/// of frames had: copies built, uploads, collections, traffic cars spawned or sent back to the pool.
/// </summary>
internal sealed class FrameSplit
{
    private readonly RaylibPresenter presenter;
    private readonly FrameProbe probe = new();
    private readonly Transform player;
    /// <summary>
    /// One slot per timed frame, filled by index in After. Print needs at least one slot and each
    /// of them filled, since an unfilled record has a null Ms array.
    /// </summary>
    private readonly Frame[] frames;
    /// <summary>
    /// Sums over all the timed frames, keyed by the label from Classify; Print divides them by the
    /// number of frames.
    /// </summary>
    private readonly Dictionary<string, (double vertices, double draws)> byWhat = new();
    private readonly HashSet<Transform> shownTraffic = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The traffic cars of the frame before. It starts empty, so the first frame counts each
    /// traffic car it shows as new.
    /// </summary>
    private readonly HashSet<Transform> lastTraffic = new(ReferenceEqualityComparer.Instance);
    private int gc0, gc1, gc2;

    /// <summary>
    /// Ms is indexed by the integer value of FrameProbe.Section; the Gc counts are differences over
    /// this frame alone.
    /// </summary>
    private record struct Frame(double Total, double Presenter, double[] Ms, int Builds, double BuildMs, int Uploads, long Allocated, int Gc0, int Gc1, int Gc2, int Vertices, int Draws, int TrafficIn, int TrafficOut);

    public FrameSplit(RaylibPresenter presenter, Transform player, int count)
    {
        this.presenter = presenter;
        this.player = player;
        frames = new Frame[count];
        presenter.Probe = probe;
        probe.Reset();
        buildsAtStart = presenter.BuildsByKind;
        reuploadsAtStart = presenter.MeshReuploads;
    }

    private readonly int reuploadsAtStart;

    private readonly (double ms, int count)[] buildsAtStart;

    /// <summary>
    /// Call right before the frame's work: any collection between this and After is charged to the
    /// frame.
    /// </summary>
    public void Before()
    {
        gc0 = GC.CollectionCount(0); gc1 = GC.CollectionCount(1); gc2 = GC.CollectionCount(2);
    }

    /// <summary>
    /// The total must be in milliseconds, as Print subtracts the presenter's milliseconds from it.
    /// </summary>
    public void After(int i, double total)
    {
        shownTraffic.Clear();
        foreach (var (owner, (v, d, level)) in probe.ByOwner)
        {
            // Many owners can share a label, and the parts of one traffic car all yield the same
            // car transform, so the set holds that car once.
            var what = Classify(owner, level, out var traffic);
            if (traffic is not null) shownTraffic.Add(traffic);
            var x = byWhat.GetValueOrDefault(what);
            byWhat[what] = (x.vertices + v, x.draws + d);
        }
        // These figures come without an owner, so they get a fixed label; having no colon, it
        // passes through Kind whole.
        var o = byWhat.GetValueOrDefault("transparent (drawn last)");
        byWhat["transparent (drawn last)"] = (o.vertices + probe.OtherVertices, o.draws + probe.OtherDraws);
        // Judged by what was drawn, not by spawn events: with A and B last frame and B and C now,
        // one came and one went.
        int came = 0, went = 0;
        foreach (var t in shownTraffic) if (!lastTraffic.Contains(t)) came++;
        foreach (var t in lastTraffic) if (!shownTraffic.Contains(t)) went++;
        lastTraffic.Clear();
        lastTraffic.UnionWith(shownTraffic);
        // The section times are cloned so that later writes to the probe's array cannot alter this
        // record.
        frames[i] = new Frame(total, probe.TotalMs, (double[])probe.Ms.Clone(), probe.Builds, probe.BuildMs, probe.Uploads, probe.AllocatedBytes,
            GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2, presenter.VerticesDrawn, presenter.DrawCalls, came, went);
    }

    /// <summary>
    /// Walks from the owner up through its parents, and the nearest match decides; traffic is set
    /// only for a traffic car.
    /// </summary>
    private string Classify(Transform owner, int level, out Transform? traffic)
    {
        traffic = null;
        string lod = level switch { -1 => "parts alone", -2 => "parts alone, welded copies", 0 => "joined", _ => $"coarse level {level}" };
        for (var t = owner; t is not null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, player)) return $"player car: {lod}";
            if (t.GetComponent<Ostrel.TrafficCar>() is not null) { traffic = t; return $"traffic cars: {lod}"; }
            if (t.GetComponent<EnemyCarController>() is not null) return $"police cars: {lod}";
        }
        // Level geometry: by the name of the object under the scene root (a road piece, a scenery row), then its own.
        var top = owner;
        while (top.parentTransform is { } p && p.parentTransform is not null) top = p;
        string lodStatic = level == -2 ? " (welded copy)" : "";
        // The climb stops one step below the root, so root > "Tree 12" > "Leaf 3" gives "level:
        // Tree / Leaf". An owner directly under the root appears as both names.
        return $"level: {Trim(top.name)} / {Trim(owner.name)}{lodStatic}";
    }

    /// <summary>The kind a row of <see cref="Classify"/> belongs to: the cars by whose they are, level geometry by its material (the merged meshes are named by it), the road's items together.</summary>
    private static string Kind(string what)
    {
        // Car labels lose their level of detail here: "traffic cars: coarse level 2" becomes
        // "traffic cars".
        if (!what.StartsWith("level: ", StringComparison.Ordinal)) return what.Split(':')[0];
        var parts = what["level: ".Length..].Split(" / ");
        if (parts[0] == "Items") return "road items (pick-ups, barricades)";
        // Keeps the first word of the owner's name, which also drops the welded suffix: "Asphalt
        // (welded copy)" becomes "Asphalt".
        return "level: " + parts[^1].Split(' ', ',')[0];
    }

    private static string Trim(string name)
    {
        // Numbered copies ("Tree 12", "Piece(3)") count together.
        var s = name.TrimEnd();
        int end = s.Length;
        while (end > 0 && (char.IsDigit(s[end - 1]) || s[end - 1] is ' ' or '(' or ')' or '_' or '-' or '#')) end--;
        // A name made up only of stripped characters, such as "12", is kept rather than becoming
        // an empty label.
        return end == 0 ? s : s[..end];
    }

    public void Print()
    {
        presenter.Probe = null;
        int n = frames.Length;
        Console.WriteLine();
        Console.WriteLine($"where the window frame goes (mean of {n} frames; 'our frame' is the step less the presenter: simulation, UI layout, host)");
        Console.WriteLine("| part | mean ms | in the slowest 1 % |");
        Console.WriteLine("|---|---:|---:|");
        // Whole-number division with a floor of one: 250 frames give 2 slow ones, 50 give 1. They
        // stay ordered slowest first for the table further down.
        var slow = frames.OrderByDescending(f => f.Total).Take(Math.Max(1, n / 100)).ToArray();
        void Row(string name, Func<Frame, double> f) => Console.WriteLine($"| {name} | {frames.Average(f):0.00} | {slow.Average(f):0.00} |");
        Row("whole frame", f => f.Total);
        Row("our frame", f => f.Total - f.Presenter);
        Row("presenter", f => f.Presenter);
        foreach (var s in Enum.GetValues<FrameProbe.Section>()) Row($"  {s}", f => f.Ms[(int)s]);
        Row("  of which builds of coarse or joined copies", f => f.BuildMs);
        // Presenter time no section accounts for: 6 ms with sections summing to 5.2 leaves 0.8.
        // Build time is an "of which" figure, so it is not subtracted again.
        Row("  rest of the presenter (its own managed work)", f => f.Presenter - f.Ms.Sum());
        Row("vertices", f => f.Vertices);
        Row("draws", f => f.Draws);
        Console.WriteLine();
        Console.WriteLine("vertices and draws a frame by kind (mean): the rows below summed by car, level material and road items");
        Console.WriteLine("| kind | vertices | draws |");
        Console.WriteLine("|---|---:|---:|");
        // Item2 is the vertex sum, so the heaviest kind comes first.
        foreach (var (kind, v, d) in byWhat.GroupBy(x => Kind(x.Key)).Select(g => (g.Key, g.Sum(x => x.Value.vertices), g.Sum(x => x.Value.draws))).OrderByDescending(x => x.Item2))
            Console.WriteLine($"| {kind} | {v / n:0} | {d / n:0.0} |");
        Console.WriteLine();
        Console.WriteLine("vertices and draws a frame by what is drawn (mean)");
        Console.WriteLine("| what | vertices | draws |");
        Console.WriteLine("|---|---:|---:|");
        // Rows below both 50 vertices and one draw a frame are left out, so this table can add up
        // to less than the one by kind.
        foreach (var (what, (v, d)) in byWhat.OrderByDescending(x => x.Value.vertices))
            if (v / n >= 50 || d / n >= 1) Console.WriteLine($"| {what} | {v / n:0} | {d / n:0.0} |");
        Console.WriteLine();
        Console.WriteLine("the slowest 1 % of frames");
        Console.WriteLine("| frame ms | our frame | collect | draw | flush | effects | swap | rest of the presenter | builds (ms) | uploads (ms) | GC 0/1/2 | vertices | traffic shown anew / gone |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var f in slow)
            Console.WriteLine($"| {f.Total:0.0} | {f.Total - f.Presenter:0.0} | {f.Ms[(int)FrameProbe.Section.Collect]:0.0} | {f.Ms[(int)FrameProbe.Section.Draw]:0.0} | {f.Ms[(int)FrameProbe.Section.Flush]:0.0} | {f.Ms[(int)FrameProbe.Section.Effects]:0.0} | {f.Ms[(int)FrameProbe.Section.Swap]:0.0} | {f.Presenter - f.Ms.Sum():0.0} | {f.Builds} ({f.BuildMs:0.0}) | {f.Uploads} ({f.Ms[(int)FrameProbe.Section.Upload]:0.0}) | {f.Gc0}/{f.Gc1}/{f.Gc2} | {f.Vertices} | {f.TrafficIn} / {f.TrafficOut} |");
        Console.WriteLine();
        Console.WriteLine("the drawing thread's stretches of the frame, wall / its own CPU (mean ms; wall above CPU is waiting, mostly for the driver)");
        Console.WriteLine("| stretch | wall | CPU |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var ph in Enum.GetValues<FrameProbe.Phase>())
        {
            var (wall, cpu) = probe.PerFrame(ph);
            // Drops stretches too short to show at two decimals.
            if (wall > 0.005) Console.WriteLine($"| {ph} | {wall:0.00} | {cpu:0.00} |");
        }
        var builds = presenter.BuildsByKind;
        // Matched to BuildsByKind by position, so the order must agree and there may be no more
        // names than entries there.
        string[] kinds = ["joins", "coarse copies welded only", "coarse copies welded and simplified", "welded copies of parts drawn alone", "welded copies of level meshes", "coarse copies made off the main thread (worker ms)", "snapshots for them (main thread)"];
        Console.WriteLine("  builds in the timed frames: " + string.Join("; ", kinds.Select((k, i) => $"{k} {builds[i].count - buildsAtStart[i].count} ({builds[i].ms - buildsAtStart[i].ms:0} ms)")));
        Console.WriteLine($"  uploads in the timed frames {frames.Sum(f => f.Uploads)}, of meshes released before for not being drawn a while {presenter.MeshReuploads - reuploadsAtStart}");
        // No starting value is subtracted here, unlike the builds and reuploads above, so work
        // from before the timed frames can be included.
        var (adopted, putOff, most) = presenter.Adoptions;
        Console.WriteLine($"  copies made off the main thread taken up since start {adopted}, put off to a later frame {putOff} times, most in one frame {most}");
        // DefaultIfEmpty makes the second mean 0 when every frame had a build, where Average would
        // throw on an empty sequence.
        Console.WriteLine($"  the presenter allocated {frames.Average(f => f.Allocated) / 1024:0.0} KB a frame (mean), {frames.Where(f => f.Builds == 0).Select(f => f.Allocated / 1024.0).DefaultIfEmpty().Average():0.0} KB in frames without a build");
        // The runtime counts a higher-generation collection in the lower generations too, so the
        // sum serves only as a test for any collection, not as a number of them.
        int withBuild = frames.Count(f => f.BuildMs > 1), withGc = frames.Count(f => f.Gc0 + f.Gc1 + f.Gc2 > 0);
        Console.WriteLine($"  frames with a build over 1 ms: {withBuild} of {n}; with a collection: {withGc}; slowest 1 % with a build: {slow.Count(f => f.BuildMs > 1)}, with a collection: {slow.Count(f => f.Gc0 + f.Gc1 + f.Gc2 > 0)}");
    }
}
