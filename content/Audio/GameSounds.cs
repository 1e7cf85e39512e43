using Engine.Audio;
using Engine.Hosting;
using Kavra.Audio;
using Kavra.Localization;
using RateMePlugin;

namespace Content.Audio;

/// <summary>
/// The framework's sounds, made by code and registered under their resource paths: the button click
/// ("Button - Click") and the menu music among the sounds shared by all languages, the rate-me dialog's voice per
/// language, and the mixer whose groups the audio groups play into. The samples are made once per process and
/// each game gets clips of its own.
/// </summary>
public static class GameSounds
{
    public const string Click = "Button - Click";
    public const string MenuTheme = "Menu Theme";
    public const int MusicRate = 22050;
    public const int EffectRate = 44100;

    private static readonly Lazy<float[]> click = new(MakeClick);
    private static readonly Lazy<float[]> theme = new(MakeMenuTheme);
    private static readonly Lazy<float[]> voiceEnglish = new(() => MakeChime([72, 76, 79, 84], [0f, 0.16f, 0.32f, 0.52f]));
    private static readonly Lazy<float[]> voiceRussian = new(() => MakeChime([69, 72, 76, 81, 76], [0f, 0.14f, 0.28f, 0.46f, 0.62f]));

    public static void Register(EngineHost host)
    {
        var res = host.Resources;
        res.RegisterAsset(LocalizationResources.nonlanguage_path + Click, () => SoundSynth.Clip(Click, click.Value, EffectRate));
        res.RegisterAsset(LocalizationResources.nonlanguage_path + MenuTheme, () => SoundSynth.Clip(MenuTheme, theme.Value, MusicRate));
        res.RegisterAsset(RateMeModule.voicePathPrefix + "English", () => SoundSynth.Clip("rateme_English", voiceEnglish.Value, EffectRate));
        res.RegisterAsset(RateMeModule.voicePathPrefix + "Russian", () => SoundSynth.Clip("rateme_Russian", voiceRussian.Value, EffectRate));
        res.RegisterAsset(AudioControllerBase.mixer_resource_path, MakeMixer);
    }

    /// <summary>The samples of a sound by its name here (for tests and for writing them out to listen to).</summary>
    public static float[] Samples(string name) => name switch
    {
        Click => click.Value,
        MenuTheme => theme.Value,
        "rateme_English" => voiceEnglish.Value,
        "rateme_Russian" => voiceRussian.Value,
        _ => throw new ArgumentException($"No sound is named '{name}'.", nameof(name)),
    };

    /// <summary>
    /// One group per audio group of the settings, each with its volume exposed as name + "Volume"; the music group
    /// plays through the game's music group, whose level the settings' music slider sets (exposed as "Music").
    /// </summary>
    private static AudioMixer MakeMixer()
    {
        var mixer = new AudioMixer("KavraMixer");
        var music = mixer.AddGroup(GameMixers.MusicGroupName, null, GameMixers.MusicParameter);
        foreach (var name in new[] { "FX", "VOICE" }) mixer.AddGroup(name, null, name + "Volume");
        mixer.AddGroup("MUSIC", music, "MUSICVolume");
        return mixer;
    }

    /// <summary>A short, soft tick: a falling high tone over a low knock, with a breath of noise at its start.</summary>
    private static float[] MakeClick()
    {
        const int rate = EffectRate;
        var pcm = new float[(int)(0.14f * rate)];
        var random = new Random(3);
        float low = 0f;
        for (int i = 0; i < pcm.Length; i++)
        {
            float t = (float)i / rate;
            float tick = MathF.Sin(2f * MathF.PI * (1500f - 500f * MathF.Min(1f, t / 0.03f)) * t) * MathF.Exp(-t * 45f);
            float knock = MathF.Sin(2f * MathF.PI * 520f * t) * MathF.Exp(-t * 28f) * 0.8f;
            float x = (float)(random.NextDouble() * 2 - 1);
            low += (x - low) * 0.2f;
            float breath = (x - low) * MathF.Exp(-t * 400f) * 0.5f;
            float attack = MathF.Min(1f, t * 3000f);
            float release = MathF.Min(1f, (pcm.Length - i) / (0.01f * rate));
            pcm[i] = (tick + knock + breath) * attack * release;
        }
        return SoundSynth.Master(pcm, 0.75f);
    }

