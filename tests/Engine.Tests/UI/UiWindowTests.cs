using Engine.Hosting;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

/// <summary>Draws the widget gallery in a real (hidden) Raylib window and checks the picture. Needs a display.</summary>
[Collection("Window")]
public class UiWindowTests
{
    [SkippableFact]
    public unsafe void Screenshot_of_the_ui_gallery_is_not_blank()
    {
        // The probe, not only the variables: a window opened where no display answers crashes the process.
        Skip.IfNot(Engine.Hosting.DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        using var t = new HostFixture();
        t.Host.Runtime.Screen.width = 1280; t.Host.Runtime.Screen.height = 720;
        t.Scene("Gallery", _ => UiGallery.Build());
        t.Host.Start("Gallery");
        t.Host.RunFrames(30);

        OpenWindow("ui gallery test");
        try
        {
            var shot = Shoot(PresentPass.World, PresentPass.Overlay);
            var path = Environment.GetEnvironmentVariable("UI_GALLERY_SHOT") ?? Path.Combine(t.DataDir, "ui-gallery.png");
            Directory.CreateDirectory(t.DataDir);
            Raylib.ExportImage(shot, path);
            Assert.True(File.Exists(path));
            var colors = Raylib.LoadImageColors(shot);
            var distinct = new HashSet<int>();
            int nonBlack = 0, n = shot.Width * shot.Height;
            for (int i = 0; i < n; i += 7)
            {
                var c = colors[i];
                if (c.R + c.G + c.B > 30) nonBlack++;
                distinct.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
            }
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(shot);
            Assert.True(nonBlack > n / 7 * 9 / 10, $"only {nonBlack} of {n / 7} sampled pixels are drawn");
            Assert.True(distinct.Count > 50, $"only {distinct.Count} distinct colours: the widgets did not draw");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// A radial fill of a round picture (a countdown ring, a cooldown dial) must keep the picture's shape: its
    /// triangles are drawn with the sprite's texture, so the corners of its box stay see-through.
    /// </summary>
    [SkippableFact]
    public unsafe void A_radial_fill_of_a_disc_is_drawn_round_and_not_as_its_box()
    {
        Skip.IfNot(Engine.Hosting.DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        using var t = new HostFixture();
        t.Host.Runtime.Screen.width = 1280; t.Host.Runtime.Screen.height = 720;
        t.Scene("Dial", _ =>
        {
            var canvas = new UiBuilder().Screen("Dial");
            // A plain picture first, so the fill's triangles follow quads in the same batch.
            var strip = UiBuilder.Node("Strip", canvas.transform, new Vector2(0f, 0f), new Vector2(1f, 0.1f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Engine.UI.Image>();
            strip.color = new Color(0.2f, 0.2f, 0.2f);
            var dial = UiBuilder.Node("Dial", canvas.transform, new Vector2(0.25f), new Vector2(0.75f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Engine.UI.Image>();
            dial.sprite = UiSprites.Disc(128);
            dial.type = Engine.UI.Image.Type.Filled;
            dial.fillMethod = Engine.UI.Image.FillMethod.Radial360;
            dial.fillAmount = 1f;
            dial.color = Color.white;
        });
        t.Host.Start("Dial");
        t.Host.RunFrames(5);

        OpenWindow("radial fill test");
        try
        {
            var shot = Shoot(PresentPass.Overlay);
            var colors = Raylib.LoadImageColors(shot);
            int Brightness(int x, int y) { var c = colors[y * shot.Width + x]; return c.R + c.G + c.B; }
            // The box spans 320..960 × 180..540; the disc fills its middle and leaves its corners empty.
            var centre = Brightness(640, 360);
            var corners = new[] { Brightness(330, 190), Brightness(950, 190), Brightness(330, 530), Brightness(950, 530) };
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(shot);
            Assert.True(centre > 600, $"the dial's middle is not drawn (brightness {centre})");
            Assert.All(corners, b => Assert.True(b < 60, $"a corner of the dial's box is drawn (brightness {b}): the fill lost its picture"));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the hidden 1280 × 720 window the tests draw the interface into.</summary>
    private static void OpenWindow(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, title);
    }

    /// <summary>Draws the interface's <paramref name="passes"/> over black for two frames and returns the second frame's picture.</summary>
    private static Raylib_cs.Image Shoot(params PresentPass[] passes)
    {
        var ui = UiSystem.Current!;
        Raylib_cs.Image shot = default;
        for (int frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            foreach (var pass in passes) ui.Present(pass);
            Rlgl.DrawRenderBatchActive();
            if (frame == 1) shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        return shot;
    }
}
