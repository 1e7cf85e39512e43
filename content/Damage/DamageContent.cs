/*
 * Registers two prefab builders with the host's resources, each under its own path, so the rest of
 * the game can ask for them by that path. One builds an object carrying only the car-health
 * component. The other builds the explosion: a component and a 3D sound on the root, and a child
 * with the particles. The sound is synthesised in code, so no audio file is involved. Both sound
 * and particles have play-on-awake off, so they stay silent and unseen until something starts
 * them.
 */
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Hosting;
using Game.Cars;

namespace Content.Damage;

/// <summary>The car-health and explosion templates that the car factory puts under a car.</summary>
public static class DamageContent
{
    public const string CarHealsPath = "Prefabs/Car/CarHeals";
    public const string ExplosionPath = "Prefabs/Car/Explosion";

    public static void Register(EngineHost host)
    {
        host.Resources.RegisterTemplate(CarHealsPath, BuildCarHeals);
        host.Resources.RegisterTemplate(ExplosionPath, BuildExplosion);
    }

    private static GameObject BuildCarHeals()
    {
        var go = new GameObject("CarHeals");
        var heals = go.AddComponent<CarHeals>();
        heals.bodyHealthPercent = 1f;
        return go;
    }

    /// <summary>A made-up bang: a noise burst with a falling low rumble, 1.2 s.</summary>
    private static AudioClip BoomClip()
    {
        const int rate = 22050;
        int n = (int)(rate * 1.2f);
        var data = new float[n];
        // The fixed seed gives the same noise, and so the same bang, on every build.
        var random = new System.Random(7);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            // A one-pole low-pass: low moves 6% of the way towards each new noise sample, which
            // leaves a dull roar.
            low += (noise - low) * 0.06f;
            // The pitch heard is the slope of the phase, 55 − 50t Hz, so it falls from 55 Hz at
            // the start to 30 Hz at 0.5 s.
            float rumble = MathF.Sin(2f * MathF.PI * (55f - 25f * t) * t);
            // The second factor ramps up over the first 5 ms, so the clip starts from zero without
            // a click.
            float env = MathF.Exp(-t * 3.2f) * MathF.Min(1f, t * 200f);
            data[i] = Math.Clamp((noise * 0.35f * MathF.Exp(-t * 9f) + low * 1.6f + rumble * 0.45f) * env, -1f, 1f);
        }
        var clip = AudioClip.Create("Explosion", n, 1, rate, false);
        clip.SetData(data, 0);
        return clip;
    }

    private static GameObject BuildExplosion()
    {
        var go = new GameObject("Explosion");
        var explosion = go.AddComponent<CarExplosion>();
        explosion.explosionOnCarDie = true;
        var audio = go.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.volume = 1f;
        audio.clip = BoomClip();

        // Fire ball: one burst of large, short-lived, orange-to-smoke particles thrown up and out.
        var fx = new GameObject("ExplosionFX");
        fx.transform.SetParent(go.transform, false);
        fx.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        var ps = fx.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.playOnAwake = false;
        main.loop = false;
        main.duration = 1.5f;
        main.startLifetime = new MinMaxCurve(0.6f, 1.4f);
        main.startSpeed = new MinMaxCurve(3f, 8f);
        main.startSize = new MinMaxCurve(0.8f, 2.2f);
        main.startColor = new MinMaxGradient(new Color(1f, 0.55f, 0.1f, 1f), new Color(1f, 0.85f, 0.3f, 1f));
        main.gravityModifier = -0.2f;
        // World space leaves particles where they were thrown even if the object moves on.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 120;
        var emission = ps.emission;
        // With no steady rate, only the bursts emit: 60 + 30 = 90 particles, under the cap of 120.
        emission.rateOverTime = 0f;
        emission.bursts.Add((0f, 60));
        emission.bursts.Add((0.15f, 30));
        var shape = ps.shape;
        shape.shapeType = ParticleSystemShapeType.Hemisphere;
        shape.radius = 1.2f;
        ps.colorOverLifetime.enabled = true;
        var fade = new Gradient();
        fade.SetKeys(
            [new GradientColorKey(new Color(1f, 0.6f, 0.15f), 0f), new GradientColorKey(new Color(0.25f, 0.22f, 0.2f), 0.6f), new GradientColorKey(new Color(0.1f, 0.1f, 0.1f), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.7f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        ps.colorOverLifetime.color = fade;
        ps.sizeOverLifetime.enabled = true;
        // Growth multiplies the start size, so a 2.2 particle goes from 1.32 to 3.96.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 1.8f));
        return go;
    }
}
