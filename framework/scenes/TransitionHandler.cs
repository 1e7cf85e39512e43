using Engine;
using Engine.Scenes;
using Engine.Tasks;
using Kavra.ADS.Core;
using Kavra.Utility;

namespace Kavra.SceneManagement;

/// <summary>
/// One scene change: fade to dark, screen-obscured event, between-scene offers, loadables, load, fade back. The
/// loader returns it from every switch, so callers may chain its setters before the next frame. Its waiting steps run
/// on the persistent task host, so they survive the unloading of the old scene. A handler is never reused; once
/// stopped it ignores every late continuation. Main thread only.
/// </summary>
public abstract class TransitionHandler
{
    public const byte loadStateAwake = 0;
    public const byte loadStateWaitOfPrepare = 1;
    public const byte loadStatePrepare = 2;

    /// <summary>Seconds of real time a change waits for an offered fullscreen ad to appear before it goes on without it.</summary>
    public const float AdAppearTimeout = 3f;

    protected float fade_out_duration;
    protected float fade_in_duration;
    protected float animation_duration;
    protected bool visible_loading_ui = true;
    protected bool handle_loadables = true;
    protected bool allow_screen_obscured_event = true;
    protected Color fade_color = new(0, 0, 0, 0);
    protected internal string target_scene;
    protected byte loadState;
    protected bool allow_done_transition = true;
    protected Coroutine? loadAction;
    protected FadeType fade_type;

    /// <summary>Set when the load task has been started (the handler counts as used from then on).</summary>
    protected bool loadStarted;
    private readonly List<Coroutine> tasks = new();
    private bool stopped;
    private bool completed;
    private bool waitingForAd;

    protected TransitionHandler(string scene, float duration, FadeType fade_type)
    {
        if (duration < 0f) duration = KavraSettings.settings.transition_duration;
        target_scene = scene;
        fade_in_duration = duration;
        fade_out_duration = duration;
        this.fade_type = fade_type;
    }

    protected static KavraDebug Channel => KavraDebug.SceneLoader;

    /// <summary>True once <see cref="Stop"/> ended this change.</summary>
    public bool IsStopped => stopped;

    public string TargetScene => target_scene;

    // ---- setters, chained on the result of a switch ----

    public TransitionHandler VisibleLoading(bool visible_loading_ui) { this.visible_loading_ui = visible_loading_ui; return this; }

    public TransitionHandler FadeColor(Color fade_color) { this.fade_color = fade_color; return this; }

    public TransitionHandler HandleILoadable(bool handle_all_resources) { handle_loadables = handle_all_resources; return this; }

    public TransitionHandler FadeInDuration(float in_fade) { fade_in_duration = in_fade < 0f ? KavraSettings.settings.transition_duration : in_fade; return this; }

    public TransitionHandler FadeOutDuration(float out_fade) { fade_out_duration = out_fade < 0f ? KavraSettings.settings.transition_duration : out_fade; return this; }

    public TransitionHandler AllowScreenObscuredEvent(bool allow)
    {
        Channel.Log("Set Wait of allowance to complete transition");
        allow_screen_obscured_event = allow;
        return this;
    }

    public virtual TransitionHandler AllowSceneActivation(bool allow)
    {
        Channel.Log("Allow scene activation state changed to " + (allow ? "True" : "False"));
        allow_done_transition = allow;
        return this;
    }

    public TransitionHandler AllowSceneActivation() => AllowSceneActivation(true);

    public TransitionHandler AnimationDuration(float duration) { animation_duration = duration; return this; }

    public bool IsSceneActivationAllowed() => allow_done_transition;

    // ---- run ----

