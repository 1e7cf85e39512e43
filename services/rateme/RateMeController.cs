using Engine;
using Engine.UI;
using Kavra;
using Platform.Store;

namespace Game.Scripts.RateMe;

/// <summary>
/// The game's rate-me panel: touching a star lights it and every star to its left; four stars or more send the
/// player to the app's store page at once (the panel stays), fewer enable the rate button, which then closes the
/// panel. The store's in-app review (<see cref="ShowRateWindowCoroutine"/>) is offered but started by nothing.
/// </summary>
public class RateMeController : Component
{
    public int minStarsToRate = 4;
    public RateMeStarAnimatorController? starsAnimatorController;
    public Button? rateMeButton;
    public Button? closeButton;
    public GameObject? rateMePanel;
    public GameObject? glareAnimation;
    public RateMeStar[] rateMeStars = [];
    private ReviewService? _reviewManager;
    private object? _playReviewInfo;
    private bool _isStarsFixed = false;
    private bool _isPositive;

    /// <summary>Raised when the store's in-app review was shown.</summary>
    public event Action? OnReviewShown;

    public bool IsPositive => _isPositive;

    protected override void OnEnable()
    {
        foreach (var star in rateMeStars)
            if (star is not null) star.OnClick += StarClick;
        rateMeButton?.onClick.AddListener(RateButtonClick);
        closeButton?.onClick.AddListener(CloseRateMePanel);
        if (rateMeButton is not null) rateMeButton.interactable = false;
    }

    protected override void OnDisable()
    {
        foreach (var star in rateMeStars)
            if (star is not null) star.OnClick -= StarClick;
        rateMeButton?.onClick.RemoveListener(RateButtonClick);
        closeButton?.onClick.RemoveListener(CloseRateMePanel);
    }

    protected override void Start() => InitStars();

    public void ShowRateMePanel() => rateMePanel?.SetActive(true);

    public void CloseRateMePanel() => rateMePanel?.SetActive(false);

    public void InitStars()
    {
        for (int i = 0; i < rateMeStars.Length; i++)
        {
            rateMeStars[i].Init(i);
            rateMeStars[i].SetActive(false);
        }
    }

    public void HideAllStars()
    {
        foreach (var star in rateMeStars) star.SetActive(false);
    }

    public void StopStarsAnimation()
    {
        if (starsAnimatorController is not null && starsAnimatorController.IsPlaying) starsAnimatorController.StopPlay();
    }

    public void StarClick(int starIndex)
    {
        if (_isStarsFixed || rateMeStars.Length == 0) return;
        StopStarsAnimation();
        HideAllStars();
        int index = Math.Clamp(starIndex, 0, rateMeStars.Length - 1);
        for (int i = 0; i <= index; i++) rateMeStars[i].SetActive(true);
        _isPositive = index >= minStarsToRate - 1;
        if (_isPositive)
        {
            InAppReview.OpenBrowser();
            return;
        }
        if (rateMeButton is not null) rateMeButton.interactable = true;
        glareAnimation?.SetActive(true);
    }

    public void RateButtonClick()
    {
        if (_isPositive) InAppReview.OpenBrowser();
        else CloseRateMePanel();
    }

    /// <summary>The store's in-app review: closes the panel, asks for a review flow and launches it, reporting errors by their codes.</summary>
    public IEnumerator ShowRateWindowCoroutine()
    {
        CloseRateMePanel();
        _reviewManager = new ReviewService();
        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError)
        {
            Debug.LogWarning(string.Format("[RateMe] RequestReviewFlow error: {0}", request.Error));
            yield break;
        }
        _playReviewInfo = request.Result;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return launch;
        _playReviewInfo = null;
        if (launch.Error != ReviewErrorCode.NoError)
        {
            Debug.LogWarning(string.Format("[RateMe] LaunchReviewFlow error: {0}", launch.Error));
            yield break;
        }
        OnReviewShown?.Invoke();
    }
}
