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

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "ui gallery test");
        try
        {
            var ui = UiSystem.Current!;
            Raylib_cs.Image shot = default;
            for (int frame = 0; frame < 2; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                ui.Present(PresentPass.World);
                ui.Present(PresentPass.Overlay);
                Rlgl.DrawRenderBatchActive();
                if (frame == 1) shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
            }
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
}
