/*
 * Show and Hide both go through MoveTo with their own target and ease; it starts a move tween and,
 * with useScale, a scale tween of the same length. A new call replaces the tweens of the last one,
 * so a panel can turn round midway. The Copy methods record the current position as one of the two
 * end points, and the MoveTo...Position methods jump there without a tween.
 */
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace UI;

/// <summary>
/// A HUD panel that slides (and optionally scales) between a shown and a hidden anchored position, in real time:
/// the countdown, the fuel bar and the record panel derive from it.
/// </summary>
public class RetractableBase : Component
{
    public RectTransform? rectTransform;
    public bool useScale = true;
    public Vector2 showPos;
    public Vector2 hidePos;
    public Ease showEase = Ease.OutBack;
    public Ease hideEase = Ease.InBack;

    private Tween? _motionTween, _scaleTween;

    protected override void Awake() => rectTransform ??= transform as RectTransform;

    protected override void OnDestroy()
    {
        _motionTween?.Kill();
        _scaleTween?.Kill();
    }

    public virtual void Show(float time, float scale, Action? completed) => MoveTo(showPos, showEase, time, scale, completed);

    public virtual void Hide(float time, float scale, Action? completed) => MoveTo(hidePos, hideEase, time, scale, completed);

    private void MoveTo(Vector2 target, Ease ease, float time, float scale, Action? completed)
    {
        // Without a rect nothing moves and completed is not called, so a caller must not rely on
        // it here.
        if (rectTransform is null) return;
        if (useScale)
        {
            _scaleTween?.Kill();
            _scaleTween = rectTransform.TweenScale(new Vector3(scale), time).SetEase(ease).SetUpdate(true);
        }
        if (_motionTween is { isActive: true }) _motionTween.Kill();
        _motionTween = rectTransform.TweenAnchorPos(target, time).SetEase(ease).SetUpdate(true);
        // The callback hangs on the move tween, which exists with or without useScale.
        if (completed is not null) _motionTween.OnComplete(completed);
    }

    public void CopyShowPosition() { if (rectTransform is not null) showPos = rectTransform.anchoredPosition; }
    public void CopyHiddenPosition() { if (rectTransform is not null) hidePos = rectTransform.anchoredPosition; }
    public void MoveToShowPosition() { if (rectTransform is not null) rectTransform.anchoredPosition = showPos; }
    public void MoveToHidePosition() { if (rectTransform is not null) rectTransform.anchoredPosition = hidePos; }
    public void SetDirty() { }
}
