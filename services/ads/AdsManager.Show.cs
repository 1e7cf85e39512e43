/*
 * Shows fullscreen interstitial and rewarded ads through the current mediation manager and reports
 * how they end. Show requests go through ShowInternal, which marks the ad as on screen, starts a
 * watchdog and only then calls the manager. The Callback methods then run the waiting one-time
 * actions, raise the events and free the screen through EndFullscreen. The shared state S holds
 * the kind on screen, a show token and the rewarded action lists; AdsInterop.isFullscreenAdVisible
 * must change together with them. The rest records impressions and forwards enabled-ad and mute
 * changes.
 */
using Engine;
using Kavra.ADS;
using Kavra.ADS.Core;
using Kavra.Utility;
using Platform.Ads;

namespace Kavra;

public static partial class AdsManager
{
    /// <summary>Shows an interstitial; listeners of <see cref="OnInterstitialClosed"/> always hear an end, on the next frame when none shows.</summary>
    public static void ShowInterstitial()
    {
        if (!ShowInternal(AdKind.Interstitial, S.current)) NextFrameCall.Add(CallbackInterstitialClosed);
    }

    /// <summary>
    /// False means nothing was shown; the closed event then follows on the next frame, after this
    /// call has returned.
    /// </summary>
    public static bool ShowRewardedVideoAd()
    {
        if (ShowInternal(AdKind.Rewarded, S.current)) return true;
        NextFrameCall.Add(CallbackRewardClosed);
        return false;
    }

    public static void ShowRewardedAd(Action? success, Action? fail) => TryShowRewardedVideoAd(success, fail, false, false);

    /// <summary>
    /// Shows a rewarded ad; <paramref name="successful"/> runs once when it was watched to its end, otherwise
    /// <paramref name="fail"/> runs once. A request while a rewarded ad is on screen joins it; a request while an
    /// interstitial is on screen is refused (false) and hears its failure on the next frame. The last two
    /// arguments are not used.
    /// </summary>
    public static bool TryShowRewardedVideoAd(Action? successful, Action? fail, bool successOnDisabled, bool not_used)
    {
        var s = S;
        if (AdsInterop.isFullscreenAdVisible)
        {
            // The joined actions go into the same lists as those of the first request, so one end
            // of the ad settles them all.
            if (s.showing == AdKind.Rewarded)
            {
                Channel.Warning("Rewarded video ad already displayed, subscribed to current shown.");
                if (successful is not null) s.rewardedSuccessfulOnce.Add(successful);
                if (fail is not null) s.rewardedFailOnce.Add(fail);
                return true;
            }
            Channel.Warning("Rewarded video ad refused: another fullscreen ad is on screen.");
            // The fail action is queued directly, because the end of an interstitial does not run
            // the rewarded lists.
            if (fail is not null) NextFrameCall.Add(() => RunOne(fail));
            return false;
        }
        if (!ShowInternal(AdKind.Rewarded, s.current))
        {
            // Must be in the list before the queued CallbackRewardClosed runs, since that call is
            // what invokes it.
            if (fail is not null) s.rewardedFailOnce.Add(fail);
            NextFrameCall.Add(CallbackRewardClosed);
            return false;
        }
        if (successful is not null) s.rewardedSuccessfulOnce.Add(successful);
        if (fail is not null) s.rewardedFailOnce.Add(fail);
        return true;
    }

    public static void ResetLastInterstitialTime() => MediationSettings.RestartInterstitialInterval();

    /// <summary>The one show routine of fullscreen ads.</summary>
    public static bool ShowInternal(AdKind kind, MediationManager? manager)
    {
        if (kind is not (AdKind.Interstitial or AdKind.Rewarded)) return false;
        if (AdsInterop.isFullscreenAdVisible)
        {
            Channel.Error("Show " + kind + " failed: Fullscreen Ad already visible");
            // True although nothing new starts: on false the caller would queue a closed callback,
            // which could end the ad still on screen.
            return true;
        }
        if (manager is null)
        {
            if (WithoutAds) Channel.Log("Show " + kind + ": no ads in this build");
            else Channel.Error("Show " + kind + " failed: Ads Manager bridge not created");
            return false;
        }
        // The cast keeps only the number, so AdKind and MediationAdType must agree on the values
        // of these kinds.
        if (!manager.IsReadyAd((MediationAdType)kind))
        {
            Channel.Log("Show " + kind + " failed. Ad not ready.");
            return false;
        }
        var s = S;
        s.showing = kind;
        // Identifies this show, so that the watchdog and the catch block below can tell it from a
        // later one of the same kind.
        int token = ++s.showToken;
        // State is set before ShowAd because the manager may call back from inside it; setting it
        // afterwards would mark an ended ad as on screen.
        AdsInterop.isFullscreenAdVisible = true;
        Raise(kind == AdKind.Interstitial ? s.interstitialShowEvent : s.rewardedShowEvent);
        Channel.Log("Call Show " + kind);
        CoroutineHandler.Start(Watchdog(kind, token));
        try
        {
            manager.ShowAd((MediationAdType)kind);
        }
        catch (Exception e)
        {
            Channel.Exception("Show " + kind, e);
            // If a callback already ended this show before the exception, kind or token no longer
            // match and no second end is reported.
            if (s.showing == kind && s.showToken == token)
            {
                if (kind == AdKind.Interstitial) CallbackInterstitialFail(e.Message);
                else CallbackRewardFail(e.Message);
            }
        }
        // Also true after an exception, as the fail callback has already told the listeners; false
        // would make callers queue another end.
        return true;
    }