    /// <summary>Refuses an empty target or a used handler; otherwise queues the preparation for the next frame.</summary>
    internal bool IsValid()
    {
        if (string.IsNullOrEmpty(target_scene) || target_scene == SceneLoaderBase.none_scene)
        {
            Channel.Error("Switch to Null scene is impossible!");
            return false;
        }
        if (loadStarted || loadAction is not null || stopped)
        {
            Channel.Error("The current transition is considered completed and cannot be reused.");
            return false;
        }
        loadState = loadStateWaitOfPrepare;
        NextFrameCall.Add(NextFrameInit);
        return true;
    }

    private void NextFrameInit()
    {
        if (stopped) return;
        if (loadState != loadStateWaitOfPrepare)
        {
            Channel.Log("The call init the scene transition, was ignored since init already started.");
            return;
        }
        loadState = loadStatePrepare;
        PrepareTransition();
    }

    protected abstract void PrepareTransition();

    /// <summary>The offer has finished; only the simulated transition with offers reacts.</summary>
    public virtual void CompleteOffer(ISceneOffer sceneOffer) { }

    protected abstract IEnumerator LoadAction();

    /// <summary>Starts a task of this change on the persistent host and keeps its handle, so <see cref="Stop"/> can end it.</summary>
    protected Coroutine? StartTask(IEnumerator routine)
    {
        var handle = CoroutineHandler.Start(routine);
        if (handle is { IsDone: false }) tasks.Add(handle);
        tasks.RemoveAll(t => t.IsDone);
        return handle;
    }

    /// <summary>A continuation that does nothing once the change was stopped or completed.</summary>
    protected Action Guard(Action continuation) => () =>
    {
        if (!stopped) continuation();
    };

    protected void FadeToDark(Action continuation)
    {
        var guarded = Guard(continuation);
        if (fade_type == FadeType.Standard) ServiceFade.FadeScreen(1f, fade_in_duration, guarded, fade_color);
        else ServiceFade.FadeScreenFillAmount(1f, fade_in_duration, guarded, visible_loading_ui);
    }

    protected void FadeBack()
    {
        if (fade_type == FadeType.Standard) ServiceFade.FadeScreen(0f, fade_out_duration, null, fade_color);
        else ServiceFade.FadeScreenFillAmount(0f, fade_out_duration, null, visible_loading_ui);
    }

    protected void ScreenObscured()
    {
        if (allow_screen_obscured_event) SceneLoaderBase.ScreenObscured();
    }

    protected OfferReply CheckAllOffers(string current_scene)
    {
        var reply = SceneLoaderBase.CheckAllOffers(current_scene, target_scene);
        if (reply == OfferReply.ShowWithAds) WaitForFullscreenAd();
        else ContinueLoad();
        return reply;
    }

    /// <summary>
    /// Waits until the fullscreen ad closes. An ad that has not become visible within <see cref="AdAppearTimeout"/>
    /// seconds of real time (the ad action showed nothing) no longer holds the change.
    /// </summary>
    protected void WaitForFullscreenAd()
    {
        waitingForAd = true;
        AdsInterop.OnFullscreenAdVisibilityChanged += ContinueLoadAfterAdsOfferDone;
        StartTask(AdWatchdog());
    }

    private IEnumerator AdWatchdog()
    {
        yield return new WaitForSecondsRealtime(AdAppearTimeout);
        if (stopped || !waitingForAd || AdsInterop.isFullscreenAdVisible) yield break;
        Channel.Warning("The offered fullscreen ad did not appear within " + AdAppearTimeout + " s; the transition goes on without it.");
        ContinueLoadAfterAdsOfferDone(false);
    }

    protected void ContinueLoadAfterAdsOfferDone(bool adsVisible)
    {
        if (adsVisible) return;
        AdsInterop.OnFullscreenAdVisibilityChanged -= ContinueLoadAfterAdsOfferDone;
        if (!waitingForAd || stopped) return;
        waitingForAd = false;
        Channel.Log("Continue transition after all offers done");
        ContinueLoad();
    }

