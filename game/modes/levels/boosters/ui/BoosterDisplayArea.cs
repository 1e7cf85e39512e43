using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;
using Infrastructure.Signals;

namespace Game.Environment.Boosters.Ui;

/// <summary>
/// The HUD area where picked-up boosters pop up: each <see cref="BoosterSignal"/> spawns a text at a random spot
/// of the area that drifts up, turns a little and fades out over <see cref="duration"/>, then is removed.
/// </summary>
public class BoosterDisplayArea : Component
{
    public PopupText? popupTemplate;
    public RectTransform? displayArea;
    /// <summary>Canvas units the text rises.</summary>
    public float moveY = 0.5f;
    /// <summary>Half the spread of the spawn spot, as a share of the area's size.</summary>
    public float randomDirection = 0.2f;
    /// <summary>Largest turn, degrees either way.</summary>
    public float randomRotation = 20f;
    public float duration = 1f;

    private SignalBus? _signalBus;

    public void Construct(SignalBus signalBus) => _signalBus = signalBus;

    protected override void Start() => _signalBus?.Subscribe<BoosterSignal>(SpawnText);

    protected override void OnDestroy() => _signalBus?.TryUnsubscribe<BoosterSignal>(SpawnText);

    public void SpawnText(BoosterSignal signal)
    {
        if (popupTemplate is null || !popupTemplate || displayArea is null || !displayArea) return;
        var popup = Instantiate(popupTemplate.gameObject, displayArea).GetComponent<PopupText>()!;
        popup.gameObject.SetActive(true);
        var booster = signal.Booster;
        popup.Init(booster.GetHeader(), booster.Additional, booster.Color);
        SetRandomPosition((RectTransform)popup.transform);
        AnimatePopup(popup);
    }

    public void SetRandomPosition(RectTransform rect)
    {
        var size = displayArea!.rect.size;
        float x = Rand.Range(-randomDirection, randomDirection);
        float y = Rand.Range(-randomDirection, randomDirection);
        rect.anchoredPosition = new Vector2(x * size.X, y * size.Y);
    }

    public void AnimatePopup(PopupText popup)
    {
        float angle = Rand.Range(-randomRotation, randomRotation);
        var rect = (RectTransform)popup.transform;
        var go = popup.gameObject;
        var s = Tween.Sequence()
            .Join(rect.TweenAnchorPos(rect.anchoredPosition + new Vector2(0f, moveY), duration))
            .Join(rect.TweenLocalRotate(Mathf.Euler(0f, 0f, angle), duration));
        if (popup.Header is { } h && h) s.Join(h.TweenAlpha(0f, duration));
        if (popup.Additional is { } a && a) s.Join(a.TweenAlpha(0f, duration));
        s.SetTarget(go).OnComplete(() => { if (go) Destroy(go); });
    }
}
