/*
 * Checks how the volume, mute and vibration settings act at once and what they leave in
 * KeyValueStore. Each test starts its own host through SoundHost, changes a setting through the
 * static audio classes, a settings-screen toggle or Vibration, and then reads both the live state
 * and the stored key. The Toggle helper builds the switch that the toggle tests flip.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kavra;
using Kavra.Audio;
using Platform.Android;

namespace Framework.Tests.Audio;

/// <summary>The master volume, the sound toggles of a settings screen and vibration.</summary>
public class AudioControllerTests
{
    [Fact]
    public void A_stored_master_volume_is_on_disk_a_frame_later_without_waiting_for_a_clean_quit()
    {
        using var h = SoundHost.Start();
        AudioControllerBase.SetVolume(0.25f, save_prefs: true);
        var prefs = Path.Combine(h.DataDir, "prefs.json");
        // Right after the call the file is either absent or lacks the key: the write is deferred
        // to the next frame.
        Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains(AudioControllerBase.main_volume_settings_pref));
        h.Step();
        // A game that is killed now keeps it.
        Assert.Contains(AudioControllerBase.main_volume_settings_pref, File.ReadAllText(prefs));
    }

    [Theory]
    [InlineData(AudioToggle.Toggles.Music, AudioGroupSettings.MUSIC)]
    [InlineData(AudioToggle.Toggles.FX, AudioGroupSettings.FX)]
    [InlineData(AudioToggle.Toggles.Voice, AudioGroupSettings.VOICE)]
    public void A_group_toggle_mutes_its_group_for_this_run_only(AudioToggle.Toggles type, int group)
    {
        using var h = SoundHost.Start();
        var toggle = Toggle(type);
        Assert.False(toggle.isOn);
        toggle.isOn = true;
        Assert.True(AudioControllerBase.GetGroup(group).IsMuted());
        // The mute is live but leaves no stored key, so nothing of it carries over to a later run.
        Assert.False(KeyValueStore.HasKey(AudioStreamContainer.settings_muted_pref + AudioGroupSettings.GetDefaultNameGroup(group)));
    }

    [Fact]
    public void The_sound_toggle_and_enable_music_store_the_choice()
    {
        using var h = SoundHost.Start();
        AudioController.EnableMusic(false);
        Assert.True(SoundHost.Music.IsMuted());
        Assert.Equal(1, KeyValueStore.GetInt("kavragroupmutedMUSIC"));
        var sounds = Toggle(AudioToggle.Toggles.Sounds);
        sounds.isOn = true;
        // Switched on, this toggle means silence: it stores a volume of 0. The fallback of 1 would
        // show up here if the key were missing.
        Assert.Equal(0f, KeyValueStore.GetFloat(AudioControllerBase.main_volume_settings_pref, 1f));
        Assert.False(AudioControllerBase.IsEnabledSounds());
        // Shown again, the toggle reads the state without changing it.
        sounds.gameObject.SetActive(false);
        sounds.gameObject.SetActive(true);
        Assert.True(sounds.isOn);
        Assert.True(AudioControllerBase.IsMuted());
    }

    [Theory]
    [InlineData(PlatformProfile.Phone, null, true)]
    [InlineData(PlatformProfile.Phone, 0, false)]
    [InlineData(PlatformProfile.Phone, 1, true)]
    [InlineData(PlatformProfile.Desktop, null, false)]
    public void Vibration_reaches_the_plug_in_only_on_the_phone_with_the_setting_on(PlatformProfile profile, int? stored, bool vibrates)
    {
        using var h = SoundHost.Start(null, o => o.Profile = profile);
        // For null the key stays unset, which shows the default: vibration counts as enabled.
        if (stored is { } v) KeyValueStore.SetInt(Vibration.settings_enabled, v);
        Vibration.Vibrate(20);
        Assert.Equal(vibrates ? 1 : 0, VibrationPlugin.Calls.Count);
        // On the desktop IsEnabled is still true though nothing vibrated, so the platform is
        // checked apart from the setting.
        Assert.Equal(stored != 0, Vibration.IsEnabled());
        if (stored != 0) return;
        // Switched on (and stored), the next vibration reaches the plug-in.
        bool? heard = null;
        Vibration.OnVibroEnabled += on => heard = on;
        Vibration.SetEnabled(true, save_settings: true);
        Assert.True(heard);
        Assert.Equal(1, KeyValueStore.GetInt(Vibration.settings_enabled));
        Vibration.VibratePattern([10, 40, 10]);
        // Single also proves that the earlier Vibrate(20), made while the setting was off, was
        // dropped and not queued.
        Assert.Equal([10L, 40L, 10L], VibrationPlugin.Calls.Single().Milliseconds);
    }

    private static Toggle Toggle(AudioToggle.Toggles type)
    {
        var go = new GameObject("Toggle " + type, typeof(RectTransform));
        // The object stays inactive until ToggleType is set, so AudioToggle is not activated with
        // the wrong type.
        go.SetActive(false);
        var toggle = go.AddComponent<Toggle>();
        go.AddComponent<AudioToggle>().ToggleType = type;
        go.SetActive(true);
        return toggle;
    }
}
