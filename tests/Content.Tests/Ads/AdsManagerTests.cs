/*
 * Checks the static AdsManager and the in-game time sender inside a running host. Each test starts
 * a scene, steps frames or seconds, and reads the result from the log, from static state or from a
 * list its listeners append to, so that both the number of calls and their order are compared.
 */
using Engine;
using Kavra;
using Kavra.ADS;
using Platform.Ads;
using Scripts.Game.Analytics;

namespace Content.Tests.Ads;

/// <summary>The ads facade's contract with its callers: the start report, the show routine's answers and the order of its events.</summary>
public class AdsManagerTests
{
    [Fact]
    public void Start_listeners_queued_before_the_manager_each_hear_it_once_even_when_one_throws_and_a_late_one_hears_it_alone()
    {
        using var h = HostFixture.WithContent(configure: o => o.Flags.Add("ads=fill"));
        var heard = new List<string>();
        // Added first on purpose: in a plain multicast call its exception would keep the next
        // listener from running.
        AdsManager.onMedrixManagerInitialized += _ => throw new InvalidOperationException("broken listener");
        AdsManager.onMedrixManagerInitialized += c => heard.Add("queued " + (c.Manager is not null));
        h.Start(nameof(Kavra.Scenes.RateMeScene));
        Assert.True(h.RunUntil(() => AdsManager.current is not null, TimeSpan.FromSeconds(7)));
        h.Frames(2);
        Assert.Equal(["queued True"], heard);
        Assert.True(h.Logged("broken listener"));
        // Added after the manager exists. Only "late" may join the list; a second "queued True"
        // would mean the earlier listeners were called again.
        AdsManager.onMedrixManagerInitialized += _ => heard.Add("late");
        h.Frames(2);
        Assert.Equal(["queued True", "late"], heard);
    }

    [Fact]
    public void The_show_routine_refuses_other_kinds_silently_and_a_second_show_in_a_frame_joins_the_first()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        // With ads logging on, a refusal that wrote a message would raise the line count compared
        // below.
        Kavra.Utility.KavraDebugExtensions.SetEnabled(Kavra.Utility.KavraDebug.ADS, true);
        int lines = h.Host.Log.Count;
        Assert.False(AdsManager.ShowInternal(AdKind.AppOpen, AdsManager.current));
        Assert.False(AdsManager.ShowInternal(AdKind.Banner, AdsManager.current));
        Assert.Equal(lines, h.Host.Log.Count);

        var events = new List<string>();
        AdsManager.OnRewardedShown += () => events.Add("shown");
        AdsManager.OnRewardedComplete += () => events.Add("complete");
        AdsManager.OnRewardedClosed += () => events.Add("closed " + AdsManager.IsDisplayedRewardedVideo());
        Assert.True(AdsManager.ShowRewardedVideoAd());
        // The second call also answers true although an ad is already visible. The log line
        // records the refused show, and the single "shown" in the list proves that no second ad
        // opened.
        Assert.True(AdsManager.ShowRewardedVideoAd());
        Assert.True(h.Logged("Show Rewarded failed: Fullscreen Ad already visible"));
        // Runs past the rewarded length so that the reward is earned before the ad is closed.
        h.RunFor(MediationSettings.RewardedSeconds + 0.5);
        h.ClickOn(AdsSteps.Screen.CloseButton!);
        h.Frames(2);
        // The flag clears only after the closed listeners have run.
        Assert.Equal(["shown", "complete", "closed True"], events);
        Assert.False(AdsManager.IsDisplayedRewardedVideo());
    }

    [Fact]
    public void A_second_in_game_time_sender_removes_itself_and_the_first_goes_on_counting()
    {
        using var h = HostFixture.WithContent().Start(nameof(Kavra.Scenes.RateMeScene));
        h.Frames(2);
        var first = InGameTimeAnalyticsSender.Instance!;
        var second = new GameObject("Another sender").AddComponent<InGameTimeAnalyticsSender>();
        h.Frames(2);
        Assert.Same(first, InGameTimeAnalyticsSender.Instance);
        // The C# reference is still held, so the test relies on the component's conversion to
        // bool, which gives false once it has been removed.
        Assert.False(second);
    }
}
