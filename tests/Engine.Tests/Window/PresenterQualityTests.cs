/*
 * Opens a real window on a small scene, takes a screenshot and judges the picture by its pixels,
 * together with the counters of the presenter. The tests go through `Open`, which registers and
 * starts the scene, run a few frames, then call `Shot`, which writes a PNG into the test's own
 * folder and decodes it. `Solid` and `Camera` build the scene parts inside the callback given to
 * `Open`. The fog and lamp test goes furthest: it recomputes the expected colour of sampled pixels
 * from the geometry and compares it with the picture.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Window;

/// <summary>What the window draws follows the quality level; sprites, debug lines and the debug GUI reach the picture; fog and lamp light fall where each pixel's surface is.</summary>
[Collection(WindowCollection.Name)]
public sealed class PresenterQualityTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases do not share a folder.
    /// </summary>
    private readonly TempFolder temp = new("engine-window-tests");
    private string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Skips the test without a display, and fails it with the host's own error when the window
    /// cannot open. The scene must be registered before `Start` names it. The caller owns the
    /// returned host and disposes it.
    /// </summary>
    private WindowHost Open(Action<Engine.Scenes.Scene> build, bool debugLines = false, string? title = null)
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        // Only a test that passes a title gets a visible window, because it has to be found by
        // that title and clicked.
        var host = new WindowHost(new HostOptions { DataDir = dir, ResourcesDir = Path.Combine(dir, "res"), ShowDebugLines = debugLines }) { Hidden = title is null, Title = title };
        host.Scenes.Register("Test", build);
        Assert.True(host.Open(out var error), error);
        host.Start("Test");
        return host;
    }

    private static GameObject Solid(Mesh mesh, Engine.Color color, Vector3 at)
    {
        var go = new GameObject("solid");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(color);
        go.transform.position = at;
        return go;
    }

    private static Camera Camera(Vector3 from, Vector3 at)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        // Far enough not to be the limit for the slab at z = 500, so that the quality level's draw
        // distance decides.
        c.farClipPlane = 2000;
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Engine.Color.black;
        cam.transform.position = from;
        cam.transform.LookAt(at);
        return c;
    }

    /// <summary>
    /// The picture is written during the frame that follows the request, so one frame has to run
    /// before the file can be loaded. The file name is fresh for each call, which keeps an earlier
    /// picture from being read by mistake.
    /// </summary>
    private ScreenImage Shot(WindowHost host)
    {
        var path = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".png");
        host.RequestScreenshot(path);
        host.RunFrames(1);
        Assert.Equal((path, true), host.Presenter!.LastScreenshot);
        return ScreenImage.Load(path);
    }

    [SkippableFact]
    public void Shadows_lights_per_object_and_draw_distance_follow_the_level()
    {
        using var host = Open(_ =>
        {
            Solid(PrimitiveMeshes.Box(Vector3.One), new Engine.Color(0.8f, 0.8f, 0.8f), Vector3.Zero);
            // A tall blue slab far down the view: inside the richest draw distance, beyond the cheapest.
            Solid(PrimitiveMeshes.Box(new Vector3(80, 80, 1)), new Engine.Color(0.1f, 0.2f, 1f), new Vector3(0, 0, 500));
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.type = LightType.Directional;
            sun.transform.rotation = Mathf.LookRotation(new Vector3(0.2f, -0.5f, 1));
            // Twenty weak lamps on a spiral around the box, more than the 8 or 4 an object may
            // use, so that the limit of the level is what `MostLightsPerObject` shows.
            for (int i = 0; i < 20; i++)
            {
                var l = new GameObject("lamp " + i).AddComponent<Light>();
                l.type = LightType.Point;
                l.range = 30;
                l.intensity = 0.05f;
                l.transform.position = new Vector3(MathF.Cos(i * 0.3f) * (2 + i), 2, MathF.Sin(i * 0.3f) * (2 + i));
            }
            Camera(new Vector3(0, 3, -8), new Vector3(0, 3, 40));
        });
        host.RunFrames(2);
        var p = host.Presenter!;
        Assert.True(p.ShadowsEnabled);
        Assert.Equal(8, p.MostLightsPerObject);
        var rich = Shot(host);

        QualitySettings.SetQualityLevel(0);
        // The new level is judged after a frame has been drawn with it, since the presenter's
        // figures describe drawn frames.
        host.RunFrames(1);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.False(p.ShadowsEnabled);
        Assert.Equal(4, p.MostLightsPerObject);
        var cheap = Shot(host);
        // The far slab shows only while it lies within the draw distance.
        int Blue(ScreenImage img) => img.Find(c => c.b > 2 * c.r + 40 && c.b > 2 * c.g + 20).count;
        Assert.True(Blue(rich) > 2000, $"far slab not drawn at the richest level ({Blue(rich)} blue pixels)");
        Assert.True(Blue(cheap) < 50, $"far slab still drawn at the cheapest level ({Blue(cheap)} blue pixels)");
    }

    /// <summary>
    /// Draws one magenta button at a fixed place and counts its presses. The test reads both the
    /// colour at a point inside it and the count.
    /// </summary>
    private sealed class Panel : Component
    {
        public int clicks;
        protected internal override void OnGUI()
        {
            var style = new GUIStyle(GUI.skin.button);
            // The three states share one colour, so the pixel check does not depend on where the
            // mouse pointer happens to be.
            style.normal.backgroundColor = style.hover.backgroundColor = style.active.backgroundColor = new Engine.Color(1f, 0f, 1f);
            if (GUI.Button(new Rect(20, 20, 200, 120), "Press", style)) clicks++;
        }
    }

    [SkippableFact]
    public void Sprites_debug_lines_and_the_debug_gui_on_top_reach_the_picture()
    {
        Panel? panel = null;
        // The random part makes the title unique, so that the search by window name below cannot
        // hit another window.
        string title = "gui-test-" + Guid.NewGuid().ToString("N")[..8];
        using var host = Open(_ =>
        {
            var tex = new Texture2D(4, 4);
            tex.SetPixels32(Enumerable.Repeat(new Color32(255, 0, 0, 255), 16).ToArray());
            tex.Apply();
            var sr = new GameObject("sprite").AddComponent<SpriteRenderer>();
            // At one pixel per unit, the 4 × 4 texture makes a sprite four units across, with its
            // pivot in the middle.
            sr.sprite = Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1f);
            sr.size = new Vector2(4, 4);
            sr.transform.position = new Vector3(-3, 0, 0);
            Camera(new Vector3(0, 0, -10), Vector3.Zero);
            panel = new GameObject("panel").AddComponent<Panel>();
        }, debugLines: true, title: title);
        host.RunFrames(2);
        // The line gets a lifetime of 5 seconds so that it is still there when the screenshot
        // frame is drawn.
        Debug.DrawLine(new Vector3(3, -2, 0), new Vector3(3, 2, 0), new Engine.Color(0, 1, 0), 5f);
        var img = Shot(host);
        var p = host.Presenter!;
        Assert.Equal(1, p.SpritesDrawn);
        Assert.Equal(1, p.DebugLinesDrawn);
        Assert.True(p.GuiCommandsDrawn >= 2);
        var red = img.Find(c => c.r > 200 && c.g < 60 && c.b < 60);
        var green = img.Find(c => c.g > 200 && c.r < 80 && c.b < 80);
        Assert.True(red.count > 3000 && red.meanX < img.Width / 2f, $"sprite: {red.count} red pixels at x {red.meanX:0}");
        Assert.True(green.count > 20 && green.meanX > img.Width / 2f, $"debug line: {green.count} green pixels at x {green.meanX:0}");
        // Pixel 30, 30 lies 10 pixels inside the button's corner at 20, 20, clear of the label in
        // the middle.
        var button = img.At(30, 30);
        Assert.True(button.r > 200 && button.g < 60 && button.b > 200, $"GUI button pixel is {button.r},{button.g},{button.b}");

        // A real click on the window presses the button.
        Skip.If(!XDoTool.Present, "needs xdotool to send X events");
        XDoTool.Run("search", "--sync", "--name", title, "windowfocus", "--sync", "%1");
        // Window position 100, 80 is inside the button, which spans 20 to 220 across and 20 to 140
        // down.
        XDoTool.Run("search", "--name", title, "mousemove", "--window", "%1", "100", "80");
        host.RunFrames(2);
        XDoTool.Run("mousedown", "1");
        // Frames run between press and release so that the window sees them as two separate states
        // of the mouse button.
        host.RunFrames(3);
        XDoTool.Run("mouseup", "1");
        // The release reaches the window through the X server at no fixed time, so up to 60 steps
        // are given to it. The loop ends at the first press, and the exact count afterwards
        // rejects a click that was never delivered.
        for (int i = 0; i < 60 && panel!.clicks == 0; i++) host.Step();
        Assert.Equal(1, panel!.clicks);
    }

    /// <summary>
    /// A white wall turned across the view, lit by one lamp off to the left, in blue fog, no ambient light. At every
    /// sampled pixel the red channel is the lamp's light (distance and angle from the lamp to the point the pixel
    /// shows) faded by the fog (distance from the eye), and the blue channel adds the fog: both follow from the ray
    /// through the pixel's centre, so a surface placed wrongly (mirrored, at the wrong depth, turned) shows.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fog_and_lamp_light_follow_the_surface_each_pixel_shows(bool orthographic)
    {
        const float density = 0.03f, range = 16f;
        var wallNormal = Vector3.Normalize(new Vector3(-0.3f, 0.1f, -1f));
        // A point on the visible face of the wall; with `wallNormal` it defines the plane that the
        // expected colours are computed from.
        var wallFront = new Vector3(1, 2, 16);
        var lamp = new Vector3(-3, 2.5f, 13);
        // The camera's axes and lens are copied out of the scene callback, so that the pixel rays
        // below use the pose the picture was drawn with.
        Vector3 eye = default, right = default, up = default, forward = default;
        float tan = 0, size = 9;
        using var host = Open(_ =>
        {
            RenderSettings.ambientLight = Engine.Color.black;
            RenderSettings.skyColor = Engine.Color.black;
            RenderSettings.fog = true;
            RenderSettings.fogDensity = density;
            RenderSettings.fogColor = new Engine.Color(0, 0, 0.5f);
            // The box is 0.2 thick and placed by its centre, so it moves back by half of that to
            // bring its front face onto `wallFront`.
            var wall = Solid(PrimitiveMeshes.Box(new Vector3(300, 300, 0.2f)), Engine.Color.white, wallFront - wallNormal * 0.1f);
            // The expected colour has only a diffuse part, so a highlight would spoil the
            // comparison.
            wall.GetComponent<MeshRenderer>()!.sharedMaterial!.smoothness = 0;
            wall.transform.rotation = Mathf.LookRotation(-wallNormal, Vector3.UnitY);
            var l = new GameObject("lamp").AddComponent<Light>();
            l.type = LightType.Point;
            l.range = range;
            l.transform.position = lamp;
            var cam = Camera(new Vector3(2, 4, -3), new Vector3(-1, 2, 14));
            // A roll of 8 degrees keeps the camera's axes away from the world's, so that a mistake
            // in right or up cannot cancel out.
            cam.transform.rotation *= Mathf.Euler(0, 0, 8);
            cam.orthographic = orthographic;
            cam.orthographicSize = size;
            (eye, right, up, forward) = (cam.transform.position, cam.transform.right, cam.transform.up, cam.transform.forward);
            // Half the field of view gives the height of the picture's upper half at distance 1,
            // which scales the perspective rays below.
            tan = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        });
        host.RunFrames(2);
        var img = Shot(host);
        int lit = 0, checkedPixels = 0;
        float worst = 0;
        string where = "";
        // A step of 23 pixels samples the whole picture while keeping the number of checks small.
        for (int y = 4; y < img.Height; y += 23)
            for (int x = 4; x < img.Width; x += 23)
            {
                // The ray through the pixel's centre: screen right is the camera's right.
                float sx = 2 * (x + 0.5f) / img.Width - 1, sy = 1 - 2 * (y + 0.5f) / img.Height, aspect = (float)img.Width / img.Height;
                // An orthographic camera has parallel rays that start at shifted points, a
                // perspective one has rays that fan out from the eye. With `sx` = 0.5 in a 16:9
                // picture, the orthographic origin moves 0.5 × 9 × 16/9 = 8 units to the right.
                var (origin, dir) = orthographic
                    ? (eye + right * (sx * size * aspect) + up * (sy * size), forward)
                    : (eye, Vector3.Normalize(forward + right * (sx * tan * aspect) + up * (sy * tan)));
                // Negative when the ray runs against the wall's normal. The check that follows
                // also keeps the division in the next step away from zero.
                float facing = Vector3.Dot(dir, wallNormal);
                Assert.True(facing < -0.05f, $"pixel {x},{y} does not look at the wall");
                // Ray and plane intersection: the distance along the ray is the origin's offset
                // from the plane, measured along the normal, divided by `facing`.
                var hit = origin + dir * (Vector3.Dot(wallFront - origin, wallNormal) / facing);
                var toLamp = lamp - hit;
                // Light falls to zero at the range and is squared in the next step: 8 units from
                // the lamp with range 16 gives 0.5, hence 0.25 of full strength. Beyond the range
                // the clamp keeps it at 0.
                float falloff = Math.Clamp(1 - toLamp.Length() / range, 0, 1);
                float light = falloff * falloff * Math.Max(Vector3.Dot(wallNormal, Vector3.Normalize(toLamp)), 0);
                float eyeDistance = (hit - eye).Length();
                // Exponential squared fog, the share of the surface's own light that is left: at
                // 20 units, exp(-0.0009 × 400) is about 0.70.
                float fog = MathF.Exp(-density * density * eyeDistance * eyeDistance);
                var c = img.At(x, y);
                // Wall and lamp are white, so red is the faded light alone, and blue adds the fog
                // colour's 0.5 for the share that fog has replaced. With 0.70 left, fog adds about
                // 0.15 × 255 = 38 to blue.
                float red = Math.Abs(c.r - 255 * light * fog), blue = Math.Abs(c.b - 255 * (light * fog + 0.5f * (1 - fog)));
                if (Math.Max(red, blue) > worst) { worst = Math.Max(red, blue); where = $"{x},{y}: {c.r},{c.g},{c.b} against {255 * light * fog:0},{255 * light * fog:0},{255 * (light * fog + 0.5f * (1 - fog)):0}"; }
                checkedPixels++;
                if (light * fog > 0.15f) lit++;
            }
        // Guards against an empty proof: between a twentieth and three quarters of the samples
        // must be clearly lit, so that both the lamp's light and its edge are in the picture.
        Assert.True(lit > checkedPixels / 20 && lit < checkedPixels * 3 / 4, $"the lamp lights {lit} of {checkedPixels} pixels");
        Assert.True(worst <= 3f, $"worst pixel {where}");
    }
}
