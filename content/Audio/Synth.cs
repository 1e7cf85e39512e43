using Engine.Audio;

namespace Content.Audio;

/// <summary>
/// Small tools to make sounds by code: noise, filters, envelopes, tones and clicks on float buffers. Filters can run
/// circularly (the end of the buffer feeds its start), so a loop made of filtered noise joins without a click.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float[] Noise(int n, int seed)
    {
        var r = new Random(seed);
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = (float)(r.NextDouble() * 2.0 - 1.0);
        return x;
    }

    /// <summary>A second-order filter (low, high or band pass) run over the buffer; circular for loops.</summary>
    public static float[] Biquad(float[] x, string kind, float hz, float q = 0.707f, bool circular = false)
    {
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, Rate * 0.45f) / Rate, cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
        float b0, b1, b2;
        switch (kind)
        {
            case "low": b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case "high": b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        float a0 = 1 + alpha, a1 = -2 * cos, a2 = 1 - alpha;
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        var y = new float[x.Length];
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int pass = circular ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < x.Length; i++)
            {
                float v = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x[i]; y2 = y1; y1 = v;
                y[i] = v;
            }
        return y;
    }

    public static float[] Band(float[] x, float lowHz, float highHz, bool circular = false)
        => Biquad(Biquad(x, "high", lowHz, 0.707f, circular), "low", highHz, 0.707f, circular);

    public static void Mix(float[] into, float[] add, float gain = 1f)
    {
        for (int i = 0; i < into.Length && i < add.Length; i++) into[i] += add[i] * gain;
    }

    /// <summary>Adds <paramref name="add"/> starting at sample <paramref name="at"/>; wraps round the end when circular.</summary>
    public static void MixAt(float[] into, float[] add, int at, float gain = 1f, bool circular = false)
    {
        for (int i = 0; i < add.Length; i++)
        {
            int j = at + i;
            if (j >= into.Length) { if (!circular) break; j %= into.Length; }
            if (j >= 0) into[j] += add[i] * gain;
        }
    }

    /// <summary>A short decaying burst of filtered noise: a click, a crackle, a pebble.</summary>
    public static float[] Click(Random r, float seconds, float lowHz, float highHz, float decay)
    {
        int n = Math.Max(8, Samples(seconds));
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = (float)(r.NextDouble() * 2 - 1) * MathF.Exp(-i / (decay * Rate));
        return Band(x, lowHz, highHz);
    }

    /// <summary>A decaying sine with a falling frequency: a thud.</summary>
    public static float[] Thud(float seconds, float fromHz, float toHz, float decay)
    {
        int n = Samples(seconds);
        var x = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float f = toHz + (fromHz - toHz) * MathF.Exp(-t / (decay * 0.7f));
            phase += 2 * Math.PI * f / Rate;
            x[i] = (float)Math.Sin(phase) * MathF.Exp(-t / decay) * MathF.Min(1f, t * 2000f);
        }
        return x;
    }

    /// <summary>Inharmonic decaying partials: struck metal or a glass chip.</summary>
    public static float[] Ring(float seconds, float[] partialsHz, float decay, Random r)
    {
        int n = Samples(seconds);
        var x = new float[n];
        foreach (var f in partialsHz)
        {
            double ph = r.NextDouble() * Math.PI * 2;
            float amp = 0.5f + 0.5f * (float)r.NextDouble(), d = decay * (0.6f + 0.8f * (float)r.NextDouble());
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                x[i] += amp * MathF.Sin((float)(ph + 2 * Math.PI * f * t)) * MathF.Exp(-t / d) * MathF.Min(1f, t * 4000f);
            }
        }
        return x;
    }

    /// <summary>Multiplies by an attack of <paramref name="attack"/> s and an exponential decay of time constant <paramref name="decay"/> s.</summary>
    public static float[] Envelope(float[] x, float attack, float decay)
    {
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / Rate;
            x[i] *= (attack > 0 ? MathF.Min(1f, t / attack) : 1f) * MathF.Exp(-t / decay);
        }
        return x;
    }

    /// <summary>Short fades at both ends of a one-shot, so it starts and stops without a click.</summary>
    public static float[] Edges(float[] x, float seconds = 0.004f)
    {
        int n = Math.Min(x.Length / 2, Samples(seconds));
        for (int i = 0; i < n; i++) { float g = (float)i / n; x[i] *= g; x[x.Length - 1 - i] *= g; }
        return x;
    }

    /// <summary>Soft saturation, for grit.</summary>
    public static float[] Drive(float[] x, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * drive) / norm;
        return x;
    }

    public static float Peak(float[] x) { float p = 0; foreach (var v in x) p = MathF.Max(p, MathF.Abs(v)); return p; }

    public static float Rms(float[] x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        return x.Length == 0 ? 0 : (float)Math.Sqrt(s / x.Length);
    }

    /// <summary>Scales to an RMS of <paramref name="rmsDb"/> dBFS, then lowers it if a peak would pass <paramref name="maxPeak"/>.</summary>
    public static float[] Level(float[] x, float rmsDb, float maxPeak = 0.95f)
    {
        float rms = Rms(x);
        if (rms <= 0) return x;
        float g = MathF.Pow(10f, rmsDb / 20f) / rms;
        float p = Peak(x) * g;
        if (p > maxPeak) g *= maxPeak / p;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
        return x;
    }

    public static AudioClip Clip(string name, float[] data)
    {
        var clip = AudioClip.Create(name, data.Length, 1, Rate, false);
        clip.SetData(data, 0);
        return clip;
    }
}
