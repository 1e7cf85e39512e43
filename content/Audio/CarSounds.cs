using Engine;
using Engine.Audio;
using Engine.Hosting;
using Tarvo;
using static Content.Audio.Synth;

namespace Content.Audio;

/// <summary>
/// The car's sounds, made by code and registered under "Sounds/Car/…": engine loops at three base pitches, turbo
/// whistle and blow-off, boost, wind, backfires, engine start and stop, suspension knocks, rolling and skidding
/// loops for each kind of ground, collision bangs of three strengths, a scrape loop and breaking glass of three
/// strengths. Loops hold whole cycles of their tones and filter their noise round the loop, so they join without a
/// click; one-shots fade in and out over a few milliseconds.
/// </summary>
public static class CarSounds
{
    public const string Folder = "Sounds/Car/";

    /// <summary>Firing frequencies (Hz) of the three engine loops at pitch 1: low, medium, high.</summary>
    public static readonly int[] EngineFiringHz = [56, 108, 160];

    public const string EngineLow = "EngineLow", EngineMedium = "EngineMedium", EngineHigh = "EngineHigh";
    public const string Turbo = "Turbo", BlowOff = "BlowOff", Boost = "Boost", Wind = "Wind";
    public const string Backfire1 = "Backfire1", Backfire2 = "Backfire2", Backfire3 = "Backfire3";
    public const string EngineStart = "EngineStart", EngineStop = "EngineStop";
    public const string KnockLow = "KnockLow", KnockMedium = "KnockMedium", KnockHigh = "KnockHigh";
    public const string CrashLight = "CrashLight", CrashMedium = "CrashMedium", CrashHeavy = "CrashHeavy";
    public const string Scrape = "Scrape", GlassEasy = "GlassEasy", GlassMedium = "GlassMedium", GlassHard = "GlassHard";

    /// <summary>The ground kinds that have loops of their own, with the names of their rolling and skidding loops.</summary>
    public static readonly (GroundType ground, string roll, string slip)[] GroundLoops =
    [
        (GroundType.Asphalt, "AsphaltRoll", "AsphaltSkid"),
        (GroundType.Ground, "GrassRoll", "GrassSlide"),
        (GroundType.Dirt, "DirtRoll", "DirtSlide"),
        (GroundType.Gravel, "GravelRoll", "GravelSlide"),
        (GroundType.Sand, "SandRoll", "SandSlide"),
        (GroundType.Desert, "SandRoll", "SandSlide"),
    ];

    /// <summary>Every sound: its name, whether it loops, and how it is made.</summary>
    public static readonly (string name, bool loop, Func<float[]> make)[] All =
    [
        (EngineLow, true, () => Engine(EngineFiringHz[0], 0.8f, -19f, 11)),
        (EngineMedium, true, () => Engine(EngineFiringHz[1], 1.0f, -17f, 12)),
        (EngineHigh, true, () => Engine(EngineFiringHz[2], 1.25f, -15f, 13)),
        (Turbo, true, TurboWhistle),
        (BlowOff, false, BlowOffHiss),
        (Boost, true, BoostRoar),
        (Wind, true, WindLoop),
        (Backfire1, false, () => Backfire([0f], 21)),
        (Backfire2, false, () => Backfire([0f, 0.085f], 22)),
        (Backfire3, false, () => Backfire([0f, 0.06f, 0.14f], 23)),
        (EngineStart, false, StartEngine),
        (EngineStop, false, StopEngine),
        (KnockLow, false, () => Knock(0.18f, -24f, 31)),
        (KnockMedium, false, () => Knock(0.24f, -20f, 32)),
        (KnockHigh, false, () => Knock(0.32f, -16f, 33)),
        (CrashLight, false, () => Crash(0.35f, 0, -22f, 41)),
        (CrashMedium, false, () => Crash(0.7f, 1, -17f, 42)),
        (CrashHeavy, false, () => Crash(1.3f, 2, -12f, 43)),
        (Scrape, true, ScrapeLoop),
        (GlassEasy, false, () => Glass(0.45f, 10, -24f, 51)),
        (GlassMedium, false, () => Glass(0.7f, 22, -20f, 52)),
        (GlassHard, false, () => Glass(1.0f, 40, -16f, 53)),
        ("AsphaltRoll", true, () => Roll(220f, 0f, 0f, -24f, 61)),
        ("AsphaltSkid", true, Squeal),
        ("GrassRoll", true, () => Swish(-26f, 0.4f, 62)),
        ("GrassSlide", true, () => Swish(-18f, 1f, 63)),
        ("DirtRoll", true, () => Roll(160f, 35f, 2200f, -22f, 64)),
        ("DirtSlide", true, () => Slide(120f, 2500f, -16f, 65)),
        ("GravelRoll", true, () => Roll(180f, 160f, 3800f, -20f, 66)),
        ("GravelSlide", true, () => Slide(400f, 4200f, -14f, 67)),
        ("SandRoll", true, () => Sand(-24f, 0.3f, 68)),
        ("SandSlide", true, () => Sand(-17f, 1f, 69)),
    ];

