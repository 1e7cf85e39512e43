/*
 * Builds particle systems entirely in code, so their look lives in the numbers here. Each public
 * method asks Make for a stopped system on a new child object, then sets its main, emission and
 * shape values, and in most cases a fade from Fade. Nothing is kept between calls: the caller
 * holds the returned system and decides when to play it.
 */
using Engine;
using Engine.Effects;

namespace Content.Kit;

/// <summary>The particle effects of the kit's props and traps: fire, its warning flicker, the portal's swirl and bursts, sparks.</summary>
public static class PropEffects
{
    /// <summary>A particle system on a new child of <paramref name="parent"/>, stopped, simulated in world space.</summary>
    private static ParticleSystem Make(string name, Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        var go = new GameObject(name);
        // Passing false keeps the child's local values instead of its world pose, so the position
        // and rotation set next are read relative to the parent.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        // In world space, particles already in the air stay on their path when the parent moves or
        // turns; Swirl overrides this.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        return ps;
    }

    /// <summary>
    /// The arguments give only the colour; opacity is fixed here, falling from 0.95 through 0.75 at
    /// half life to 0, so particles melt away instead of popping out.
    /// </summary>
    private static Gradient Fade(Color from, Color mid, Color to)
    {
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(from, 0f), new GradientColorKey(mid, 0.45f), new GradientColorKey(to, 1f)],
            [new GradientAlphaKey(0.95f, 0f), new GradientAlphaKey(0.75f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        return g;
    }

    /// <summary>A jet of flame along the child's forward axis, about <paramref name="reach"/> metres long.</summary>
    public static ParticleSystem Fire(Transform parent, Vector3 localPosition, Quaternion localRotation, float reach)
    {
        var ps = Make("Fire", parent, localPosition, localRotation);
        var m = ps.main;
        m.loop = true;
        m.duration = 1f;
        m.startLifetime = new MinMaxCurve(0.35f, 0.55f);
        // Reach comes from speed times lifetime, so changing either range changes the jet's
        // length. With reach 5, speeds are 8 to 11 and particles travel roughly 2.8 to 6 metres.
        m.startSpeed = new MinMaxCurve(reach * 1.6f, reach * 2.2f);
        m.startSize = new MinMaxCurve(0.6f, 1.3f);
        m.startColor = new MinMaxGradient(new Color(1f, 0.75f, 0.25f), new Color(1f, 0.45f, 0.1f));
        // Negative gravity lifts the flame, so a sideways jet curls upwards.
        m.gravityModifier = -0.4f;
        // At 180 a second and at most 0.55 s of life, about 99 particles are alive at once, so
        // this cap does not thin the jet.
        m.maxParticles = 160;
        ps.emission.rateOverTime = 180f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 9f;
        ps.shape.radius = 0.15f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Fade(new Color(1f, 0.9f, 0.45f), new Color(1f, 0.35f, 0.05f), new Color(0.25f, 0.2f, 0.2f));
        ps.sizeOverLifetime.enabled = true;
        // Scales the start size from 0.6 to 2.4 times over life, so a 1.3 particle begins at 0.78
        // and ends at 3.12.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 2.4f));
        return ps;
    }

    /// <summary>The warning before a flame: a sputter of sparks and small blue flames at the nozzle.</summary>
    public static ParticleSystem Warning(Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        var ps = Make("Warning", parent, localPosition, localRotation);
        var m = ps.main;
        m.loop = true;
        m.startLifetime = new MinMaxCurve(0.2f, 0.4f);
        m.startSpeed = new MinMaxCurve(1.5f, 4f);
        m.startSize = new MinMaxCurve(0.15f, 0.35f);
        // Each particle picks a colour between these two, which mixes blue flames with yellow
        // sparks.
        m.startColor = new MinMaxGradient(new Color(0.4f, 0.7f, 1f), new Color(1f, 0.85f, 0.4f));
        m.maxParticles = 60;
        ps.emission.rateOverTime = 45f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 35f;
        ps.shape.radius = 0.2f;
        return ps;
    }

    /// <summary>A slow swirl of glowing motes filling a portal's ring of <paramref name="radius"/>.</summary>
    public static ParticleSystem Swirl(Transform parent, Vector3 localPosition, float radius, Color color)
    {
        var ps = Make("Swirl", parent, localPosition, Quaternion.Identity);
        // Replaces the world space set by Make, so the motes travel with a portal that moves.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        var m = ps.main;
        m.loop = true;
        m.startLifetime = new MinMaxCurve(0.8f, 1.6f);
        m.startSpeed = new MinMaxCurve(0.2f, 1.2f);
        m.startSize = new MinMaxCurve(0.25f, 0.7f);
        m.startColor = color;
        m.maxParticles = 140;
        ps.emission.rateOverTime = 70f;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = radius;
        ps.colorOverLifetime.enabled = true;
        // White leaves the start colour as it is; only the opacity fade has an effect.
        ps.colorOverLifetime.color = Fade(Color.white, Color.white, Color.white);
        return ps;
    }

    /// <summary>A single burst thrown out forwards, for what comes out of a portal.</summary>
    public static ParticleSystem Burst(Transform parent, Vector3 localPosition, Color color)
    {
        var ps = Make("ExitBurst", parent, localPosition, Quaternion.Identity);
        var m = ps.main;
        m.loop = false;
        m.duration = 0.6f;
        m.startLifetime = new MinMaxCurve(0.4f, 0.9f);
        m.startSpeed = new MinMaxCurve(3f, 9f);
        m.startSize = new MinMaxCurve(0.3f, 0.8f);
        m.startColor = color;
        m.maxParticles = 80;
        ps.emission.rateOverTime = 0f;
        // With the steady rate at 0 and looping off, these 60 particles at time 0 are the whole
        // effect each time it plays; they must stay within the cap of 80.
        ps.emission.bursts.Add((0f, 60));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 1.5f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Fade(Color.white, color, color);
        return ps;
    }
}
