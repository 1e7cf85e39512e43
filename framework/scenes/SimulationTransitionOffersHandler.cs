/*
 * Darkens the screen, asks the offers, and keeps this handler running while an accepted offer's
 * scene is open. With ShownNoAds, OfferSceneTask loads that scene and clears the screen; the
 * offer's completion then reaches CompleteOffer, which darkens again and starts LoadAction to
 * unload the scene and finish. With ads, LoadAction waits for the ad; with no offer it starts at
 * once.
 */
using Engine;
using Engine.Scenes;

namespace Kavra.SceneManagement;

/// <summary>A simulated transition that asks the offers and lets one show its own scene (loaded beside the current one).</summary>
public class SimulationTransitionOffersHandler : TransitionHandler
{
    protected Action? screen_changed;
    /// <summary>
    /// Kept apart from target_scene, which an accepted offer replaces; a difference between the two
    /// tells LoadAction that there may be an offer scene to unload.
    /// </summary>
    protected string transition_name;

    public SimulationTransitionOffersHandler(string transition_name, Action? screen_changed, float override_duration, FadeType fade_type)
        : base(transition_name, override_duration, fade_type)
    {
        this.transition_name = transition_name;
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
        var reply = SceneLoaderBase.CheckAllOffers(transition_name, SceneLoaderBase.transition_simulation);
        switch (reply)
        {
            case OfferReply.ShownNoAds:
                if (visible_loading_ui) ServiceFade.ShowLoadingUI();
                Channel.Log("Load Offer scene: " + target_scene);
                var op = SceneLoaderBase.IsSceneInBuild(target_scene) ? SceneManager.LoadSceneAsync(target_scene, LoadSceneMode.Additive) : null;
                // Makes ContinueLoad ignore calls while the offer scene is loading.
                loadStarted = true;
                // An offer scene that is not in the build is skipped by going straight to
                // LoadAction.
                loadAction = StartTask(op is not null ? OfferSceneTask(op) : LoadAction());
                break;
            case OfferReply.ShowWithAds:
                WaitForFullscreenAd();
                break;
            default:
                ContinueLoad();
                break;
        }
    }

    private IEnumerator OfferSceneTask(AsyncOperation op)
    {
        if (animation_duration > 0f) yield return new WaitForSecondsRealtime(animation_duration);
        while (!op.isDone) yield return null;
        var scene = SceneManager.GetSceneByName(target_scene);
        if (scene.IsValid()) SceneManager.SetActiveScene(scene);
        ServiceFade.HideLoadingUI();
        loadAction = null;
        // Must be false again before the offer completes, or ContinueLoad would refuse to start
        // LoadAction and the transition would never end.
        loadStarted = false;
        FadeBack();
        CanvasConstructor.CreateEventSystemIfNotExist();
    }

    public override void CompleteOffer(ISceneOffer sceneOffer)
    {
        Channel.Log("Complete offer");
        FadeToDark(ContinueLoad);
    }

    protected override IEnumerator LoadAction()
    {
        double start = Time.unscaledTimeAsDouble;
        if (target_scene != transition_name)
        {
            // The scene is valid just if it was really loaded; otherwise there is nothing to
            // unload or wait for.
            var unload = SceneManager.GetSceneByName(target_scene).IsValid() ? SceneManager.UnloadSceneAsync(target_scene) : null;
            while (unload is not null && !unload.isDone) yield return null;
            target_scene = transition_name;
        }
        if (handle_loadables && SceneLoaderBase.IsResourcesAreWaiting())
        {
            if (visible_loading_ui) ServiceFade.ShowLoadingUI();
            yield return RunLoadables();
        }
        yield return WaitAnimationTime(start);
        while (!allow_done_transition) yield return null;
        Complete();
        Channel.Log("Simulation call Screen Changed event");
        try { screen_changed?.Invoke(); }
        catch (Exception e) { Channel.Exception("On Screen Changed", e); }
    }
}