    public static string PathOf(string name) => Folder + name;

    public static void Register(EngineHost host)
    {
        foreach (var (name, _, make) in All) host.Resources.RegisterAsset(PathOf(name), () => Clip(name, make()));
    }

    public static AudioClip? Load(string name) => Resources.Load<AudioClip>(PathOf(name));

    // ---------------------------------------------------------------- engine

    /// <summary>
    /// One second of a four-cylinder engine firing <paramref name="firingHz"/> times a second: a harmonic series with
    /// an exhaust resonance, the cycle's small unevenness (half and quarter of the firing frequency), and combustion
    /// noise pulsed by each firing.
    /// </summary>
    private static float[] Engine(int firingHz, float brightness, float rmsDb, int seed)
    {
        int n = Rate;
        var r = new Random(seed);
        var x = new float[n];
        float resonance = 420f * brightness;
        for (int h = 1; h * firingHz < 4500; h++)
        {
            float f = h * firingHz;
            float formant = 1f + 1.6f * MathF.Exp(-MathF.Pow((f - resonance) / (resonance * 0.6f), 2));
            float amp = formant / MathF.Pow(h, 0.85f) * (h % 2 == 0 ? 0.8f : 1f);
            double ph = r.NextDouble() * Math.PI * 2;
            for (int i = 0; i < n; i++) x[i] += amp * MathF.Sin((float)(ph + 2 * Math.PI * f * i / n));
        }
        // The cycle's unevenness: cylinders do not fire alike, so the crank and cam speeds come through.
        foreach (var (div, amp) in new[] { (2, 0.55f), (4, 0.35f) })
        {
            int f = firingHz / div;
            for (int k = 1; k <= 3; k++)
            {
                double ph = r.NextDouble() * Math.PI * 2;
                for (int i = 0; i < n; i++) x[i] += amp / k * MathF.Sin((float)(ph + 2 * Math.PI * f * k * i / n));
            }
        }
        // Combustion noise: a burst after every firing, louder on some cylinders.
        var noise = Band(Noise(n, seed * 7), 250f, 1800f * brightness, circular: true);
        float[] cyl = [1f, 0.8f, 0.93f, 0.72f];
        for (int i = 0; i < n; i++)
        {
            float phase = (float)i * firingHz / n;
            int k = (int)phase;
            float into = phase - k;
            x[i] += noise[i] * 2.2f * cyl[k % 4] * MathF.Exp(-into * 5f);
        }
        x = Biquad(x, "low", 3200f * brightness, 0.707f, circular: true);
        return Level(Drive(Level(x, -14f, 10f), 1.6f), rmsDb);
    }

