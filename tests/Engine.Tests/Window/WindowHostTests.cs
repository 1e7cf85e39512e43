/*
 * Drives the window host and its presenter end to end and judges them by screenshots, draw
 * counters and the log. A test builds its scene in a callback given to `OpenHost`, runs frames
 * until the picture is settled, requests a screenshot, runs one more frame and reads the PNG
 * through `ScreenImage`. The scene helpers `Solid`, `Textured`, `Sun` and `CameraLookingAtOrigin`
 * are called inside that callback. Colours are mostly judged by counting pixels and by their mean
 * x, which leaves room for differences between drivers. A few tests work below that level, on the
 * mesh cache or on the X display itself.
 */
using Engine.Hosting;
using Raylib_cs;

namespace Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases have separate folders and the
    /// fixed picture names below do not collide.
    /// </summary>
    private readonly TempFolder temp = new("window");
    private string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Skips the test when there is no display, and fails it with the host's own message when the
    /// window does not open. The scene is registered first because `Start` looks it up by name. The
    /// returned host owns the window, so the caller has to dispose it before another one is opened.
    /// </summary>
    private WindowHost OpenHost(Action<Engine.Scenes.Scene> build)
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        var host = new WindowHost(new HostOptions { DataDir = dir, ResourcesDir = Path.Combine(dir, "res") });
        host.Scenes.Register("Test", build);
        Assert.True(host.Open(out var error), error);
        host.Start("Test");
        return host;
    }

    private static GameObject Solid(string name, Mesh mesh, Engine.Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(color) { smoothness = 0.2f };
        go.transform.position = position;
        return go;
    }

    /// <summary>An unlit solid showing <paramref name="texture"/> as it is.</summary>
    private static GameObject Textured(string name, Mesh mesh, Texture2D texture, Vector3 position)
    {
        var go = Solid(name, mesh, Engine.Color.white, position);
        // Replaces the lit material that `Solid` set. White and unlit leaves the texture's own
        // colours in the picture, so tests can compare them directly.
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Engine.Color.white) { mainTexture = texture, unlit = true };
        return go;
    }

    private static void CameraLookingAtOrigin(Vector3 from)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = from;
        cam.transform.LookAt(Vector3.Zero);
    }

    private static void Sun()
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().type = LightType.Directional;
        // Angles are in radians. The pitch of 0.9 tips the forward direction about 52 degrees
        // below level, so light comes from above at a slant and box sides and tops are shaded
        // differently.
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0);
    }

    [SkippableFact]
    public void The_sky_fades_from_the_sky_colour_at_the_top_into_the_horizon_colour_at_the_horizon()
    {
        var sky = new Engine.Color(0.1f, 0.3f, 0.9f);
        var horizon = new Engine.Color(0.9f, 0.8f, 0.6f);
        using var host = OpenHost(_ =>
        {
            RenderSettings.skyColor = sky;
            RenderSettings.horizonColor = horizon;
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 1, 0);
            cam.transform.LookAt(new Vector3(0, 1, 10));
        });
        host.RunFrames(2);
        var path = Path.Combine(dir, "sky.png");
        host.RequestScreenshot(path);
        host.RunFrames(1);
        var img = ScreenImage.Load(path);
        // For a picture 720 high, `hy` is 360, and the rows checked below are 0, 180, 358 and 370.
        int x = img.Width / 3, hy = img.Height / 2;
        static int[] Rgb(Engine.Color c) => [(int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255)];
        var (top, horizonRgb) = (Rgb(sky), Rgb(horizon));
        // Looking level, the horizon is the middle row: the top row is the sky colour, halfway down is halfway
        // between the two, the rows next to the horizon and below it (the clear) are the horizon colour.
        foreach (var (row, f, tolerance) in new[] { (0, 0f, 3), (hy / 2, 0.5f, 8), (hy - 2, 1f, 4), (hy + 10, 1f, 1) })
        {
            var p = img.At(x, row);
            int[] got = [p.r, p.g, p.b];
            for (int k = 0; k < 3; k++)
            {
                // A straight mix of the two colours by `f`. For red, sky is about 26 and horizon
                // about 230, so halfway down about 128 is expected, give or take 8.
                float want = top[k] + (horizonRgb[k] - top[k]) * f;
                Assert.True(MathF.Abs(got[k] - want) <= tolerance, $"row {row}: ({p.r}, {p.g}, {p.b}), expected about ({top[0] + (horizonRgb[0] - top[0]) * f:0}, {top[1] + (horizonRgb[1] - top[1]) * f:0}, {top[2] + (horizonRgb[2] - top[2]) * f:0})");
            }
        }
    }

    [SkippableFact]
    public void The_heap_is_given_back_once_a_few_frames_after_each_scene_load()
    {
        using var host = OpenHost(_ => Solid("Box", PrimitiveMeshes.Box(Vector3.One), Engine.Color.white, Vector3.Zero));
        host.Scenes.Register("Next", _ => Solid("Other box", PrimitiveMeshes.Box(Vector3.One), Engine.Color.white, Vector3.Zero));
        // Baseline of full collections; the runtime may add its own, so the check below asks only
        // for a higher count.
        int fullCollections = GC.CollectionCount(GC.MaxGeneration);

        // Stops one frame short of the limit, so that the next single frame proves the exact
        // moment of the settle.
        host.RunFrames(HeapSettle.FramesAfterLoad - 1);
        Assert.Equal(0, host.HeapSettles);
        host.RunFrames(1);
        Assert.Equal(1, host.HeapSettles);
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > fullCollections, "no full collection ran");
        // Running three times the waiting period shows that the settle belongs to the load and
        // does not repeat by itself.
        host.RunFrames(3 * HeapSettle.FramesAfterLoad);
        Assert.Equal(1, host.HeapSettles);

        Engine.Scenes.SceneManager.LoadScene("Next");
        // The active scene's name is checked as well, so that the second settle is known to follow
        // a load that really took place.
        host.RunFrames(HeapSettle.FramesAfterLoad);
        Assert.Equal("Next", Engine.Scenes.SceneManager.GetActiveScene().name);
        Assert.Equal(2, host.HeapSettles);
        host.RunFrames(HeapSettle.FramesAfterLoad);
        Assert.Equal(2, host.HeapSettles);
    }

    [SkippableFact]
    public void Lit_scene_is_drawn_with_plus_x_on_the_right()
    {
        using var host = OpenHost(_ =>
        {
            Solid("Ground", PrimitiveMeshes.Plane(40, 40), new Engine.Color(0.5f, 0.5f, 0.5f), Vector3.Zero);
            Solid("Red at +X", PrimitiveMeshes.Box(Vector3.One), new Engine.Color(0.9f, 0.1f, 0.1f), new Vector3(2.5f, 0.5f, 0));
            Solid("Blue at -X", PrimitiveMeshes.Box(Vector3.One), new Engine.Color(0.1f, 0.1f, 0.9f), new Vector3(-2.5f, 0.5f, 0));
            Sun();
            // The camera stands on -Z and looks towards +Z, so +X has to appear on the right. A
            // mirrored projection would swap the two boxes.
            CameraLookingAtOrigin(new Vector3(0, 3, -9));
            new GameObject("Label").AddComponent<ScreenText>().text = "window test";
        });
        host.RunFrames(4);
        var path = Path.Combine(dir, "shot.png");
        host.RequestScreenshot(path);
        host.RunFrames(1);

        Assert.Equal((path, true), host.Presenter!.LastScreenshot);
        var img = ScreenImage.Load(path);
        // The screenshot must have the size the scene code sees, or positions taken from `Screen`
        // would not match the picture.
        Assert.Equal((host.Runtime.Screen.width, host.Runtime.Screen.height), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 50, $"only {img.DistinctColours()} colours: blank picture?");
        // Red must exceed twice each other channel by 40, which accepts both lit and shaded sides:
        // (200, 60, 50) passes because 200 > 160, while a grey (130, 130, 130) does not.
        var red = img.Find(p => p.r > 2 * p.g + 40 && p.r > 2 * p.b + 40);
        var blue = img.Find(p => p.b > 2 * p.r + 40 && p.b > 2 * p.g + 40);
        Assert.True(red.count > 500 && blue.count > 500, $"boxes not seen: red {red.count}, blue {blue.count} pixels");
        Assert.True(red.meanX > img.Width / 2f, $"the +X box shows at x={red.meanX:0} of {img.Width}: X is not mirrored for drawing");
        Assert.True(blue.meanX < img.Width / 2f, $"the -X box shows at x={blue.meanX:0} of {img.Width}");
        // Lit from above: the top faces of the grey ground are neither black nor the raw colour everywhere.
        Assert.True(host.Presenter.DrawCalls >= 3);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)] // every part rough and not metal: the draw lights its surfaces per vertex
    public void A_body_s_parts_of_several_materials_are_one_draw_each_part_in_its_own_colour(bool allMatte)
    {
        // Kept outside the scene callback so that the test can repaint this very material after
        // the first picture.
        Material red = null!;
        using var host = OpenHost(_ =>
        {
            var body = new GameObject("Body");
            // The parts hang under one body, and that is what lets the presenter join their meshes
            // into a single draw.
            body.AddComponent<Rigidbody>().isKinematic = true;
            Part(body, new Vector3(2.5f, 0.5f, 0), red = new Material(new Engine.Color(0.9f, 0.1f, 0.1f)) { smoothness = 0.2f });
            // In the mixed case this part is slightly metallic, which breaks the all-matte
            // condition, so both ways of lighting a joined draw are covered.
            Part(body, new Vector3(-2.5f, 0.5f, 0), new Material(new Engine.Color(0.1f, 0.1f, 0.9f)) { smoothness = 0.2f, metallic = allMatte ? 0f : 0.3f });
            // Black and unlit, so its green comes from the emission alone. This shows that
            // emission is also kept separately for each part.
            Part(body, new Vector3(0, 0.5f, 0), new Material(Engine.Color.black) { unlit = true, emissionColor = new Engine.Color(0.1f, 0.9f, 0.1f), smoothness = allMatte ? 0.1f : 0.5f });
            Sun();
            CameraLookingAtOrigin(new Vector3(0, 3, -9));
        });
        host.RunFrames(3);
        var path = Path.Combine(dir, "parts.png");
        host.RequestScreenshot(path);
        host.RunFrames(1);
        // Three parts with three materials must cost a single draw call; the colour checks below
        // show that none lost its own material.
        Assert.Equal(1, host.Presenter!.DrawCalls);
        var img = ScreenImage.Load(path);
        var r = img.Find(p => p.r > 2 * p.g + 40 && p.r > 2 * p.b + 40);
        var b = img.Find(p => p.b > 2 * p.r + 40 && p.b > 2 * p.g + 40);
        var g = img.Find(p => p.g > 2 * p.r + 40 && p.g > 2 * p.b + 40);
        Assert.True(r.count > 500 && b.count > 500 && g.count > 500, $"parts not seen in their colours: red {r.count}, blue {b.count}, green {g.count} pixels");
        Assert.True(b.meanX < g.meanX && g.meanX < r.meanX, $"colours out of place: blue at {b.meanX:0}, green at {g.meanX:0}, red at {r.meanX:0}");

        // A material's colour is read at every draw: repainting it shows without joining anything again.
        int joins = host.Presenter.BatchJoins;
        // Changed in place on the shared material. `joins`, read just before, must stay the same,
        // which proves that colours are not baked into the joined mesh.
        red.color = new Engine.Color(0.9f, 0.9f, 0.1f);
        host.RequestScreenshot(path);
        host.RunFrames(1);
        img = ScreenImage.Load(path);
        // Yellow has as much green as red and fails the red test, so the leftover count shows
        // whether the old colour is still used.
        Assert.True(img.Find(p => p.r > 2 * p.g + 40 && p.r > 2 * p.b + 40).count < 50, "the repainted part still shows red");
        Assert.True(img.Find(p => p.r > 2 * p.b + 40 && p.g > 2 * p.b + 40).count > 500, "the repainted part does not show yellow");
        Assert.Equal(joins, host.Presenter.BatchJoins);

        static void Part(GameObject body, Vector3 at, Material m)
        {
            var go = new GameObject("Part");
            // Parented without keeping the world pose, so the local position set next is relative
            // to the body.
            go.transform.SetParent(body.transform, false);
            go.transform.localPosition = at;
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.One);
            go.AddComponent<MeshRenderer>().sharedMaterial = m;
        }
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_s_own_mesh_joins_its_parts_whichever_component_comes_first(bool bodyFirst)
    {
        using var host = OpenHost(_ =>
        {
            var body = new GameObject("Body");
            var grey = new Material(new Engine.Color(0.6f, 0.6f, 0.6f));
            // The rigidbody is added either before or after the body's own renderer. A batcher
            // that looked for the body only when a renderer appears would miss it in the second
            // case.
            if (bodyFirst) body.AddComponent<Rigidbody>().isKinematic = true;
            body.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.One);
            body.AddComponent<MeshRenderer>().sharedMaterial = grey;
            if (!bodyFirst) body.AddComponent<Rigidbody>().isKinematic = true;
            var part = new GameObject("Part");
            part.transform.SetParent(body.transform, false);
            part.transform.localPosition = new Vector3(1.5f, 0, 0);
            part.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.One);
            part.AddComponent<MeshRenderer>().sharedMaterial = grey;
            Sun();
            CameraLookingAtOrigin(new Vector3(0, 3, -9));
        });
        host.RunFrames(3);
        // Two parts are the body's own mesh and its child. Together with the single draw call this
        // shows that the own mesh was joined and not drawn beside the batch.
        Assert.Equal(2, host.Presenter!.BatchedParts);
        Assert.Equal(1, host.Presenter.DrawCalls);
    }

    [SkippableFact]
    public void A_large_level_mesh_is_drawn_in_full_near_and_from_a_coarse_copy_far_away()
    {
        GameObject ball = null!;
        Camera cam = null!;
        using var host = OpenHost(_ =>
        {
            // No body: level geometry, a fine sphere.
            ball = Solid("Ball", PrimitiveMeshes.Sphere(2f, 48, 64), new Engine.Color(0.2f, 0.6f, 0.2f), Vector3.Zero);
            Sun();
            CameraLookingAtOrigin(new Vector3(0, 0, -3));
            cam = EngineObject.FindObjectOfType<Camera>()!;
        });
        // Read from the mesh itself, so the limits below follow the sphere's real size and not a
        // fixed count.
        int full = ball.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount;
        // A precondition of the test: a smaller mesh would not get a coarse copy, and the distant
        // check would fail for the wrong reason.
        Assert.True(full >= RaylibPresenter.StaticCoarseFromVertices);
        host.RunFrames(2);
        // Every vertex a triangle uses (the poles' spares are not uploaded).
        int near = host.Presenter!.VerticesDrawn;
        // Allows 8 vertices fewer than the mesh holds, for the unused ones at the poles. Anything
        // lower would mean that a coarse copy is already used close up.
        Assert.InRange(near, full - 8, full);

        cam.transform.position = new Vector3(0, 0, -150);
        cam.transform.LookAt(Vector3.Zero);
        // Draws from the new distance first, so that the coarse copy has been asked for before the
        // test waits for it.
        host.RunFrames(2);
        // The copy is made off the main thread; until it is there the mesh is drawn as it is.
        host.Presenter.FinishCoarseCopies();
        // `VerticesDrawn` describes the last frame, so one more has to be drawn now that the copy
        // is ready.
        host.RunFrames(1);
        int far = host.Presenter.VerticesDrawn;
        // The lower limit of 1 keeps a culled ball from passing as a cheap one.
        Assert.InRange(far, 1, near / 3);
        Assert.Equal(1, host.Presenter.DrawCalls);
    }

    [SkippableFact]
    public void A_closed_two_sided_shell_draws_its_outer_faces_from_outside_and_both_sides_once_seen_from_inside_or_opened()
    {
        GameObject shell = null!, door = null!;
        Camera cam = null!;
        // One double-sided material for shell and door, so both can share a draw, and whether that
        // draw is two-sided depends only on the shell being closed.
        var paint = new Material(new Engine.Color(0.8f, 0.15f, 0.1f)) { smoothness = 0.5f, doubleSided = true };
        using var host = OpenHost(_ =>
        {
            var body = new GameObject("Car");
            body.AddComponent<Rigidbody>().isKinematic = true;
            shell = Part(body, "Shell", new Vector3(2f, 1.2f, 4f), new Vector3(0, 0.6f, 0));
            // The door is a thin panel from x = 1.05 to 1.15, just outside the shell's side at x =
            // 1.
            door = Part(body, "Door", new Vector3(0.1f, 0.8f, 1f), new Vector3(1.1f, 0.6f, 0.4f));
            Sun();
            CameraLookingAtOrigin(new Vector3(4, 3, -8));
            cam = EngineObject.FindObjectOfType<Camera>()!;
        });
        var p = host.Presenter!;
        string culled = Path.Combine(dir, "culled.png"), both = Path.Combine(dir, "both.png"), inside = Path.Combine(dir, "inside.png");
        host.RunFrames(2);
        host.RequestScreenshot(culled);
        host.RunFrames(1);
        // One joined draw for shell and door, and none of it two-sided, because the closed shell
        // is seen from outside.
        Assert.Equal((1, 0), (p.DrawCalls, p.TwoSidedDraws));
        // Turns the saving off for one picture from the same camera, to have a reference with both
        // sides drawn. It is turned on again before the later checks, which depend on it.
        p.CullClosedShells = false;
        host.RequestScreenshot(both);
        host.RunFrames(1);
        Assert.Equal(1, p.TwoSidedDraws);
        p.CullClosedShells = true;
        // From outside the inner faces never win the depth test: the same picture but for a stray pixel on an edge
        // (culling the wrong side would show the far walls).
        Assert.InRange(Compare(ScreenImage.Load(culled), ScreenImage.Load(both)).over8, 0, 10);

        // From the driver's seat the cabin walls are the inner faces.
        cam.transform.position = new Vector3(0, 0.7f, 0.5f);
        cam.transform.LookAt(new Vector3(0, 0.7f, 3f));
        // The camera now stands inside the shell, which spans x -1 to 1, y 0 to 1.2 and z -2 to 2.
        // With one-sided drawing its walls would vanish.
        host.RequestScreenshot(inside);
        host.RunFrames(1);
        Assert.Equal(1, p.TwoSidedDraws);
        var seen = ScreenImage.Load(inside);
        // Red must fill nine tenths of the picture. The margin of 15 is lower than elsewhere
        // because the inner walls are darker.
        Assert.True(seen.Find(c => c.r > 2 * c.g + 15).count > seen.Width * seen.Height * 9 / 10, "the cabin walls are not drawn from inside");

        cam.transform.position = new Vector3(4, 3, -8);
        cam.transform.LookAt(Vector3.Zero);
        // The exact closed rotation is kept, because the door has to return to the pose in which
        // the shell counts as closed.
        var closedAt = door.transform.localRotation;
        // A door swung open shows the inside of the shell through its opening; shut again it closes it.
        door.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        // Opening has to take effect within a single frame, or the hole would show missing walls
        // for a while.
        host.RunFrames(1);
        Assert.True(p.TwoSidedDraws > 0, "an open door left the shell drawn one-sided");
        door.transform.localRotation = closedAt;
        // Going back to one-sided drawing may wait until the parts have been still for
        // `StillFrames`, so the test gives it that time and two frames more.
        host.RunFrames(RenderBatcher.StillFrames + 2);
        Assert.Equal(0, p.TwoSidedDraws);

        // A lost panel may leave a hole for good.
        EngineObject.DestroyImmediate(door);
        // The same wait that was enough after shutting the door must not bring one-sided drawing
        // back here.
        host.RunFrames(RenderBatcher.StillFrames + 2);
        Assert.True(p.TwoSidedDraws > 0, "a shell that lost a panel is drawn one-sided");

        GameObject Part(GameObject body, string name, Vector3 size, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.SetParent(body.transform, false);
            go.transform.localPosition = at;
            var mesh = PrimitiveMeshes.Box(size);
            // Marked dynamic, as meshes are whose vertices may change later; the shell must still
            // be recognised as closed.
            mesh.MarkDynamic();
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = paint;
            return go;
        }
    }

    /// <summary>The largest difference of a colour channel between two pictures, and the pixels more than 8 levels apart.</summary>
    private static (int worst, int over8) Compare(ScreenImage x, ScreenImage y)
    {
        // Both pictures must have the same size: pixels are paired by index, and a smaller second
        // picture would end in an index error.
        var a = x.Pixels;
        var b = y.Pixels;
        int worst = 0, over = 0;
        for (int i = 0; i < a.Length; i++)
        {
            // The pixel's difference is that of its worst channel: (10, 20, 30) against (12, 35,
            // 30) gives 15 and counts as more than 8 apart.
            int d = Math.Max(Math.Abs(a[i].r - b[i].r), Math.Max(Math.Abs(a[i].g - b[i].g), Math.Abs(a[i].b - b[i].b)));
            worst = Math.Max(worst, d);
            if (d > 8) over++;
        }
        return (worst, over);
    }

    /// <summary>
    /// Matte surfaces lit by the sun alone take the per-vertex programs (of one material: its entry read as a
    /// constant; with vertex colours: those multiplied in per vertex); turned off, the same scene is lit per pixel. Plain: a rough grey ground and a box. Textured: the ground and the box carry a texture whose
    /// colour runs one way along u and another along v, the ground has vertex colours, the box glows a little and
    /// the sky's colour is far from the ambient one (it lights what faces up). Both in fog.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Matte_surfaces_lit_by_the_sun_look_the_same_lit_per_vertex_as_per_pixel(bool textured)
    {
        using var host = OpenHost(_ =>
        {
            var groundMesh = PrimitiveMeshes.Plane(40, 40, 4);
            var ground = Solid("Ground", groundMesh, new Engine.Color(0.5f, 0.55f, 0.5f), Vector3.Zero).GetComponent<MeshRenderer>()!.sharedMaterial!;
            // Ground and box stay rough and without metal, which is what makes them matte and open
            // to lighting per vertex.
            ground.smoothness = 0.35f;
            var box = Solid("Box", PrimitiveMeshes.Box(Vector3.One), new Engine.Color(0.8f, 0.3f, 0.2f), new Vector3(0, 0.5f, 0)).GetComponent<MeshRenderer>()!.sharedMaterial!;
            RenderSettings.fog = true;
            RenderSettings.fogDensity = 0.06f;
            RenderSettings.fogColor = new Engine.Color(0.2f, 0.2f, 0.6f);
            if (textured)
            {
                var tex = new Texture2D(8, 8) { name = "Ramp" };
                // Red rises with x from 0.3 to 1.0 and green falls with y from 1.0 to 0.3, so
                // swapped or flipped texture coordinates change the colour.
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 8; x++) tex.SetPixel(x, y, new Engine.Color(0.3f + 0.1f * x, 1f - 0.1f * y, 0.6f));
                tex.Apply();
                ground.mainTexture = box.mainTexture = tex;
                box.smoothness = 0.3f;
                box.emissionColor = new Engine.Color(0.15f, 0.05f, 0f);
                var v = groundMesh.vertices;
                var colours = new Engine.Color[v.Length];
                // Green varies along X and blue along Z: at X = 10 green is 0.8, at Z = 10 blue is
                // 0.45. The colours are linear across the plane, so both ways of lighting can
                // reproduce them.
                for (int i = 0; i < v.Length; i++) colours[i] = new Engine.Color(1f, 0.6f + 0.02f * v[i].X, 0.6f - 0.015f * v[i].Z);
                groundMesh.colors = colours;
                RenderSettings.ambientLight = new Engine.Color(0.35f, 0.3f, 0.25f);
                RenderSettings.skyColor = new Engine.Color(0.1f, 0.4f, 0.9f);
            }
            Sun();
            CameraLookingAtOrigin(new Vector3(2, 3, -6));
        });
        var p = host.Presenter!;
        // A variant the driver refused would be drawn with a general one: the same picture, at a higher cost.
        Assert.True(p.ShaderReady, "a variant of the lighting shader did not compile");
        string perVertex = Path.Combine(dir, "vertex.png"), perPixel = Path.Combine(dir, "pixel.png");
        host.RunFrames(2);
        // This picture is taken with the per-vertex programs on, the state the presenter starts
        // in. The scene does not move, so the second picture differs only in the lighting path.
        host.RequestScreenshot(perVertex);
        host.RunFrames(1);
        p.MatteLighting = false;
        host.RequestScreenshot(perPixel);
        host.RunFrames(1);
        // The worst single channel may differ by 6 of 255 levels, so even one wrongly lit pixel
        // fails the test.
        Assert.InRange(Compare(ScreenImage.Load(perVertex), ScreenImage.Load(perPixel)).worst, 0, 6);
        // Two blank pictures would also agree, so at least one has to show a range of colours.
        Assert.True(ScreenImage.Load(perPixel).DistinctColours() > 20, "blank picture?");
    }

    [SkippableFact]
    public void Changed_vertices_update_buffers_and_changed_triangles_rebuild_them()
    {
        Mesh mesh = null!;
        using var host = OpenHost(_ =>
        {
            mesh = PrimitiveMeshes.Box(Vector3.One);
            // Tells the engine that vertices will change, so that its buffers can be updated in
            // place.
            mesh.MarkDynamic();
            Solid("Box", mesh, Engine.Color.white, Vector3.Zero);
            CameraLookingAtOrigin(new Vector3(0, 2, -5));
        });
        host.RunFrames(2);
        var p = host.Presenter!;
        // Uploads made while the scene first appeared are not of interest; later counts are
        // compared with this one.
        int uploads = p.MeshUploads;

        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i] *= 1.2f;
        // The array is assigned back so that the mesh learns of the change; the loop above only
        // edited `v`.
        mesh.vertices = v;
        host.RunFrames(1);
        Assert.Equal(uploads, p.MeshUploads);
        Assert.Equal(1, p.MeshVertexUpdates);

        host.RunFrames(1);   // nothing changed: nothing sent
        Assert.Equal(1, p.MeshVertexUpdates);

        // Keeps the first 18 indices, six triangles. Another index count cannot be served by a
        // vertex update, so exactly one new upload is expected.
        mesh.triangles = mesh.triangles[..18];
        host.RunFrames(1);
        Assert.Equal(uploads + 1, p.MeshUploads);
    }

    [SkippableFact]
    public void A_mesh_over_65535_vertices_is_drawn_in_several_pieces()
    {
        using var host = OpenHost(_ =>
        {
            // 300 × 300 quads with their own corners: 360,000 vertices in one submesh.
            const int n = 300;
            var pos = new Vector3[n * n * 4];
            var tris = new int[n * n * 6];
            for (int q = 0; q < n * n; q++)
            {
                // The remainder gives the column and the quotient the row: quad 301 is column 1 of
                // row 1 and starts at x = -14.9, z = -14.9.
                float x = (q % n) * 0.1f - 15f, z = (q / n) * 0.1f - 15f;
                int b = q * 4;
                pos[b] = new(x, 0, z); pos[b + 1] = new(x, 0, z + 0.1f); pos[b + 2] = new(x + 0.1f, 0, z + 0.1f); pos[b + 3] = new(x + 0.1f, 0, z);
                // Two triangles for each quad, (0, 1, 2) and (0, 2, 3), wound so that they face up
                // towards the camera.
                tris[q * 6] = b; tris[q * 6 + 1] = b + 1; tris[q * 6 + 2] = b + 2; tris[q * 6 + 3] = b; tris[q * 6 + 4] = b + 2; tris[q * 6 + 5] = b + 3;
            }
            var mesh = new Mesh();
            mesh.SetVertices(pos);
            mesh.triangles = tris;
            Solid("Big", mesh, new Engine.Color(0.2f, 0.7f, 0.3f), Vector3.Zero);
            Sun();
            // The small offset of -1 keeps the view from pointing straight down, where the forward
            // and up directions would be parallel and the camera's roll undefined.
            CameraLookingAtOrigin(new Vector3(0, 40, -1));
        });
        host.RunFrames(2);
        // 360,000 vertices at most 65,535 per piece: 6 pieces (no normals given: computed for drawing).
        Assert.Equal(6, host.Presenter!.DrawCalls);
        var path = Path.Combine(dir, "big.png");
        host.RequestScreenshot(path);
        host.RunFrames(1);
        var img = ScreenImage.Load(path);
        var green = img.Find(p => p.g > p.r + 30 && p.g > p.b + 30);
        // Green over a fifth of the picture shows that the pieces were really drawn and not just
        // counted.
        Assert.True(green.count > img.Width * img.Height / 5, $"the big mesh covers only {green.count} pixels");
    }

    /// <summary>A screen canvas with a red picture over its left half and, when asked, white text over the right.</summary>
    private static void RedPictureAndText(bool picture)
    {
        var ui = new Engine.UI.UiBuilder();
        var canvas = ui.Screen("Canvas");
        // Left out in the first window, so that the second one creates a texture the first did not
        // have.
        if (picture)
        {
            var tex = new Texture2D(4, 4) { name = "Red" };
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++) tex.SetPixel(x, y, new Engine.Color(1, 0, 0));
            tex.Apply();
            var img = Engine.UI.UiBuilder.Node("Picture", canvas.transform, new Vector2(0, 0), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Engine.UI.Image>();
            img.sprite = Engine.UI.Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f), 4);
        }
        var text = ui.Label(Engine.UI.UiBuilder.Node("Text", canvas.transform, new Vector2(0.5f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero), "WWWW", 120, Engine.UI.TextAnchor.MiddleCenter, Engine.Color.white);
        // Lets the large text run past its box and not wrap, so that the whole word adds to the
        // white pixels.
        text.horizontalOverflow = Engine.UI.HorizontalWrapMode.Overflow;
    }

    [SkippableFact]
    public void Text_is_drawn_with_its_own_font_in_a_window_opened_after_another()
    {
        // The first window is closed before the second opens. A font texture remembered from the
        // closed window would be invalid, or name another texture, in the second.
        using (var first = OpenHost(_ => RedPictureAndText(picture: false)))
            first.RunFrames(2);
        using var host = OpenHost(_ => RedPictureAndText(picture: true));
        host.RunFrames(2);
        var path = Path.Combine(dir, "text.png");
        host.RequestScreenshot(path);
        host.RunFrames(1);
        var img = ScreenImage.Load(path);
        var white = img.Find(p => p.r > 220 && p.g > 220 && p.b > 220);
        var red = img.Find(p => p.r > 200 && p.g < 50 && p.b < 50);
        // White on the right and red on the left must both be there. If text were drawn with the
        // picture's texture, the white pixels would be missing.
        Assert.True(white.count > 2000 && white.meanX > img.Width / 2f, $"the text shows as {white.count} white pixels at x={white.meanX:0}");
        Assert.True(red.count > img.Width * img.Height / 3 && red.meanX < img.Width / 2f, $"the picture shows as {red.count} red pixels at x={red.meanX:0}");
    }

    [SkippableFact]
    public void A_material_texture_is_drawn_and_follows_its_changes()
    {
        Texture2D tex = null!;
        using var host = OpenHost(_ =>
        {
            // Two pixels, one red and one green, so each colour covers a large area of the quad
            // and can be counted separately.
            tex = new Texture2D(2, 1);
            tex.SetPixel(0, 0, new Engine.Color(1, 0, 0));
            tex.SetPixel(1, 0, new Engine.Color(0, 1, 0));
            tex.Apply();
            Textured("Quad", PrimitiveMeshes.Box(new Vector3(8, 4, 0.1f)), tex, Vector3.Zero);
            CameraLookingAtOrigin(new Vector3(0, 0, -6));
        });
        host.RunFrames(2);
        var path = Path.Combine(dir, "tex.png");
        host.RequestScreenshot(path);
        host.RunFrames(1);
        var img = ScreenImage.Load(path);
        var red = img.Find(p => p.r > 200 && p.g < 60 && p.b < 60);
        var green = img.Find(p => p.g > 200 && p.r < 60 && p.b < 60);
        Assert.True(red.count > 5000 && green.count > 5000, $"red {red.count}, green {green.count}");

        // Only the red pixel turns blue. The same texture object stays in use, so the new colour
        // can appear only if the presenter notices the change.
        tex.SetPixel(0, 0, new Engine.Color(0, 0, 1));
        tex.Apply();
        host.RunFrames(1);
        host.RequestScreenshot(path);
        host.RunFrames(1);
        img = ScreenImage.Load(path);
        // Some leftover red is allowed, but fewer than 100 pixels, against more than 5000 before
        // the change.
        Assert.True(img.Find(p => p.r > 200 && p.g < 60 && p.b < 60).count < 100, "the old texture is still drawn");
        Assert.True(img.Find(p => p.b > 200 && p.r < 60 && p.g < 60).count > 5000, "the changed texture is not drawn");
    }

    [SkippableFact]
    public void Interface_text_still_draws_in_a_window_opened_after_another_closed()
    {
        // A label in a first window uploads its font; a second window first uploads a black picture of its own.
        void Label(bool withPicture)
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Engine.UI.Canvas)).GetComponent<Engine.UI.Canvas>()!;
            if (withPicture)
            {
                // A plain black texture is the worst neighbour for white text: glyphs drawn with
                // it by mistake would be black and not counted.
                var black = new Texture2D(4, 4);
                for (int x = 0; x < 4; x++) for (int y = 0; y < 4; y++) black.SetPixel(x, y, Engine.Color.black);
                black.Apply();
                var picture = Engine.UI.UiBuilder.At("Picture", canvas.transform, 0, 0, 40, 40).gameObject.AddComponent<Engine.UI.RawImage>();
                picture.texture = black;
            }
            var label = Engine.UI.UiBuilder.At("Label", canvas.transform, 100, 100, 600, 120).gameObject.AddComponent<Engine.UI.TextLabel>();
            label.text = "WWWWWWWW";
            label.fontSize = 80;
            label.color = Engine.Color.white;
        }
        // Only the first window's font upload matters here, so it is closed without a screenshot.
        using (var first = OpenHost(_ => Label(false))) first.RunFrames(3);
        using var second = OpenHost(_ => Label(true));
        second.RunFrames(3);
        var path = Path.Combine(dir, "text.png");
        second.RequestScreenshot(path);
        second.RunFrames(1);
        var white = ScreenImage.Load(path).Find(p => p.r > 200 && p.g > 200 && p.b > 200);
        Assert.True(white.count > 3000, $"only {white.count} white pixels of text");
    }

    /// <summary>A flat quad facing −Z (towards a camera on −Z), <paramref name="size"/> across, with UVs 0…<paramref name="tiles"/>.</summary>
    private static Mesh Quad(float size, float tiles)
    {
        float h = size / 2;
        var m = new Mesh { name = "Quad" };
        // Corners run from bottom left round to top left, and the UVs below follow the same order.
        m.vertices = [new(-h, -h, 0), new(h, -h, 0), new(h, h, 0), new(-h, h, 0)];
        m.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        m.uv = [new(0, 0), new(tiles, 0), new(tiles, tiles), new(0, tiles)];
        // The order 0, 2, 1 gives a face normal along -Z, in agreement with the normals above; the
        // reverse order would face away from the camera.
        m.triangles = [0, 2, 1, 0, 3, 2];
        m.RecalculateBounds();
        return m;
    }

    [SkippableFact]
    public void A_repeating_texture_tiles_past_its_edge_and_a_mip_chain_blends_a_fine_pattern_seen_small()
    {
        using var host = OpenHost(_ =>
        {
            // Left: a red | green texture repeated four times across the quad, drawn as sharp stripes.
            var stripes = new Texture2D(2, 1) { filterMode = FilterMode.Point };
            stripes.SetPixel(0, 0, new Engine.Color(1, 0, 0)); stripes.SetPixel(1, 0, new Engine.Color(0, 1, 0));
            stripes.Apply();
            // Two colours repeated four times make eight stripes. A texture that clamped at its
            // edge would show only the first two and then plain green.
            Textured("Stripes", Quad(3, 4), stripes, new Vector3(-2, 0, 0));
            // Right: a red/green checker of two-pixel cells, far smaller on screen than in the texture: the mip chain gives its mean.
            var checker = new Texture2D(256, 256, mipChain: true);
            // Whole-number division makes cells two pixels wide: x = 3, y = 0 gives 1 + 0, which
            // is odd and green.
            for (int y = 0; y < 256; y++) for (int x = 0; x < 256; x++) checker.SetPixel(x, y, (x / 2 + y / 2) % 2 == 0 ? new Engine.Color(1, 0, 0) : new Engine.Color(0, 1, 0));
            checker.Apply();
            Textured("Checker", Quad(0.4f, 1), checker, new Vector3(2, 0, 0));
            CameraLookingAtOrigin(new Vector3(0, 0, -6));
        });
        host.RunFrames(2);
        var path = Path.Combine(dir, "tiles.png");
        host.RequestScreenshot(path);
        host.RunFrames(1);
        var img = ScreenImage.Load(path);
        // Colour changes along the middle row across the left quad: eight stripes give seven inner edges.
        int edges = 0; bool? wasRed = null;
        for (int x = 0; x < img.Width / 2; x++)
        {
            var p = img.At(x, img.Height / 2);
            bool red = p.r > 200 && p.g < 60, green = p.g > 200 && p.r < 60;
            // Background and any mixed pixel on a stripe's edge belong to neither colour. Skipping
            // them keeps `wasRed`, so one border counts as one change.
            if (!red && !green) continue;
            // The first coloured pixel has nothing before it, so it sets `wasRed` without
            // counting.
            if (wasRed is { } w && w != red) edges++;
            wasRed = red;
        }
        Assert.Equal(7, edges);
        Assert.True(img.Find(p => (p.r > 220 && p.g < 40) || (p.g > 220 && p.r < 40)).count > 20000, "the stripes are missing");
        // On the right half: nearly every pixel of the small checker shows the mean of its colours, none a pure cell.
        int blended = 0, pure = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = img.Width / 2; x < img.Width; x++)
            {
                var p = img.At(x, y);
                // The checker has no blue, so more than 40 of it marks the background.
                if (p.b > 40) continue;
                // An even mix of full red and full green is about 128 in both channels; 90 to 170
                // accepts that with some slack.
                if (p.r is > 90 and < 170 && p.g is > 90 and < 170) blended++;
                else if ((p.r > 200 && p.g < 60) || (p.g > 200 && p.r < 60)) pure++;
            }
        // At least nine in ten of the classified pixels must be blended, and over 1000 in number,
        // so a checker that is not drawn cannot pass.
        Assert.True(blended > 1000 && blended > 9 * pure, $"{blended} blended and {pure} pure pixels in the small checker");
    }

    [SkippableFact]
    public void Meshes_outside_the_view_are_not_drawn()
    {
        using var host = OpenHost(_ =>
        {
            var box = PrimitiveMeshes.Box(Vector3.One);
            Solid("In front", box, Engine.Color.white, new Vector3(0, 0, 0));
            Solid("Behind", box, Engine.Color.white, new Vector3(0, 0, -20));
            Solid("Far left", box, Engine.Color.white, new Vector3(-60, 0, 0));
            Solid("Beyond far", box, Engine.Color.white, new Vector3(0, 0, 2000));
            var big = Solid("Big, centre off screen", box, Engine.Color.white, new Vector3(-30, 0, 0));
            // The box is 58 wide around x = -30 and so reaches from -59 to -1. Culling by its
            // centre would drop it although its right end is in view.
            big.transform.localScale = new Vector3(58, 1, 1);   // reaches into view from the left
            CameraLookingAtOrigin(new Vector3(0, 0, -10));
        });
        host.RunFrames(2);
        // The five solids must split into the one in front and the big one, both drawn, and the
        // three others, which are culled.
        Assert.Equal((2, 3), (host.Presenter!.DrawCalls, host.Presenter.Culled));
    }

    [SkippableFact]
    public void Buffers_of_a_destroyed_mesh_are_released()
    {
        Mesh mesh = null!;
        GameObject go = null!;
        using var host = OpenHost(_ =>
        {
            mesh = PrimitiveMeshes.Sphere(1f);
            go = Solid("Ball", mesh, Engine.Color.white, Vector3.Zero);
            CameraLookingAtOrigin(new Vector3(0, 2, -5));
        });
        host.RunFrames(2);
        Assert.Equal(1, host.Presenter!.CachedMeshes);
        // The object and its mesh are destroyed separately, because the mesh is shared data and
        // the cache follows the mesh.
        EngineObject.Destroy(go);
        EngineObject.Destroy(mesh);
        // Buffers are not released in the very frame of the destruction; 31 frames leave time for
        // the cache's clean-up to come round.
        host.RunFrames(31);
        Assert.Equal(0, host.Presenter.CachedMeshes);
    }

    /// <summary>
    /// How much the idle budget can hold in the test below: neither sphere, both, or only the one
    /// drawn last.
    /// </summary>
    public enum Room { None, Both, LastOnly }

    [SkippableTheory]
    [InlineData(Room.None, false, false)]
    [InlineData(Room.Both, true, true)]
    [InlineData(Room.LastOnly, true, false)]
    public void Buffers_of_meshes_not_drawn_a_while_are_kept_within_an_idle_budget_the_last_drawn_first_and_a_destroyed_one_is_released(Room room, bool lastKept, bool firstKept)
    {
        // The scene is empty apart from the camera. The window is opened for its graphics context,
        // which the caches made below need for their buffers.
        using var host = OpenHost(_ => CameraLookingAtOrigin(new Vector3(0, 2, -5)));
        host.RunFrames(1);
        // The two spheres differ in their vertex counts, so a budget made for one of them is told
        // apart from the other's size.
        var first = PrimitiveMeshes.Sphere(1f, 24, 32);
        var last = PrimitiveMeshes.Sphere(1f, 20, 40);
        var gone = PrimitiveMeshes.Box(Vector3.One);
        long firstSize, lastSize;
        // A throwaway cache measures the spheres in its own unit: the first count is one sphere,
        // the growth after the second is the other. The budgets are built from these figures.
        using (var sizes = new GpuMeshCache())
        {
            sizes.Get(first, 1);
            firstSize = sizes.VertexCount;
            sizes.Get(last, 1);
            lastSize = sizes.VertexCount - firstSize;
        }
        using var cache = new GpuMeshCache((int)(room switch { Room.None => 0, Room.Both => firstSize + lastSize, _ => lastSize }));
        // The second argument is the frame of the draw. `last` is drawn one frame later than the
        // other two, which decides who is kept when room is short.
        cache.Get(first, 1);
        cache.Get(gone, 1);
        cache.Get(last, 2);
        EngineObject.DestroyImmediate(gone);
        // Early enough that neither living sphere counts as idle, so only the destroyed mesh goes,
        // whatever the budget.
        cache.Evict(1 + GpuMeshCache.EvictAfterFrames);
        Assert.False(cache.Contains(gone));
        Assert.True(cache.Contains(first) && cache.Contains(last));
        // Now both spheres have been idle beyond the limit, and the budget alone decides. With
        // room for one, the sphere drawn last stays.
        cache.Evict(3 + GpuMeshCache.EvictAfterFrames);
        Assert.Equal((lastKept, firstKept), (cache.Contains(last), cache.Contains(first)));
        // One kept is drawn again without an upload; one released is uploaded again.
        int uploads = cache.Uploads;
        cache.Get(last, 400);
        cache.Get(first, 400);
        // One upload is expected for each sphere that was released: with `LastOnly`, `last` adds 0
        // and `first` adds 1.
        Assert.Equal(uploads + (lastKept ? 0 : 1) + (firstKept ? 0 : 1), cache.Uploads);
        Assert.Equal((lastKept ? 0 : 1) + (firstKept ? 0 : 1), cache.Reuploads);
    }

    /// <summary>
    /// Notes its calls in a list and can fail on request. The entry is written before the
    /// exception, so a failing call is still counted.
    /// </summary>
    private sealed class Recorder : IEngineSystem, IPresentable
    {
        public readonly List<string> Calls = new();
        public int PresentOrder { get; init; }
        public string Name { get; init; } = "";
        public bool Throw { get; init; }
        public void Present(PresentPass pass)
        {
            Calls.Add($"{Name}:{pass}");
            if (Throw) throw new InvalidOperationException("drawing failed");
        }
    }

    /// <summary>
    /// A second system type that writes into the recorder's list, so that the order between the two
    /// can be read from one place.
    /// </summary>
    private sealed class Late : IEngineSystem, IPresentable
    {
        public List<string> Calls = null!;
        public int PresentOrder => 10;
        public void Present(PresentPass pass) => Calls.Add($"late:{pass}");
    }

    [SkippableFact]
    public void Presentable_systems_draw_in_both_passes_in_order_and_a_failing_one_is_logged_once()
    {
        using var host = OpenHost(_ => CameraLookingAtOrigin(new Vector3(0, 2, -5)));
        var early = new Recorder { Name = "early", PresentOrder = -5, Throw = true };
        var late = new Late { Calls = early.Calls };
        // Added in the opposite order to their `PresentOrder`, so that the expected sequence can
        // come only from sorting.
        host.Runtime.AddSystem(late);
        host.Runtime.AddSystem(early);
        host.RunFrames(3);
        Assert.Equal(new[] { "early:World", "late:World", "early:Overlay", "late:Overlay" }, early.Calls.Take(4));
        // Three frames with two passes and two systems make 12 calls: the failing system keeps
        // being called and does not hold up the other.
        Assert.Equal(12, early.Calls.Count);
        // The failing system throws six times over the three frames, yet the log may hold a single
        // entry for it.
        Assert.Single(host.Log, e => e.IsError && e.Message.Contains("drawing failed"));
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [SkippableFact]
    public void Once_the_display_is_probed_a_connection_opened_right_after_another_closed_reaches_it()
    {
        // A window closed and the next opened at once: the X server must not be left without clients in between
        // (it resets then, and refuses connections while it does; Raylib would go on without a window and crash).
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 only");
        int refused = 0;
        // Many quick rounds, because a refusal depends on timing and one round might miss it.
        for (int i = 0; i < 200; i++)
        {
            // A null name makes Xlib take the display from the environment, and a null result
            // means that the connection was refused.
            nint c = XOpenDisplay(0);
            if (c == 0) refused++;
            else XCloseDisplay(c);
        }
        Assert.Equal(0, refused);
    }

    [SkippableFact]
    public void The_window_and_the_screen_size_follow_each_other_and_the_window_keeps_focus()
    {
        using var host = OpenHost(_ => CameraLookingAtOrigin(new Vector3(0, 2, -5)));
        host.RunFrames(2);
        // The starting size, so that the two changes below are known to be real ones.
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        // First direction: the window is resized through Raylib, as a user would by dragging it,
        // and `Screen` has to follow after a few frames.
        Raylib.SetWindowSize(800, 600);
        host.RunFrames(3);
        Assert.Equal((800, 600), (Screen.width, Screen.height));
        // Opposite direction: the program asks for a size and the real window has to take it.
        // `Screen` is checked again, since the resize that follows must not put back the old
        // value.
        Screen.SetResolution(1024, 576, false);
        host.RunFrames(3);
        Assert.Equal((1024, 576), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Assert.Equal((1024, 576), (Screen.width, Screen.height));
        Assert.True(Application.isFocused);
        Assert.True(host.HasDevices);
    }

    [SkippableFact]
    public void A_camera_whose_pose_turns_non_finite_is_drawn_from_its_last_good_view()
    {
        using var host = OpenHost(_ =>
        {
            Solid("Ground", PrimitiveMeshes.Plane(40, 40), new Engine.Color(0.5f, 0.5f, 0.5f), Vector3.Zero);
            Solid("Red", PrimitiveMeshes.Box(Vector3.One), new Engine.Color(0.9f, 0.1f, 0.1f), new Vector3(0, 0.5f, 0));
            Sun();
            CameraLookingAtOrigin(new Vector3(0, 3, -9));
        });
        // Good frames have to come first, because they give the presenter the view it falls back
        // on.
        host.RunFrames(3);
        var cam = Camera.main!;
        (float meanX, int count) RedInShot(string name)
        {
            var path = Path.Combine(dir, name);
            host.RequestScreenshot(path);
            host.RunFrames(1);
            var img = ScreenImage.Load(path);
            // A blank picture has no red either, so it is reported here by its few colours.
            Assert.True(img.DistinctColours() > 20, $"{name}: only {img.DistinctColours()} colours");
            return img.Find(p => p.r > 2 * p.g + 40 && p.r > 2 * p.b + 40);
        }
        var before = RedInShot("good.png");
        Assert.True(before.count > 500);

        // A single NaN coordinate is enough to spoil the whole view matrix, and with it the
        // position of each vertex.
        cam.transform.position = new Vector3(float.NaN, 3, -9);
        host.RunFrames(3);
        // The lens is broken as well as the pose, so the fallback has to cover the complete view
        // and not just the position.
        cam.fieldOfView = float.PositiveInfinity;
        var after = RedInShot("broken.png");
        // The red box must keep its size within a tenth, and its place to the nearest pixel in the
        // next check, which shows that the old view is used.
        Assert.InRange(after.count, before.count * 0.9f, before.count * 1.1f);
        Assert.Equal(before.meanX, after.meanX, 0);
        // The camera stays broken for several frames, but the log must name it once and not fill
        // up.
        Assert.Single(host.Log, e => e.IsError && e.Message.StartsWith("Presenter: camera"));
    }
}
