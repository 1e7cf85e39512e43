using Engine;
using Kavra.ADS.Core;
using Kavra.Audio;

namespace Framework.Tests.Audio;

public class MasterVolumeTests
{
    /// <summary>The framework's start-up in a data folder the test keeps, so a second one is the game started again.</summary>
    private static HostFixture Game(string dir)
    {
        var h = new HostFixture(dir, dir, label: "volume");
        h.Host.AddStartupAssembly(typeof(AudioControllerBase).Assembly);
        return h.MarkedScene("Start").Start("Start");
    }

    [Fact]
    public void The_master_volume_is_stored_when_asked_mutes_the_ads_below_a_hundredth_and_comes_back_on_the_next_start()
    {
        using var temp = new TempFolder("volume");
        using (var h = Game(temp.Path))
        {
            Assert.Equal(1f, AudioControllerBase.GetVolume());
            AudioControllerBase.SetVolume(0.005f, save_prefs: true);
            Assert.True(AdsInterop.muteSounds);
            Assert.Equal(0.005f, KeyValueStore.GetFloat(AudioControllerBase.main_volume_settings_pref));
            AudioControllerBase.SetVolume(0.01f, save_prefs: true);
            Assert.False(AdsInterop.muteSounds);
            // Unsaved: the listener goes silent, the store and the ads' flag stay.
            AudioControllerBase.SetVolume(0f);
            Assert.True(AudioControllerBase.IsMuted());
            Assert.False(AdsInterop.muteSounds);
            Assert.Equal(0.01f, KeyValueStore.GetFloat(AudioControllerBase.main_volume_settings_pref));
            AudioControllerBase.Mute(true, save_prefs: true);
            Assert.True(AdsInterop.muteSounds);
            KeyValueStore.Save();
        }
        // The next start reads the stored volume before anyone asks for it.
        using (var h = Game(temp.Path))
        {
            h.Step();
            Assert.Equal(0f, Engine.Audio.AudioListener.volume);
            Assert.True(AdsInterop.muteSounds);
        }
    }
}
