/*
 * Ties resource paths to factories for four kinds of pick-up and their synthesized sounds, and
 * puts copies of them into a scene. Register hands the host one lambda per path. The template
 * lambdas run Build, which assembles the parts all kinds share and calls Coin, Bottle, RepairBox
 * or Jerrycan through a delegate for the shape. Build loads its clip by the same path under which
 * Chime or Whoosh was registered, so that entry has to exist before a template is built. Place
 * loads a template by path and instantiates it, so it depends on Register having run.
 */
using Content.Kit;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Hosting;
using Game.Environment.Boosters;
using Game.MainMenu;
using Kavra.Localization;

namespace Content.Levels;

/// <summary>
/// The booster pick-ups levels place ("Prefabs/Boosters/…"): a spinning coin, nitro bottle or repair box in a
/// trigger volume, with sparkles while it waits and a pick-up sound. The sounds are made by code and registered
/// with the game's shared sounds ("Sounds/NonLanguage/…").
/// </summary>
public static class BoosterTemplates
{
    public const string MoneyPath = "Prefabs/Boosters/MoneyBooster";
    public const string NitroPath = "Prefabs/Boosters/NitroBooster";
    public const string RepairPath = "Prefabs/Boosters/RepairBooster";
    public const string GasPath = "Prefabs/Boosters/GasBooster";
    /// <summary>
    /// Bare clip names: Register and Build both put LocalizationResources.nonlanguage_path in
    /// front, and the two must stay alike or the clip is not found.
    /// </summary>
    public const string CoinsSound = "Booster_Coins", NitroSound = "Booster_Nitro", RepairSound = "Booster_Repair", GasSound = "Booster_Gas";

    /// <summary>The trigger volume of every pick-up, metres.</summary>
    public static readonly Vector3 TriggerSize = new(2.6f, 2.2f, 2.6f);

    /// <summary>
    /// Every sound is registered ahead of the template that loads it, so the clip's path is known
    /// whenever the template's factory runs. A new kind needs both entries, in that order.
    /// </summary>
    public static void Register(EngineHost host)
    {
        host.Resources.RegisterAsset(LocalizationResources.nonlanguage_path + CoinsSound, () => Chime(CoinsSound, [1318.5f, 1760f], 0.09f));
        host.Resources.RegisterAsset(LocalizationResources.nonlanguage_path + NitroSound, () => Whoosh(NitroSound));
        host.Resources.RegisterAsset(LocalizationResources.nonlanguage_path + RepairSound, () => Chime(RepairSound, [523.25f, 659.25f, 783.99f], 0.08f));
        host.Resources.RegisterTemplate(MoneyPath, () => Build<MoneyBoosters>("MoneyBooster", AliasNames.Money, CoinsSound, new Color(1f, 0.8f, 0.2f), Coin));
        host.Resources.RegisterTemplate(NitroPath, () => Build<NitroBoosters>("NitroBooster", AliasNames.NITRO, NitroSound, new Color(0.3f, 0.75f, 1f), Bottle));
        host.Resources.RegisterTemplate(RepairPath, () => Build<RepairBoosters>("RepairBooster", AliasNames.Repair, RepairSound, new Color(0.35f, 0.95f, 0.45f), RepairBox));
        host.Resources.RegisterAsset(LocalizationResources.nonlanguage_path + GasSound, () => Chime(GasSound, [392f, 523.25f], 0.1f));
        host.Resources.RegisterTemplate(GasPath, () => Build<GasBoosters>("GasBooster", AliasNames.Gas, GasSound, new Color(0.95f, 0.3f, 0.15f), Jerrycan));
    }

