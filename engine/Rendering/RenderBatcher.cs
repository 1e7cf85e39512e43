namespace Engine;

/// <summary>
/// Joins what one moving body draws into one mesh per <see cref="DrawClass"/> (texture, transparency, sidedness),
/// in the body's own frame, so a car of forty parts costs two or three draws: each vertex carries the slot of its
/// material in the group's table, and the presenter hands the table to the shader. A part that moves against its
/// body (a swinging door, a spinning wheel), changes its mesh (a dent) or its materials (a lamp switched on) leaves
/// the batch at once and is drawn alone; after <see cref="StillFrames"/> frames without a change it joins again.
/// Only the groups whose parts changed are joined anew. A batch far enough from the camera that a coarse copy's
/// grid cell covers at most <see cref="CoarsePixels"/> pixels is drawn from that coarse copy; from the second
/// level on the copy holds all its parts (moving ones included at their pose when the copy was made), so its parts
/// are then not drawn alone at all, while the finest level holds only the still parts and the moving ones are still
/// drawn alone (a wheel turning near the camera keeps turning). CPU side only: the window presenter uploads and
/// draws the meshes. Main thread only.
/// </summary>
internal sealed class RenderBatcher
{
    /// <summary>Frames a part must stay unchanged before it joins its body's batch again.</summary>
    public const int StillFrames = 20;
    /// <summary>
    /// Cells of the coarse copies, as shares of the batch's radius, finest first. A batch is drawn at the coarsest
    /// whose cell covers at most <see cref="CoarsePixels"/> pixels, so with cells doubling from one level to the next
    /// a car would be drawn with cells of half that to that; past the second level they grow by √2 instead, so a
    /// car further away gets cells nearer the bound (fewer vertices, never coarser than the bound). The coarsest
    /// (half the radius) is drawn only for a car some 15 pixels long or less, on a long straight road a good share
    /// of the traffic.
    /// </summary>
    public static readonly float[] CoarseCellShares = [1f / 48f, 1f / 24f, 1f / 17f, 1f / 12f, 1f / 8.5f, 1f / 6f, 1f / 4.25f, 1f / 3f, 1f / 2f];
    /// <summary>The first coarse level whose copies hold the moving parts too (finer ones hold only the still parts).</summary>
    public const int CoversMovingFrom = 2;
    /// <summary>Most materials in one group's table (the shader's table has as many entries).</summary>
    public const int MaxSlots = 32;
    /// <summary>A coarse copy is drawn once its cell covers at most this many pixels on the screen.</summary>
    public const float CoarsePixels = 5f;

    /// <summary>What the batch does with an offered part this frame.</summary>
    public enum Use { Alone, Joined, Covered }

    internal sealed class Member
    {
        public MeshRenderer Renderer = null!;
        public Mesh Mesh = null!;
        public int VertexVersion, TopologyVersion;
        public Material?[] Materials = [];
        public DrawClass[] Classes = [];
        /// <summary>The part's matrix in its body's frame (world = local × body's world matrix).</summary>
        public Matrix4x4 Local;
        public int Delta;
        public int Still;
        public bool Batched;
        public int Seen;
        /// <summary>A deformable part (its mesh marked dynamic: the shell, a door) drawn from both sides: moved, reshaped or lost, it may open the body.</summary>
        public bool Shell;
        /// <summary>Where the part was and what it was when the body first showed it.</summary>
        public Matrix4x4 StartLocal;
        public Mesh StartMesh = null!;
        public int StartVertexVersion, StartTopologyVersion;

        public bool AtStart => Batched && ReferenceEquals(Mesh, StartMesh) && VertexVersion == StartVertexVersion && TopologyVersion == StartTopologyVersion && Same(Local, StartLocal);
    }

    /// <summary>A group of one batch: the parts drawn together, whose materials share a draw class.</summary>
    internal sealed class Group
    {
        public DrawClass Class;
        /// <summary>The materials of the group's parts (a joined mesh is drawn with the table it was made with: <see cref="Slots"/>).</summary>
        public readonly List<Material> Materials = new();
        public bool Dirty = true;
        public readonly bool[] CoarseDirty = Enumerable.Repeat(true, CoarseCellShares.Length).ToArray();
        public bool Empty = true;
        public SharedMesh? Joined;
        public readonly SharedMesh?[] CoarseCopies = new SharedMesh?[CoarseCellShares.Length];
        /// <summary>The frame each level's copy was made in, and whether it was only welded (made soon after the one before).</summary>
        public readonly int[] CoarseMade = Enumerable.Repeat(int.MinValue / 2, CoarseCellShares.Length).ToArray();
        public readonly bool[] CoarseRough = new bool[CoarseCellShares.Length];
        /// <summary>The material tables the joined mesh and each coarse copy were made with: the slots their vertices name.</summary>
        public Material[] JoinedSlots = [];
        public readonly Material[][] CoarseSlots = Enumerable.Repeat(Array.Empty<Material>(), CoarseCellShares.Length).ToArray();
        /// <summary>Per level, the copy being made off the main thread for the group's current parts (null: none).</summary>
        public readonly Pending?[] Building = new Pending?[CoarseCellShares.Length];

