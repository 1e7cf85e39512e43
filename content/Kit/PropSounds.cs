using Engine;
using Engine.Audio;
using Engine.Hosting;
using Kavra.Localization;

namespace Content.Kit;

/// <summary>
/// The sounds of the kit's props, made by code and registered with the game's shared sounds
/// ("Sounds/NonLanguage/…"): the portal's teleport, the aircraft's door and its green light, the catapult's launch
/// and the flamethrower's roar.
/// </summary>
public static class PropSounds
{
    public const string Teleport = "Prop_Teleport", Door = "Prop_Door", GreenLight = "Prop_GreenLight", Launch = "Prop_Launch", Flame = "Prop_Flame";
    private const int Rate = 22050;

    public static string PathOf(string sound) => LocalizationResources.nonlanguage_path + sound;

    public static void Register(EngineHost host)
    {
        host.Resources.RegisterAsset(PathOf(Teleport), () => TeleportClip());
        host.Resources.RegisterAsset(PathOf(Door), () => DoorClip());
        host.Resources.RegisterAsset(PathOf(GreenLight), () => GreenLightClip());
        host.Resources.RegisterAsset(PathOf(Launch), () => LaunchClip());
        host.Resources.RegisterAsset(PathOf(Flame), () => FlameClip());
    }

    /// <summary>An audio source on <paramref name="go"/> with a registered sound (silent with one warning when it is missing).</summary>
    public static AudioSource Source(GameObject go, string sound, bool loop = false, float volume = 1f, float spatial = 1f)
    {
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
        source.volume = volume;
        source.spatialBlend = spatial;
        source.clip = Resources.Load<AudioClip>(PathOf(sound));
        if (source.clip is null) Debug.LogWarning($"Prop sound '{sound}' is not registered.");
        return source;
    }

    private static AudioClip Clip(string name, float[] data)
    {
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        var clip = AudioClip.Create(name, data.Length, 1, Rate, false);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>A shimmering sweep: two detuned tones gliding up an octave and a half over breathy noise, with a soft pop at the end.</summary>
    private static AudioClip TeleportClip()
    {
        int n = (int)(Rate * 0.9f);
        var d = new float[n];
        var random = new Random(31);
        float p1 = 0f, p2 = 0f, air = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate, k = t / 0.9f;
            float f = 260f * MathF.Pow(2f, 1.5f * k);
            p1 += MathF.Tau * f / Rate;
            p2 += MathF.Tau * f * 1.5f * 1.004f / Rate;
            air += ((float)(random.NextDouble() * 2 - 1) - air) * 0.3f;
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.1f)) * (1f - 0.3f * k);
            float wobble = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 11f * t);
            d[i] = env * wobble * (0.32f * MathF.Sin(p1) + 0.18f * MathF.Sin(p2) + 0.12f * air);
            if (t > 0.8f) d[i] += 0.4f * MathF.Exp(-(t - 0.8f) * 60f) * MathF.Sin(MathF.Tau * 90f * t);
        }
        return Clip(Teleport, d);
    }

    /// <summary>A heavy hatch: a clunk of the latch, the whine of a hydraulic motor with hissing air, and a thud as it stops.</summary>
    private static AudioClip DoorClip()
    {
        const float length = 3.2f;
        int n = (int)(Rate * length);
        var d = new float[n];
        var random = new Random(5);
        float hiss = 0f, motor = 0f, low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float noise = (float)(random.NextDouble() * 2 - 1);
            hiss += (noise - hiss) * 0.55f;
            low += (noise - low) * 0.04f;
            float run = Mathf.Clamp01((t - 0.15f) * 6f) * Mathf.Clamp01((2.9f - t) * 5f);
            motor += MathF.Tau * (95f + 12f * MathF.Sin(t * 3f)) / Rate;
            float hum = 0.22f * MathF.Sin(motor) + 0.1f * MathF.Sin(2f * motor) + 0.05f * MathF.Sin(3.01f * motor);
            float clunk = 0.8f * MathF.Exp(-t * 40f) * (low * 3f + MathF.Sin(MathF.Tau * 70f * t));
            float stop = t > 2.95f ? 0.7f * MathF.Exp(-(t - 2.95f) * 30f) * (low * 3f + MathF.Sin(MathF.Tau * 55f * t)) : 0f;
            d[i] = run * (hum + 0.06f * hiss) + clunk + stop;
        }
        return Clip(Door, d);
    }

    /// <summary>The jump signal: a clean two-note ding-dong, the second note lower, each ringing out.</summary>
    private static AudioClip GreenLightClip()
    {
        int n = (int)(Rate * 1.4f);
        var d = new float[n];
        (float at, float f)[] notes = [(0f, 987.77f), (0.42f, 783.99f)];
        foreach (var (at, f) in notes)
            for (int i = (int)(at * Rate); i < n; i++)
            {
                float t = i / (float)Rate - at;
                float env = MathF.Exp(-t * 3.2f) * MathF.Min(1f, t * 300f);
                d[i] += 0.3f * env * (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * 2.01f * f * t) + 0.12f * MathF.Sin(MathF.Tau * 3f * f * t));
            }
        return Clip(GreenLight, d);
    }

    /// <summary>A catapult letting go: a deep thump of the arm and a springy twang falling in pitch.</summary>
    private static AudioClip LaunchClip()
    {
        int n = (int)(Rate * 0.8f);
        var d = new float[n];
        var random = new Random(17);
        float low = 0f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            low += ((float)(random.NextDouble() * 2 - 1) - low) * 0.08f;
            phase += MathF.Tau * (180f * MathF.Exp(-t * 2.5f) + 60f) / Rate;
            d[i] = 0.9f * MathF.Exp(-t * 14f) * (low * 2.5f + 0.6f * MathF.Sin(MathF.Tau * 48f * t))
                + 0.3f * MathF.Exp(-t * 4f) * MathF.Sin(phase) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 24f * t));
        }
        return Clip(Launch, d);
    }

    /// <summary>A flame's roar, made to loop: rumbling low noise with crackles, the same at its end as at its start.</summary>
    private static AudioClip FlameClip()
    {
        const float length = 1.5f;
        int n = (int)(Rate * length);
        var d = new float[n];
        var random = new Random(23);
        float low = 0f, mid = 0f;
        for (int i = 0; i < n; i++)
        {
            float noise = (float)(random.NextDouble() * 2 - 1);
            low += (noise - low) * 0.05f;
            mid += (noise - mid) * 0.3f;
            float crackle = random.NextDouble() < 0.002 ? (float)(random.NextDouble() * 2 - 1) * 0.8f : 0f;
            d[i] = low * 1.8f + mid * 0.25f + crackle;
        }
        // Cross-fade the last tenth into the first so the loop has no seam.
        int fade = n / 10;
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            d[i] = d[i] * w + d[n - fade + i] * (1f - w);
        }
        return Clip(Flame, d[..(n - fade)]);
    }
}