    /// <summary>Puts a copy of a pick-up template into the scene at <paramref name="position"/>.</summary>
    public static T Place<T>(string path, Vector3 position) where T : Boosters
    {
        // T has to be the component type Build added for this path, or a base of it, because the
        // lookup is on the copy's root object. The ! marks do no check at run time.
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(path)!, position, Quaternion.Identity);
        return go.GetComponent<T>()!;
    }

    private static GameObject Build<T>(string name, AliasNames alias, string sound, Color color, Action<Transform, Color> model) where T : Boosters, new()
    {
        var root = new GameObject(name);
        // Kept inactive until the fields below are filled, so components that start up on
        // activation find their collider, audio source and particles in place.
        root.SetActive(false);
        var box = root.AddComponent<BoxCollider>();
        box.size = TriggerSize;
        // Raised by half its height (2.2 / 2 = 1.1), so the volume stands on the root's origin and
        // a level can place a pick-up at ground height.
        box.center = new Vector3(0f, TriggerSize.Y * 0.5f, 0f);
        box.isTrigger = true;
        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        // Not spatial: the pick-up sound is equally loud wherever the listener is.
        audio.spatialBlend = 0f;
        audio.volume = 0.8f;
        audio.clip = Resources.Load<AudioClip>(LocalizationResources.nonlanguage_path + sound);

        // The model gets its own child object so that the spin component sits there and not on the
        // root, which carries the trigger and the sparkles.
        var spin = new GameObject("Model");
        spin.transform.SetParent(root.transform, false);
        spin.transform.localPosition = new Vector3(0f, 1f, 0f);
        spin.AddComponent<PickupSpin>();
        model(spin.transform, color);

        var booster = root.AddComponent<T>();
        booster.alias = alias;
        booster.header = "";
        booster.color = color;
        booster.boxCollider = box;
        booster.audioSource = audio;
        booster.particle = Sparkles(root.transform, color);
        // Build is shared by all kinds, so this type test gives the range to coins only; the other
        // kinds skip it.
        if (booster is MoneyBoosters money) { money.minMoney = 20; money.maxMoney = 31; }
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The emission is the base colour times glow: the gold (1, 0.8, 0.2) at 0.35 emits (0.35,
    /// 0.28, 0.07). A glow of 0 gives black, so the steel parts emit nothing.
    /// </summary>
    private static Material Mat(string name, Color c, float metallic = 0.6f, float smoothness = 0.7f, float glow = 0.25f)
        => new(c) { name = name, metallic = metallic, smoothness = smoothness, emissionColor = c * glow };

    /// <summary>Sides of a round part's mesh up close, and far away (where <see cref="FarMesh"/> swaps it in).</summary>
    public const int RoundSides = 24, FarRoundSides = 8;

    /// <summary>A round part: a cylinder of <see cref="RoundSides"/> sides, drawn with <see cref="FarRoundSides"/> once the difference is under a pixel.</summary>
    private static GameObject Round(Transform parent, string name, float radius, float height, Material m, Vector3 pos, Quaternion? rot = null)
    {
        // Near and far meshes share radius and height, so the swap changes only the number of
        // sides. PolygonError is given the far count, since that is the mesh whose deviation
        // matters.
        var go = Part(parent, name, PrimitiveMeshes.Cylinder(radius, height, RoundSides), m, pos, rot);
        FarMesh.Add(go, PrimitiveMeshes.Cylinder(radius, height, FarRoundSides), FarMesh.PolygonError(radius, FarRoundSides));
        return go;
    }

    private static GameObject Part(Transform parent, string name, Mesh mesh, Material m, Vector3 pos, Quaternion? rot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localRotation = rot ?? Quaternion.Identity;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        return go;
    }

    private static void Coin(Transform model, Color color)
    {
        var gold = Mat("BoosterGold", color, 0.9f, 0.8f, 0.35f);
        // A coin standing on its edge: a flat cylinder turned about X, with a raised rim-coloured face.
        Round(model, "Coin", 0.55f, 0.12f, gold, Vector3.Zero, Mathf.Euler(90f, 0f, 0f));
        // Thicker than the coin (0.16 against 0.12) and narrower, so it stands out from both flat
        // sides and leaves the outer ring visible as a rim. With equal thickness the surfaces
        // would coincide and flicker.
        Round(model, "Face", 0.38f, 0.16f, Mat("BoosterGoldFace", new Color(1f, 0.9f, 0.45f), 0.9f, 0.9f, 0.4f), Vector3.Zero, Mathf.Euler(90f, 0f, 0f));
    }

    private static void Bottle(Transform model, Color color)
    {
        Round(model, "Bottle", 0.28f, 0.9f, Mat("BoosterNitro", color), Vector3.Zero);
        Round(model, "Neck", 0.12f, 0.25f, Mat("BoosterSteel", new Color(0.8f, 0.82f, 0.85f), 0.9f, 0.8f, 0f), new Vector3(0f, 0.55f, 0f));
        // The radius is 0.01 more than the bottle's, which keeps the band outside the glass
        // instead of in the same surface.
        Round(model, "Stripe", 0.29f, 0.12f, Mat("BoosterStripe", Color.white, 0.2f, 0.5f, 0.2f), new Vector3(0f, 0.1f, 0f));
    }

    private static void RepairBox(Transform model, Color color)
    {
        Part(model, "Box", PrimitiveMeshes.Box(new Vector3(0.8f, 0.8f, 0.8f)), Mat("BoosterRepair", color, 0.2f, 0.5f), Vector3.Zero);
        var white = Mat("BoosterCross", Color.white, 0f, 0.4f, 0.3f);
        // The bars are 0.84 deep in a cube of 0.8, so they stick out 0.02 at the front and back
        // and one pair of boxes draws the cross on both sides. Their other sizes stay inside the
        // cube.
        Part(model, "CrossA", PrimitiveMeshes.Box(new Vector3(0.56f, 0.16f, 0.84f)), white, Vector3.Zero);
        Part(model, "CrossB", PrimitiveMeshes.Box(new Vector3(0.16f, 0.56f, 0.84f)), white, Vector3.Zero);
    }

    private static void Jerrycan(Transform model, Color color)
    {
        Part(model, "Can", PrimitiveMeshes.Box(new Vector3(0.5f, 0.75f, 0.22f)), Mat("BoosterGas", color, 0.5f, 0.6f), Vector3.Zero);
        var steel = Mat("BoosterSteel", new Color(0.8f, 0.82f, 0.85f), 0.9f, 0.8f, 0f);
        Part(model, "Handle", PrimitiveMeshes.Box(new Vector3(0.3f, 0.08f, 0.1f)), steel, new Vector3(-0.05f, 0.43f, 0f));
        Round(model, "Spout", 0.06f, 0.2f, steel, new Vector3(0.17f, 0.45f, 0f), Mathf.Euler(0f, 0f, -30f));
        // Wider and deeper than the can by 0.02, so the band shows 0.01 proud on all four upright
        // sides.
        Part(model, "Stripe", PrimitiveMeshes.Box(new Vector3(0.52f, 0.08f, 0.24f)), Mat("BoosterStripe", Color.white, 0.2f, 0.5f, 0.2f), new Vector3(0f, 0.1f, 0f));
    }

    /// <summary>
    /// Hangs on the root, beside the model, so the emitter does not turn with it.
    /// </summary>
    private static GameObject Sparkles(Transform parent, Color color)
    {
        var go = new GameObject("Sparkles");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = true;
        main.playOnAwake = true;
        main.duration = 1f;
        main.startLifetime = new MinMaxCurve(0.8f, 1.4f);
        main.startSpeed = new MinMaxCurve(0.6f, 1.4f);
        main.startSize = new MinMaxCurve(0.08f, 0.18f);
        main.startColor = new MinMaxGradient(color, Color.white);
        // Negative gravity makes the sparkles drift upwards.
        main.gravityModifier = -0.1f;
        // Headroom only: 14 a second living at most 1.4 s makes about 20 alive at once.
        main.maxParticles = 40;
        ps.emission.rateOverTime = 14f;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.8f;
        return go;
    }

    /// <summary>A bright pick-up chime: the notes one after another, each with a quick decay.</summary>
    private static AudioClip Chime(string name, float[] notes, float noteSeconds)
    {
        const int rate = 22050;
        int per = (int)(rate * noteSeconds);
        int tail = (int)(rate * 0.25f);
        // Notes start per samples apart, and the tail lets the last one ring out. Two notes of
        // 0.09 s give 2 × 1984 + 5512 = 9480 samples, about 0.43 s.
        int n = per * notes.Length + tail;
        var data = new float[n];
        for (int k = 0; k < notes.Length; k++)
            for (int i = per * k; i < n; i++)
            {
                float t = (float)(i - per * k) / rate;
                // The second factor ramps from 0 to 1 in 2.5 ms, so a note starts without a click;
                // the first fades it to about a tenth after a quarter of a second.
                float env = MathF.Exp(-t * 9f) * MathF.Min(1f, t * 400f);
                float f = notes[k];
                // Added, not assigned: each note sounds on to the end of the clip under the later
                // ones. The second sine is the octave above, at 0.3 strength.
                data[i] += 0.35f * env * (MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(4f * MathF.PI * f * t));
            }
        // One note stays within 0.35 × 1.3 = 0.455, but overlapping notes add up, so longer or
        // denser chimes could pass 1.
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        var clip = AudioClip.Create(name, n, 1, rate, false);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>A rising whoosh: filtered noise under a climbing tone.</summary>
    private static AudioClip Whoosh(string name)
    {
        const int rate = 22050;
        int n = (int)(rate * 0.6f);
        var data = new float[n];
        // The fixed seed makes the noise the same on every build.
        var random = new System.Random(11);
        float low = 0f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            // A one-pole low-pass: low moves a fraction of the way to each new noise value. The
            // fraction grows from 0.05 to 0.2 over the clip, so the noise gets brighter.
            low += (noise - low) * (0.05f + 0.25f * t);
            // The phase is summed step by step because the pitch climbs, from 220 Hz to about 760
            // Hz. Taking the sine of frequency times t instead would make the pitch rise twice as
            // fast.
            phase += 2f * MathF.PI * (220f + 900f * t) / rate;
            // Half a sine wave: silent at both ends and loudest at 0.3 s. The 0.6 must match the
            // length used for n, or the clip ends mid-swell.
            float env = MathF.Sin(MathF.PI * t / 0.6f);
            data[i] = Math.Clamp(env * (low * 0.9f + 0.25f * MathF.Sin(phase)), -1f, 1f);
        }
        var clip = AudioClip.Create(name, n, 1, rate, false);
        clip.SetData(data, 0);
        return clip;
    }
}
