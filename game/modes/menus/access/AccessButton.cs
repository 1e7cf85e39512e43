using Engine;
using Engine.UI;
using Infrastructure.StaticData;

namespace Game.MainMenu.AccessManager;

/// <summary>One of the garage's access buttons (take, watch an ad, buy); clicks less than <see cref="ClickCooldown"/> s of game time apart count once.</summary>
public class AccessButton : Component
{
    public const float ClickCooldown = 0.2f;

    public PriceType priceType;
    public Button? button;
    public TextLabel? text;

    private float _lastClickTime = float.NegativeInfinity;

    public PriceType PriceTyp => priceType;

    public event Action? OnClick;

    protected override void Awake() => button?.onClick.AddListener(Click);

    protected override void OnDestroy() => button?.onClick.RemoveListener(Click);

    public void Click()
    {
        if (Time.time - _lastClickTime < ClickCooldown) return;
        _lastClickTime = Time.time;
        OnClick?.Invoke();
    }

    public void SetText(string value)
    {
        if (text is not null) text.text = value;
    }
}
