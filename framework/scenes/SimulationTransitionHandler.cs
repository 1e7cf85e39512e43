/*
 * Darkens the screen, runs the caller's ad action if there is one, lets waiting loadables finish,
 * clears the screen and calls screen_changed. The base class calls PrepareTransition on the next
 * frame, and ScreenGotObscured leads to LoadAction, either directly or after the ad has closed or
 * failed to appear in time.
 */
using Engine;
using Kavra.ADS.Core;

namespace Kavra.SceneManagement;

/// <summary>Fades out and in around an optional fullscreen ad without changing the scene.</summary>
public class SimulationTransitionHandler : TransitionHandler
{
    protected Action? show_ads;
    protected Action? screen_changed;

    public SimulationTransitionHandler(Action? screen_changed, Action? show_ads, float override_duration, FadeType fade_type)
        : base(SceneLoaderBase.transition_simulation, override_duration, fade_type)
    {
        this.show_ads = show_ads;
        this.screen_changed = screen_changed;
        visible_loading_ui = false;
        handle_loadables = true;
        fade_color = new Color(0, 0, 0, 1);
    }

    protected override void PrepareTransition()
    {
        Channel.Log("Prepare simulation transition without change scene");
        FadeToDark(ScreenGotObscured);
    }

    private void ScreenGotObscured()
    {
        ScreenObscured();
        if (show_ads is null || AdsInterop.isFullscreenAdVisible)
        {
            ContinueLoad();
            return;
        }
        // Subscribes before the ad is asked for, so its visibility change is not missed. If
        // show_ads throws, the watchdog resumes the transition.
        WaitForFullscreenAd();
        try { show_ads(); }
        catch (Exception e) { Channel.Exception("Show Ads", e); }
    }

    protected override IEnumerator LoadAction()
    {
        double start = Time.unscaledTimeAsDouble;
        if (handle_loadables && SceneLoaderBase.IsResourcesAreWaiting())
        {
            if (visible_loading_ui) ServiceFade.ShowLoadingUI();
            yield return RunLoadables();
        }
        yield return WaitAnimationTime(start);
        while (!allow_done_transition) yield return null;
        // The fade back starts before the callback, so a failing callback cannot keep the screen
        // dark.
        Complete();
        Channel.Log("Simulation call Screen Changed event");
        try { screen_changed?.Invoke(); }
        catch (Exception e) { Channel.Exception("On Screen Changed", e); }
    }
}
