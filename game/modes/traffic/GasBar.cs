using Engine;
using Engine.Effects;
using Engine.UI;

namespace TrafficMod.RushTime;

/// <summary>
/// The fuel gauge of the fuel mode: a sliding HUD panel with a bar that shows how full the tank is, green when
/// full, turning yellow below 70 % and red towards 20 %.
/// </summary>
public class GasBar : UI.RetractableBase
{
    public Slider? gasSlider;
    public Image? gasBarImage;
    public ParticleSystem? particle;
    public Color fullTankColor = new(0f, 1f, 0f, 1f);
    public Color halfTankColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color emptyTankColor = new(1f, 0f, 0f, 1f);

    /// <summary>Shows <paramref name="fuel"/> of a tank of <paramref name="max"/>.</summary>
    public void SetProgress(float fuel, float max = 100f)
    {
        float fill = max > 0f && float.IsFinite(fuel) ? Math.Clamp(fuel / max, 0f, 1f) : 0f;
        if (gasSlider is not null && gasSlider) gasSlider.value = fill * gasSlider.maxValue;
        if (gasBarImage is not null && gasBarImage) gasBarImage.color = ColorAt(fill);
    }

    /// <summary>
    /// The bar's colour at a fill of <paramref name="fill"/> (0 empty, 1 full): bands on the fill, so that they hold
    /// whatever the tank's size and the slider's range.
    /// </summary>
    public Color ColorAt(float fill)
    {
        if (fill > 0.7f) return Color.Lerp(halfTankColor, fullTankColor, Math.Clamp((fill - 0.7f) / 0.7f, 0f, 1f));
        if (fill > 0.2f) return Color.Lerp(emptyTankColor, halfTankColor, Math.Clamp((fill - 0.2f) / 0.6f, 0f, 1f));
        return emptyTankColor;
    }
}
