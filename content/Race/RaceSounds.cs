/*
 * Synthesises the gate sound in memory instead of loading a recording. Register hands the host a
 * factory under the shared sound path, and Load looks names up under that same path, so
 * registration has to come first for the gate sound to be found.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Kavra.Localization;

namespace Content.Race;

/// <summary>The race sounds, made by code and registered with the game's shared sounds ("Sounds/NonLanguage/…").</summary>
public static class RaceSounds
{
    public const string CheckPoint = "Race_CheckPoint";

    public static void Register(EngineHost host)
        => host.Resources.RegisterAsset(LocalizationResources.nonlanguage_path + CheckPoint, () => Gate(CheckPoint));

    public static AudioClip? Load(string name) => Resources.Load<AudioClip>(LocalizationResources.nonlanguage_path + name);

    /// <summary>A gate passed: a bright rising fifth over a soft swell of noise, like air parting at speed.</summary>
    private static AudioClip Gate(string name)
    {
        const int rate = 22050;
        int n = (int)(rate * 0.55f);
        var data = new float[n];
        // The fixed seed gives the same noise, and so the same clip, on each run.
        var random = new System.Random(5);
        float low = 0f;
        float[] notes = [880f, 1318.5f];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float v = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                // The second note enters 0.08 s after the first; each climbs to full gain in 1/300
                // s, which avoids a click, then decays.
                float tk = t - k * 0.08f;
                if (tk < 0f) continue;
                float env = MathF.Exp(-tk * 7f) * MathF.Min(1f, tk * 300f);
                v += 0.3f * env * (MathF.Sin(2f * MathF.PI * notes[k] * tk) + 0.25f * MathF.Sin(6f * MathF.PI * notes[k] * tk));
            }
            // A one-pole low-pass: moving only 8% toward each random sample turns hiss into a soft
            // rumble.
            low += ((float)(random.NextDouble() * 2.0 - 1.0) - low) * 0.08f;
            v += 0.35f * low * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.55f));
            data[i] = Math.Clamp(v, -1f, 1f);
        }
        var clip = AudioClip.Create(name, n, 1, rate, false);
        clip.SetData(data, 0);
        return clip;
    }
}
