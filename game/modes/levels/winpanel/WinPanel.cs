using Kavra.ADS;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.MainMenu;
using Kavra;

namespace Game.Ui.WinPanel;

/// <summary>
/// The one end-of-level panel of a scene: a full-screen fade and a body with a header, an optional result line,
/// the reward, an optional record line and up to three buttons. It starts hidden; the mode manager fills it while
/// hidden and calls <see cref="Show"/> last. <see cref="Hide"/> clears every line and button, so a panel shown again
/// (after a continue) is filled anew. Its tweens run in game time.
/// </summary>
public class WinPanel : Component
{
    public const float FadeAlpha = 0.7f, FadeInSeconds = 0.2f, BodyScaleSeconds = 0.8f, FadeOutSeconds = 0.8f;

    public WinPanelRecord? record;
    public WinPanelButtons? buttons;
    public WinPanelResult? result;
    public WinPanelRewarded? rewarded;
    public TextLabel? header;
    public Image? fade;
    public RectTransform? panel;
    /// <summary>Canvas units the body moves away from the ad banner when shown.</summary>
    public float bannerIntersectionOffset;

    private Vector2 _panelHome;
    private bool _homeKnown;
    private Tween? _fadeTween, _bodyTween;

    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        if (panel is not null && panel) { _panelHome = panel.anchoredPosition; _homeKnown = true; }
    }

    protected override void OnEnable()
    {
        DisableAllElement();
        buttons?.DisableAllButton();
    }

    protected override void OnDestroy()
    {
        _fadeTween?.Kill();
        _bodyTween?.Kill();
    }

    /// <summary>Deactivates the body and every line.</summary>
    public void DisableAllElement()
    {
        SetActive(panel, false);
        SetActive(record, false);
        SetActive(result, false);
        SetActive(rewarded, false);
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c is not null && c) c.gameObject.SetActive(on);
    }

    /// <summary>The header: the text of the key in the current language ("####" for a key without a text).</summary>
    public void SetHeader(AliasNames alias)
    {
        if (header is null || !header) return;
        if (header.GetComponent<LanguageGlyphon>() is { } glyphon) glyphon.enabled = false;
        header.text = LocalizationManager.GetString(alias.ToString());
    }

    public void SetButtons(WinPanelButtonsEnum first, WinPanelButtonsEnum second, WinPanelButtonsEnum third)
    {
        if (buttons is null || !buttons) return;
        buttons.EnableButtons(first);
        buttons.EnableButtons(second);
        buttons.EnableButtons(third);
    }

    public void SetResult(string name, string count)
    {
        if (result is null || !result) return;
        result.gameObject.SetActive(true);
        result.SetName(name);
        result.SetResult(count);
    }

    public void SetRewarded(int amount)
    {
        if (rewarded is null || !rewarded) return;
        rewarded.SetReward(amount);
        rewarded.gameObject.SetActive(true);
    }

    public void SetRecord(bool isNew, string text)
    {
        if (record is null || !record) return;
        record.gameObject.SetActive(true);
        record.SetRecord(isNew, text);
    }

    /// <summary>"GameFinish", then the fade darkens the level and the body grows in, clear of the ad banner.</summary>
    public void Show()
    {
        AnalyticsManager.Log(AnalyticsEvents.Custom, "GameFinish");
        IsShown = true;
        if (panel is not null && panel)
        {
            // Placed from its template position each time, so a second showing lands where the first did.
            if (!_homeKnown) { _panelHome = panel.anchoredPosition; _homeKnown = true; }
            float dy = AdsManager.GetAdPos() == BannerPosition.TopCenter ? -bannerIntersectionOffset : bannerIntersectionOffset;
            panel.anchoredPosition = _panelHome + new Vector2(0f, dy);
        }
        _fadeTween?.Kill();
        _bodyTween?.Kill();
        if (fade is null || !fade)
        {
            ShowBody();
            return;
        }
        fade.gameObject.SetActive(true);
        _fadeTween = fade.TweenAlpha(FadeAlpha, FadeInSeconds).OnComplete(ShowBody);
    }

    private void ShowBody()
    {
        _fadeTween = null;
        if (panel is null || !panel || !IsShown) return;
        panel.gameObject.SetActive(true);
        panel.localScale = Vector3.Zero;
        _bodyTween = panel.TweenScale(1f, BodyScaleSeconds);
    }

    public void Hide()
    {
        IsShown = false;
        DisableAllElement();
        buttons?.DisableAllButton();
        _fadeTween?.Kill();
        _bodyTween?.Kill();
        if (fade is null || !fade) return;
        _fadeTween = fade.TweenAlpha(0f, FadeOutSeconds).OnComplete(() =>
        {
            _fadeTween = null;
            if (fade is not null && fade && !IsShown) fade.gameObject.SetActive(false);
        });
    }
}
