/*
 * Checks the synthesised car sounds by measurement. ThroughWav loads a clip, writes it with Wav16
 * and reads it back, and the tests judge that 16-bit result, which a static cache shares between
 * them. Level and seam checks work on the samples directly, while checks of tone go through
 * Spectrum and reduce its power bins with Centroid, PeakHz or sums around a harmonic. BinHz turns
 * a bin index into a frequency and is right only for the transform length that Spectrum uses.
 */
using System.Buffers.Binary;
using System.Numerics;
using Content.Audio;
using Engine;
using Engine.Audio;

namespace Content.Tests.Presentation;

/// <summary>
/// The synthesised car sounds, written to WAV files and read back: loud enough and never clipped, loops that join
/// without a click, one-shots that start and end in silence, and spectra that belong to what they stand for
/// (an engine's harmonic series, a high whistle, a squeal, bright glass, dull rumbles).
/// </summary>
public class CarSoundClipTests
{
    /// <summary>
    /// Keyed by clip name. Callers receive the cached array itself, so a test that changed it would
    /// change what later tests measure.
    /// </summary>
    private static readonly Dictionary<string, float[]> written = new();

    /// <summary>Every clip through a 16-bit WAV file and back, as a player's sound device would get it.</summary>
    private static float[] ThroughWav(string name)
    {
        // Held through the whole conversion, so that parallel tests convert a clip only once and
        // never touch the dictionary together.
        lock (written)
        {
            if (written.TryGetValue(name, out var x)) return x;
            using var host = HostFixture.WithContent();
            var clip = Resources.Load<AudioClip>(CarSounds.PathOf(name))!;
            Assert.Equal(Synth.Rate, clip.frequency);
            // Sized by samples alone, which fits one channel, the same count that Wav16 puts in
            // its header.
            var data = new float[clip.samples];
            clip.GetData(data, 0);
            using var dir = new TempFolder();
            var path = Path.Combine(dir.Path, name + ".wav");
            File.WriteAllBytes(path, Wav16(data, clip.frequency));
            var back = AudioClip.LoadFromFile(path);
            Assert.True(back.isValid, back.loadError);
            x = new float[back.samples];
            back.GetData(x, 0);
            written[name] = x;
            return x;
        }
    }

