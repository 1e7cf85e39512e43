using Engine;
using Engine.Hosting;
using Game.MainMenu;

namespace Content.Tests.Menus;

/// <summary>The main menu in a real window: the garage, the paint view and the level screen each draw a full picture.</summary>
public class MainMenuWindowTests
{
    private static void RunFor(WindowHost host, float seconds)
    {
        float until = Time.realtimeSinceStartup + seconds;
        for (int i = 0; i < 20000 && Time.realtimeSinceStartup < until; i++) host.Step();
    }

    private static Color32[] Shot(WindowHost host, string folder, string name, out int w, out int h)
    {
        string path = Path.Combine(folder, name + ".png");
        host.RequestScreenshot(path);
        host.Step();
        // Set CARGAME_SHOTS to a folder to keep the pictures and look at them.
        if (Environment.GetEnvironmentVariable("CARGAME_SHOTS") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, "menu-" + name + ".png"), overwrite: true);
        var px = Pictures.Load(path, out w, out h);
        Assert.False(Pictures.IsBlank(px, out var why), $"{name}: {why}");
        return px;
    }

    /// <summary>Pixels of strong colour (paint, pictures, buttons) in a region given in 1280 × 720 units.</summary>
    private static int Colourful(Color32[] px, int w, int h, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0 * h / 720; y < y1 * h / 720; y++)
            for (int x = x0 * w / 1280; x < x1 * w / 1280; x++)
            {
                var p = px[y * w + x];
                if (Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b)) > 90) n++;
            }
        return n;
    }

    [SkippableFact]
    public void The_garage_the_paint_view_and_the_level_screen_draw_in_a_window()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        using var folder = new TempFolder("window");
        using var host = new WindowHost(new HostOptions { DataDir = folder.Path }) { Hidden = true, Title = "garage", FrameTime = 1.0 / 60.0, Uncapped = true };
        GameContent.Install(host);
        Assert.True(host.Open(out var error), error);
        host.Start("InitScene");
        float until = Time.realtimeSinceStartup + 30f;
        while (Time.realtimeSinceStartup < until && (Engine.Scenes.SceneManager.GetActiveScene().name != "MainMenu" || EngineObject.FindObjectsOfType<Kavra.ServiceFade>().Any(f => f.isActiveAndEnabled)))
            host.Step();
        RunFor(host, 1.5f);

        var garage = Shot(host, folder.Path, "garage", out int w, out int h);
        // The car row along the bottom shows the cars' pictures in their paints.
        Assert.True(Colourful(garage, w, h, 110, 590, 1170, 710) > 4000, "the car row shows no pictures");

        EngineObject.FindObjectOfType<CarPaintMenu>()!.OnOpenCloseButtonClick();
        RunFor(host, 1.3f);
        var paint = Shot(host, folder.Path, "paint", out _, out _);
        Assert.True(Pictures.Differing(garage, paint) > w * h / 4, "the paint view looks like the garage");
        // The colour picker on the panel at the right.
        Assert.True(Colourful(paint, w, h, 840, 100, 1240, 320) > 20000, "no colour picker on the paint panel");
        EngineObject.FindObjectOfType<CarPaintMenu>()!.OnCloseButtonClick();

        EngineObject.FindObjectOfType<MenuController>()!.OpenLevelSelectedMenu();
        RunFor(host, 1.3f);
        var levels = Shot(host, folder.Path, "levels", out _, out _);
        // The mode cards with their pictures in two rows across the top.
        Assert.True(Colourful(levels, w, h, 90, 100, 1190, 420) > 40000, "the mode cards show no pictures");
    }
}
