/*
 * Covers KavraSettings and the values derived from it: the global assets version, default audio
 * group names, and the paths that PathInfo builds. Settings come from ProjectSettings.json in the
 * resources folder, and built-in defaults apply when that asset is absent. PathInfo also reads the
 * current settings, so changing the storage path alters what it returns.
 */
using Engine;
using Kavra;
using Kavra.Audio;
using Language = Languages.Language;

namespace Framework.Tests.Core;

public class SettingsTests
{
    [Fact]
    public void Missing_settings_asset_gives_the_built_in_defaults()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        var s = KavraSettings.settings;
        Assert.Equal("MainMenu", s.first_scene_name);
        Assert.Equal([Language.English, Language.Russian], s.available_languages);
        Assert.Equal(0.5f, s.transition_duration);
        Assert.True(AwakeStatic.enabled);
        Assert.Equal(3, s.audio_groups.Length);
        Assert.Equal(new AudioGroupSettings(true, true, 0.3f), s.audio_groups[AudioGroupSettings.MUSIC]);
        Assert.Equal(KeyCode.F12, s.resized_capture_hotkey);
        // A missing asset is a normal case and must not log an error.
        Assert.DoesNotContain(h.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_settings_asset_is_read_from_resources()
    {
        // The callback writes the asset into the resources folder the host will read, so it has to
        // be there before settings are loaded.
        using var h = HostFixture.Framework(writeResources: d => File.WriteAllText(Path.Combine(d, "ProjectSettings.json"),
            "{ \"first_scene_name\": \"Garage\", \"transition_duration\": 1.25 }")).WithStandardScenes("Garage");
        h.Start("MainMenu");
        Assert.Equal("Garage", KavraSettings.settings.first_scene_name);
        Assert.Equal(1.25f, KavraSettings.settings.transition_duration);
    }

    /// <summary>
    /// The largest uint gives version 1 and no folder, and 0 gives 100. Another number, such as 12,
    /// is used as it stands, and the folder is the version as text.
    /// </summary>
    [Theory]
    [InlineData(4294967295u, 1u, "")]
    [InlineData(12u, 12u, "12")]
    [InlineData(0u, 100u, "100")]
    public void Global_assets_version(uint custom, uint version, string folder)
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        var s = new KavraSettingsData { custom_global_assets_version = custom };
        Assert.Equal(version, s.global_assets_version);
        Assert.Equal(folder, s.global_assets_version_folder);
    }

    /// <summary>
    /// Indexes 0 to 2 have fixed names; one beyond them, such as 5, becomes "Id " plus the number.
    /// </summary>
    [Theory]
    [InlineData(0, "FX")]
    [InlineData(1, "VOICE")]
    [InlineData(2, "MUSIC")]
    [InlineData(5, "Id 5")]
    public void Default_group_names(int index, string name) => Assert.Equal(name, AudioGroupSettings.GetDefaultNameGroup(index));

    [Fact]
    public void Path_info_equality_platform_folders_and_paths()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        Assert.Equal(new PathInfo("a", "b"), new PathInfo("a", "b"));
        Assert.Equal(new PathInfo("a", "b").GetHashCode(), new PathInfo("a", "b").GetHashCode());
        // The flag takes part in equality, so the same name with a different flag is another path.
        Assert.NotEqual(new PathInfo("x", false), new PathInfo("x", true));
        Assert.True((PathInfo?)null == (PathInfo?)null);
        Assert.Equal("AndroidBundles", PathInfo.GetPlatformFolderName(RuntimePlatform.Android));
        Assert.Equal("LinuxPlayerBundles", PathInfo.GetPlatformFolderName(RuntimePlatform.LinuxPlayer));
        var shared = new PathInfo("Text", false);
        // The lower-case language name is joined to "Text" with no separator, and the empty
        // version adds no folder. The root is "local" as long as no global storage path is set.
        Assert.Equal("local/AndroidBundles/englishText", shared.Path(Language.English, "local", "AndroidBundles", "", false, true));
        KavraSettings.settings.global_bundle_storage_path = "https://cdn/r/";
        // The storage path now replaces "local", and version 7 becomes a folder after the platform
        // one.
        Assert.Equal("https://cdn/r/AndroidBundles/7/englishText", shared.Path(Language.English, "local", "AndroidBundles", "7", false, true));
        Assert.True(shared.IsHttps(Language.English, true));
        // Only the path part of the storage address is left, without scheme and host.
        Assert.Equal("r/", shared.GetRootForResource(Language.English, false, true));
    }
}