    /// <summary>
    /// Frees the screen when the ad reports no end in time. The wait uses real time, so a paused or
    /// slowed game does not stretch it.
    /// </summary>
    private static IEnumerator Watchdog(AdKind kind, int token)
    {
        yield return new WaitForSecondsRealtime(fullscreenAdTimeout);
        var s = S;
        // Ending a show raises the token too: a show with token 5 leaves 6 behind, so its watchdog
        // wakes, sees the mismatch and stops.
        if (s.showing != kind || s.showToken != token) yield break;
        Channel.Warning($"The {kind} ad reported no end within {fullscreenAdTimeout:0.#} s; it is closed.");
        if (kind == AdKind.Interstitial) CallbackInterstitialClosed();
        else CallbackRewardClosed();
    }

    // ---- rewarded callbacks ----

    public static void CallbackRewardCompleted()
    {
        var s = S;
        Channel.Log("Callback Rewarded Ad Completed");
        RunAndClear(s.rewardedSuccessfulOnce);
        // Dropping the fail actions here keeps the close that follows a completed ad from
        // reporting failure as well. The ad stays marked as on screen until that close.
        s.rewardedFailOnce.Clear();
        Raise(s.rewardedCompletedEvent);
    }

    public static void CallbackRewardClosed()
    {
        var s = S;
        Channel.Log("Callback Rewarded Ad Closed");
        MediationSettings.RestartInterstitialInterval();
        // Still filled only when no completion came first, so closing early counts as failure.
        RunAndClear(s.rewardedFailOnce);
        s.rewardedSuccessfulOnce.Clear();
        Raise(s.rewardedClosedEvent);
        EndFullscreen(AdKind.Rewarded);
    }

    public static void CallbackRewardFail(string error)
    {
        var s = S;
        Channel.Warning("Rewarded Ad Failed to Show: " + error);
        // Frees the screen before the fail actions run, so they no longer find this ad on screen.
        EndFullscreen(AdKind.Rewarded);
        RunAndClear(s.rewardedFailOnce);
        s.rewardedSuccessfulOnce.Clear();
        Raise(s.rewardedClosedEvent);
    }

    // ---- interstitial callbacks ----

    public static void CallbackInterstitialClosed()
    {
        Channel.Log("Callback Interstitial Ad Closed");
        Raise(S.interstitialClosedEvent);
        EndFullscreen(AdKind.Interstitial);
    }

    public static void CallbackInterstitialFail(string error)
    {
        Channel.Warning("Interstitial Ad Failed to Show: " + error);
        EndFullscreen(AdKind.Interstitial);
        Raise(S.interstitialClosedEvent);
    }

    /// <summary>Clears the on-screen state when <paramref name="kind"/> is the ad on screen (or nothing is).</summary>
    private static void EndFullscreen(AdKind kind)
    {
        var s = S;
        // A late callback of one kind must not clear the state of an ad of the other kind. With
        // nothing on screen the reset goes on and does no harm to a show.
        if (s.showing != kind && s.showing != AdKind.None) return;
        s.showing = AdKind.None;
        s.showToken++;
        AdsInterop.isFullscreenAdVisible = false;
    }

    private static void RunAndClear(List<Action> list)
    {
        if (list.Count == 0) return;
        // Works on a copy with the list already emptied, so an action that registers another
        // neither breaks the loop nor gets it run in this pass.
        var now = list.ToArray();
        list.Clear();
        foreach (var a in now) RunOne(a);
    }

    private static void RunOne(Action a)
    {
        // An exception is logged here so that the remaining actions and the caller's clean-up
        // still run.
        try { a(); }
        catch (Exception e) { Channel.Exception("Rewarded callback", e); }
    }

    // ---- impressions ----

    public static void CallbackSaveImpression(MediationImpression impression)
    {
        // Network "A" with creative "7" gives "A(7)"; without a creative it is just "A". One entry
        // is kept per ad kind, and a newer impression overwrites it.
        var text = impression.Network + (string.IsNullOrEmpty(impression.CreativeId) ? "" : "(" + impression.CreativeId + ")");
        KeyValueStore.SetString(LastActiveNetworkKey + (AdKind)(int)impression.Type, text);
        NextFrameCall.SavePrefs();
    }

    public static void CallbackBannerImpression(BannerView view, MediationImpression impression)
    {
        Channel.Log("Callback Banner Ad Shown");
        CallbackSaveImpression(impression);
    }

    public static void CallbackBannerFail(BannerView view, string error)
        => Channel.Log("Callback Banner Ad Failed to Show with error: " + error);

    // ---- forwarding the shared state ----

    public static void CallEnabledAdsChanged(AdTypeFlags flags)
    {
        // Flags of Small and Rewarded, for example, turn banners and rewarded ads on and
        // interstitials off. Without a manager only the event is raised.
        Channel.Log("Call Enabled Ads Changed to " + flags);
        if (S.current is { } m)
        {
            m.SetEnabled(MediationAdType.Banner, (flags & AdTypeFlags.Small) != 0);
            m.SetEnabled(MediationAdType.Interstitial, (flags & AdTypeFlags.Interstitial) != 0);
            m.SetEnabled(MediationAdType.Rewarded, (flags & AdTypeFlags.Rewarded) != 0);
        }
        // Listeners receive AllowAdditionalAd, not the flags passed in.
        if (S.adsEnabledEvent) S.adsEnabledEvent!.Invoke(AdsInterop.AllowAdditionalAd);
    }

    public static void CallMuteSoundsChanged(bool mute)
    {
        Channel.Log("Call Mute Sounds Changed to " + (mute ? "True" : "False"));
        MediationSettings.mutedAdSounds = mute;
    }
}
