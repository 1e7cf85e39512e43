using Engine;
using Engine.Effects;
using Kavra;

namespace Tarvo;

/// <summary>How loudly a pane shatters.</summary>
public enum GlassShardsType { None = 0, Easy = 1, Medium = 2, Hard = 3 }

/// <summary>
/// A breakable pane: any change of its health swaps in a cracked look, its death hides it (with shards), and any
/// restore, even a partial one, shows intact glass again.
/// </summary>
public class GlassDO : DamageableObject
{
    public Material[] BrokenGlassMaterial = [];
    public ParticleSystem? ShardsParticles;
    public int GlassMaterialIndex;
    public GlassShardsType SoundShardsType = GlassShardsType.Medium;
    [NonSerialized] public Renderer? Renderer;
    [NonSerialized] public Material[] Materials = [];
    [NonSerialized] public Material? DefaultGlassMaterial;
    [NonSerialized] private bool glassInited;
    [NonSerialized] private bool subscribed;
    /// <summary>The sound of the vehicle this pane belongs to, found when the pane is set up.</summary>
    [NonSerialized] public VehicleSFX? Sound;

    /// <summary>Raised when the pane shatters, with its kind of shard sound and its world position (for the car's sound).</summary>
    public event Action<GlassShardsType, Vector3>? OnShardsAction;

    public bool IsCracked { get; private set; }

    public override void InitDamageObject()
    {
        if (!glassInited)
        {
            glassInited = true;
            base.InitDamageObject();
            if (ShardsParticles is not null && ShardsParticles) ShardsParticles.gameObject.SetActive(false);
            Renderer = GetComponent<Renderer>();
            Sound = GetComponentInParent<VehicleController>(true)?.GetComponentInChildren<VehicleSFX>(true);
            if (Renderer is not null)
            {
                Materials = Renderer.sharedMaterials;
                if (GlassMaterialIndex >= 0 && GlassMaterialIndex < Materials.Length) DefaultGlassMaterial = Materials[GlassMaterialIndex];
                else Debug.LogError($"[GlassDO] '{name}': glass slot {GlassMaterialIndex} is not among its {Materials.Length} materials");
            }
        }
        if (!subscribed)
        {
            // One subscription however often this runs, so a pane cracks once per change.
            subscribed = true;
            OnChangeHealthAction += BrokenGlass;
        }
    }

    public void BrokenGlass(float change)
    {
        if (Renderer is null || !Renderer) return;
        if (BrokenGlassMaterial.Length == 0)
        {
            Renderer.enabled = false;
            return;
        }
        if (GlassMaterialIndex < 0 || GlassMaterialIndex >= Materials.Length) return;
        Materials[GlassMaterialIndex] = BrokenGlassMaterial.GetRandomElement();
        Renderer.sharedMaterials = Materials;
        IsCracked = true;
    }

    public override void DoDeath()
    {
        if (Renderer is not null && Renderer) Renderer.enabled = false;
        if (ShardsParticles is not null && ShardsParticles)
        {
            ShardsParticles.gameObject.SetActive(true);
            ShardsParticles.Play();
        }
        OnShardsAction.SafeInvoke(SoundShardsType, transform.position);
        if (Sound is not null && Sound) Sound.PlayGlassShards(SoundShardsType, transform.position);
    }

    public override void RestoreObject(float restoreAmount)
    {
        base.RestoreObject(restoreAmount);
        if (Renderer is not null && Renderer)
        {
            if (BrokenGlassMaterial.Length > 0 && GlassMaterialIndex >= 0 && GlassMaterialIndex < Materials.Length)
            {
                Materials[GlassMaterialIndex] = DefaultGlassMaterial!;
                Renderer.sharedMaterials = Materials;
            }
            Renderer.enabled = true;
        }
        IsCracked = false;
        if (ShardsParticles is not null && ShardsParticles) ShardsParticles.gameObject.SetActive(false);
    }
}
