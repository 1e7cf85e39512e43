using Content.Audio;
using Engine;
using Engine.Audio;
using Kavra;
using Kavra.Localization;
using RateMePlugin;

namespace Content.Tests.Audio;

/// <summary>The sounds made by code: real sounds of the right length and loudness, found where the game looks for them.</summary>
public class GameSoundsTests
{
    private static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return x.Length == 0 ? 0f : (float)Math.Sqrt(sum / x.Length);
    }

    /// <summary>Sign changes per second / 2: the main frequency of a tonal sound, roughly.</summary>
    private static float Crossings(ReadOnlySpan<float> x, int rate)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if ((x[i - 1] < 0) != (x[i] < 0)) n++;
        return n / (x.Length / (float)rate) / 2f;
    }

    [Theory]
    [InlineData(GameSounds.Click, GameSounds.EffectRate, 0.08f, 0.25f, 400f, 2000f)]
    [InlineData("rateme_English", GameSounds.EffectRate, 1.2f, 2.5f, 400f, 4000f)]
    [InlineData("rateme_Russian", GameSounds.EffectRate, 1.2f, 2.5f, 400f, 4000f)]
    [InlineData(GameSounds.MenuTheme, GameSounds.MusicRate, 15f, 40f, 80f, 800f)]
    public void Each_sound_is_a_real_sound_of_its_kind(string name, int rate, float minSeconds, float maxSeconds, float lowHz, float highHz)
    {
        var pcm = GameSounds.Samples(name).AsSpan();
        float seconds = pcm.Length / (float)rate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        float peak = 0f;
        double mean = 0;
        foreach (var v in pcm) { peak = MathF.Max(peak, MathF.Abs(v)); mean += v; }
        Assert.InRange(peak, 0.5f, 0.95f);                       // loud enough, never clipped
        Assert.InRange(Rms(pcm), 0.08f, 0.4f);                   // a sound, not a blip in silence
        Assert.InRange(Math.Abs(mean / pcm.Length), 0, 0.01);    // no offset that would thump
        Assert.InRange(Crossings(pcm, rate), lowHz, highHz);
        // A sound ends without a click; the loop instead runs on into its own start (checked below).
        if (name != GameSounds.MenuTheme) Assert.True(MathF.Abs(pcm[^1]) < 0.03f, "it ends without a click");
    }

    [Fact]
    public void The_music_loops_without_a_seam_and_keeps_playing_through_its_bars()
    {
        var pcm = GameSounds.Samples(GameSounds.MenuTheme);
        int rate = GameSounds.MusicRate;
        Assert.True(MathF.Abs(pcm[^1] - pcm[0]) < 0.05f);
        // Every half second of the loop is heard, its start (which holds the tails of its end) too.
        for (int at = 0; at + rate / 2 <= pcm.Length; at += rate / 2)
            Assert.InRange(Rms(pcm.AsSpan(at, rate / 2)), 0.05f, 0.5f);
    }

    [Fact]
    public void The_game_finds_the_click_and_the_music_among_its_shared_sounds_and_a_voice_per_language()
    {
        using var h = HostFixture.WithContent().InMainMenu();
        var click = LocalizationManager.GetSound(GameSounds.Click);
        Assert.Equal(GameSounds.Click, click!.name);
        Assert.Equal(GameSounds.Samples(GameSounds.Click).Length, click.samples);
        Assert.NotNull(LocalizationManager.GetSound(GameSounds.MenuTheme));
        var english = Resources.Load<AudioClip>(RateMeModule.voicePathPrefix + "English")!;
        var russian = Resources.Load<AudioClip>(RateMeModule.voicePathPrefix + "Russian")!;
        Assert.NotEqual(GameSounds.Samples(english.name), GameSounds.Samples(russian.name));
        // The menu plays its music in the music group, looping.
        var music = Kavra.Audio.AudioControllerBase.GetGroup(Kavra.Audio.AudioGroupSettings.MUSIC).GetPlaying(GameSounds.MenuTheme);
        Assert.True(music!.IsPlaying() && music.Loop());
        Assert.True(music.TryGetSource(out var src) && src!.outputAudioMixerGroup!.name == "MUSIC");
    }
}