    protected void ContinueLoad()
    {
        if (stopped) return;
        if (loadStarted)
        {
            Channel.Log("The call to continue loading the scene, after processing the Scene Offers, was ignored since the load already started.");
            return;
        }
        Channel.Log("Start coroutine of Load scene resources");
        loadStarted = true;
        loadAction = StartTask(LoadAction());
    }

    protected virtual void Complete()
    {
        if (completed) return;
        completed = true;
        CanvasConstructor.CreateEventSystemIfNotExist();
        if (visible_loading_ui) ServiceFade.HideLoadingUI();
        FadeBack();
        SceneLoaderBase.CompleteTransition(this);
    }

    /// <summary>Ends the running change at once: every task it started stops, the overlay clears and the loader is idle.</summary>
    public static void Stop()
    {
        if (SceneLoaderBase.GetTransitionHandler() is not { } h) return;
        Channel.Log("Stop transition action");
        h.StopTasks();
        h.fade_out_duration = 0f;
        h.Complete();
    }

    private void StopTasks()
    {
        stopped = true;
        if (waitingForAd)
        {
            waitingForAd = false;
            AdsInterop.OnFullscreenAdVisibilityChanged -= ContinueLoadAfterAdsOfferDone;
        }
        foreach (var t in tasks) CoroutineHandler.Stop(t);
        tasks.Clear();
        CoroutineHandler.Stop(loadAction);
    }

    /// <summary>The screen waits until <see cref="animation_duration"/> seconds of real time have passed since <paramref name="start"/>.</summary>
    protected IEnumerator WaitAnimationTime(double start)
    {
        double remaining = animation_duration - (Time.unscaledTimeAsDouble - start);
        if (animation_duration > 0f && remaining > 0) yield return new WaitForSecondsRealtime((float)remaining);
    }

    /// <summary>Runs the registered loadables to their end, or waits one frame when none is waiting.</summary>
    protected static IEnumerator RunLoadables()
    {
        var runner = SceneLoaderBase.LoadResourcesAction();
        if (runner is null) yield return null;
        else yield return runner;
    }

    /// <summary>
    /// Starts loading the target, falling back to the first scene. When neither is in the build, the change ends:
    /// the overlay clears, the loader becomes idle and the no-connection box offers to try the first scene again or to quit.
    /// </summary>
    protected AsyncOperation? LoadTargetWithFallback()
    {
        Channel.Log("Load target scene: " + target_scene);
        var first = KavraSettings.settings.first_scene_name;
        AsyncOperation? op = SceneLoaderBase.IsSceneInBuild(target_scene) ? SceneManager.LoadSceneAsync(target_scene, LoadSceneMode.Single) : null;
        if (op is null && target_scene != first)
        {
            Channel.Warning("Scene " + target_scene + " is not in the build; loading the first scene " + first + " instead.");
            target_scene = first;
            op = SceneLoaderBase.IsSceneInBuild(target_scene) ? SceneManager.LoadSceneAsync(target_scene, LoadSceneMode.Single) : null;
        }
        if (op is null)
        {
            Channel.Error("First scene " + target_scene + " are not found.");
            EndWithoutScene();
            return null;
        }
        op.allowSceneActivation = allow_done_transition;
        return op;
    }

    private void EndWithoutScene()
    {
        var ownLoad = loadAction;
        loadAction = null;
        tasks.RemoveAll(t => ReferenceEquals(t, ownLoad));
        StopTasks();
        fade_out_duration = 0f;
        Complete();
        ShowNoConnection();
    }

    /// <summary>The no-connection box, above everything: retry asks for the first scene again, quit ends the game.</summary>
    private static void ShowNoConnection()
    {
        WarningPanel.ShowNoConnection(true, true)
            .SetMessage(KavraTexts.Get(KavraTexts.NoConnection))
            .SetButtonTexts(KavraTexts.Retry, KavraTexts.Quit)
            .OnAccept(() => SceneLoaderBase.SwithToFirstScene(), true)
            .OnCancel(Application.Quit, true);
    }
}