    private static float[] StartEngine()
    {
        int n = Samples(1.3f);
        var x = new float[n];
        var r = new Random(71);
        double crank = 0, run = 0;
        var hiss = Band(Noise(n, 72), 300f, 2500f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // The starter: a whining motor that the compressions slow down nine times a second.
            float cranking = t < 0.7f ? 1f : MathF.Max(0f, 1f - (t - 0.7f) / 0.15f);
            float comp = 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * 9f * t);
            crank += 2 * Math.PI * (160f + 40f * comp) / Rate;
            x[i] += cranking * comp * (0.35f * MathF.Sin((float)crank) + 0.2f * MathF.Sin((float)(crank * 2.01)) + hiss[i] * 0.25f);
            // The engine catches, flares and settles towards idle.
            if (t > 0.62f)
            {
                float u = t - 0.62f;
                float f = 25f + 45f * MathF.Exp(-MathF.Pow((u - 0.22f) / 0.16f, 2)) + 18f * MathF.Min(1f, u * 4f);
                run += 2 * Math.PI * f / Rate;
                float a = MathF.Min(1f, u * 12f);
                float s = 0;
                for (int h = 1; h <= 10; h++) s += MathF.Sin((float)(run * h)) / MathF.Pow(h, 0.8f);
                x[i] += a * 0.5f * s * (0.9f + 0.1f * (float)r.NextDouble());
            }
        }
        x = Biquad(x, "low", 3000f);
        return Edges(Level(x, -18f));
    }

    private static float[] StopEngine()
    {
        int n = Samples(0.8f);
        var x = new float[n];
        double run = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float f = 8f + 26f * MathF.Exp(-t / 0.25f);
            run += 2 * Math.PI * f / Rate;
            float s = 0;
            for (int h = 1; h <= 10; h++) s += MathF.Sin((float)(run * h)) / MathF.Pow(h, 0.8f);
            x[i] = s * MathF.Exp(-t / 0.3f);
        }
        MixAt(x, Thud(0.15f, 110f, 60f, 0.04f), Samples(0.52f), 0.6f);
        x = Biquad(x, "low", 2500f);
        return Edges(Level(x, -18f));
    }

    // ---------------------------------------------------------------- turbo, boost, wind

    private static float[] TurboWhistle()
    {
        int n = Rate;
        var x = new float[n];
        var air = Biquad(Noise(n, 81), "band", 3000f, 6f, circular: true);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // A whistle with a slow periodic wobble (whole cycles in the loop) and its octave.
            double ph = 2 * Math.PI * (2800.0 * t) + 18.0 * Math.Sin(2 * Math.PI * 4 * t);
            x[i] = MathF.Sin((float)ph) * 0.6f + MathF.Sin((float)(ph * 2)) * 0.12f + air[i] * 3f;
        }
        return Level(x, -21f);
    }

    private static float[] BlowOffHiss()
    {
        int n = Samples(0.65f);
        var x = Band(Noise(n, 82), 1800f, 7000f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // The valve chatters for a moment ("tu-tu-tu"), then the air rushes out.
            float flutter = t < 0.22f ? 0.45f + 0.55f * MathF.Abs(MathF.Sin(MathF.PI * 22f * t)) : 1f;
            x[i] *= flutter * MathF.Min(1f, t / 0.008f) * MathF.Exp(-t / 0.18f);
        }
        return Edges(Level(x, -17f));
    }

    private static float[] BoostRoar()
    {
        int n = Rate;
        var x = Band(Noise(n, 83), 1200f, 6000f, circular: true);
        Mix(x, Biquad(Noise(n, 84), "low", 180f, 0.9f, circular: true), 3.5f);
        for (int i = 0; i < n; i++) x[i] *= 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 11f * i / n);
        return Level(x, -16f);
    }

    private static float[] WindLoop()
    {
        int n = Rate * 2;
        var x = Biquad(Noise(n, 85), "low", 500f, 0.8f, circular: true);
        Mix(x, Biquad(Noise(n, 86), "band", 1100f, 1.5f, circular: true), 0.6f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            x[i] *= 0.75f + 0.18f * MathF.Sin(2f * MathF.PI * t) + 0.07f * MathF.Sin(2f * MathF.PI * 3 * t + 1f);
        }
        return Level(x, -19f);
    }

    // ---------------------------------------------------------------- pops, knocks, crashes, glass

    /// <summary>Exhaust pops: a sharp crack and a short low boom for each time given.</summary>
    private static float[] Backfire(float[] at, int seed)
    {
        var r = new Random(seed);
        int n = Samples(at[^1] + 0.35f);
        var x = new float[n];
        foreach (var t0 in at)
        {
            int i0 = Samples(t0);
            float g = 0.7f + 0.3f * (float)r.NextDouble();
            MixAt(x, Click(r, 0.03f, 400f, 8000f, 0.004f), i0, 2.5f * g);
            MixAt(x, Envelope(Thud(0.3f, 140f, 55f, 0.07f), 0.0005f, 0.09f), i0, 1.2f * g);
        }
        return Edges(Level(Drive(x, 2f), -14f, 0.97f), 0.002f);
    }

    private static float[] Knock(float seconds, float rmsDb, int seed)
    {
        var r = new Random(seed);
        var x = Thud(seconds, 130f, 55f, seconds * 0.3f);
        MixAt(x, Click(r, 0.02f, 300f, 3000f, 0.004f), 0, 0.6f);
        Mix(x, Ring(seconds, [410f, 690f, 1130f], 0.03f, r), 0.15f);
        return Edges(Level(x, rmsDb));
    }

    /// <summary>A car hitting something: a low impact, crumpling sheet metal and ringing panels, and for the heavy one falling debris.</summary>
    private static float[] Crash(float seconds, int strength, float rmsDb, int seed)
    {
        var r = new Random(seed);
        int n = Samples(seconds);
        var x = new float[n];
        MixAt(x, Envelope(Thud(MathF.Min(seconds, 0.6f), 120f + 40f * strength, 45f, 0.08f + 0.06f * strength), 0.0005f, 0.12f + 0.1f * strength), 0, 1.4f);
        MixAt(x, Envelope(Band(Noise(Samples(0.25f), seed), 200f, 5000f), 0.001f, 0.03f + 0.03f * strength), 0, 0.9f);
        // Crumple: a run of grinding bursts, longer for a harder hit.
        int crumples = 4 + 10 * strength;
        for (int k = 0; k < crumples; k++)
        {
            float t = (float)(r.NextDouble() * seconds * 0.55);
            MixAt(x, Click(r, 0.05f, 500f, 4500f, 0.012f), Samples(t), 0.6f * MathF.Exp(-t / (0.2f + 0.2f * strength)));
        }
        Mix(x, Ring(seconds, [523f, 831f, 1372f, 2210f], 0.08f + 0.1f * strength, r), 0.12f + 0.05f * strength);
        if (strength == 2)
            for (int k = 0; k < 25; k++)
            {
                float t = 0.25f + (float)r.NextDouble() * (seconds - 0.4f);
                MixAt(x, Click(r, 0.03f, 1500f, 7000f, 0.005f), Samples(t), 0.25f * (float)r.NextDouble());
            }
        return Edges(Level(Drive(x, 1.5f), rmsDb, 0.97f));
    }

    /// <summary>Breaking glass: a crack, then chips ringing high and short, thinning out.</summary>
    private static float[] Glass(float seconds, int chips, float rmsDb, int seed)
    {
        var r = new Random(seed);
        int n = Samples(seconds);
        var x = new float[n];
        MixAt(x, Click(r, 0.04f, 1500f, 12000f, 0.006f), 0, 1.5f);
        for (int k = 0; k < chips; k++)
        {
            float t = (float)(Math.Pow(r.NextDouble(), 1.8) * seconds * 0.8);
            float f = 3000f + (float)r.NextDouble() * 6000f;
            var chip = Ring(0.12f, [f, f * 1.47f, f * 2.09f], 0.015f + 0.03f * (float)r.NextDouble(), r);
            MixAt(x, chip, Samples(t), 0.5f * MathF.Exp(-t / (seconds * 0.5f)));
        }
        x = Biquad(x, "high", 1200f);
        return Edges(Level(x, rmsDb, 0.95f));
    }

    private static float[] ScrapeLoop()
    {
        int n = Rate * 2;
        var r = new Random(91);
        var x = Band(Noise(n, 92), 1400f, 4500f, circular: true);
        var jitter = Biquad(Noise(n, 93), "low", 30f, 0.7f, circular: true);
        float jr = Rms(jitter);
        for (int i = 0; i < n; i++) x[i] *= 0.6f + 0.4f * Math.Clamp(jitter[i] / (jr * 2f), -1f, 1f);
        foreach (int f in new[] { 1830, 2470, 3310 })
        {
            double ph = r.NextDouble() * 6.28;
            for (int i = 0; i < n; i++) x[i] += 0.05f * (1f + jitter[i] / (jr * 3f)) * MathF.Sin((float)(ph + 2 * Math.PI * f * i / Rate));
        }
        return Level(x, -18f);
    }

    // ---------------------------------------------------------------- tyres

    /// <summary>A rolling tyre: a low rumble, with <paramref name="clicksPerSecond"/> crackles (stones, clods) up to <paramref name="clickHz"/>.</summary>
    private static float[] Roll(float rumbleHz, float clicksPerSecond, float clickHz, float rmsDb, int seed)
    {
        int n = Rate * 2;
        var r = new Random(seed);
        var x = Biquad(Noise(n, seed), "low", rumbleHz, 0.8f, circular: true);
        Mix(x, Biquad(Noise(n, seed + 100), "band", 650f, 1.2f, circular: true), 0.12f);
        // The tread comes round about eight times a second.
        for (int i = 0; i < n; i++) x[i] *= 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 8f * i / Rate);
        float rms = Rms(x);
        for (int k = 0; k < (int)(clicksPerSecond * 2); k++)
            MixAt(x, Click(r, 0.02f, 600f, clickHz, 0.002f + 0.003f * (float)r.NextDouble()), r.Next(n), rms * (1f + 3f * (float)r.NextDouble()), circular: true);
        return Level(x, rmsDb);
    }

    /// <summary>A tyre squeal: a wavering tone near 900 Hz with its overtones over rubber hiss.</summary>
    private static float[] Squeal()
    {
        int n = Rate * 2;
        var x = new float[n];
        var hiss = Band(Noise(n, 94), 900f, 3500f, circular: true);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // Whole cycles of the tone and of its wobbles in the two seconds, so the loop joins.
            double ph = 2 * Math.PI * 880 * t + 9 * Math.Sin(2 * Math.PI * 3 * t) + 4 * Math.Sin(2 * Math.PI * 7.5 * t);
            float am = 0.75f + 0.25f * MathF.Sin((float)(2 * Math.PI * 11.5 * t));
            x[i] = am * (MathF.Sin((float)ph) * 0.55f + MathF.Sin((float)(ph * 2)) * 0.22f + MathF.Sin((float)(ph * 3)) * 0.1f) + hiss[i] * 1.6f;
        }
        return Level(x, -15f);
    }

    /// <summary>A tyre moving on the loose: gritty hiss and a dense spray of small stones.</summary>
    private static float[] Slide(float lowHz, float highHz, float rmsDb, int seed)
    {
        int n = Rate * 2;
        var r = new Random(seed);
        var x = Band(Noise(n, seed), lowHz, highHz, circular: true);
        Mix(x, Biquad(Noise(n, seed + 50), "low", 140f, 0.8f, circular: true), 1.2f);
        float rms = Rms(x);
        for (int k = 0; k < 500; k++)
            MixAt(x, Click(r, 0.015f, 800f, highHz + 1500f, 0.0015f), r.Next(n), rms * 2f * (float)r.NextDouble(), circular: true);
        return Level(x, rmsDb);
    }

    private static float[] Swish(float rmsDb, float strength, int seed)
    {
        int n = Rate * 2;
        var x = Band(Noise(n, seed), 350f, 1600f + 1200f * strength, circular: true);
        var rustle = Biquad(Noise(n, seed + 7), "low", 12f, 0.7f, circular: true);
        float rr = Rms(rustle);
        for (int i = 0; i < n; i++) x[i] *= 0.7f + 0.3f * Math.Clamp(rustle[i] / (rr * 2f), -1f, 1f);
        Mix(x, Biquad(Noise(n, seed + 9), "low", 120f, 0.8f, circular: true), 0.8f * strength);
        return Level(x, rmsDb);
    }

    private static float[] Sand(float rmsDb, float strength, int seed)
    {
        int n = Rate * 2;
        var x = Biquad(Noise(n, seed), "low", 900f + 1500f * strength, 0.6f, circular: true);
        Mix(x, Biquad(Noise(n, seed + 3), "low", 90f, 0.9f, circular: true), 1.5f * strength);
        return Level(x, rmsDb);
    }
}
