using Engine.Audio;

namespace Content.Audio;

/// <summary>
/// Small building blocks for the game's made-up sounds: notes by number, envelopes, a plucked string, a bell, noise
/// and a soft limiter. Mono float PCM; a piece written into a loop wraps round its end, so a loop has no seam.
/// </summary>
internal static class SoundSynth
{
    /// <summary>The frequency of MIDI note <paramref name="note"/> (69 = A4 = 440 Hz).</summary>
    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Adds <paramref name="value"/> at <paramref name="index"/>, wrapping round the end when <paramref name="wrap"/>.</summary>
    public static void Add(float[] buffer, long index, float value, bool wrap)
    {
        if (wrap) buffer[(int)(index % buffer.Length)] += value;
        else if (index >= 0 && index < buffer.Length) buffer[index] += value;
    }

    /// <summary>A plucked string (Karplus-Strong) of <paramref name="seconds"/> at <paramref name="start"/>.</summary>
    public static void Pluck(float[] buffer, int rate, long start, float frequency, float seconds, float gain, int seed, bool wrap, float damping = 0.996f)
    {
        int period = Math.Max(2, (int)MathF.Round(rate / frequency));
        var line = new float[period];
        var random = new Random(seed);
        for (int i = 0; i < period; i++) line[i] = (float)(random.NextDouble() * 2 - 1);
        int n = (int)(seconds * rate);
        float previous = 0f;
        for (int i = 0; i < n; i++)
        {
            int k = i % period;
            float current = line[k];
            float next = line[(k + 1) % period];
            line[k] = damping * 0.5f * (current + next);
            // A gentle low-pass and a fade at the end keep the pluck round.
            previous += (current - previous) * 0.5f;
            float fadeOut = Math.Min(1f, (n - i) / (0.02f * rate));
            Add(buffer, start + i, previous * gain * fadeOut, wrap);
        }
    }

    /// <summary>A bell (two-operator FM, modulator at 3.5 × the carrier) whose brightness fades with its sound.</summary>
    public static void Bell(float[] buffer, int rate, long start, float frequency, float seconds, float gain, bool wrap)
    {
        int n = (int)(seconds * rate);
        float ratio = 3.5f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = MathF.Exp(-t * 3.2f) * MathF.Min(1f, t * 400f);
            float index = 2.2f * MathF.Exp(-t * 6f);
            float mod = MathF.Sin(2f * MathF.PI * frequency * ratio * t) * index;
            float v = MathF.Sin(2f * MathF.PI * frequency * t + mod) + 0.25f * MathF.Sin(2f * MathF.PI * frequency * 2f * t) * MathF.Exp(-t * 5f);
            Add(buffer, start + i, v * env * gain, wrap);
        }
    }

    /// <summary>A soft pad note: detuned sines with a slow attack and release.</summary>
    public static void Pad(float[] buffer, int rate, long start, float frequency, float seconds, float gain, bool wrap)
    {
        float attack = 0.35f, release = 0.8f;
        int n = (int)((seconds + release) * rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = t < attack ? t / attack : t < seconds ? 1f : MathF.Max(0f, 1f - (t - seconds) / release);
            env *= env;
            float v = MathF.Sin(2f * MathF.PI * frequency * 0.998f * t) + MathF.Sin(2f * MathF.PI * frequency * 1.003f * t)
                + 0.3f * MathF.Sin(2f * MathF.PI * frequency * 2.001f * t);
            Add(buffer, start + i, v * env * gain, wrap);
        }
    }

    /// <summary>A round bass note: a few harmonics that fall away quickly, the fundamental lasting longest.</summary>
    public static void Bass(float[] buffer, int rate, long start, float frequency, float seconds, float gain, bool wrap)
    {
        int n = (int)(seconds * rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 2.5f) * MathF.Min(1f, (n - i) / (0.03f * rate));
            float w = 2f * MathF.PI * frequency * t;
            float v = MathF.Sin(w) + 0.35f * MathF.Sin(2 * w) * MathF.Exp(-t * 6f) + 0.15f * MathF.Sin(3 * w) * MathF.Exp(-t * 9f);
            Add(buffer, start + i, v * env * gain, wrap);
        }
    }

    /// <summary>A kick drum: a sine falling from 110 to 45 Hz.</summary>
    public static void Kick(float[] buffer, int rate, long start, float gain, bool wrap)
    {
        int n = (int)(0.35f * rate);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float f = 45f + 65f * MathF.Exp(-t * 28f);
            phase += 2f * MathF.PI * f / rate;
            Add(buffer, start + i, MathF.Sin(phase) * MathF.Exp(-t * 9f) * gain, wrap);
        }
    }

    /// <summary>Noise, high-passed for a hat or band-limited with a tone for a snare.</summary>
    public static void Noise(float[] buffer, int rate, long start, float seconds, float decay, float gain, float toneHz, float toneGain, int seed, bool highPass, bool wrap)
    {
        int n = (int)(seconds * rate);
        var random = new Random(seed);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float x = (float)(random.NextDouble() * 2 - 1);
            low += (x - low) * 0.35f;
            float noise = highPass ? x - low : low;
            float v = noise + toneGain * MathF.Sin(2f * MathF.PI * toneHz * t);
            Add(buffer, start + i, v * MathF.Exp(-t * decay) * gain, wrap);
        }
    }

    /// <summary>A soft limiter, then scaled so the loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Master(float[] buffer, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * 1.2f);
            max = MathF.Max(max, MathF.Abs(buffer[i]));
        }
        if (max > 0f)
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= peak / max;
        return buffer;
    }

    /// <summary>A new clip named <paramref name="name"/> holding <paramref name="pcm"/>.</summary>
    public static AudioClip Clip(string name, float[] pcm, int rate)
    {
        var clip = AudioClip.Create(name, pcm.Length, 1, rate, false);
        clip.SetData(pcm, 0);
        return clip;
    }
}
