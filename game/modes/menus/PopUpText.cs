/*
 * Runs one message label through a show, slide and hide cycle. Show makes the label opaque and
 * starts the move, whose completion calls Hide, which clears the alpha and restores the position
 * Awake recorded. SetMessageText changes only the words, so it works before or during a slide.
 */
using Engine;
using Engine.Tweens;
using Engine.UI;
using Additions.Extensions;

namespace Assets.Game.Scripts.UI;

/// <summary>A message label that slides to <see cref="targetPoint"/>, then hides and goes back to where it started.</summary>
public class PopUpText : Component
{
    public CanvasGroup? textCanvasGroup;
    public TextLabel? textComponent;
    public RectTransform? textRectTransform;
    public Vector2 targetPoint;
    public float animationDuration = 1f;
    public Ease animationEase = Ease.OutCubic;

    private Vector2 _startPoint;
    private Tween? _moveTween;

    protected override void Awake()
    {
        textRectTransform ??= transform as RectTransform;
        if (textRectTransform is not null) _startPoint = textRectTransform.anchoredPosition;
    }

    public void Show()
    {
        // Stops a slide still under way without completing it, so the new one starts from the
        // label's current position, not from _startPoint.
        _moveTween.KillIfValid(false);
        if (textCanvasGroup is not null && textCanvasGroup) textCanvasGroup.alpha = 1f;
        // Without a rect there is no tween to call Hide, so the label stays visible until a caller
        // hides it.
        if (textRectTransform is null) return;
        _moveTween = textRectTransform.TweenAnchorPos(targetPoint, animationDuration).SetEase(animationEase).OnComplete(Hide);
    }

    public void Hide()
    {
        _moveTween.KillIfValid(true);
        _moveTween = null;
        if (textCanvasGroup is not null && textCanvasGroup) textCanvasGroup.alpha = 0f;
        if (textRectTransform is not null) textRectTransform.anchoredPosition = _startPoint;
    }

    public void SetMessageText(string message)
    {
        if (textComponent is not null && textComponent) textComponent.text = message;
    }

    public void KillTween(bool complete) => _moveTween.KillIfValid(complete);

    protected override void OnDestroy() => _moveTween.KillIfValid(false);
}