    /// <summary>
    /// Builds a 44-byte header and then mono PCM, two bytes a sample. For 1000 samples the array
    /// has 2044 bytes, the RIFF size is 2036 and the data size 2000.
    /// </summary>
    private static byte[] Wav16(float[] x, int rate)
    {
        var b = new byte[44 + x.Length * 2];
        void Tag(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        Tag(0, "RIFF"); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + x.Length * 2); Tag(8, "WAVE"); Tag(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Tag(36, "data"); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), x.Length * 2);
        // The clamp makes a sample beyond full scale saturate instead of wrapping to the opposite
        // sign: 1.2 becomes 32767, which reads back near 1 and so fails the peak limit of 0.98.
        for (int i = 0; i < x.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Clamp(MathF.Round(x[i] * 32767f), -32768, 32767));
        return b;
    }

    /// <summary>
    /// Amplitude to decibels: 0.1 gives -20. The floor of 1e-9 keeps silence at -180 instead of
    /// minus infinity.
    /// </summary>
    private static float Db(float v) => 20f * MathF.Log10(MathF.Max(v, 1e-9f));

    /// <summary>Power spectrum of the first 32768 samples (Hann window), bin width rate ÷ 32768.</summary>
    private static double[] Spectrum(float[] x)
    {
        // The radix-2 transform below needs a power of two, and BinHz repeats this number, so the
        // two must change together.
        const int n = 32768;
        var c = new Complex[n];
        // A shorter clip is padded with zeros and a longer one is cut. The window falls to zero at
        // both ends, which keeps the cut edges from smearing power over the other bins.
        for (int i = 0; i < n; i++) c[i] = i < x.Length ? x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1))) : 0;
        // Puts the input into bit-reversed order, which the in-place passes below rely on; index 1
        // trades places with 16384. Swapping only when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (c[i], c[j]) = (c[j], c[i]);
        }
        // Each pass joins neighbouring transforms of half the length into one of length len, from
        // 2 up to 32768 in 15 passes.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (int k = 0; k < len / 2; k++) { var u = c[i + k]; var v = c[i + k + len / 2] * wk; c[i + k] = u + v; c[i + k + len / 2] = u - v; wk *= w; }
            }
        }
        // The input is real, so the upper half only mirrors the lower one and is dropped.
        return c.Take(n / 2).Select(z => z.Magnitude * z.Magnitude).ToArray();
    }

    private const double BinHz = (double)Synth.Rate / 32768;

    /// <summary>
    /// The mean frequency weighted by power: equal power at 100 Hz and 300 Hz gives 200 Hz.
    /// </summary>
    private static double Centroid(double[] p) => p.Select((v, i) => v * i * BinHz).Sum() / p.Sum();

    private static double PeakHz(double[] p) => Array.IndexOf(p, p.Max()) * BinHz;

    public static TheoryData<string> Names => new(CarSounds.All.Select(a => a.name).Distinct());

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_loud_enough_unclipped_and_joins_or_ends_without_a_click(string name)
    {
        var x = ThroughWav(name);
        bool loop = CarSounds.All.First(a => a.name == name).loop;
        // In amplitude the RMS must lie between about 0.03 and 0.32.
        Assert.InRange(Db(Synth.Rms(x)), -30f, -10f);
        Assert.InRange(Synth.Peak(x), 0.05f, 0.98f);
        // A loop's last sample leads into its first like any two neighbours do; a one-shot starts and ends in silence.
        var steps = Enumerable.Range(1, x.Length - 1).Select(i => MathF.Abs(x[i] - x[i - 1])).OrderBy(v => v).ToArray();
        // With 1000 sorted steps this takes index 990, so the nine largest jumps inside a clip
        // cannot excuse a bad seam.
        float typical = steps[(int)(steps.Length * 0.99)];
        if (loop) Assert.True(MathF.Abs(x[0] - x[^1]) <= typical, $"the seam jumps {MathF.Abs(x[0] - x[^1]):0.0000}, a step of 99 % of the clip at most {typical:0.0000}");
        else { Assert.True(MathF.Abs(x[0]) < 0.01f && MathF.Abs(x[^1]) < 0.01f, $"ends {x[0]:0.000} and {x[^1]:0.000}"); }
    }

    [Fact]
    public void The_engine_loops_are_harmonic_series_on_their_firing_frequencies_and_grow_brighter_and_louder_up_the_revs()
    {
        // Both start below what the first loop can give, and the clips run from low to high,
        // because each pass compares itself with the one before.
        double lastCentroid = 0;
        float lastRms = -100f;
        for (int k = 0; k < 3; k++)
        {
            var x = ThroughWav(new[] { CarSounds.EngineLow, CarSounds.EngineMedium, CarSounds.EngineHigh }[k]);
            var p = Spectrum(x);
            int f = CarSounds.EngineFiringHz[k];
            // Sums five bins, two either side of the wanted one, because a windowed harmonic
            // spreads over its neighbours and seldom falls exactly on a bin.
            double Around(double hz) => p.Skip((int)(hz / BinHz) - 2).Take(5).Sum();
            double strongest = Enumerable.Range(1, 10).Max(h => Around(h * f));
            // Not a test tone: at least five of the first eight harmonics stand within 30 dB of the strongest,
            // and no single harmonic holds half of the sound.
            int present = Enumerable.Range(1, 8).Count(h => 10 * Math.Log10(Around(h * f) / strongest) > -30);
            Assert.True(present >= 5, $"{f} Hz engine: only {present} harmonics");
            Assert.True(strongest < 0.5 * p.Sum(), $"one harmonic carries {strongest / p.Sum():P0} of the sound");
            // The harmonics stand clear of what lies between them.
            double between = Enumerable.Range(1, 6).Average(h => Around((h + 0.5) * f));
            double on = Enumerable.Range(1, 6).Average(h => Around(h * f));
            // Four times the power is about 6 dB.
            Assert.True(on > between * 4, $"harmonics {on:E2} against {between:E2} between them");
            double centroid = Centroid(p);
            Assert.InRange(centroid, 120, 1500);
            Assert.True(centroid > lastCentroid, "a higher loop is brighter");
            float rms = Db(Synth.Rms(x));
            Assert.True(rms > lastRms, "a higher loop is louder");
            (lastCentroid, lastRms) = (centroid, rms);
        }
    }

    /// <summary>
    /// Clip name, then the lowest and highest centroid allowed in Hz. The ranges overlap, so
    /// passing places a sound in its region but does not tell it from the others.
    /// </summary>
    public static TheoryData<string, double, double> Brightness => new()
    {
        { CarSounds.Turbo, 2000, 6000 },
        { CarSounds.BlowOff, 2000, 8000 },
        { CarSounds.Boost, 700, 5000 },
        { CarSounds.Wind, 100, 1200 },
        { "AsphaltRoll", 80, 900 },
        { "GravelRoll", 150, 2500 },
        { "SandRoll", 100, 1500 },
        { CarSounds.GlassMedium, 3000, 12000 },
        { CarSounds.KnockMedium, 50, 800 },
        { CarSounds.Scrape, 1500, 5000 },
    };

    [Theory]
    [MemberData(nameof(Brightness))]
    public void Each_sound_sits_where_its_kind_does_in_the_spectrum(string name, double lowHz, double highHz)
        => Assert.InRange(Centroid(Spectrum(ThroughWav(name))), lowHz, highHz);

    [Fact]
    public void A_squeal_sings_near_900_Hz_backfires_crack_at_once_and_harder_hits_are_louder()
    {
        Assert.InRange(PeakHz(Spectrum(ThroughWav("AsphaltSkid"))), 750, 1100);
        foreach (var b in new[] { CarSounds.Backfire1, CarSounds.Backfire2, CarSounds.Backfire3 })
        {
            var x = ThroughWav(b);
            // The first crack reaches half the clip's peak within 5 ms.
            float peak = Synth.Peak(x);
            // Index of the first sample at half the peak or more, which is also the attack time in
            // samples.
            int attack = Array.FindIndex(x, v => MathF.Abs(v) >= peak * 0.5f);
            Assert.True(attack < Synth.Samples(0.005f), $"{b} takes {attack / (float)Synth.Rate * 1000:0.0} ms to crack");
        }
        // Different lengths show that these two names do not lead to the same clip.
        Assert.NotEqual(ThroughWav(CarSounds.Backfire1).Length, ThroughWav(CarSounds.Backfire2).Length);
        // Each set must be listed from the softest hit to the hardest, as the check below wants
        // strictly rising values.
        foreach (var set in new[] { new[] { CarSounds.CrashLight, CarSounds.CrashMedium, CarSounds.CrashHeavy }, [CarSounds.KnockLow, CarSounds.KnockMedium, CarSounds.KnockHigh], [CarSounds.GlassEasy, CarSounds.GlassMedium, CarSounds.GlassHard] })
        {
            // Adding the length in decibels turns mean power into total energy, so a longer hit
            // counts as louder: at -20 dB, 10000 samples give 20 and 20000 give about 23.
            var loud = set.Select(n => Db(Synth.Rms(ThroughWav(n))) + 10 * MathF.Log10(ThroughWav(n).Length)).ToArray();
            Assert.True(loud[0] < loud[1] && loud[1] < loud[2], $"{string.Join(", ", set)}: {string.Join(", ", loud.Select(l => l.ToString("0.0")))}");
        }
    }
}
