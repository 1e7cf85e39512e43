using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Cars;
using Tarvo;

namespace Game.Enemy;

/// <summary>
/// The floating health bar over an enemy car: a slider showing the car's health, faded out while the health is 0
/// (the slider keeps its last value) and hidden for good when the car dies. It lives and dies with its car.
/// </summary>
public class EnemyCarHeals : Component
{
    public const float FadeSeconds = 0.5f;
    /// <summary>Height of the bar above the top of the car's body, m.</summary>
    public const float Lift = 0.8f;

    public CarHeals? carHeals;
    public CanvasGroup? canvasGroup;
    public Slider? slider;
    /// <summary>The slider's fill, tinted from red (empty) to green (full); optional.</summary>
    public Image? fill;
    public Color emptyColor = new(0.9f, 0.15f, 0.1f);
    public Color fullColor = new(0.25f, 0.85f, 0.25f);

    [NonSerialized] private CarHeals? subscribed;

    public void Init(CarHeals heals)
    {
        Unsubscribe();
        carHeals = heals;
        if (heals is null || !heals) return;
        heals.OnHealChange += UpdateHealBar;
        heals.OnCarDie += RemoveHeal;
        subscribed = heals;
        PlaceOverCar(heals.Car);
        if (slider is not null && slider) SetValue(heals.carHealth > 0f ? heals.carHealth : slider.value);
        if (canvasGroup is not null && canvasGroup && canvasGroup.alpha == 0f) Fade(1f);
    }

    /// <summary>Puts the bar over the middle of the car, <see cref="Lift"/> above its roof.</summary>
    private void PlaceOverCar(VehicleController? car)
    {
        if (car is null || !car || transform.parent != car.transform) return;
        var b = car.Bounds;
        transform.localPosition = new Vector3(b.center.X, b.center.Y + b.extents.Y + Lift, b.center.Z);
    }

    public void UpdateHealBar(float value)
    {
        if (value == 0f)
        {
            Fade(0f);
            return;
        }
        if (canvasGroup is not null && canvasGroup && canvasGroup.alpha == 0f) Fade(1f);
        SetValue(value);
    }

    private void SetValue(float value)
    {
        if (slider is null || !slider) return;
        slider.value = value;
        if (fill is not null && fill) fill.color = Color.Lerp(emptyColor, fullColor, Math.Clamp(value, 0f, 1f));
    }

    private void Fade(float alpha)
    {
        if (canvasGroup is null || !canvasGroup) return;
        canvasGroup.KillTweens();
        canvasGroup.TweenAlpha(alpha, FadeSeconds);
    }

    private void RemoveHeal(VehicleController car) => gameObject.SetActive(false);

    private void Unsubscribe()
    {
        if (subscribed is null) return;
        subscribed.OnHealChange -= UpdateHealBar;
        subscribed.OnCarDie -= RemoveHeal;
        subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
