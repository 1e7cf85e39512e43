using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Hosting;

/// <summary>
/// Draws the loaded scenes into the open window each frame: every enabled <see cref="MeshRenderer"/> with a
/// <see cref="MeshFilter"/> on an active object, per submesh with its material, lit by the scenes' lights, from the
/// main camera; then the world pass of <see cref="IPresentable"/> systems, the optional ground grid, transparent
/// surfaces back to front, and the 2D overlay (systems and <see cref="ScreenText"/> labels).
/// <para>Our world has X to the right of Z forward; Raylib's camera maths is right-handed, so the projection
/// mirrors X and the world pass culls front faces (the mirror turns every triangle's winding).</para>
/// Main thread only, and only while the window is open.
/// </summary>
public sealed partial class RaylibPresenter : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly EngineRuntime runtime;
    private readonly LitShader shader;
    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures = new();
    private Raylib_cs.Material material;
    private readonly Raylib_cs.Texture2D white;
    private int frame;

    // Per-frame lists, reused.
    private readonly List<(MeshRenderer renderer, Mesh mesh, Transform? body)> renderers = new();
    /// <summary>Far bodies' coarse copies are made off the main thread: a frame never waits for a simplification.</summary>
    private readonly RenderBatcher batcher = new() { Builds = new CoarseBuilds() };
    private readonly List<(Matrix4x4 model, GpuMeshCache.Chunk[] chunks, Material[] slots, DrawClass cls, float distance, Bounds bounds)> transparent = new();
    /// <summary>One-entry material tables of parts drawn alone, kept per material (a draw's table is read until the frame ends).</summary>
    private readonly Dictionary<Material, Material[]> single = new(ReferenceEqualityComparer.Instance);
    private readonly List<Light> lights = new();
    private readonly List<ScreenText> labels = new();
    private readonly List<Camera> cameras = new();
    private readonly List<IPresentable> presentables = new();
    private readonly HashSet<Type> failedPresentables = new();
    private readonly Vector4[] lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightDir = new Vector4[LitShader.MaxLights];
    private static readonly Material FallbackMaterial = new(new Color(0.75f, 0.75f, 0.75f)) { name = "Default" };

    private string? screenshotPath;
    private readonly Vector4[] frustum = new Vector4[6];

    public RaylibPresenter(EngineRuntime runtime)
    {
        this.runtime = runtime;
        shader = new LitShader();
        if (!shader.IsReady) Debug.LogWarning("The lighting shader did not compile; meshes are drawn unlit.");
        staticCopies.Builds = batcher.Builds;
        material = Raylib.LoadMaterialDefault();
        unsafe { material.Shader = shader.General.Shader; white = material.Maps[0].Texture; material.Maps[0].Color = RlColor.White; }
    }

    /// <summary>Every variant of the lighting shader compiled (a refused one is drawn with a more general one).</summary>
    internal bool ShaderReady => shader.IsReady;

    /// <summary>Draw calls of the last frame (one per visible mesh chunk).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Vertices sent to the GPU in the last frame (software GL shades them on one thread).</summary>
    public int VerticesDrawn { get; private set; }
    /// <summary>Mesh chunks of the last frame left out as wholly outside the view.</summary>
    public int Culled { get; private set; }
    public int CachedMeshes => meshes.Count;
    /// <summary>Vertices of the uploaded meshes.</summary>
    public long CachedVertices => meshes.VertexCount;
    public int MeshUploads => meshes.Uploads;
    public int MeshVertexUpdates => meshes.VertexUpdates;
    /// <summary>Uploads of meshes released before for not being drawn a while.</summary>
    public int MeshReuploads => meshes.Reuploads;

    /// <summary>The last screenshot: its path and whether it was written.</summary>
    public (string path, bool saved)? LastScreenshot { get; private set; }

    /// <summary>Saves the next drawn frame as a PNG (any folder; it is created).</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Builds since start by kind (milliseconds, count): joins, welds, welds and simplifications, part copies, copies of level meshes, copies made off the main thread (their milliseconds are the workers') and the snapshots they were made from (taken on the main thread).</summary>
    internal (double ms, int count)[] BuildsByKind
    {
        get
        {
            var ms = batcher.BuildMsByKind; var n = batcher.BuildsByKind;
            var off = batcher.Builds;
            return [(ms[0], n[0]), (ms[1], n[1]), (ms[2], n[2]), (ms[3], n[3]), (staticCopies.BuildMs, staticCopies.Made), (off?.BuildMs ?? 0, off?.Made ?? 0), (off?.SnapshotMs ?? 0, off?.Snapshots ?? 0)];
        }
    }

    /// <summary>Copies made off the main thread taken up since start, the times one waited for a later frame, and the most taken up in one frame.</summary>
    internal (int adopted, int putOff, int most) Adoptions => batcher.Builds is { } b ? (b.Adopted, b.PutOff, b.MostAdoptedInAFrame) : default;

    /// <summary>Milliseconds the main thread spent on joins, copies and snapshots for copies made off it, since start.</summary>
    private double MainThreadBuildMs => batcher.BuildMs + staticCopies.BuildMs + (batcher.Builds?.SnapshotMs ?? 0);

    /// <summary>Records where each frame goes (benchmarks, and the tests of the probe); null, the default: nothing is recorded.</summary>
    internal FrameProbe? Probe { get; set; }

    /// <summary>Draws one frame: BeginDrawing … EndDrawing (which swaps and polls input).</summary>
    public void Draw()
    {
        var probe = Probe;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int builds = 0, uploads = 0;
        double buildMs = 0;
        long allocated = 0;
        if (probe is not null)
        {
            allocated = GC.GetAllocatedBytesForCurrentThread();
            builds = batcher.Joins + staticCopies.Made;
            buildMs = MainThreadBuildMs;
            uploads = meshes.Uploads;
            probe.NewFrame();
        }
        frame++;
        DrawCalls = 0;
        TwoSidedDraws = 0;
        VerticesDrawn = 0;
        queuedVertices = 0;
        Culled = 0;
        probe?.Enter(FrameProbe.Phase.Collect);
        Collect();
        probe?.Add(FrameProbe.Section.Collect, start);
        probe?.Enter(FrameProbe.Phase.Clear);
        Raylib.BeginDrawing();
        try
        {
            var cam = MainCamera();
            if (cam is not null && TryViewOf(cam, out var view))
            {
                ClearFor(cam, view);
                probe?.Enter(FrameProbe.Phase.Draws);
                DrawWorld(view);
            }
            else if (cam is not null) ClearFor(cam, null);
            else Raylib.ClearBackground(RlColor.Black);
            probe?.Enter(FrameProbe.Phase.Overlay);
            long overlay = System.Diagnostics.Stopwatch.GetTimestamp();
            DrawOverlay();
            probe?.Add(FrameProbe.Section.Overlay, overlay);
            if (screenshotPath is { } path)
            {
                screenshotPath = null;
                LastScreenshot = (path, SaveScreen(path));
            }
            if (probe is not null && FinishBeforeSwap)
            {
                Rlgl.DrawRenderBatchActive();
                probe.Enter(FrameProbe.Phase.Finish);
                GlFlush.Finish();
            }
        }
        finally
        {
            probe?.Enter(FrameProbe.Phase.Present);
            long swap = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            probe?.Add(FrameProbe.Section.Swap, swap);
            probe?.Enter(FrameProbe.Phase.Game);
            probe?.EndFrame();
        }
        if (probe is not null)
        {
            probe.Builds = batcher.Joins + staticCopies.Made - builds;
            probe.BuildMs = MainThreadBuildMs - buildMs;
            probe.Uploads = meshes.Uploads - uploads;
            probe.TotalMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            probe.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        if (frame % 30 == 0)
        {
            meshes.Evict(frame);
            textures.Evict(frame);
            staticCopies.Trim(frame);
            foreach (var m in single.Keys)
                if (!m.IsAlive) single.Remove(m);
        }
    }

    private void Collect()
    {
        renderers.Clear(); lights.Clear(); labels.Clear(); cameras.Clear(); presentables.Clear(); sprites.Clear();
        foreach (var root in runtime.AllRoots()) CollectFrom(root, null);
        foreach (var s in runtime.Systems)
            if (s is IPresentable p) presentables.Add(p);
        presentables.Sort((a, b) => a.PresentOrder.CompareTo(b.PresentOrder));
    }

    /// <summary>Depth first over active objects, knowing the nearest rigid body at or above each (its parts are joined).</summary>
    /// <remarks>
    /// One pass over each object's components, on the lists themselves (this walk runs before the frame's first draw,
    /// while the driver has nothing to do): a body found after a renderer of the same object still owns it.
    /// </remarks>
    private void CollectFrom(Transform t, Transform? body)
    {
        if (t.destroyed) return;
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.components;
        int first = renderers.Count;
        bool isBody = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer r when r.enabled && !r.destroyed:
                    if (r.gameObject.GetComponent<MeshFilter>() is { sharedMesh: { } m } && m.IsAlive) renderers.Add((r, m, body));
                    break;
                case Rigidbody { enabled: true, destroyed: false } when !isBody:
                    isBody = true;
                    body = t;
                    for (int k = first; k < renderers.Count; k++) renderers[k] = (renderers[k].renderer, renderers[k].mesh, t);
                    break;
                case Light l when l.enabled && !l.destroyed: lights.Add(l); break;
                case ScreenText s when s.enabled && !s.destroyed && !string.IsNullOrEmpty(s.text): labels.Add(s); break;
                case Camera c when c.enabled && !c.destroyed: cameras.Add(c); break;
                case SpriteRenderer sr when sr.enabled && !sr.destroyed && sr.color.a > 0: sprites.Add(sr); break;
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) CollectFrom(children[i], body);
    }

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, else the lowest-depth camera.</summary>
    private Camera? MainCamera()
    {
        Camera? best = null;
        foreach (var c in cameras)
            if (c.gameObject.CompareTag("MainCamera") && (best is null || c.depth < best.depth)) best = c;
        if (best is not null) return best;
        foreach (var c in cameras)
            if (best is null || c.depth < best.depth) best = c;
        return best;
    }

    private void ClearFor(Camera cam, ViewPose? view)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.backgroundColor, 1f));
                break;
            case CameraClearFlags.Skybox:
            {
                Raylib.ClearBackground(ToRl(RenderSettings.horizonColor, 1f));
                // Sky above the horizon line, fading into the horizon colour towards it (all sky without a view).
                int hy = view is { } v ? HorizonRow(v, h) : h;
                if (hy > 0) DrawSky(w, hy);
                Rlgl.DrawRenderBatchActive();
                break;
            }
            default:
                Rlgl.ClearScreenBuffers();
                break;
        }
    }

    private void DrawWorld(ViewPose pose)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        var eye = pose.Eye;
        float near = pose.Near, far = pose.Far;
        var view = Matrix4x4.CreateLookAt(eye, eye + pose.Forward, pose.Up);
        var proj = pose.Orthographic
            ? MirroredOrthographic(pose.Size, (float)w / h, near, far)
            : MirroredPerspective(pose.Fov, (float)w / h, near, far);

        SetFrustum(view * proj);
        float halfHeight = pose.Orthographic ? pose.Size : near * MathF.Tan(Math.Clamp(pose.Fov, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        nearReach = near + new Vector2(halfHeight * w / h, halfHeight).Length() + 0.05f;
        metresPerPixel = pose.Orthographic ? 0f : 2f * MathF.Tan(Math.Clamp(pose.Fov, 1f, 179f) * 0.5f * Mathf.Deg2Rad) / h;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        try
        {
            SetSceneUniforms(eye, view, LitShader.PixelsToView(pose.Orthographic, pose.Orthographic ? pose.Size : pose.Fov, (float)w / h, near, far,
                Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            DrawRenderers(eye);
            Probe?.Enter(FrameProbe.Phase.WorldRest);
            DrawContactShadows();
            if (RenderSettings.groundGrid) DrawGroundGrid(eye);
            Present(PresentPass.World, int.MinValue, int.MaxValue);
            DrawTransparent();
            DrawSprites(eye);
            DrawDebugLines();
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullBack);
            Raylib.EndMode3D();
        }
    }

    /// <summary>The six clip planes of a row-vector view-projection matrix, normalised (xyz · p + w ≥ 0 inside).</summary>
    private void SetFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = c4 + c1; frustum[1] = c4 - c1;
        frustum[2] = c4 + c2; frustum[3] = c4 - c2;
        frustum[4] = c4 + c3; frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(frustum[i].X, frustum[i].Y, frustum[i].Z).Length();
            if (len > 1e-12f) frustum[i] /= len;
        }
    }

    /// <summary>False when a mesh-space sphere drawn with <paramref name="model"/> lies wholly outside the view.</summary>
    private bool Visible(in Matrix4x4 model, Vector3 centre, float radius)
    {
        var c = Vector3.Transform(centre, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        float r = radius * MathF.Max(sx, MathF.Max(sy, sz)) + 1e-3f;
        foreach (var p in frustum)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        return true;
    }

    /// <summary>Faint 1 m lines on the ground (y = 0) around the camera, every tenth line stronger.</summary>
    private static void DrawGroundGrid(Vector3 eye)
    {
        const int half = 60;
        int cx = (int)MathF.Round(eye.X), cz = (int)MathF.Round(eye.Z);
        const float y = 0.004f;
        Rlgl.Begin(DrawMode.Lines);
        for (int k = -half; k <= half; k++)
        {
            int x = cx + k, z = cz + k;
            byte a = (x % 10 == 0) ? (byte)70 : (byte)28;
            Rlgl.Color4ub(255, 255, 255, a);
            Rlgl.Vertex3f(x, y, cz - half); Rlgl.Vertex3f(x, y, cz + half);
            a = (z % 10 == 0) ? (byte)70 : (byte)28;
            Rlgl.Color4ub(255, 255, 255, a);
            Rlgl.Vertex3f(cx - half, y, z); Rlgl.Vertex3f(cx + half, y, z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A right-handed GL perspective with X negated, as a row-vector matrix.</summary>
    internal static Matrix4x4 MirroredPerspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovY, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        var m = new Matrix4x4();
        m.M11 = -f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    internal static Matrix4x4 MirroredOrthographic(float size, float aspect, float near, float far)
    {
        float h = Math.Max(size, 1e-4f), wv = h * aspect;
        var m = Matrix4x4.Identity;
        m.M11 = -1f / wv;
        m.M22 = 1f / h;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    private void SetSceneUniforms(Vector3 eye, in Matrix4x4 view, in LitShader.PixelRays pixels)
    {
        BeginFrameQuality();
        // Directional lights first, then the point and spot lights nearest the camera.
        lights.Sort((a, b) =>
        {
            bool da = a.type == LightType.Directional, db = b.type == LightType.Directional;
            if (da != db) return da ? -1 : 1;
            if (da) return b.intensity.CompareTo(a.intensity);
            return Vector3.DistanceSquared(a.transform.position, eye).CompareTo(Vector3.DistanceSquared(b.transform.position, eye));
        });
        int n = Math.Min(lights.Count, LitShader.MaxLights);
        for (int i = 0; i < n; i++)
        {
            var l = lights[i];
            var t = l.transform;
            float type = l.type switch { LightType.Directional => 1, LightType.Point => 2, _ => 0 };
            var c = l.color;
            float k = Math.Max(l.intensity, 0f);
            lightPos[i] = new Vector4(t.position, type);
            lightColor[i] = new Vector4(c.r * k, c.g * k, c.b * k, Math.Max(l.range, 0.01f));
            lightDir[i] = new Vector4(t.forward, MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad));
        }
        float density = RenderSettings.fog ? Math.Max(RenderSettings.fogDensity, 0f) : 0f;
        shader.SetScene(eye, view, pixels, RenderSettings.ambientLight, RenderSettings.skyColor, RenderSettings.fogColor, density);
        shader.SetLights(n, lightPos, lightColor, lightDir);
        sunOnly = n == 1 && lights[0].type == LightType.Directional;
        LitShader.ResetSlotDefault();
    }

    /// <summary>Parts drawn in joined batches in the last frame, and the batches drawn coarse (far away).</summary>
    public int BatchedParts { get; private set; }
    public int CoarseBatches { get; private set; }
    /// <summary>Material groups joined (or coarse copies made) since start: steady when nothing moves against its body.</summary>
    public int BatchJoins => batcher.Joins;

    /// <summary>Waits for the coarse copies being made off the main thread; the next frame draws them (tests that look at far meshes).</summary>
    internal void FinishCoarseCopies() => batcher.Builds?.WaitAll();

    private float metresPerPixel;

    private void DrawRenderers(Vector3 eye)
    {
        transparent.Clear();
        batcher.Begin(eye, metresPerPixel);
        // The copies made off the main thread and taken up this frame are uploaded before the first draw: an upload
        // waits for the GL driver to work through what is queued, and now only the sky is.
        foreach (var m in batcher.Adopted) Upload(m);
        adoptedStatic.Clear();
        staticCopies.TakeFinished(frame, adoptedStatic);
        foreach (var m in adoptedStatic) Upload(m);
        BatchedParts = CoarseBatches = 0;
        foreach (var (r, mesh, body) in renderers)
        {
            if (body is null)
            {
                // Level geometry out of view is not drawn: no coarse copy is made for it either.
                var rb = r.bounds;
                if (!Visible(Matrix4x4.Identity, rb.center, rb.extents.Length())) { Culled++; continue; }
                DrawAlone(r, StaticToDraw(r, mesh, eye), eye);
                continue;
            }
            if (!CanJoin(r)) { DrawAlone(r, mesh, eye); continue; }
            if (batcher.Offer(r, mesh, body) != RenderBatcher.Use.Alone) { BatchedParts++; continue; }
            DrawAlone(r, batcher.PartToDraw(r, mesh, body), eye);
        }
        batcher.End();
        foreach (var b in batcher.Live) DrawBatch(b, eye);
    }

    /// <summary>Meshes of fewer vertices are always drawn as they are.</summary>
    internal const int StaticCoarseFromVertices = 1000;
    /// <summary>The finest cell of a static mesh's coarse copy; coarser ones double it, so one copy serves a range of distances.</summary>
    internal const float StaticCoarseCell = 0.02f;
    /// <summary>Vertices the copies of level meshes not drawn lately may hold together (see <see cref="WeldedCopies"/>).</summary>
    internal const int StaticIdleVertexBudget = 1_000_000;
    private readonly WeldedCopies staticCopies = new(StaticIdleVertexBudget);
    private readonly List<Mesh> adoptedStatic = new();

    /// <summary>
    /// What to draw for a mesh without a body (level geometry: a row of trees, a block of houses): seen from afar, a
    /// welded copy whose cell covers at most <see cref="RenderBatcher.CoarsePixels"/> pixels at the mesh's near side
    /// (meshes of at least <see cref="StaticCoarseFromVertices"/> vertices, with normals, not marked dynamic).
    /// </summary>
    private Mesh StaticToDraw(MeshRenderer r, Mesh mesh, Vector3 eye)
    {
        // Without normals there is no facing to keep apart: the weld would run across sharp edges. A mesh rewritten
        // every frame (marked dynamic) would be welded anew every frame.
        if (mesh.vertexCount < StaticCoarseFromVertices || mesh.NormalSpan.Length != mesh.vertexCount || mesh.isDynamic || !(metresPerPixel > 0f)) return mesh;
        float scale = RenderBatcher.MaxScale(r.transform.localToWorldMatrix);
        float allowed = MathF.Sqrt(r.bounds.SqrDistance(eye)) * metresPerPixel * RenderBatcher.CoarsePixels / MathF.Max(scale, 1e-4f);
        if (!(allowed >= StaticCoarseCell)) return mesh;
        float cell = StaticCoarseCell * MathF.Pow(2f, MathF.Floor(MathF.Log2(allowed / StaticCoarseCell)));
        return staticCopies.Get(mesh, cell, frame);
    }

    /// <summary>Parts with a material in every slot can be joined (an empty slot draws grey, alone).</summary>
    private static bool CanJoin(MeshRenderer r)
    {
        var mats = r.MaterialsForDrawing;
        if (mats.Length == 0) return false;
        foreach (var m in mats)
            if (m is not { IsAlive: true }) return false;
        return true;
    }

    /// <summary>The bound lights are one directional light: the cheaper program draws.</summary>
    private bool sunOnly;

    private void DrawBatch(RenderBatcher.Batch b, Vector3 eye)
    {
        if (!b.HasGeometry) return;
        var model = b.Root.localToWorldMatrix;
        var lb = b.LocalBounds;
        var centre = Vector3.Transform(lb.center, model);
        float radius = lb.extents.Length() * RenderBatcher.MaxScale(model);
        var world = new Bounds(centre, new Vector3(radius * 2f));
        if (BeyondDrawDistance(world, eye) || !Visible(Matrix4x4.Identity, centre, radius)) { Culled++; return; }
        b.Drawn = true;
        float distance = Vector3.Distance(centre, eye);
        if (b.Coarse) CoarseBatches++;
        bool lit = false;
        owner = b.Root; ownerLevel = b.Level;
        // A closed shell seen from outside shows only the outer faces of its two-sided surfaces: the inner ones
        // would be set up and binned only to fail the depth test.
        bool outerFaces = CullClosedShells && b.Closed && Outside(b, model, eye);
        foreach (var g in b.Groups)
        {
            if (g.Empty && !b.Coarse) continue;
            var (mesh, slots) = batcher.Drawn(b, g);
            var chunks = Upload(mesh);
            if (chunks.Length == 0) continue;
            if (g.Class.Transparent)
            {
                transparent.Add((model, chunks[0], slots, g.Class, distance * distance, world));
                continue;
            }
            if (!lit) { BindLightsFor(world); lit = true; }
            var cls = outerFaces && g.Class.DoubleSided ? new DrawClass(g.Class.Texture, false, doubleSided: false) : g.Class;
            DrawChunks(model, chunks[0], slots, cls);
        }
    }

    /// <summary>Two-sided surfaces of closed shells seen from outside are drawn one-sided (off: always both sides; tests compare).</summary>
    internal bool CullClosedShells { get; set; } = true;

    /// <summary>Draws of the last frame that drew both sides of their triangles.</summary>
    public int TwoSidedDraws { get; private set; }

    /// <summary>
    /// The camera is outside the body's box by more than the near plane's reach (the near plane cutting into the
    /// shell would open it).
    /// </summary>
    private bool Outside(RenderBatcher.Batch b, in Matrix4x4 model, Vector3 eye)
    {
        if (!Matrix4x4.Invert(model, out var toLocal)) return false;
        var p = Vector3.Transform(eye, toLocal);
        float margin = nearReach / MathF.Max(RenderBatcher.MaxScale(model), 1e-4f);
        var d = Vector3.Abs(p - b.LocalBounds.center) - b.LocalBounds.extents;
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z)) > margin;
    }

    /// <summary>How far the near plane reaches from the eye (to its corners), with a few centimetres to spare.</summary>
    private float nearReach;

    private void DrawAlone(MeshRenderer r, Mesh mesh, Vector3 eye)
    {
        var bounds = r.bounds;
        if (BeyondDrawDistance(bounds, eye)) { Culled++; return; }
        var chunks = Upload(mesh);
        var model = r.transform.localToWorldMatrix;
        bool lit = false;
        var mats = r.MaterialsForDrawing;
        if (Probe is not null) { owner = r.transform; ownerLevel = ReferenceEquals(mesh, r.GetComponent<MeshFilter>()?.sharedMesh) ? -1 : -2; }
        for (int s = 0; s < chunks.Length; s++)
        {
            // A submesh without a material slot is not drawn; an empty or destroyed slot draws in grey.
            Material m;
            if (mats.Length == 0) m = FallbackMaterial;
            else if (s < mats.Length) m = mats[s] is { IsAlive: true } own ? own : FallbackMaterial;
            else continue;
            var cls = DrawClass.Of(m);
            if (!single.TryGetValue(m, out var slots)) single[m] = slots = [m];
            if (cls.Transparent)
            {
                transparent.Add((model, chunks[s], slots, cls, Vector3.DistanceSquared(Vector3.Transform(mesh.bounds.center, model), eye), bounds));
                continue;
            }
            if (!lit) { BindLightsFor(bounds); lit = true; }
            DrawChunks(model, chunks[s], slots, cls);
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort((a, b) => b.distance.CompareTo(a.distance));
        owner = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        try
        {
            foreach (var (model, chunks, slots, cls, _, bounds) in transparent)
            {
                BindLightsFor(bounds);
                DrawChunks(model, chunks, slots, cls);
            }
        }
        finally
        {
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Draws the chunks of one mesh with the material table <paramref name="slots"/> (its vertices name their entry).</summary>
    private unsafe void DrawChunks(Matrix4x4 model, GpuMeshCache.Chunk[] chunks, Material[] slots, DrawClass cls)
    {
        if (chunks.Length == 0) return;
        var needs = (sunOnly ? LitShader.Variant.SunOnly : 0) | (cls.Texture is not null ? LitShader.Variant.Textured : 0);
        if (MatteLighting && sunOnly && !cls.DoubleSided && AllMatte(slots)) needs |= LitShader.Variant.Matte | (slots.Length == 1 ? LitShader.Variant.Single : 0);
        material.Maps[0].Texture = cls.Texture is { } tex ? textures.Get(tex, frame) : white;
        var rlModel = Matrix4x4.Transpose(model);
        if (cls.DoubleSided) Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var ch in chunks)
            {
                if (!Visible(model, ch.Centre, ch.Radius)) { Culled++; continue; }
                var program = shader.For(needs | (ch.HasColors ? LitShader.Variant.VertexColor : 0));
                shader.SetSurfaces(program, slots);
                material.Shader = program.Shader;
                if (Probe is { } probe)
                {
                    long t = System.Diagnostics.Stopwatch.GetTimestamp();
                    Raylib.DrawMesh(ch.Gpu, material, rlModel);
                    probe.Add(FrameProbe.Section.Draw, t);
                    probe.Drew(owner, ch.Source.Length, ownerLevel);
                }
                else Raylib.DrawMesh(ch.Gpu, material, rlModel);
                DrawCalls++;
                if (cls.DoubleSided) TwoSidedDraws++;
                VerticesDrawn += ch.Source.Length;
                queuedVertices += ch.Source.Length;
                if (queuedVertices >= FlushEveryVertices) HandOver();
            }
        }
        finally
        {
            if (cls.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Vertices drawn before the draws so far are handed to the driver's shading threads. Software GL sets up and bins
    /// a frame's triangles on this thread and shades the tiles on its own threads only once the frame is handed
    /// over (a flush); handing it over in pieces lets them shade the first draws while this thread sets up the next.
    /// Each hand-over costs a pass over the tiles, a wake-up of every shading thread and a wait for the slowest of them
    /// before the next piece starts, so not after every draw: with ~85,000 vertices a frame, pieces of 16,000 (five or
    /// six a frame) left the drawing thread less to wait for at the swap than pieces of 8,000 or of 40,000.
    /// </summary>
    internal const int FlushEveryVertices = 16000;
    private int queuedVertices;

    private void HandOver()
    {
        queuedVertices = 0;
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        var probe = Probe;
        var was = probe?.Current ?? FrameProbe.Phase.Draws;
        probe?.Enter(FrameProbe.Phase.HandOver);
        GlFlush.Call();
        probe?.Enter(was);
        probe?.Add(FrameProbe.Section.Flush, t);
    }

    /// <summary>The owner of the draws being issued (for the probe): a body's root, a part's object, or none.</summary>
    private Transform? owner;
    /// <summary>The owner's coarse level: 0 joined, 1… coarse, -1 a part drawn as it is, -2 a part drawn from a welded copy.</summary>
    private int ownerLevel;

    /// <summary>The GPU chunks of a mesh, uploaded when new or changed.</summary>
    private GpuMeshCache.Chunk[][] Upload(Mesh mesh)
    {
        if (Probe is not { } probe) return meshes.Get(mesh, frame);
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        var chunks = meshes.Get(mesh, frame);
        probe.Add(FrameProbe.Section.Upload, t);
        return chunks;
    }

    /// <summary>With a <see cref="Probe"/>, waits for the driver to finish the frame before the swap, so the wait and the swap are timed apart (diagnostic only).</summary>
    internal bool FinishBeforeSwap { get; set; }

    /// <summary>Matte surfaces lit by the sun alone are lit per vertex (off: per pixel, as every other surface; tests compare the two).</summary>
    internal bool MatteLighting { get; set; } = true;

    private static bool AllMatte(Material[] slots)
    {
        foreach (var m in slots)
            if (!LitShader.IsMatte(m)) return false;
        return true;
    }

    private void DrawOverlay()
    {
        Present(PresentPass.Overlay, int.MinValue, -1);
        foreach (var s in labels)
        {
            int x = (int)MathF.Round(s.position.X), y = (int)MathF.Round(s.position.Y);
            int size = Math.Clamp(s.size, 4, 400);
            unsafe
            {
                fixed (byte* text = Utf8Text.Of(s.text))
                {
                    if (s.shadow) Raylib.DrawText((sbyte*)text, x + 1, y + 1, size, new RlColor(0, 0, 0, (int)(160 * Math.Clamp(s.color.a, 0f, 1f))));
                    Raylib.DrawText((sbyte*)text, x, y, size, ToRl(s.color, s.color.a));
                }
            }
        }
        Present(PresentPass.Overlay, 0, int.MaxValue);
        DrawGui();
    }

    private void Present(PresentPass pass, int fromOrder, int toOrder)
    {
        foreach (var p in presentables)
        {
            if (p.PresentOrder < fromOrder || p.PresentOrder > toOrder) continue;
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            try { p.Present(pass); }
            catch (Exception ex)
            {
                // Logged once per kind: a broken drawer must not flood the log sixty times a second.
                if (failedPresentables.Add(p.GetType())) Debug.LogException(new InvalidOperationException($"{p.GetType().Name}.Present({pass}) threw: {ex.Message}", ex));
            }
            if (pass == PresentPass.World) Probe?.Add(FrameProbe.Section.Effects, t);
        }
    }

    private static bool SaveScreen(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                bool ok = Raylib.ExportImage(image, full);
                if (!ok) Debug.LogError($"The screenshot could not be written to {full}.");
                else Debug.Log($"Screenshot saved to {full}");
                return ok;
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"The screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    internal static RlColor ToRl(Color c, float a)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new RlColor(B(c.r), B(c.g), B(c.b), B(a));
    }

    public void Dispose()
    {
        batcher.Builds?.Dispose();
        UnloadSky();
        meshes.Dispose();
        textures.Dispose();
        shader.Dispose();
        unsafe
        {
            // The material's shader is ours (unloaded above) and its texture Raylib's default: free only the map array.
            Raylib.MemFree(material.Maps);
        }
    }
}
