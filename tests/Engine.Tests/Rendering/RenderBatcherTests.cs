namespace Engine.Tests.Rendering;

/// <summary>Joining a body's parts into one mesh per draw class, and letting the moving ones out.</summary>
public sealed class RenderBatcherTests
{
    private static readonly Material Paint = new(new Color(0.8f, 0.1f, 0.1f)) { name = "Paint" };
    private static readonly Material Trim = new(new Color(0.1f, 0.1f, 0.1f)) { name = "Trim", smoothness = 0.2f };
    // Drawn from both sides: another draw class than the paint.
    private static readonly Material Chrome = new(new Color(0.9f, 0.9f, 0.9f)) { name = "Chrome", doubleSided = true };

    /// <summary>A part of <paramref name="root"/> at <paramref name="at"/> drawing <paramref name="mesh"/> with <paramref name="mats"/>.</summary>
    private static MeshRenderer PartOf(GameObject root, string name, Mesh mesh, Vector3 at, params Material[] mats)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = mats;
        return r;
    }

    /// <summary>A body with a box part in paint, a door (trim) and a bumper whose second submesh is chrome.</summary>
    private sealed class Car
    {
        public readonly GameObject Root = new("Car");
        public readonly MeshRenderer Shell, Door, Bumper;
        public readonly Mesh ShellMesh = PrimitiveMeshes.Box(new Vector3(2f, 1f, 4f));
        public readonly Mesh BumperMesh = PrimitiveMeshes.Box(new Vector3(2f, 0.3f, 0.3f));

        public Car(Vector3 at)
        {
            Root.transform.position = at;
            Root.AddComponent<Rigidbody>().isKinematic = true;
            Shell = Part("Shell", ShellMesh, Vector3.Zero, Paint);
            Door = Part("Door", PrimitiveMeshes.Box(new Vector3(0.1f, 0.8f, 1f)), new Vector3(1.05f, 0f, 0.3f), Trim);
            // The bumper's last two faces are its chrome strip.
            var tris = BumperMesh.triangles;
            BumperMesh.subMeshCount = 2;
            BumperMesh.SetTriangles(tris[..^12], 0);
            BumperMesh.SetTriangles(tris[^12..], 1);
            Bumper = Part("Bumper", BumperMesh, new Vector3(0f, -0.3f, 2.1f), Paint, Chrome);
        }

        private MeshRenderer Part(string name, Mesh mesh, Vector3 at, params Material[] mats) => PartOf(Root, name, mesh, at, mats);

        public MeshRenderer[] Parts => [Shell, Door, Bumper];
    }

    private static RenderBatcher.Use[] Frame(RenderBatcher b, Car car, Vector3 eye, float metresPerPixel = 0f, params MeshRenderer[] skip)
    {
        b.Begin(eye, metresPerPixel);
        var uses = car.Parts.Where(p => !skip.Contains(p)).Select(p => b.Offer(p, p.GetComponent<MeshFilter>()!.sharedMesh!, car.Root.transform)).ToArray();
        b.End();
        return uses;
    }

    private static RenderBatcher.Group GroupOf(RenderBatcher b, Material m) => b.Live.Single().Groups.Single(g => g.Holds(m));

    private static HostFixture Scene()
    {
        var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        return t;
    }

    [Fact]
    public void Still_parts_join_into_one_mesh_per_draw_class_in_the_body_s_frame_each_vertex_naming_its_material()
    {
        using var t = Scene();
        var car = new Car(new Vector3(500f, 0f, -300f));
        var b = new RenderBatcher();
        Assert.All(Frame(b, car, Vector3.Zero), u => Assert.Equal(RenderBatcher.Use.Joined, u));

        var paint = GroupOf(b, Paint);
        var chrome = GroupOf(b, Chrome);
        Assert.Same(paint, GroupOf(b, Trim));
        Assert.Equal(2, b.Live.Single().Groups.Count);
        // Paint and trim: the shell, the door and the bumper's painted faces; chrome: only the strip's eight corners.
        int bumperPaintVerts = car.BumperMesh.GetTriangles(0).Distinct().Count();
        Assert.Equal(car.ShellMesh.vertexCount + 24 + bumperPaintVerts, paint.Mesh.vertexCount);
        Assert.Equal(car.BumperMesh.GetTriangles(1).Distinct().Count(), chrome.Mesh.vertexCount);
        // Each vertex names its material in the group's table: the door's 24 are the trim.
        var slots = paint.Mesh.SlotSpan.ToArray();
        Assert.Equal(paint.Mesh.vertexCount, slots.Length);
        Assert.Equal(24, slots.Count(s => ReferenceEquals(paint.Slots[(int)s], Trim)));
        Assert.Equal(paint.Mesh.vertexCount - 24, slots.Count(s => ReferenceEquals(paint.Slots[(int)s], Paint)));
        // Drawn with the body's matrix, every joined vertex lies where the part draws it.
        var root = car.Root.transform.localToWorldMatrix;
        var doorWorld = car.Door.GetComponent<MeshFilter>()!.sharedMesh!.vertices.Select(v => car.Door.transform.TransformPoint(v)).ToList();
        var joinedWorld = paint.Mesh.vertices.Select(v => Vector3.Transform(v, root)).ToList();
        Assert.All(doorWorld, w => Assert.Contains(joinedWorld, j => Vector3.Distance(j, w) < 1e-3f));

        // Moving the whole body rejoins nothing.
        int joins = b.Joins;
        car.Root.transform.SetPositionAndRotation(new Vector3(520f, 0f, -280f), Mathf.Euler(0, 40, 0));
        Assert.All(Frame(b, car, Vector3.Zero), u => Assert.Equal(RenderBatcher.Use.Joined, u));
        Assert.Equal(joins, b.Joins);
    }

    [Fact]
    public void A_part_that_moves_changes_material_or_mesh_is_drawn_alone_until_it_has_been_still_a_while()
    {
        using var t = Scene();
        var car = new Car(Vector3.Zero);
        var b = new RenderBatcher();
        Frame(b, car, Vector3.Zero);
        int paintVerts = GroupOf(b, Paint).Mesh.vertexCount;

        // The door swings: it is drawn alone at once and the paint is joined without it; the chrome is not touched.
        var chromeMesh = GroupOf(b, Chrome).Mesh;
        int chromeTopology = chromeMesh.topologyVersion;
        car.Door.transform.localRotation = Mathf.Euler(0, 30, 0);
        var uses = Frame(b, car, Vector3.Zero);
        Assert.Equal([RenderBatcher.Use.Joined, RenderBatcher.Use.Alone, RenderBatcher.Use.Joined], uses);
        Assert.Equal(paintVerts - 24, GroupOf(b, Paint).Mesh.vertexCount);
        Assert.Equal(chromeTopology, chromeMesh.topologyVersion);
        for (int i = 1; i < RenderBatcher.StillFrames; i++) Assert.Equal(RenderBatcher.Use.Alone, Frame(b, car, Vector3.Zero)[1]);
        Assert.Equal(RenderBatcher.Use.Joined, Frame(b, car, Vector3.Zero)[1]);
        Assert.Equal(paintVerts, GroupOf(b, Paint).Mesh.vertexCount);

        // A lamp switched on (a new material) and a dent (new vertices) each take their part out too.
        car.Bumper.sharedMaterials = [Paint, Paint];
        Assert.Equal(RenderBatcher.Use.Alone, Frame(b, car, Vector3.Zero)[2]);
        var v = car.ShellMesh.vertices;
        v[0] += new Vector3(0f, -0.1f, 0f);
        car.ShellMesh.vertices = v;
        Assert.Equal(RenderBatcher.Use.Alone, Frame(b, car, Vector3.Zero)[0]);
    }

    [Fact]
    public void An_articulated_part_stays_out_of_the_joined_mesh_so_copies_resting_it_at_different_places_share_one()
    {
        using var t = Scene();
        var cars = new[] { new Car(Vector3.Zero), new Car(new Vector3(6f, 0f, 0f)) };
        // Copies of one body: the second draws the first's meshes.
        for (int i = 0; i < 3; i++) cars[1].Parts[i].GetComponent<MeshFilter>()!.sharedMesh = cars[0].Parts[i].GetComponent<MeshFilter>()!.sharedMesh;
        foreach (var c in cars) c.Door.articulated = true;
        var b = new RenderBatcher();
        void Frame2()
        {
            b.Begin(Vector3.Zero, 0f);
            foreach (var c in cars)
                foreach (var p in c.Parts) b.Offer(p, p.GetComponent<MeshFilter>()!.sharedMesh!, c.Root.transform);
            b.End();
        }
        Frame2();
        int shared = b.SharedMeshes;
        Assert.Single(b.Live.Select(x => x.Groups.Single(g => g.Holds(Paint)).Mesh).Distinct());
        // Each copy's door comes to rest at its own angle and stays there well past the still frames.
        cars[0].Door.transform.localRotation = Mathf.Euler(0, 12, 0);
        cars[1].Door.transform.localRotation = Mathf.Euler(0, 31, 0);
        for (int i = 0; i < 3 * RenderBatcher.StillFrames; i++) Frame2();

        Assert.Equal(shared, b.SharedMeshes);
        Assert.All(cars, c => Assert.Equal(RenderBatcher.Use.Alone, b.Offer(c.Door, c.Door.GetComponent<MeshFilter>()!.sharedMesh!, c.Root.transform)));
        var paints = b.Live.Select(x => x.Groups.Single(g => g.Holds(Paint)).Mesh).Distinct().ToList();
        Assert.Single(paints);
        Assert.Equal(cars[0].ShellMesh.vertexCount + cars[0].BumperMesh.GetTriangles(0).Distinct().Count(), paints[0].vertexCount);
    }

    [Fact]
    public void Far_away_the_batch_covers_even_its_moving_parts_with_a_coarse_copy_and_a_body_gone_gives_back_its_meshes()
    {
        using var t = Scene();
        var car = new Car(Vector3.Zero);
        var b = new RenderBatcher();
        float mpp = 2f * MathF.Tan(30f * Mathf.Deg2Rad) / 720f;
        Frame(b, car, new Vector3(0, 2, -10f), mpp);
        car.Door.transform.localRotation = Mathf.Euler(0, 30, 0);
        // Near, at the finest coarse level, the still parts are in the coarse copy and the swinging door is drawn alone.
        Assert.Equal([RenderBatcher.Use.Covered, RenderBatcher.Use.Alone, RenderBatcher.Use.Covered], Frame(b, car, new Vector3(0, 2, -10f), mpp));
        Assert.Equal(1, b.Live.Single().Level);
        Assert.Equal(car.ShellMesh.vertexCount + car.BumperMesh.GetTriangles(0).Distinct().Count(), b.CoarseOf(b.Live.Single(), GroupOf(b, Paint)).SlotSpan.Length);
        // The door is drawn from a welded copy of its own mesh there, and from its mesh when the body is near.
        var doorMesh = car.Door.GetComponent<MeshFilter>()!.sharedMesh!;
        var doorCopy = b.PartToDraw(car.Door, doorMesh, car.Root.transform);
        Assert.NotSame(doorMesh, doorCopy);
        Assert.Equal(doorMesh.subMeshCount, doorCopy.subMeshCount);
        Frame(b, car, new Vector3(0, 2, -3f), mpp);
        Assert.Same(doorMesh, b.PartToDraw(car.Door, doorMesh, car.Root.transform));

        var uses = Frame(b, car, new Vector3(0, 2, -400f), mpp);
        Assert.All(uses, u => Assert.Equal(RenderBatcher.Use.Covered, u));
        var batch = b.Live.Single();
        Assert.True(batch.Level > 0);
        var paint = GroupOf(b, Paint);
        var coarse = b.CoarseOf(batch, paint);
        Assert.InRange(coarse.vertexCount, 1, paint.Mesh.vertexCount + 24);
        Assert.True(coarse.bounds.size.Z > 4f, "the coarse copy keeps the car's length");

        // The door came off (no longer offered), then the whole car went: its meshes are given back.
        Frame(b, car, new Vector3(0, 2, -10f), mpp, skip: car.Door);
        Assert.Equal(car.ShellMesh.vertexCount + car.BumperMesh.GetTriangles(0).Distinct().Count(), GroupOf(b, Paint).Mesh.vertexCount);
        var meshes = b.Live.Single().Groups.Select(g => g.Mesh).ToList();
        b.Begin(Vector3.Zero, mpp);
        b.End();
        Assert.Empty(b.Live);
        Assert.All(meshes, m => Assert.False(m.IsAlive));
    }

    [Fact]
    public void A_coarse_copy_keeps_each_submesh_and_never_welds_vertices_of_two_materials_together()
    {
        // Two fine plates in one place, one per submesh, each vertex naming another material slot.
        var plate = PrimitiveMeshes.Plane(1f, 1f, 8);
        int n = plate.vertexCount;
        var src = new Mesh();
        src.SetVertices(plate.vertices.Concat(plate.vertices).ToArray());
        src.SetNormals(plate.normals.Concat(plate.normals).ToArray());
        src.SetSlots(Enumerable.Range(0, 2 * n).Select(i => i < n ? 0f : 1f).ToArray());
        src.subMeshCount = 2;
        src.SetTriangles(plate.triangles, 0);
        src.SetTriangles(plate.triangles.Select(i => i + n).ToArray(), 1);

        var coarse = new Mesh();
        MeshWelder.Weld(src, coarse, 0.3f);
        Assert.Equal(2, coarse.subMeshCount);
        var slots = coarse.SlotSpan.ToArray();
        // Each plate's vertices weld among themselves (a few per cell) but never with the other's in the same place.
        for (int s = 0; s < 2; s++)
        {
            var used = coarse.GetTriangles(s).Distinct().ToArray();
            Assert.NotEmpty(used);
            Assert.All(used, v => Assert.Equal(s, slots[v]));
        }
        Assert.True(coarse.vertexCount < src.vertexCount);
    }

    [Fact]
    public void A_dent_shows_in_the_coarse_copy_of_a_body_seen_from_afar()
    {
        using var t = Scene();
        var root = new GameObject("Body");
        root.AddComponent<Rigidbody>().isKinematic = true;
        var part = new GameObject("Shell");
        part.transform.SetParent(root.transform, false);
        var mesh = PrimitiveMeshes.Sphere(1f, 24, 32);
        mesh.MarkDynamic();
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = part.AddComponent<MeshRenderer>();
        r.sharedMaterials = [Paint];
        // A still part around it (its box holds the shell's) keeps the body's batch and coarse level while the
        // shell is reshaped; its front face stands 10 cm before the shell's.
        var roof = new GameObject("Frame");
        roof.transform.SetParent(root.transform, false);
        roof.transform.localPosition = new Vector3(-0.4f, 0f, 0f);
        var roofMesh = PrimitiveMeshes.Box(new Vector3(3f, 2.2f, 2.2f));
        roof.AddComponent<MeshFilter>().sharedMesh = roofMesh;
        var roofRenderer = roof.AddComponent<MeshRenderer>();
        roofRenderer.sharedMaterials = [Paint];
        var b = new RenderBatcher();
        float mpp = 2f * MathF.Tan(30f * Mathf.Deg2Rad) / 720f;
        Mesh Copy() => b.CoarseOf(b.Live.Single(), b.Live.Single().Groups.Single());
        // The front of the shell (around +X) as the coarse copy has it: the least X near the axis.
        float Front()
        {
            b.Begin(new Vector3(16f, 0f, 0f), mpp);
            Assert.Equal(RenderBatcher.Use.Covered, b.Offer(r, mesh, root.transform));
            b.Offer(roofRenderer, roofMesh, root.transform);
            b.End();
            Assert.Equal(2, b.Live.Single().Level);
            var copy = Copy();
            Assert.True(copy.vertexCount <= mesh.vertexCount);
            return copy.VertexSpan.ToArray().Where(p => p.X > 0f && MathF.Abs(p.Y) < 0.15f && MathF.Abs(p.Z) < 0.15f).Min(p => p.X);
        }
        // The first frame joins the body, the next ones see it coarse.
        b.Begin(new Vector3(16f, 0f, 0f), mpp);
        b.Offer(r, mesh, root.transform);
        b.Offer(roofRenderer, roofMesh, root.transform);
        b.End();
        Assert.True(Front() > 0.97f);
        // A knock pushes the front in by 15 cm, and the next frame by 15 more: the copy made right after the first
        // is only welded (more vertices), and simplified again once the shell has been still a while.
        for (int knock = 1; knock <= 2; knock++)
        {
            mesh.SetVertices(mesh.vertices.Select(p =>
            {
                float d = Vector3.Distance(p, Vector3.UnitX);
                return d < 0.4f ? p - Vector3.Normalize(p) * 0.15f * (1f - d / 0.4f) : p;
            }).ToArray());
            mesh.RecalculateNormals();
            Assert.InRange(Front(), 1f - 0.15f * knock - 0.08f, 1f - 0.15f * knock + 0.08f);
        }
        int welded = Copy().vertexCount;
        for (int f = 0; f < RenderBatcher.StillFrames; f++) Front();
        Assert.InRange(Front(), 0.62f, 0.78f);
        Assert.True(Copy().vertexCount < welded, $"{Copy().vertexCount} vertices once still, {welded} right after the knocks");
    }

    [Fact]
    public void One_coarse_copy_a_frame_is_simplified_the_others_are_welded_until_then_and_copies_of_one_body_share_theirs()
    {
        using var t = Scene();
        (MeshRenderer shell, MeshRenderer frame, GameObject root) Body(Mesh shellMesh, Mesh frameMesh, float z)
        {
            var root = new GameObject("Body");
            root.transform.position = new Vector3(0f, 0f, z);
            root.AddComponent<Rigidbody>().isKinematic = true;
            MeshRenderer Part(string name, Mesh mesh, Vector3 at) => PartOf(root, name, mesh, at, Paint);
            return (Part("Shell", shellMesh, Vector3.Zero), Part("Frame", frameMesh, new Vector3(-0.4f, 0f, 0f)), root);
        }
        var frameMesh = PrimitiveMeshes.Box(new Vector3(3f, 2.2f, 2.2f));
        var sphere = PrimitiveMeshes.Sphere(1f, 24, 32);
        var other = PrimitiveMeshes.Sphere(1f, 20, 40);
        var bodies = new[] { Body(sphere, frameMesh, 0f), Body(sphere, frameMesh, 0.001f), Body(other, frameMesh, -0.001f) };
        var b = new RenderBatcher();
        float mpp = 2f * MathF.Tan(30f * Mathf.Deg2Rad) / 720f;
        Mesh[] Copies()
        {
            b.Begin(new Vector3(16f, 0f, 0f), mpp);
            foreach (var (shell, frame, root) in bodies)
            {
                b.Offer(shell, shell.GetComponent<MeshFilter>()!.sharedMesh!, root.transform);
                b.Offer(frame, frameMesh, root.transform);
            }
            b.End();
            return b.Live.Select(x => b.CoarseOf(x, x.Groups.Single())).ToArray();
        }
        Copies();
        var first = Copies();
        // The two copies of one body share one simplified copy; the other body's, asked for in the same frame, is welded.
        Assert.Same(first[0], first[1]);
        int welded = first[2].vertexCount;
        for (int f = 0; f < RenderBatcher.StillFrames; f++) Copies();
        var later = Copies();
        Assert.Same(first[0], later[0]);
        Assert.True(later[2].vertexCount < welded, $"{later[2].vertexCount} vertices later, {welded} at first");
    }

    /// <summary>A round body (a fine sphere in a box frame, both paint) at the origin, its batch and its one group seen from <paramref name="eye"/>.</summary>
    private sealed class RoundBody
    {
        public readonly GameObject Root = new("Body");
        public readonly Mesh Shell = PrimitiveMeshes.Sphere(1f, 24, 32);
        public readonly Mesh Box = PrimitiveMeshes.Box(new Vector3(3f, 2.2f, 2.2f));
        private readonly MeshRenderer shell, frame;

        public RoundBody()
        {
            Root.AddComponent<Rigidbody>().isKinematic = true;
            Shell.MarkDynamic();
            shell = Part("Shell", Shell, Vector3.Zero);
            frame = Part("Frame", Box, new Vector3(-0.4f, 0f, 0f));
        }

        private MeshRenderer Part(string name, Mesh mesh, Vector3 at) => PartOf(Root, name, mesh, at, Paint);

        /// <summary>One frame seen from <paramref name="eye"/> (x metres away, 720 lines, 60°); null when the body is not offered (gone); returns what its group draws.</summary>
        public Mesh? Frame(RenderBatcher b, float? eye)
        {
            b.Begin(new Vector3(eye ?? 16f, 0f, 0f), MetresPerPixel);
            if (eye is null) { b.End(); return null; }
            Offer(b);
            b.End();
            return Drawn(b);
        }

        public const float MetresPerPixel = 2f * 0.57735026f / 720f;

        public void Offer(RenderBatcher b)
        {
            b.Offer(shell, Shell, Root.transform);
            b.Offer(frame, Box, Root.transform);
        }

        /// <summary>What its group draws this frame (after <see cref="RenderBatcher.End"/>).</summary>
        public Mesh Drawn(RenderBatcher b)
        {
            var batch = b.Live.Single(x => ReferenceEquals(x.Root, Root.transform));
            return b.Drawn(batch, batch.Groups.Single()).mesh;
        }

        public void Dent()
        {
            Shell.SetVertices(Shell.vertices.Select(p => Vector3.Distance(p, Vector3.UnitX) < 0.4f ? p * 0.8f : p).ToArray());
            Shell.RecalculateNormals();
        }
    }

    private static void AssertSameMesh(Mesh expected, Mesh actual)
    {
        Assert.Equal(expected.VertexSpan.ToArray(), actual.VertexSpan.ToArray());
        Assert.Equal(expected.NormalSpan.ToArray(), actual.NormalSpan.ToArray());
        Assert.Equal(expected.UvSpan.ToArray(), actual.UvSpan.ToArray());
        Assert.Equal(expected.SlotSpan.ToArray(), actual.SlotSpan.ToArray());
        Assert.Equal(expected.subMeshCount, actual.subMeshCount);
        for (int s = 0; s < expected.subMeshCount; s++) Assert.Equal(expected.GetTriangles(s), actual.GetTriangles(s));
    }

    [Theory]
    [InlineData(16f, 2)]
    [InlineData(9f, 1)]
    public void A_coarse_copy_made_off_the_main_thread_is_the_one_made_on_it_and_until_then_the_body_draws_what_stands_in(float eye, int level)
    {
        using var t = Scene();
        var onMain = new RenderBatcher();
        var body = new RoundBody();
        body.Frame(onMain, eye);
        var expected = body.Frame(onMain, eye)!;
        Assert.Equal(level, onMain.Live.Single().Level);

        using var builds = new CoarseBuilds();
        var off = new RenderBatcher { Builds = builds };
        body.Frame(off, eye);
        var meanwhile = body.Frame(off, eye)!;
        var group = off.Live.Single().Groups.Single();
        // Until the copy is there: at the finest level (still parts only) the joined mesh, else a welded copy.
        if (level == 1) Assert.Same(group.Mesh, meanwhile);
        else Assert.InRange(meanwhile.vertexCount, expected.vertexCount + 1, body.Shell.vertexCount + body.Box.vertexCount);
        builds.WaitAll();
        var made = body.Frame(off, eye)!;
        AssertSameMesh(expected, made);
        Assert.Equal(0, off.BuildsByKind[2]);
        Assert.Equal(1, builds.Made);
        // A second body of the same parts shares it, with no build.
        Assert.Same(made, body.Frame(off, eye));
    }

    /// <summary>
    /// What a build runs in these tests: it records the copy it makes into <paramref name="into"/>, says so on
    /// <paramref name="started"/>, waits for <paramref name="gate"/>, then throws (<paramref name="fail"/>) or makes the
    /// copy as the builds do.
    /// </summary>
    private static Action<Mesh, Mesh, float, bool[]?> Recording(List<Mesh> into, ManualResetEventSlim? gate = null, ManualResetEventSlim? started = null, bool fail = false)
        => (source, result, cell, keepUv) =>
        {
            lock (into) into.Add(result);
            started?.Set();
            gate?.Wait();
            if (fail) throw new InvalidOperationException("broken");
            MeshWelder.Coarse(source, result, cell, keepUv);
        };

    public enum InFlight { PartsChange, BodyGoes, WorkerThrows }

    [Theory]
    [InlineData(InFlight.PartsChange)]
    [InlineData(InFlight.BodyGoes)]
    [InlineData(InFlight.WorkerThrows)]
    public void A_copy_being_made_off_the_main_thread_is_dropped_when_its_parts_change_or_its_body_goes_and_a_failed_build_is_made_on_the_main_thread(InFlight what)
    {
        using var t = Scene();
        var body = new RoundBody();
        using var gate = new ManualResetEventSlim(false);
        using var started = new ManualResetEventSlim(false);
        var into = new List<Mesh>();
        using var builds = new CoarseBuilds();
        builds.Make = Recording(into, gate, started, fail: what == InFlight.WorkerThrows);
        var b = new RenderBatcher { Builds = builds };
        body.Frame(b, 16f);
        body.Frame(b, 16f);
        Assert.Equal(1, builds.Running);
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        if (what == InFlight.PartsChange) body.Dent();
        var drawn = body.Frame(b, what == InFlight.BodyGoes ? null : 16f);
        gate.Set();
        builds.WaitAll();
        // The copy asked for again soon after the last is welded first, and simplified once the parts were still a while.
        for (int f = 0; f <= RenderBatcher.StillFrames; f++) drawn = body.Frame(b, what == InFlight.BodyGoes ? null : 16f);
        builds.WaitAll();
        drawn = body.Frame(b, what == InFlight.BodyGoes ? null : 16f);

        var onMain = new RenderBatcher();
        body.Frame(onMain, 16f);
        var expected = body.Frame(onMain, 16f)!;
        switch (what)
        {
            case InFlight.PartsChange:
                // The copy of the parts before the dent is dropped; the one asked for after it is drawn.
                Assert.Equal(2, into.Count);
                Assert.False(into[0].IsAlive);
                Assert.Same(into[1], drawn);
                AssertSameMesh(expected, drawn!);
                break;
            case InFlight.BodyGoes:
                Assert.Single(into);
                Assert.False(into[0].IsAlive);
                Assert.Empty(b.Live);
                Assert.Equal(0, builds.Running);
                break;
            case InFlight.WorkerThrows:
                Assert.True(builds.Failed);
                Assert.Single(t.Host.Log, l => l.Message.Contains("could not be made off the main thread", StringComparison.Ordinal));
                Assert.False(into[0].IsAlive);
                // Made on the main thread instead.
                AssertSameMesh(expected, drawn!);
                Assert.Single(into);
                break;
        }
    }

    public enum Share { OneCopyAFrame, FewVerticesAFrame, PartsChangeWhileWaiting }

    [Theory]
    [InlineData(Share.OneCopyAFrame)]
    [InlineData(Share.FewVerticesAFrame)]
    [InlineData(Share.PartsChangeWhileWaiting)]
    public void Copies_that_end_together_are_taken_up_a_few_a_frame_the_rest_keeping_their_stand_ins_and_one_whose_parts_changed_meanwhile_is_dropped(Share what)
    {
        using var t = Scene();
        var bodies = new[] { new RoundBody(), new RoundBody() };
        using var gate = new ManualResetEventSlim(false);
        var into = new List<Mesh>();
        // Either bound holds the second copy back: one a frame, or the first of a frame only once it is over the vertices.
        using var builds = new CoarseBuilds { MaxAdoptions = what == Share.FewVerticesAFrame ? 3 : 1, AdoptionVertices = what == Share.FewVerticesAFrame ? 1 : 100_000 };
        builds.Make = Recording(into, gate);
        var b = new RenderBatcher { Builds = builds };
        var taken = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        Mesh[] Frame()
        {
            b.Begin(new Vector3(16f, 0f, 0f), RoundBody.MetresPerPixel);
            taken.UnionWith(b.Adopted);
            foreach (var body in bodies) body.Offer(b);
            b.End();
            var drawn = bodies.Select(x => x.Drawn(b)).ToArray();
            // A copy made off the main thread is drawn only once it was handed over for upload, in that frame or before.
            foreach (var m in drawn)
                lock (into) Assert.True(!into.Contains(m) || taken.Contains(m), "a copy was drawn before it was taken up");
            return drawn;
        }
        Frame();
        var standIns = Frame();
        Assert.True(SpinWait.SpinUntil(() => { lock (into) return into.Count == 2; }, TimeSpan.FromSeconds(30)));
        gate.Set();
        builds.WaitAll();

        var first = Frame();
        Assert.Single(b.Adopted);
        Assert.Same(b.Adopted[0], first[0]);
        // The other copy is made but waits: its body keeps what stood in for it.
        Assert.Same(standIns[1], first[1]);
        var waiting = into.Single(m => !ReferenceEquals(m, first[0]));
        Assert.True(waiting.IsAlive);

        if (what == Share.PartsChangeWhileWaiting) bodies[1].Dent();
        var second = Frame();
        if (what != Share.PartsChangeWhileWaiting)
        {
            Assert.Same(waiting, Assert.Single(b.Adopted));
            Assert.Same(waiting, second[1]);
        }
        else
        {
            // Made of the parts before the dent: never taken up, destroyed.
            Assert.Empty(b.Adopted);
            Assert.False(waiting.IsAlive);
            Assert.NotSame(waiting, second[1]);
            for (int f = 0; f <= RenderBatcher.StillFrames; f++) Frame();
            builds.WaitAll();
            second = Frame();
            Assert.Equal(3, into.Count);
            Assert.Same(into[2], second[1]);
            Assert.DoesNotContain(waiting, taken);
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            var onMain = new RenderBatcher();
            bodies[i].Frame(onMain, 16f);
            AssertSameMesh(bodies[i].Frame(onMain, 16f)!, i == 0 ? first[0] : second[1]);
        }
    }

    [Fact]
    public void Far_copies_of_one_body_share_a_coarse_copy_whatever_their_wheels_spin_and_their_lamps_own_each_drawn_with_its_own_materials()
    {
        using var t = Scene();
        var cars = new[] { new Car(new Vector3(0f, 0f, 400f)), new Car(new Vector3(6f, 0f, 400f)), new Car(new Vector3(-6f, 0f, 400f)) };
        for (int c = 1; c < cars.Length; c++)
            for (int i = 0; i < 3; i++) cars[c].Parts[i].GetComponent<MeshFilter>()!.sharedMesh = cars[0].Parts[i].GetComponent<MeshFilter>()!.sharedMesh;
        // The door stands for a wheel: it turns about its own X axis, each copy's by another angle, a hair apart.
        foreach (var c in cars) c.Door.articulated = true;
        cars[0].Door.transform.localRotation = Mathf.Euler(20, 0, 0);
        cars[1].Door.transform.localRotation = Mathf.Euler(110, 0, 0);
        cars[1].Door.transform.localPosition += new Vector3(0f, 0.001f, 0f);
        // The second copy's chrome is a material of its own (as a lamp fading its own lens); the third's wheel steers.
        var ownChrome = new Material(Chrome) { name = "Chrome (own)" };
        cars[1].Bumper.sharedMaterials = [Paint, ownChrome];
        cars[2].Door.transform.localRotation = Mathf.Euler(20, 30, 0);
        var b = new RenderBatcher();
        float mpp = 2f * MathF.Tan(30f * Mathf.Deg2Rad) / 720f;
        void Frame3(params Car[] shown)
        {
            b.Begin(Vector3.Zero, mpp);
            foreach (var c in shown)
                foreach (var p in c.Parts) b.Offer(p, p.GetComponent<MeshFilter>()!.sharedMesh!, c.Root.transform);
            b.End();
        }
        RenderBatcher.Batch BatchOf(Car c) => b.Live.Single(x => ReferenceEquals(x.Root, c.Root.transform));
        Mesh PaintCopy(Car c) => b.CoarseOf(BatchOf(c), BatchOf(c).Groups.Single(g => g.Holds(Paint)));
        Frame3(cars);
        Frame3(cars);
        Assert.All(cars, c => Assert.True(BatchOf(c).Level >= RenderBatcher.CoversMovingFrom));
        Assert.Same(PaintCopy(cars[0]), PaintCopy(cars[1]));
        Assert.NotSame(PaintCopy(cars[0]), PaintCopy(cars[2]));
        // One chrome mesh, each copy drawing it with its own table.
        var chrome0 = b.Drawn(BatchOf(cars[0]), BatchOf(cars[0]).Groups.Single(g => g.Holds(Chrome)));
        var chrome1 = b.Drawn(BatchOf(cars[1]), BatchOf(cars[1]).Groups.Single(g => g.Holds(ownChrome)));
        Assert.Same(chrome0.mesh, chrome1.mesh);
        Assert.Same(Chrome, Assert.Single(chrome0.slots));
        Assert.Same(ownChrome, Assert.Single(chrome1.slots));

        // The second copy leaves (back to its pool) and comes back a while later: its copies were kept, nothing is made again.
        var shared = PaintCopy(cars[0]);
        int joins = b.Joins;
        for (int f = 0; f < 3 * RenderBatcher.StillFrames; f++) Frame3(cars[0], cars[2]);
        Frame3(cars);
        Frame3(cars);
        Assert.Same(shared, PaintCopy(cars[1]));
        Assert.Equal(joins, b.Joins);
    }

    /// <summary>Spin about the axle (X), steer about Y, and a mirrored wheel (scaled -1 across).</summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(37f, 0f, false)]
    [InlineData(200f, 12f, false)]
    [InlineData(95f, -25f, true)]
    public void A_settled_wheel_keeps_its_axle_place_and_mirroring_and_loses_only_its_spin(float spin, float steer, bool mirrored)
    {
        Matrix4x4 Pose(float turn) => Matrix4x4.CreateScale(mirrored ? -1f : 1f, 1f, 1f) * Matrix4x4.CreateRotationX(turn * Mathf.Deg2Rad)
            * Matrix4x4.CreateRotationY(steer * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(0.8f, 0.33f, 1.4f);
        const float snap = 0.02f;
        var m = Pose(spin);
        var s = RenderBatcher.Settled(m, snap);
        // Points on the axle stay where they were (within the steps); the wheel is no more turned inside out than before.
        foreach (var x in new[] { -0.1f, 0.1f })
            Assert.InRange(Vector3.Distance(Vector3.Transform(new Vector3(x, 0, 0), s), Vector3.Transform(new Vector3(x, 0, 0), m)), 0f, snap + 0.1f * RenderBatcher.AxleStep);
        Assert.Equal(MathF.Sign(m.GetDeterminant()), MathF.Sign(s.GetDeterminant()));
        Assert.Equal(1f, MathF.Abs(s.GetDeterminant()), 3);
        // Any other spin settles to the very same pose (compared and hashed alike).
        var other = RenderBatcher.Settled(Pose(spin + 133f), snap);
        Assert.Equal(s, other);
        Assert.Equal(s.GetHashCode(), other.GetHashCode());
    }

    /// <summary>Room in the idle budget: none, for both copies, for the one used last only.</summary>
    public enum Room { None, Both, LastOnly }

    [Theory]
    [InlineData(Room.None, false, false)]
    [InlineData(Room.Both, true, true)]
    [InlineData(Room.LastOnly, true, false)]
    public void Welded_copies_not_asked_for_lately_are_kept_within_their_idle_budget_the_last_used_first(Room room, bool lastKept, bool firstKept)
    {
        using var t = Scene();
        var first = PrimitiveMeshes.Sphere(1f, 24, 32);
        var last = PrimitiveMeshes.Sphere(1f, 20, 40);
        // The sizes of the two copies, from copies made alone.
        var probe = new WeldedCopies();
        int firstSize = probe.Get(first, 0.05f, 1).vertexCount, lastSize = probe.Get(last, 0.05f, 1).vertexCount;
        var copies = new WeldedCopies(room switch { Room.None => 0, Room.Both => firstSize + lastSize, _ => lastSize });
        var a = copies.Get(first, 0.05f, frame: 1);
        var c = copies.Get(last, 0.05f, frame: 2);
        copies.Trim(frame: 2 + WeldedCopies.KeepFrames + 1);
        Assert.Equal(lastKept, c.IsAlive);
        Assert.Equal(firstKept, a.IsAlive);
        // One kept is handed out again without being made again.
        int made = copies.Made;
        if (lastKept) Assert.Same(c, copies.Get(last, 0.05f, frame: 200));
        Assert.Equal(made, copies.Made);
    }

    [Fact]
    public void A_level_mesh_s_copy_made_off_the_main_thread_is_the_one_made_on_it_its_nearest_finer_copy_standing_in_and_one_of_a_changed_mesh_is_dropped()
    {
        using var t = Scene();
        var mesh = PrimitiveMeshes.Sphere(1f, 24, 32);
        var onMain = new WeldedCopies();
        using var builds = new CoarseBuilds();
        var off = new WeldedCopies { Builds = builds };
        // Until the first copy is there, the mesh itself is drawn.
        Assert.Same(mesh, off.Get(mesh, 0.05f, 1));
        builds.WaitAll();
        var fine = off.Get(mesh, 0.05f, 2);
        AssertSameMesh(onMain.Get(mesh, 0.05f, 2), fine);
        // A coarser cell: the finer copy stands in meanwhile.
        Assert.Same(fine, off.Get(mesh, 0.2f, 3));
        builds.WaitAll();
        AssertSameMesh(onMain.Get(mesh, 0.2f, 3), off.Get(mesh, 0.2f, 4));
        Assert.Equal(0, off.Made);

        // The mesh changes while a copy of it is being made: that copy is dropped, and none of the old ones stands in.
        using var gate = new ManualResetEventSlim(false);
        var into = new List<Mesh>();
        builds.Make = Recording(into, gate);
        Assert.Same(fine, off.Get(mesh, 0.1f, 5));
        Assert.True(SpinWait.SpinUntil(() => { lock (into) return into.Count == 1; }, TimeSpan.FromSeconds(30)));
        mesh.SetVertices(mesh.vertices.Select(p => p * 1.1f).ToArray());
        Assert.Same(mesh, off.Get(mesh, 0.1f, 6));
        gate.Set();
        builds.WaitAll();
        off.Trim(7);
        Assert.Equal(2, into.Count);
        Assert.False(into[0].IsAlive);
        AssertSameMesh(onMain.Get(mesh, 0.1f, 7), off.Get(mesh, 0.1f, 7));
    }

    [Fact]
    public void Level_mesh_copies_that_end_together_are_taken_up_one_by_one_and_one_whose_mesh_changed_while_it_waited_is_dropped()
    {
        using var t = Scene();
        var a = PrimitiveMeshes.Sphere(1f, 24, 32);
        var c = PrimitiveMeshes.Sphere(1f, 20, 28);
        using var builds = new CoarseBuilds { MaxAdoptions = 1 };
        var made = new List<Mesh>();
        builds.Make = Recording(made);
        var off = new WeldedCopies { Builds = builds };
        var taken = new List<Mesh>();
        List<Mesh> Begin(int frame)
        {
            taken.Clear();
            builds.NewFrame();
            off.TakeFinished(frame, taken);
            return taken;
        }
        Assert.Same(a, off.Get(a, 0.05f, 1));
        Assert.Same(c, off.Get(c, 0.05f, 1));
        builds.WaitAll();
        var first = Assert.Single(Begin(2));
        // One was taken up; the other mesh is drawn as it is until its copy is, the next frame.
        var (now, later) = ReferenceEquals(off.Get(a, 0.05f, 2), first) ? (a, c) : (c, a);
        Assert.Same(later, off.Get(later, 0.05f, 2));
        Assert.Same(first, off.Get(now, 0.05f, 2));
        var second = Assert.Single(Begin(3));
        Assert.Same(second, off.Get(later, 0.05f, 3));
        AssertSameMesh(new WeldedCopies().Get(later, 0.05f, 3), second);

        // A copy that is made but waits while its mesh changes is dropped, and the changed mesh is drawn as it is.
        Assert.Same(first, off.Get(now, 0.1f, 4));
        Assert.Same(second, off.Get(later, 0.1f, 4));
        builds.WaitAll();
        var third = Assert.Single(Begin(5));
        var waiting = made.Skip(2).Single(m => !ReferenceEquals(m, third));
        var changed = ReferenceEquals(off.Get(now, 0.1f, 5), third) ? later : now;
        changed.SetVertices(changed.vertices.Select(p => p * 1.1f).ToArray());
        Assert.Empty(Begin(6));
        Assert.False(waiting.IsAlive);
        Assert.Same(changed, off.Get(changed, 0.1f, 6));
        Assert.Equal(1, builds.MostAdoptedInAFrame);
    }

    [Fact]
    public void A_weld_comes_out_the_same_after_other_welds_of_larger_and_smaller_meshes()
    {
        static (Vector3[] v, int[] t) Weld(Mesh m)
        {
            var into = new Mesh();
            MeshWelder.Weld(m, into, 0.05f);
            return (into.vertices, into.GetTriangles(0));
        }
        var small = PrimitiveMeshes.Plane(1f, 1f, 6);
        var large = PrimitiveMeshes.Plane(4f, 4f, 60);
        var alone = Weld(small);
        Weld(large);
        var again = Weld(small);
        Assert.Equal(alone.v, again.v);
        Assert.Equal(alone.t, again.t);
        Assert.NotEmpty(again.t);
        // And the large one after the small one, as the first time.
        var first = Weld(large);
        Weld(small);
        Assert.Equal(first.t, Weld(large).t);
    }
}
