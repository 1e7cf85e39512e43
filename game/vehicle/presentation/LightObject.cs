using System.Collections;
using Engine;
using Engine.Tasks;
using Engine.UI;

namespace Tarvo;

/// <summary>
/// A lamp: a breakable lens (a <see cref="GlassDO"/>) of one light group that lights up either at once (its lit
/// material in the glass slot and its light source shown) or smoothly (the emission of its own lit material fades
/// in and out). A broken lamp cannot be lit; switching it off still records the state, and a restore shows the
/// recorded state again.
/// </summary>
public class LightObject : GlassDO
{
    public CarLightType CarLightType = CarLightType.Main;
    /// <summary>Optional light source; its object is shown while the lamp is lit.</summary>
    public Light? LightGO;
    public Material? OnLightMaterial;
    public bool IsSoftSwitch;
    /// <summary>Fade-in speed, fraction per second.</summary>
    public float OnSwitchSpeed = 10f;
    /// <summary>Fade-out speed, fraction per second.</summary>
    public float OffSwitchSpeed = 2f;
    /// <summary>Emission multiplier of the lit lamp.</summary>
    public float Intensity = 2f;
    public bool EnableOnStart;

    /// <summary>Set at start-up for soft lamps: the lamp's own copy of its lit material, whose emission fades.</summary>
    [NonSerialized] public Material? MaterialForSoftSwitch;
    [NonSerialized] public Animator? LightsAnimator;
    [NonSerialized] private Coroutine? SoftSwitchCoroutine;
    [NonSerialized] private Color softBaseEmission = Color.white;

    public const string EmissionColorProperty = "_EmissionColor";
    public const string AnimatorLightIsOn = "LightIsOn";
    public const string AnimatorIsBroken = "IsBroken";

    /// <summary>The lamp's current state.</summary>
    public bool LightIsOn { get; set; }

    public override void InitDamageObject()
    {
        base.InitDamageObject();
        LightsAnimator ??= GetComponent<Animator>();
    }

    protected override void Start()
    {
        // The first switch always acts.
        LightIsOn = !EnableOnStart;
        Switch(EnableOnStart, true);
    }

    /// <summary>A soft lamp always shows its lit material and is dimmed or lit by that material's emission.</summary>
    public void TryInitSoftSwitch()
    {
        if (!IsSoftSwitch) return;
        if (!IsInited) InitDamageObject();
        if (Renderer is null || !Renderer || OnLightMaterial is null || MaterialForSoftSwitch is not null) return;
        // The lamp's own copy stands in for a per-renderer property block: fading it touches no other lamp.
        MaterialForSoftSwitch = new Material(OnLightMaterial) { name = OnLightMaterial.name + " (Lamp)" };
        softBaseEmission = OnLightMaterial.emissionColor;
        if (GlassMaterialIndex >= 0 && GlassMaterialIndex < Materials.Length)
        {
            Materials[GlassMaterialIndex] = MaterialForSoftSwitch;
            Renderer.sharedMaterials = Materials;
        }
    }

    /// <summary>Toggles the lamp at once.</summary>
    public void Switch() => Switch(!LightIsOn, true);

    /// <summary>Sets the lamp; a forced switch of a soft lamp jumps to the end of its fade.</summary>
    public void Switch(bool value, bool forceSwitch)
    {
        if (IsDead) value = false;
        if (value == LightIsOn) return;
        LightIsOn = value;
        if (Renderer is not null && Renderer)
        {
            if (IsSoftSwitch)
            {
                if (SoftSwitchCoroutine is not null) { StopCoroutine(SoftSwitchCoroutine); SoftSwitchCoroutine = null; }
                if (MaterialForSoftSwitch is not null)
                {
                    if (forceSwitch || !isActiveAndEnabled) FinishSoftSwitch(LightIsOn);
                    else SoftSwitchCoroutine = StartCoroutine(SoftSwitch(LightIsOn, false));
                }
            }
            else if (!IsDead) HardSwitch();
        }
        if (LightsAnimator is not null && LightsAnimator && !IsDead) LightsAnimator.SetBool(AnimatorLightIsOn, LightIsOn);
    }

    /// <summary>Lit material and light source when lit, the plain lens otherwise.</summary>
    public void HardSwitch()
    {
        if (GlassMaterialIndex >= 0 && GlassMaterialIndex < Materials.Length)
        {
            var m = LightIsOn ? OnLightMaterial : DefaultGlassMaterial;
            if (m is not null) Materials[GlassMaterialIndex] = m;
            if (Renderer is not null && Renderer) Renderer.sharedMaterials = Materials;
        }
        ShowLight(LightIsOn);
    }

    private void ShowLight(bool on)
    {
        if (LightGO is not null && LightGO) LightGO.gameObject.SetActive(on);
    }

    private (Color start, Color target) SoftColors(bool value) => value
        ? (new Color(0f, 0f, 0f, Intensity), new Color(Intensity, Intensity, Intensity, Intensity))
        : (new Color(1f, 1f, 1f, 1f), new Color(0f, 0f, 0f, 1f));

    private void WriteEmission(Color factor)
    {
        if (MaterialForSoftSwitch is null) return;
        var b = softBaseEmission;
        MaterialForSoftSwitch.SetColor(EmissionColorProperty, new Color(b.r * factor.r, b.g * factor.g, b.b * factor.b, 1f));
    }

    /// <summary>The fade: lights up in 1 ÷ <see cref="OnSwitchSpeed"/> s, goes dark in 1 ÷ <see cref="OffSwitchSpeed"/> s (game time).</summary>
    public IEnumerator SoftSwitch(bool value, bool forceSwitch)
    {
        var (start, target) = SoftColors(value);
        float speed = value ? OnSwitchSpeed : OffSwitchSpeed;
        if (!value) ShowLight(false);
        if (!forceSwitch)
        {
            float t = 0f;
            while (t < 1f)
            {
                WriteEmission(Color.Lerp(start, target, Mathf.Clamp01(t)));
                yield return null;
                t += speed * Time.deltaTime;
            }
        }
        FinishSoftSwitch(value);
    }

    private void FinishSoftSwitch(bool value)
    {
        var (_, target) = SoftColors(value);
        ShowLight(value);
        WriteEmission(target);
        SoftSwitchCoroutine = null;
    }

    public override void DoDeath()
    {
        base.DoDeath();
        if (LightsAnimator is not null && LightsAnimator) LightsAnimator.SetBool(AnimatorIsBroken, true);
        ShowLight(false);
    }

    public override void RestoreObject(float restoreAmount)
    {
        base.RestoreObject(restoreAmount);
        if (LightsAnimator is not null && LightsAnimator) LightsAnimator.SetBool(AnimatorIsBroken, false);
        // The lens comes back showing the recorded state, as the light source does.
        if (IsSoftSwitch && MaterialForSoftSwitch is not null)
        {
            if (GlassMaterialIndex >= 0 && GlassMaterialIndex < Materials.Length && Renderer is not null && Renderer)
            {
                Materials[GlassMaterialIndex] = MaterialForSoftSwitch;
                Renderer.sharedMaterials = Materials;
            }
            FinishSoftSwitch(LightIsOn);
        }
        else HardSwitch();
    }
}