    /// <summary>A bright arpeggio of bells rising to a held chord: the rate-me dialog's "voice".</summary>
    private static float[] MakeChime(int[] notes, float[] at)
    {
        const int rate = EffectRate;
        var pcm = new float[(int)(1.7f * rate)];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            SoundSynth.Bell(pcm, rate, (long)(at[i] * rate), SoundSynth.Hz(notes[i]), last ? 1.7f - at[i] : 0.9f, last ? 0.45f : 0.3f, false);
        }
        // The closing chord under the last note.
        float end = at[^1];
        SoundSynth.Pad(pcm, rate, (long)(end * rate), SoundSynth.Hz(notes[0] - 12), 0.3f, 0.08f, false);
        SoundSynth.Pad(pcm, rate, (long)(end * rate), SoundSynth.Hz(notes[1] - 12), 0.3f, 0.06f, false);
        return SoundSynth.Master(pcm, 0.7f);
    }

    /// <summary>
    /// The menu music: eight bars at 96 beats a minute in A minor (Am, F, C, G, twice) with a pad, a bass line, a
    /// plucked arpeggio and light drums; its tails wrap round, so it loops without a seam. 20 s.
    /// </summary>
    private static float[] MakeMenuTheme()
    {
        const int rate = MusicRate;
        const float beat = 60f / 96f;
        const int bars = 8;
        var pcm = new float[(int)MathF.Round(bars * 4 * beat * rate)];
        long At(float beats) => (long)MathF.Round(beats * beat * rate);
        // Chords as MIDI notes: root (bass), then the pad's three notes.
        int[][] chords = [[45, 57, 60, 64], [41, 57, 60, 65], [48, 55, 60, 64], [43, 55, 59, 62]];
        int seed = 11;
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            float b0 = bar * 4;
            foreach (var note in chord.Skip(1)) SoundSynth.Pad(pcm, rate, At(b0), SoundSynth.Hz(note), 4 * beat, 0.05f, true);
            SoundSynth.Bass(pcm, rate, At(b0), SoundSynth.Hz(chord[0]), 1.5f * beat, 0.28f, true);
            SoundSynth.Bass(pcm, rate, At(b0 + 2), SoundSynth.Hz(chord[0]), 1.0f * beat, 0.22f, true);
            SoundSynth.Bass(pcm, rate, At(b0 + 3.5f), SoundSynth.Hz(chord[0] + 12), 0.5f * beat, 0.16f, true);
            // The arpeggio climbs the chord an octave up and comes back down, in eighths.
            int[] arp = [chord[1] + 12, chord[2] + 12, chord[3] + 12, chord[1] + 24, chord[3] + 12, chord[2] + 12, chord[1] + 12, chord[2] + 12];
            for (int k = 0; k < 8; k++)
                SoundSynth.Pluck(pcm, rate, At(b0 + k * 0.5f), SoundSynth.Hz(arp[k]), 0.9f, k % 2 == 0 ? 0.16f : 0.11f, seed++, true);
            SoundSynth.Kick(pcm, rate, At(b0), 0.5f, true);
            SoundSynth.Kick(pcm, rate, At(b0 + 2), 0.42f, true);
            SoundSynth.Noise(pcm, rate, At(b0 + 1), 0.2f, 22f, 0.16f, 190f, 0.5f, seed++, false, true);
            SoundSynth.Noise(pcm, rate, At(b0 + 3), 0.2f, 22f, 0.16f, 190f, 0.5f, seed++, false, true);
            for (int k = 0; k < 4; k++) SoundSynth.Noise(pcm, rate, At(b0 + k + 0.5f), 0.05f, 90f, 0.07f, 0f, 0f, seed++, true, true);
        }
        return SoundSynth.Master(pcm, 0.8f);
    }
}
