using Engine.Audio;

namespace Content.Enemies;

/// <summary>The police arrest's sounds, made by code.</summary>
public static class ArrestSounds
{
    public const int Rate = 22050;

    /// <summary>
    /// The countdown beep: 0.16 s of a bright square-ish tone at 1.4 kHz over its octave below, with a click-free
    /// attack and a quick decay, loud enough to cut through the engine.
    /// </summary>
    public static AudioClip Beep()
    {
        const float seconds = 0.16f;
        int n = (int)(Rate * seconds);
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float phase = 2f * MathF.PI * 1400f * t;
            // Odd harmonics give the electronic edge; the octave below gives it body.
            float tone = MathF.Sin(phase) + MathF.Sin(3f * phase) / 3f * 0.6f + MathF.Sin(5f * phase) / 5f * 0.3f + 0.5f * MathF.Sin(phase * 0.5f);
            float env = MathF.Min(1f, t / 0.004f) * MathF.Min(1f, (seconds - t) / 0.02f) * MathF.Exp(-t * 6f);
            data[i] = Math.Clamp(tone * env * 0.45f, -1f, 1f);
        }
        var clip = AudioClip.Create("ArrestBeep", n, 1, Rate, false);
        clip.SetData(data, 0);
        return clip;
    }
}
