/*
 * Checks the two callbacks of a rewarded request, success and fail, in every way a request can go
 * here: watched, closed early, refused, joined to a running ad, or left without an ad. Each test
 * counts the calls, runs the game past the moment they are due, and often runs on to catch a late
 * second call. A refusal is reported twice, at once by the return value false and on a later frame
 * by the fail callback.
 */
using Kavra;
using Kavra.ADS;
using Kavra.ADS.Core;
using Platform.Ads;

namespace Content.Tests.Ads;

/// <summary>Rewarded ads pay only for a test ad watched to its end, once, and a request never waits on another kind of ad.</summary>
public class RewardedTests
{
    /// <summary>
    /// Counts instead of flags, so that a callback running twice is noticed. Each request gets its
    /// own object, which shows whose callbacks ran.
    /// </summary>
    private sealed class Calls
    {
        public int success, fail;
        public void Success() => success++;
        public void Fail() => fail++;
    }

    [Theory]
    [InlineData(false, 1, 0)] // watched to the end of the countdown, then closed
    [InlineData(true, 0, 1)]  // closed before the countdown ended
    public void A_rewarded_test_ad_pays_once_only_after_its_countdown(bool closeEarly, int success, int fail)
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        var calls = new Calls();
        int completed = 0;
        AdsManager.OnRewardedComplete += () => completed++;
        // True only says that the request was accepted; whether it pays is decided later by the
        // callbacks.
        Assert.True(AdsManager.TryShowRewardedVideoAd(calls.Success, calls.Fail, false, false));
        h.Frames(2);
        Assert.True(AdsSteps.Screen.FullscreenVisible);
        // The early case stops after 2 seconds, which must stay shorter than RewardedSeconds for
        // the test to mean anything; the other case passes the countdown by half a second.
        h.RunFor(closeEarly ? 2 : MediationSettings.RewardedSeconds + 0.5);
        if (!closeEarly) Assert.Equal(1, calls.success); // paid when the countdown ends, before the close
        h.ClickOn(AdsSteps.Screen.CloseButton!);
        h.Frames(3);
        Assert.Equal((success, fail), (calls.success, calls.fail));
        Assert.Equal(success, completed);
        Assert.False(AdsInterop.isFullscreenAdVisible);
        // Runs another full countdown after the close, so that a timer left running would show up
        // as an extra call.
        h.RunFor(MediationSettings.RewardedSeconds);
        Assert.Equal((success, fail), (calls.success, calls.fail));
    }

    [Fact]
    public void While_an_interstitial_shows_a_rewarded_request_is_refused_and_fails_on_the_next_frame()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        AdsSteps.NoInterstitialDelay();
        AdsManager.ShowInterstitial();
        h.Frames(1);
        Assert.Equal(AdKind.Interstitial, AdsManager.ShowingKind);
        var calls = new Calls();
        Assert.False(AdsManager.TryShowRewardedVideoAd(calls.Success, calls.Fail, false, false));
        // The refusal is already known, but the fail callback must not run inside the request
        // itself; it arrives within the next two frames.
        Assert.Equal(0, calls.fail);
        h.Frames(2);
        Assert.Equal((0, 1), (calls.success, calls.fail));
        Assert.True(AdsInterop.isFullscreenAdVisible); // the interstitial is still on screen
        h.ClickOn(AdsSteps.Screen.CloseButton!);
        // Runs longer than a rewarded countdown after the interstitial closes: the end of another
        // kind of ad must not pay or fail the refused request again.
        h.RunFor(MediationSettings.RewardedSeconds + 1);
        Assert.Equal((0, 1), (calls.success, calls.fail));
    }

    [Fact]
    public void A_second_request_joins_the_rewarded_ad_on_screen_and_both_are_paid_once_by_its_end()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        var first = new Calls();
        var second = new Calls();
        Assert.True(AdsManager.TryShowRewardedVideoAd(first.Success, first.Fail, false, false));
        // Accepted although an ad is already on screen, because it is of the same kind. The single
        // countdown and close below then have to serve both requests.
        Assert.True(AdsManager.TryShowRewardedVideoAd(second.Success, second.Fail, false, false));
        h.RunFor(MediationSettings.RewardedSeconds + 0.5);
        h.ClickOn(AdsSteps.Screen.CloseButton!);
        h.Frames(3);
        Assert.Equal((1, 0, 1, 0), (first.success, first.fail, second.success, second.fail));
    }

    [Theory]
    [InlineData("nofill")]
    [InlineData("fail")]
    public void A_rewarded_ad_that_cannot_be_had_fails_its_request_once_and_pays_nothing(string fill)
    {
        // The fill is passed as a start flag, for example ads=nofill, so it already applies when
        // the game starts.
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene), o => o.Flags.Add("ads=" + fill));
        var calls = new Calls();
        AdsManager.TryShowRewardedVideoAd(calls.Success, calls.Fail, false, false);
        h.RunFor(MediationSettings.RewardedSeconds + 1);
        Assert.Equal((0, 1), (calls.success, calls.fail));
        Assert.False(AdsInterop.isFullscreenAdVisible);
    }

    [Fact]
    public void Before_the_manager_exists_a_request_is_refused_and_its_failure_comes_on_the_next_frame()
    {
        // The scene is started directly and no time is run, so the request comes before the ad
        // manager has been created.
        using var h = HostFixture.WithContent().Start(nameof(Kavra.Scenes.PrototypeScene));
        var calls = new Calls();
        Assert.False(AdsManager.TryShowRewardedVideoAd(calls.Success, calls.Fail, false, false));
        Assert.Equal(0, calls.fail);
        h.Frames(2);
        Assert.Equal((0, 1), (calls.success, calls.fail));
        Assert.True(h.Logged("Show Rewarded failed: Ads Manager bridge not created"));
    }
}
