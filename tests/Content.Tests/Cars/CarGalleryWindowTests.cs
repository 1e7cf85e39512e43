using Content.Cars;
using Engine;
using Engine.Hosting;

namespace Content.Tests.Cars;

/// <summary>The car gallery in a real window: every car joined into a few draws, with a shadow under it that the quality level can turn off.</summary>
public class CarGalleryWindowTests
{
    [SkippableFact]
    public void The_gallery_draws_each_car_in_a_few_joined_draws_with_shadows_under_them_that_the_lowest_quality_leaves_out()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        var dir = Path.Combine(Path.GetTempPath(), "content-tests", Guid.NewGuid().ToString("N"));
        using var host = new WindowHost(new HostOptions { DataDir = dir, Flags = { "ads=nofill" } }) { Hidden = true, Title = "gallery-test" };
        GameContent.Install(host);
        Assert.True(host.Open(out var error), error);
        host.Start(CarGallery.SceneName);
        QualitySettings.SetQualityLevel(QualitySettings.count - 1);
        host.RunFrames(40);
        string lit = Path.Combine(dir, "shadows.png"), plain = Path.Combine(dir, "no-shadows.png");
        host.RequestScreenshot(lit);
        host.Step();
        var p = host.Presenter!;
        int parts = SceneManagerParts();
        Assert.Equal(CarCatalog.TypeNames.Length, p.ShadowsDrawn);
        Assert.True(p.DrawCalls < parts / 2, $"{p.DrawCalls} draws for {parts} car parts");

        QualitySettings.SetQualityLevel(0);
        host.RequestScreenshot(plain);
        host.Step();
        Assert.Equal(0, p.ShadowsDrawn);

        // The shadows darken the ground around the cars: many pixels are darker with them than without.
        var a = Pictures.Load(lit, out int w, out int h);
        var b = Pictures.Load(plain, out _, out _);
        int darker = 0;
        for (int i = 0; i < a.Length; i++)
            if (a[i].r + a[i].g + a[i].b + 30 < b[i].r + b[i].g + b[i].b) darker++;
        Assert.True(darker > w * h / 200, $"only {darker} pixels are in shadow");
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }

    private static int SceneManagerParts()
        => Engine.Scenes.SceneManager.GetActiveScene().GetRootGameObjects()
            .Where(r => r.GetComponent<CarModelInfo>() is not null)
            .Sum(r => r.GetComponentsInChildren<MeshRenderer>().Length);
}
