/*
 * Covers two small widgets whose effect must last exactly as long as they are active: a panel that
 * mutes the game and a button that pulses. Each test builds the widget in a hosted scene, steps
 * frames, then switches it off and checks what remains.
 */
using Engine;
using Engine.Audio;
using Game.Ui;
using Kavra.Audio;

namespace Game.Tests.Menus;

public sealed class SmallWidgetTests
{
    [Fact]
    public void A_sound_off_panel_holds_the_game_silent_while_shown_and_gives_the_volume_back_unstored()
    {
        GameObject? panel = null;
        using var test = HostFixture.InScene(_ =>
        {
            panel = new GameObject("Panel");
            // Inactive while the component is added, so muting starts only when the test shows the
            // panel, after the volume has been set to 0.6.
            panel.SetActive(false);
            panel.AddComponent<PanelScriptSoundOff>();
        });
        AudioControllerBase.SetVolume(0.6f);
        panel!.SetActive(true);
        test.Step();
        Assert.Equal(0f, AudioControllerBase.GetVolume());
        AudioListener.volume = 0.3f; // someone else turns it up: held at 0 again the next frame
        test.Step();
        Assert.Equal(0f, AudioControllerBase.GetVolume());
        panel.SetActive(false);
        Assert.Equal(0.6f, AudioControllerBase.GetVolume());
        // A stored 0 would outlast the panel, so the preference key must not exist.
        Assert.False(KeyValueStore.HasKey(AudioControllerBase.main_volume_settings_pref));
    }

    [Fact]
    public void A_pulsing_button_keeps_pulsing_while_the_game_stands_still_and_rests_when_switched_off()
    {
        PulsationButton? pulse = null;
        using var test = HostFixture.InScene(_ => pulse = new GameObject("Button").AddComponent<PulsationButton>());
        Time.timeScale = 0f;
        float largest = 0f;
        // The scale swings, so the peak over 40 frames is what counts; the range allows for frames
        // that miss the exact top.
        for (int i = 0; i < 40; i++) { test.Step(); largest = MathF.Max(largest, pulse!.transform.localScale.X); }
        Assert.InRange(largest, 1.15f, 1.2001f);
        pulse!.enabled = false;
        var held = pulse.transform.localScale;
        test.Frames(10);
        Assert.Equal(held, pulse.transform.localScale);
        Time.timeScale = 1f;
    }
}