        /// <summary>The joined still parts (empty before the first join).</summary>
        public Mesh Mesh => Joined?.Mesh ?? EmptyMesh;
        /// <summary>The material table of <see cref="Mesh"/>.</summary>
        public Material[] Slots => Joined is null ? [] : JoinedSlots;

        public bool Holds(Material m)
        {
            foreach (var x in Materials)
                if (ReferenceEquals(x, m)) return true;
            return false;
        }

        public void Release(int frame)
        {
            Joined?.Drop(frame);
            Joined = null;
            for (int i = 0; i < CoarseCopies.Length; i++) { CoarseCopies[i]?.Drop(frame); CoarseCopies[i] = null; Abandon(i); }
        }

        /// <summary>The group no longer waits for the copy being made for its level <paramref name="i"/>.</summary>
        public void Abandon(int i)
        {
            if (Building[i] is not { } p) return;
            Building[i] = null;
            for (int k = 0; k < p.Waiting.Count; k++)
                if (ReferenceEquals(p.Waiting[k].group, this) && p.Waiting[k].level == i) p.Waiting.RemoveAt(k--);
            if (p.Waiting.Count == 0) p.Build.Cancelled = true;
        }
    }

    /// <summary>A coarse copy being made off the main thread, and the groups (with their level) that will take it.</summary>
    internal sealed class Pending
    {
        public required Key Of;
        public required CoarseBuilds.Build Build;
        /// <summary>The groups waiting, with their level and the material table they will draw the copy with.</summary>
        public readonly List<(Group group, int level, Material[] slots)> Waiting = new();
    }

    private static readonly Mesh EmptyMesh = new() { name = "Batch (empty)" };

    /// <summary>
    /// A joined or coarse mesh with the parts it was made of: bodies whose groups are made of the same meshes at the
    /// same places (copies of one car template, parked or driving with their wheels at rest) share one mesh, so it
    /// is made, kept and uploaded once. Each body draws it with its own material table: the mesh's vertices name
    /// slots, and copies of a template fill a slot with materials of their own (a lamp fading its own lens).
    /// </summary>
    internal sealed class SharedMesh
    {
        public Mesh Mesh = new() { name = "Batch" };
        public Key Of = null!;
        public int Users;
        public Dictionary<Key, SharedMesh> Pool = null!;
        /// <summary>Where a coarse copy no body uses waits to be asked for again (null: it goes at once).</summary>
        public List<SharedMesh>? Idle;
        /// <summary>The frame the last user let it go.</summary>
        public int IdleFrom;

        public void Drop(int frame)
        {
            if (--Users > 0) return;
            if (Idle is not null)
            {
                IdleFrom = frame;
                if (!Idle.Contains(this)) Idle.Add(this);
                return;
            }
            Destroy();
        }

        public void Destroy()
        {
            if (Pool.TryGetValue(Of, out var x) && ReferenceEquals(x, this)) Pool.Remove(Of);
            EngineObject.DestroyImmediate(Mesh);
        }
    }

    /// <summary>
    /// What a shared mesh is made of: the slots of its material table (whether each is textured: where texture
    /// coordinates show, a simplification keeps them), a coarse level and cell, and the parts (mesh, version,
    /// submesh, place, slot). Which materials fill the slots does not change the mesh.
    /// </summary>
    internal sealed class Key : IEquatable<Key>
    {
        public bool[] Textured = [];
        public int Level;
        public float Cell;
        /// <summary>Welded only, not simplified (made again soon after its last copy).</summary>
        public bool Rough;
        public (Mesh mesh, int vertex, int topology, int sub, Matrix4x4 m, int slot)[] Parts = [];
        private int hash;

