using Engine;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using Kavra;
using Kavra.ADS;

namespace Game.MainMenu.AccessManager;

/// <summary>
/// A spinner on an ad button while no ad can be shown: polled every <see cref="checkInterval"/> s of game time
/// while enabled, it shows (and turns once per <see cref="rotationDuration"/>) while neither a rewarded nor an
/// interstitial ad is ready, and hides at the first check that finds one.
/// </summary>
public class AdsReadyIndicator : Component
{
    public CanvasGroup? labelCanvasGroup;
    public Transform? loadingImage;
    public float checkInterval = 0.5f;
    public float rotationDuration = 1f;

    private bool _isShown;
    private Coroutine? _routine;
    private Tween? _rotationTeween;
    private readonly Vector3 _rotationEndValue = new(0f, 0f, -360f);

    public bool IsShown => _isShown;

    protected override void OnEnable() => _routine = StartCoroutine(Poll());

    protected override void OnDisable()
    {
        if (_routine is not null) StopCoroutine(_routine);
        _routine = null;
        Hide();
    }

    protected override void OnDestroy() => _rotationTeween?.Kill();

    private IEnumerator Poll()
    {
        while (true)
        {
            CheckAndActivate();
            yield return new WaitForSeconds(checkInterval);
        }
    }

    public void CheckAndActivate()
    {
        bool ready = IsAdsReady();
        if (_isShown && ready) Hide();
        else if (!_isShown && !ready) Show();
    }

    public static bool IsAdsReady() => AdsManager.IsAdReady(AdKind.Rewarded) || AdsManager.IsAdReady(AdKind.Interstitial);

    public void Show()
    {
        if (labelCanvasGroup is not null) labelCanvasGroup.alpha = 1f;
        _isShown = true;
        StartRotation();
    }

    public void Hide()
    {
        if (labelCanvasGroup is not null) labelCanvasGroup.alpha = 0f;
        _isShown = false;
        if (_rotationTeween is { isActive: true } t) t.Kill(complete: true);
        _rotationTeween = null;
    }

    public void StartRotation()
    {
        if (loadingImage is null) return;
        _rotationTeween?.Kill();
        loadingImage.localEulerAngles = Vector3.Zero;
        _rotationTeween = loadingImage.TweenRotate(_rotationEndValue, rotationDuration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}
