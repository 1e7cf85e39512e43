using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Cars;
using Tarvo;

namespace Game.Ui;

/// <summary>The player car's health bar: its fill follows the health over 0.5 s, and its label reads the whole percent.</summary>
public class CarHealsBar : Component
{
    public const float FillSeconds = 0.5f;

    public Image? heals;
    public TextLabel? hptext;

    private Tween? _currentTween;
    private CarHeals? _carHeals;

    public void Init(CarHeals carHeals)
    {
        if (_carHeals is not null && _carHeals) _carHeals.OnHealChange -= ChangeHeals;
        _carHeals = carHeals;
        carHeals.OnHealChange += ChangeHeals;
    }

    protected override void OnDestroy()
    {
        if (_carHeals is not null && _carHeals) _carHeals.OnHealChange -= ChangeHeals;
        _currentTween?.Kill();
    }

    /// <summary>The label's text for a health of <paramref name="h"/> (0..1): the whole percent, cut down ("98%" for 0.987).</summary>
    public static string PercentText(float h) => (int)(Mathf.Clamp01(h) * 100f + 1e-4f) + "%";

    public void ChangeHeals(float currentHeal)
    {
        _currentTween?.Kill();
        _currentTween = null;
        if (heals is not null && heals) _currentTween = heals.TweenFillAmount(currentHeal, FillSeconds);
        if (hptext is not null && hptext) hptext.text = PercentText(currentHeal);
    }
}
