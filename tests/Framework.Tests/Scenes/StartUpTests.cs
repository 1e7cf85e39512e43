/*
 * Checks what the framework does between start-up and its first settled scene: whether it moves on
 * from InitScene, what the fade shows meanwhile and how the settings change that. The tests that
 * run the framework build a host through HostFixture, name the scene to start in and then advance
 * the frames themselves, so the state between two steps can be asserted exactly. Loader and fade
 * are read through static members. The last test runs no host and only compares settings data.
 */
using Engine;
using Kavra;
using Kavra.SceneManagement;

namespace Framework.Tests.Scenes;

public class StartUpTests
{
    [Fact]
    public void Starting_in_InitScene_switches_to_MainMenu_behind_the_fade()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        var alphas = new List<float>();
        h.Start("InitScene");
        Assert.Equal("InitScene", h.ActiveScene);
        Assert.False(SceneLoaderBase.IsLoadingLevel());

        h.Step();
        // The switch is asked for at the end of the first frame.
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal("MainMenu", SceneLoaderBase.GetTargetSceneName());
        Assert.False(ServiceFade.IsOverlayActive);

        // The condition doubles as a sampler: each evaluation records the fade's alpha before it
        // asks whether loading is over. The samples then have to hold a nearly opaque value and
        // one partway, which a fade that jumps would not give.
        Assert.True(h.RunUntil(() =>
        {
            alphas.Add(ServiceFade.CurrentAlpha);
            return !SceneLoaderBase.IsLoadingLevel();
        }, 300));
        Assert.Equal("MainMenu", h.ActiveScene);
        Assert.Contains(alphas, a => a > 0.99f);
        Assert.Contains(alphas, a => a > 0.1f && a < 0.9f);
        // The end of loading is not the end of the fade, so the overlay is awaited separately
        // before its alpha is expected to be 0.
        Assert.True(h.RunUntil(() => !ServiceFade.IsOverlayActive, 120));
        Assert.Equal(0f, ServiceFade.CurrentAlpha);
        Assert.DoesNotContain(h.Host.Log, l => l.IsError);
    }

    [Fact]
    public void Starting_in_another_scene_does_not_switch()
    {
        using var h = HostFixture.Framework().WithStandardScenes("Garage");
        h.Start("Garage");
        h.Frames(30);
        Assert.Equal("Garage", h.ActiveScene);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }

    [Fact]
    public void Static_start_up_switched_off_skips_the_loader_but_not_the_splash_step()
    {
        using var h = HostFixture.Framework(writeResources: dir => File.WriteAllText(Path.Combine(dir, "ProjectSettings.json"),
            "{ \"static_awake_initialization\": false, \"first_scene_name\": \"MainMenu\" }")).WithStandardScenes();
        h.Start("InitScene");
        Assert.False(AwakeStatic.enabled);
        h.Frames(30);
        Assert.Equal("InitScene", h.ActiveScene);
        // The skipped step is reported as an exception entry that names both the step and the
        // settings as its cause, yet the frames above still ran.
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Exception && l.Message.Contains("SceneLoaderBase.StaticAwake") && l.Message.Contains("by Kavra Settings."));
        // The unguarded next-frame agent still exists from start-up.
        Assert.NotNull(NextFrameCall.Instance);
    }

    [Fact]
    public void The_shipped_settings_asset_matches_the_built_in_defaults()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "ProjectSettings.json");
        Assert.True(File.Exists(path), path);
        var shipped = Json.FromJson<KavraSettingsData>(File.ReadAllText(path))!;
        // The one setting the game ships apart from the built-in defaults: its text tables are JSON files.
        var defaults = new KavraSettingsData { locale_text_format = TextFormat.JsonSingleRoot };
        // Comparing the JSON text covers every serialized setting at once, so a changed default
        // fails here unless the shipped asset changes with it.
        Assert.Equal(Json.ToJson(defaults), Json.ToJson(shipped));
    }
}