        public void Seal()
        {
            var h = new HashCode();
            foreach (var t in Textured) h.Add(t);
            h.Add(Level);
            h.Add(Cell);
            h.Add(Rough);
            foreach (var p in Parts)
            {
                h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.mesh));
                h.Add(p.vertex); h.Add(p.topology); h.Add(p.sub); h.Add(p.slot);
                h.Add(p.m.M41); h.Add(p.m.M42); h.Add(p.m.M43); h.Add(p.m.M11); h.Add(p.m.M13);
            }
            hash = h.ToHashCode();
        }

        /// <summary>A part's mesh was destroyed or changed since the key was made.</summary>
        public bool Stale
        {
            get
            {
                foreach (var p in Parts)
                    if (!p.mesh.IsAlive || p.mesh.vertexVersion != p.vertex || p.mesh.topologyVersion != p.topology) return true;
                return false;
            }
        }

        public override int GetHashCode() => hash;
        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public bool Equals(Key? k)
        {
            if (k is null || k.hash != hash || k.Level != Level || k.Cell != Cell || k.Rough != Rough || k.Parts.Length != Parts.Length || k.Textured.Length != Textured.Length) return false;
            for (int i = 0; i < Textured.Length; i++)
                if (k.Textured[i] != Textured[i]) return false;
            for (int i = 0; i < Parts.Length; i++)
            {
                var a = Parts[i]; var b = k.Parts[i];
                if (!ReferenceEquals(a.mesh, b.mesh) || a.vertex != b.vertex || a.topology != b.topology || a.sub != b.sub || a.slot != b.slot || a.m != b.m) return false;
            }
            return true;
        }
    }

    internal sealed class Batch
    {
        public Transform Root = null!;
        public readonly Dictionary<MeshRenderer, Member> Members = new(ReferenceEqualityComparer.Instance);
        public readonly List<Group> Groups = new();
        /// <summary>Box of the joined geometry in the body's frame (valid when <see cref="HasGeometry"/>).</summary>
        public Bounds LocalBounds;
        public bool HasGeometry;
        public int Seen;
        /// <summary>Some part of the body casts shadows (this frame).</summary>
        public bool CastsShadow;
        /// <summary>Set by the drawer when the batch was drawn this frame (not culled).</summary>
        public bool Drawn;
        /// <summary>Drawn from the coarse copies this frame (far from the camera).</summary>
        public bool Coarse => Level > 0;
        /// <summary>0: the joined parts; 1…: the coarse copy of that level (see <see cref="CoarseCellShares"/>).</summary>
        public int Level;
        /// <summary>A part of the shell was lost or reshaped since the body was first shown: it may have a hole for good.</summary>
        public bool Opened;
        /// <summary>A part of the shell is away from where it started this frame (a door swung open).</summary>
        public bool OpenNow;
        /// <summary>
        /// Every part of the body's shell is where and as it was when first shown: the shell is as closed as it was
        /// built, so from outside its two-sided surfaces show only their outer faces.
        /// </summary>
        public bool Closed => !Opened && !OpenNow;

        /// <summary>The group that holds <paramref name="m"/>, else one of its class with room in its table, else a new one.</summary>
        public Group GroupFor(Material m)
        {
            var c = DrawClass.Of(m);
            foreach (var g in Groups)
                if (g.Holds(m))
                {
                    if (g.Class.Equals(c)) return g;
                    // The material changed its class in place (turned transparent, took a texture): it moves.
                    g.Materials.Remove(m);
                    g.Dirty = true;
                    Array.Fill(g.CoarseDirty, true);
                    break;
                }
            foreach (var g in Groups)
                if (g.Class.Equals(c) && g.Materials.Count < MaxSlots) { g.Materials.Add(m); return g; }
            var n = new Group { Class = c };
            n.Materials.Add(m);
            Groups.Add(n);
            return n;
        }

        /// <summary>The still parts changed (joined or let out, or a joined part's mesh): the joined mesh and the finest coarse copy, which holds only them.</summary>
        public void MarkDirty(Member m)
        {
            foreach (var mat in m.Materials)
                if (mat is not null)
                {
                    var g = GroupFor(mat);
                    g.Dirty = true;
                    for (int i = 0; i < CoversMovingFrom - 1; i++) g.CoarseDirty[i] = true;
                }
        }

        /// <summary>The coarse copies hold every part: they change with a part's mesh, materials or membership, not its pose.</summary>
        public void MarkCoarseDirty(Member m)
        {
            foreach (var mat in m.Materials)
                if (mat is not null) Array.Fill(GroupFor(mat).CoarseDirty, true);
        }
    }

    private readonly Dictionary<Transform, Batch> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> live = new();
    private readonly List<Member> scratchMembers = new();
    private readonly List<MeshRenderer> scratchGone = new();
    private readonly List<Transform> scratchRoots = new();
    private int frame;
    private Vector3 eye;
    private float metresPerPixel;

    /// <summary>The batches offered parts this frame (after <see cref="End"/>: joined and ready to draw).</summary>
    public IReadOnlyList<Batch> Live => live;

    /// <summary>Parts joined anew since start (tests and the overlay read it).</summary>
    public int Joins { get; private set; }
    /// <summary>Milliseconds spent joining and making coarse copies since start (the benchmarks read it).</summary>
    public double BuildMs => kindMs[0] + kindMs[1] + kindMs[2] + partCopies.BuildMs;
    /// <summary>Milliseconds and counts of builds since start by kind: joins, welds only, welds and simplifications, welded copies of parts drawn alone.</summary>
    internal double[] BuildMsByKind => [kindMs[0], kindMs[1], kindMs[2], partCopies.BuildMs];
    internal int[] BuildsByKind => [kindCount[0], kindCount[1], kindCount[2], partCopies.Made];
    private readonly double[] kindMs = new double[3];
    private readonly int[] kindCount = new int[3];

    /// <summary>
    /// Starts a frame seen from <paramref name="camera"/>, where one pixel covers <paramref name="metresPerPixelAt1m"/>
    /// metres one metre away (0: nothing is drawn coarse).
    /// </summary>
    public void Begin(Vector3 camera, float metresPerPixelAt1m)
    {
        frame++;
        eye = camera;
        metresPerPixel = metresPerPixelAt1m;
        live.Clear();
        TakeFinished();
    }

    /// <summary>
    /// Offers one part of the body whose object is <paramref name="root"/>: joined (the batch draws it), covered (the
    /// batch is drawn coarse, with the part in it) or alone (it must be drawn by itself this frame).
    /// </summary>
    public Use Offer(MeshRenderer r, Mesh mesh, Transform root)
    {
        if (!batches.TryGetValue(root, out var b))
        {
            b = new Batch { Root = root };
            batches[root] = b;
        }
        if (b.Seen != frame)
        {
            b.Seen = frame;
            live.Add(b);
            b.Level = b.HasGeometry ? LevelFor(b) : 0;
            b.CastsShadow = false;
            b.Drawn = false;
            b.OpenNow = false;
        }
        if (r.castShadows) b.CastsShadow = true;
        var t = r.transform;
        int delta = unchecked(t.version - root.version);
        var mats = r.MaterialsForDrawing;
        if (!b.Members.TryGetValue(r, out var m))
        {
            // A new part joins at once: a scene starts out joined.
            m = new Member { Renderer = r, Mesh = mesh, VertexVersion = mesh.vertexVersion, TopologyVersion = mesh.topologyVersion, Materials = Copy(mats), Classes = ClassesOf(mats), Local = LocalIn(t, root), Delta = delta, Still = StillFrames, Batched = !r.articulated };
            m.Shell = mesh.isDynamic && TwoSided(m.Classes);
            m.StartLocal = m.Local; m.StartMesh = mesh; m.StartVertexVersion = m.VertexVersion; m.StartTopologyVersion = m.TopologyVersion;
            b.Members[r] = m;
            b.MarkDirty(m);
            b.MarkCoarseDirty(m);
        }
        else
        {
            bool changed = false;
            if (delta != m.Delta)
            {
                m.Delta = delta;
                var local = LocalIn(t, root);
                if (!Same(local, m.Local)) { m.Local = local; changed = true; }
            }
            if (!ReferenceEquals(mesh, m.Mesh) || mesh.vertexVersion != m.VertexVersion || mesh.topologyVersion != m.TopologyVersion)
            {
                if (m.Batched) b.MarkDirty(m);
                b.MarkCoarseDirty(m);
                m.Mesh = mesh; m.VertexVersion = mesh.vertexVersion; m.TopologyVersion = mesh.topologyVersion;
                changed = true;
            }
            if (!SameMaterials(mats, m.Materials) || !SameClasses(mats, m.Classes))
            {
                if (m.Batched) b.MarkDirty(m);
                b.MarkCoarseDirty(m);
                m.Materials = Copy(mats);
                m.Classes = ClassesOf(mats);
                b.MarkCoarseDirty(m);   // the groups of the new materials too
                changed = true;
            }
            if (changed)
            {
                m.Still = 0;
                if (m.Batched) { m.Batched = false; b.MarkDirty(m); }
            }
            else if (!m.Batched && !r.articulated && ++m.Still >= StillFrames)
            {
                m.Batched = true;
                b.MarkDirty(m);
            }
        }
        m.Seen = frame;
        if (m.Shell && !m.AtStart)
        {
            b.OpenNow = true;
            if (!ReferenceEquals(mesh, m.StartMesh) || mesh.vertexVersion != m.StartVertexVersion || mesh.topologyVersion != m.StartTopologyVersion) b.Opened = true;
        }
        if (b.Coarse && (m.Batched || b.Level >= CoversMovingFrom)) return Use.Covered;
        return m.Batched && !b.Coarse ? Use.Joined : Use.Alone;
    }

    /// <summary>The coarsest copy whose cell covers at most <see cref="CoarsePixels"/> pixels where the batch is.</summary>
    private int LevelFor(Batch b)
    {
        if (!(metresPerPixel > 0f)) return 0;
        var model = b.Root.localToWorldMatrix;
        var centre = Vector3.Transform(b.LocalBounds.center, model);
        float radius = b.LocalBounds.extents.Length() * MaxScale(model);
        // Measured to the batch's near side, so a long bus seen end on keeps the detail of its near end.
        float distance = MathF.Max(Vector3.Distance(centre, eye) - radius, 0f);
        float allowed = distance * metresPerPixel * CoarsePixels;
        for (int level = CoarseCellShares.Length; level >= 1; level--)
            if (radius * CoarseCellShares[level - 1] <= allowed) return level;
        return 0;
    }

    internal static float MaxScale(in Matrix4x4 m)
        => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>
    /// The coarse copy of a group at the batch's level: the parts of the batch with the group's materials (all of
    /// them, or the still ones at the finest level), welded; made when first needed after a change of its parts'
    /// meshes, materials or membership.
    /// </summary>
    public Mesh CoarseOf(Batch b, Group g) => CoarseCopy(b, g).mesh;

    /// <summary>What to draw for a group this frame: its joined mesh or its coarse copy, with the copy's material table.</summary>
    public (Mesh mesh, Material[] slots) Drawn(Batch b, Group g)
    {
        if (!b.Coarse) return (g.Mesh, g.Slots);
        return CoarseCopy(b, g);
    }

    private (Mesh mesh, Material[] slots) CoarseCopy(Batch b, Group g)
    {
        int i = Math.Clamp(b.Level, 1, CoarseCellShares.Length) - 1;
        bool dirty = g.CoarseDirty[i];
        var known = g.CoarseCopies[i];
        if (g.Building[i] is not null)
        {
            // Being made off the main thread for the parts as they are: what stood in for it so far stays.
            if (!dirty) return known is not null ? (known.Mesh, g.CoarseSlots[i]) : Meanwhile(b, g, i);
            // Its parts changed while it was being made: that copy is dropped and a new one asked for.
            g.Abandon(i);
        }
        bool calm = frame - g.CoarseMade[i] >= StillFrames;
        // Once a build off the main thread failed, copies are made on it, one simplification a frame.
        var builds = Builds is { Failed: false } w ? w : null;
        bool budget = builds is not null ? builds.HasRoom : simplifiedIn != frame;
        if (known is not null && !dirty && !(g.CoarseRough[i] && calm && budget)) return (known.Mesh, g.CoarseSlots[i]);
        // Simplifying costs several milliseconds: a copy asked for again soon after the last one (dent after dent in
        // a crash, a wheel leaving and joining), or once another copy was simplified this frame (or, with builds
        // off the main thread, while they are all busy), is only welded, which is cheap (unless a simplified one of
        // the same parts exists); once its parts have been still a while it is made again, simplified.
        bool rough = !calm || !budget;
        g.CoarseDirty[i] = false;
        g.CoarseMade[i] = frame;
        // The cell in whole millimetres, so copies of one car whose boxes differ by a hair share their coarse meshes.
        float cell = CellOf(b, i);
        CollectParts(b, g, stillOnly: i + 1 < CoversMovingFrom, snap: cell * MeshWelder.SimplifyShare);
        Key? key = null;
        if (!rough && builds is not null && parts.Count > 0)
        {
            key = KeyOf(i + 1, cell, rough: false);
            if (!pool.ContainsKey(key))
            {
                Await(g, i, key, cell, builds);
                if (known is not null && !dirty) return (known.Mesh, g.CoarseSlots[i]);
                // The copy it stood in for holds parts that are gone or changed.
                g.CoarseCopies[i] = null;
                known?.Drop(frame);
                return Meanwhile(b, g, i);
            }
        }
        joined ??= new Mesh { name = "Batch (all parts)" };
        g.CoarseCopies[i] = Take(i + 1, cell, joined, rough, key);
        g.CoarseSlots[i] = slotTable.ToArray();
        g.CoarseRough[i] = g.CoarseCopies[i]!.Of.Rough;
        known?.Drop(frame);
        return (g.CoarseCopies[i]!.Mesh, g.CoarseSlots[i]);
    }

    /// <summary>The cell of a batch's coarse copy at level <paramref name="i"/> + 1, in whole millimetres.</summary>
    private static float CellOf(Batch b, int i) => MathF.Max(MathF.Round(b.LocalBounds.extents.Length() * CoarseCellShares[i] * 1000f), 1f) / 1000f;

    /// <summary>
    /// Makes coarse copies off the main thread (null: on it, when first drawn). A copy being made is stood in for
    /// by the nearest level whose copy is there, or else a welded copy.
    /// </summary>
    internal CoarseBuilds? Builds
    {
        get => builds;
        set { builds = value; partCopies.Builds = value; }
    }
    private CoarseBuilds? builds;

    private readonly List<Pending> pending = new();
    private readonly List<Mesh> adopted = new();

    /// <summary>
    /// The copies made off the main thread that this frame's <see cref="Begin"/> took up (coarse copies of bodies
    /// and welded copies of parts drawn alone): the presenter uploads them before its first draw, while the GL
    /// driver has nothing queued to wait for.
    /// </summary>
    public IReadOnlyList<Mesh> Adopted => adopted;

    /// <summary>The group waits for the copy of <see cref="parts"/> made off the main thread (one build for all that wait for the same).</summary>
    private void Await(Group g, int i, Key key, float cell, CoarseBuilds builds)
    {
        Pending? p = null;
        foreach (var x in pending)
            if (!x.Build.Cancelled && x.Of.Equals(key)) { p = x; break; }
        if (p is null)
        {
            // The snapshot the worker reads: the parts joined now, into a mesh of its own.
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            var snapshot = new Mesh { name = "Batch (all parts)" };
            MeshJoiner.Join(parts, snapshot);
            builds.TookSnapshot(start);
            p = new Pending { Of = key, Build = builds.Start(snapshot, cell, key.Textured, "Batch (coarse)") };
            pending.Add(p);
        }
        p.Waiting.Add((g, i, slotTable.ToArray()));
        g.Building[i] = p;
    }

    /// <summary>
    /// What a group draws at level <paramref name="i"/> + 1 while its copy is being made: at the finest level (still
    /// parts only) its joined mesh; else the nearest level whose copy holds its parts as they are; else a welded
    /// copy made now.
    /// </summary>
    private (Mesh mesh, Material[] slots) Meanwhile(Batch b, Group g, int i)
    {
        if (i + 1 < CoversMovingFrom) return (g.Mesh, g.Slots);
        for (int d = 1; d < CoarseCellShares.Length; d++)
            foreach (int j in (ReadOnlySpan<int>)[i - d, i + d])
                if (j >= CoversMovingFrom - 1 && j < CoarseCellShares.Length && g.CoarseCopies[j] is { } c && !g.CoarseDirty[j])
                    return (c.Mesh, g.CoarseSlots[j]);
        float cell = CellOf(b, i);
        CollectParts(b, g, stillOnly: false, snap: cell * MeshWelder.SimplifyShare);
        joined ??= new Mesh { name = "Batch (all parts)" };
        g.CoarseCopies[i] = Take(i + 1, cell, joined, rough: true);
        g.CoarseSlots[i] = slotTable.ToArray();
        g.CoarseRough[i] = true;
        return (g.CoarseCopies[i]!.Mesh, g.CoarseSlots[i]);
    }

    /// <summary>
    /// The groups waiting for copies made off the main thread take those that are done, a few a frame
    /// (<see cref="CoarseBuilds.TryAdopt"/>: the others keep their stand-ins until a later frame, in the order they
    /// ended); a copy no group still waits for (its parts changed, its body went) is dropped.
    /// </summary>
    private void TakeFinished()
    {
        adopted.Clear();
        if (Builds is not { } builds) return;
        builds.NewFrame();
        if (pending.Count > 0)
        {
            builds.Poll();
            for (int k = 0; k < pending.Count; k++)
            {
                var p = pending[k];
                if (!p.Build.Done) continue;
                if (p.Build.Cancelled)
                {
                    pending.RemoveAt(k--);
                    CoarseBuilds.Discard(p.Build);
                    continue;
                }
                // Failed: asked for again, and made on the main thread. Made of a mesh changed since (a dent; the
                // groups see it only when its part is offered): dropped, and asked for again.
                bool stale = p.Of.Stale;
                if (p.Build.Error is not null || stale)
                {
                    pending.RemoveAt(k--);
                    foreach (var (g, i, _) in p.Waiting) { g.Building[i] = null; g.CoarseDirty[i] = true; }
                    if (stale) CoarseBuilds.Discard(p.Build);
                    continue;
                }
                bool wanted = false, known = pool.ContainsKey(p.Of);
                foreach (var (g, i, _) in p.Waiting) wanted |= !g.CoarseDirty[i];
                // A copy no group will take costs no share of the frame; nor does one another build made meanwhile.
                if (wanted && !known && !builds.TryAdopt(p.Build.Result.vertexCount)) continue;
                pending.RemoveAt(k--);
                SharedMesh? made = null;
                foreach (var (g, i, slots) in p.Waiting)
                {
                    g.Building[i] = null;
                    if (g.CoarseDirty[i]) continue;
                    if (made is null && !pool.TryGetValue(p.Of, out made))
                    {
                        made = new SharedMesh { Mesh = p.Build.Result, Of = p.Of, Pool = pool, Idle = idle };
                        pool[p.Of] = made;
                        adopted.Add(made.Mesh);
                        Joins++;
                    }
                    made.Users++;
                    var previous = g.CoarseCopies[i];
                    g.CoarseCopies[i] = made;
                    g.CoarseSlots[i] = slots;
                    g.CoarseRough[i] = false;
                    previous?.Drop(frame);
                }
                if (made is null || !ReferenceEquals(made.Mesh, p.Build.Result)) EngineObject.DestroyImmediate(p.Build.Result);
            }
        }
        partCopies.TakeFinished(frame, adopted);
    }

    /// <summary>
    /// The parts of <paramref name="g"/> into <see cref="parts"/> and their table into <see cref="slotTable"/>; with
    /// a <paramref name="snap"/>, articulated parts (wheels) at the pose <see cref="Settled"/> gives them.
    /// </summary>
    private void CollectParts(Batch b, Group g, bool stillOnly, float snap = 0f)
    {
        parts.Clear();
        slotTable.Clear();
        foreach (var m in b.Members.Values)
        {
            if (stillOnly && !m.Batched) continue;
            var local = snap > 0f && m.Renderer.articulated ? Settled(m.Local, snap) : m.Local;
            for (int s = 0; s < m.Materials.Length && s < m.Mesh.subMeshCount; s++)
            {
                if (m.Materials[s] is not { } mat || !g.Holds(mat)) continue;
                int slot = slotTable.IndexOf(mat);
                if (slot < 0) { slot = slotTable.Count; slotTable.Add(mat); }
                parts.Add((m.Mesh, s, local, slot));
            }
        }
    }

    /// <summary>Steps of the axle's direction in <see cref="Settled"/> (a sixteenth: about 3.6°).</summary>
    internal const float AxleStep = 1f / 16f;

    /// <summary>
    /// The pose a coarse copy holds an articulated part (a wheel) at: its place rounded to <paramref name="snap"/>, its
    /// axle (the part's X axis) rounded to <see cref="AxleStep"/>, and its turn about the axle the one that puts the
    /// part's Y axis nearest the body's up. A coarse copy shows wheels at the pose they had when it was made, not
    /// turning; made at this pose instead, it is the same for every copy of a body whose wheels are within a step of
    /// one another (the cars of one template driving along), so they share one coarse mesh instead of each making its
    /// own. A pose scaled unevenly across the axle is kept as it is.
    /// </summary>
    internal static Matrix4x4 Settled(in Matrix4x4 m, float snap)
    {
        static float Round(float x) => MathF.Round(x * 4096f) / 4096f;
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        float s1 = r1.Length(), s2 = r2.Length(), s3 = r3.Length();
        if (!(s1 > 1e-6f) || !(MathF.Abs(s2 - s3) <= 1e-3f * MathF.Max(s2, s3))) return m;
        var a = r1 / s1;
        a = new Vector3(MathF.Round(a.X / AxleStep), MathF.Round(a.Y / AxleStep), MathF.Round(a.Z / AxleStep)) * AxleStep;
        if (!(a.LengthSquared() > 1e-6f)) return m;
        a = Vector3.Normalize(a);
        var u = Vector3.UnitY - Vector3.Dot(Vector3.UnitY, a) * a;
        if (u.LengthSquared() < 0.01f) u = Vector3.UnitZ - Vector3.Dot(Vector3.UnitZ, a) * a;
        u = Vector3.Normalize(u);
        // A mirrored part stays mirrored.
        float hand = Vector3.Dot(Vector3.Cross(r1, r2), r3) < 0f ? -1f : 1f;
        var w = Vector3.Cross(a, u) * hand;
        var t = new Vector3(MathF.Round(m.M41 / snap), MathF.Round(m.M42 / snap), MathF.Round(m.M43 / snap)) * snap;
        // Equal poses must compare and hash alike: the scales lose the last bits of their lengths, and adding zero
        // turns a negative zero positive.
        s1 = Round(s1); s2 = Round(s2); s3 = Round(s3);
        a += Vector3.Zero; u += Vector3.Zero; w += Vector3.Zero; t += Vector3.Zero;
        return new Matrix4x4(
            a.X * s1, a.Y * s1, a.Z * s1, 0f,
            u.X * s2, u.Y * s2, u.Z * s2, 0f,
            w.X * s3, w.Y * s3, w.Z * s3, 0f,
            t.X, t.Y, t.Z, 1f);
    }

    private readonly List<Material> slotTable = new();

    private readonly WeldedCopies partCopies = new();

    /// <summary>
    /// What to draw for a part that <see cref="Offer"/> left alone on the body <paramref name="root"/>: on a batch
    /// drawn coarse (the finest level, where moving parts stay apart), a welded copy of its mesh at the batch's cell
    /// (a turning wheel keeps turning, with the detail the distance allows); else the mesh itself.
    /// </summary>
    public Mesh PartToDraw(MeshRenderer r, Mesh mesh, Transform root)
    {
        if (!batches.TryGetValue(root, out var b) || !b.Coarse || !b.Members.TryGetValue(r, out var m) || mesh.NormalSpan.Length != mesh.vertexCount || mesh.isDynamic) return mesh;
        int i = Math.Clamp(b.Level, 1, CoarseCellShares.Length) - 1;
        float scale = MathF.Max(MaxScale(m.Local), 1e-4f);
        float cell = MathF.Max(MathF.Round(b.LocalBounds.extents.Length() * CoarseCellShares[i] / scale * 1000f), 1f) / 1000f;
        int before = partCopies.Made;
        var copy = partCopies.Get(mesh, cell, frame);
        Joins += partCopies.Made - before;
        return copy;
    }



    private Mesh? joined;

    /// <summary>Drops parts and bodies not offered this frame and joins the material groups that changed.</summary>
    public void End()
    {
        foreach (var b in live)
        {
            scratchGone.Clear();
            foreach (var (r, m) in b.Members)
                if (m.Seen != frame) { scratchGone.Add(r); if (m.Batched) b.MarkDirty(m); b.MarkCoarseDirty(m); if (m.Shell) b.Opened = true; }
            foreach (var r in scratchGone) b.Members.Remove(r);
            bool rebuilt = false;
            foreach (var g in b.Groups)
            {
                if (!g.Dirty) continue;
                Join(b, g);
                rebuilt = true;
            }
            if (rebuilt)
            {
                foreach (var g in b.Groups) g.Materials.RemoveAll(mat => !HasPartWith(b, mat));
                b.Groups.RemoveAll(g => { if (!g.Empty || g.Materials.Count > 0) return false; g.Release(frame); return true; });
                UpdateBounds(b);
            }
        }
        // Bodies not seen this frame (destroyed, switched off, out of the scene) give their meshes back.
        scratchRoots.Clear();
        foreach (var (root, b) in batches)
            if (b.Seen != frame) scratchRoots.Add(root);
        foreach (var root in scratchRoots)
        {
            foreach (var g in batches[root].Groups) g.Release(frame);
            batches.Remove(root);
        }
        if (frame % StillFrames == 0)
        {
            partCopies.Trim(frame);
            TrimIdle();
        }
    }

    private readonly List<(Mesh mesh, int sub, Matrix4x4 m, int slot)> parts = new();

    private readonly Dictionary<Key, SharedMesh> pool = new();

    /// <summary>
    /// Frames a coarse copy no body uses is kept for, in case one asks for it again: the cars of a busy road move
    /// through the levels all the time, and a copy made again costs a weld and a simplification each time.
    /// </summary>
    public const int KeepIdleFrames = 3600;
    /// <summary>Most vertices the unused coarse copies may hold together; the longest unused go first.</summary>
    public const int IdleVertexBudget = 400_000;
    private readonly List<SharedMesh> idle = new();

    /// <summary>Destroys the coarse copies no body has used for <see cref="KeepIdleFrames"/>, or the longest unused beyond <see cref="IdleVertexBudget"/>; forgets those taken up again.</summary>
    private void TrimIdle()
    {
        idle.RemoveAll(m => m.Users > 0 || !m.Mesh.IsAlive);
        idle.Sort((a, b) => b.IdleFrom.CompareTo(a.IdleFrom));
        long vertices = 0;
        for (int i = 0; i < idle.Count; i++)
        {
            var m = idle[i];
            vertices += m.Mesh.vertexCount;
            if (vertices <= IdleVertexBudget && frame - m.IdleFrom <= KeepIdleFrames) continue;
            m.Destroy();
        }
        idle.RemoveAll(m => !m.Mesh.IsAlive);
    }

    /// <summary>The last frame a coarse copy was simplified in.</summary>
    private int simplifiedIn = -1;

    /// <summary>Distinct joined and coarse meshes alive (copies of one car share theirs).</summary>
    public int SharedMeshes => pool.Count;

    private void Join(Batch b, Group g)
    {
        g.Dirty = false;
        CollectParts(b, g, stillOnly: true);
        g.Empty = parts.Count == 0;
        var previous = g.Joined;
        g.Joined = g.Empty ? null : Take(0, 0f, null);
        g.JoinedSlots = slotTable.ToArray();
        previous?.Drop(frame);
    }

    /// <summary>The shared mesh made of <see cref="parts"/> with <see cref="slotTable"/> (joined, then for a coarse level welded and simplified, or only welded when <paramref name="rough"/>), made when no body has it yet (<paramref name="keyOfParts"/>: its key, when the caller has it already).</summary>
    private SharedMesh Take(int level, float cell, Mesh? scratch, bool rough = false, Key? keyOfParts = null)
    {
        var key = keyOfParts ?? KeyOf(level, cell, rough);
        if (pool.TryGetValue(key, out var known)) { known.Users++; return known; }
        if (rough)
        {
            var simplified = new Key { Textured = key.Textured, Level = level, Cell = cell, Parts = key.Parts };
            simplified.Seal();
            if (pool.TryGetValue(simplified, out known)) { known.Users++; return known; }
        }
        else if (level > 0) simplifiedIn = frame;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // Coarse copies outlive their last user a while: cars come and go through the levels all the time.
        var made = new SharedMesh { Of = key, Users = 1, Pool = pool, Idle = level > 0 ? idle : null };
        if (level == 0) MeshJoiner.Join(parts, made.Mesh);
        else
        {
            MeshJoiner.Join(parts, scratch!);
            if (rough) MeshWelder.Weld(scratch!, made.Mesh, cell);
            else MeshWelder.Coarse(scratch!, made.Mesh, cell, key.Textured);
            made.Mesh.name = "Batch (coarse)";
        }
        pool[key] = made;
        Joins++;
        int kind = level == 0 ? 0 : rough ? 1 : 2;
        kindMs[kind] += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        kindCount[kind]++;
        return made;
    }

    /// <summary>The key of the shared mesh made of <see cref="parts"/> with <see cref="slotTable"/>.</summary>
    private Key KeyOf(int level, float cell, bool rough)
    {
        var key = new Key { Textured = TexturedSlots(slotTable), Level = level, Cell = cell, Rough = rough, Parts = parts.Select(p => (p.mesh, p.mesh.vertexVersion, p.mesh.topologyVersion, p.sub, p.m, p.slot)).ToArray() };
        key.Seal();
        return key;
    }

    private static bool[] TexturedSlots(List<Material> table)
    {
        var textured = new bool[table.Count];
        for (int i = 0; i < table.Count; i++) textured[i] = table[i].mainTexture is not null;
        return textured;
    }

    private static bool HasPartWith(Batch b, Material mat)
    {
        foreach (var m in b.Members.Values)
            if (Array.IndexOf(m.Materials, mat) >= 0) return true;
        return false;
    }

    private static void UpdateBounds(Batch b)
    {
        b.HasGeometry = false;
        foreach (var g in b.Groups)
        {
            if (g.Empty || g.Mesh.vertexCount == 0) continue;
            var gb = g.Mesh.bounds;
            if (!b.HasGeometry) { b.LocalBounds = gb; b.HasGeometry = true; }
            else b.LocalBounds.Encapsulate(gb);
        }
    }

    /// <summary>The part's matrix in the frame of <paramref name="root"/>, composed from the local poses between them.</summary>
    internal static Matrix4x4 LocalIn(Transform t, Transform root)
    {
        var m = Matrix4x4.Identity;
        for (var x = t; x is not null && !ReferenceEquals(x, root); x = x.parentTransform)
            m *= Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(x.localRotation) * Matrix4x4.CreateTranslation(x.localPosition);
        return m;
    }

    /// <summary>Equal within 0.1 mm and a hundredth of a degree: a wheel creeping on a parked car stays joined.</summary>
    private static bool Same(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    private static bool SameMaterials(Material[] now, Material?[] was)
    {
        if (now.Length != was.Length) return false;
        for (int i = 0; i < now.Length; i++)
        {
            var x = now[i] is { IsAlive: true } a ? a : null;
            if (!ReferenceEquals(x, was[i])) return false;
        }
        return true;
    }

    private static bool TwoSided(DrawClass[] classes)
    {
        foreach (var c in classes)
            if (c.DoubleSided) return true;
        return false;
    }

    private static DrawClass[] ClassesOf(Material[] mats)
    {
        var c = new DrawClass[mats.Length];
        for (int i = 0; i < mats.Length; i++) c[i] = mats[i] is { IsAlive: true } a ? DrawClass.Of(a) : default;
        return c;
    }

    private static bool SameClasses(Material[] now, DrawClass[] was)
    {
        if (now.Length != was.Length) return false;
        for (int i = 0; i < now.Length; i++)
            if (now[i] is { IsAlive: true } a && !DrawClass.Of(a).Equals(was[i])) return false;
        return true;
    }

    private static Material?[] Copy(Material[] mats)
    {
        var c = new Material?[mats.Length];
        for (int i = 0; i < mats.Length; i++) c[i] = mats[i] is { IsAlive: true } a ? a : null;
        return c;
    }
}
