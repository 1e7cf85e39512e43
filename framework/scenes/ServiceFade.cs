/*
 * Covers and uncovers the screen for scene transitions and tells registered receivers when
 * darkening begins and when the view is clear again. A fade call fetches the overlay, ends a
 * running alpha fade, prepares the background or the filled image, then either sets the end state
 * at once or hands a job to CoroutineHandler. The job moves its value frame by frame; when done it
 * clears its entry in the shared State, raises the visible event if it faded to clear, and runs
 * the callback last. Receivers and jobs live in State, not on the overlay, so events and callbacks
 * work without one.
 */
using Engine;
using Engine.Tasks;
using Engine.UI;
using Kavra.Utility;

namespace Kavra;

/// <summary>
/// The full-screen overlay that darkens the screen during scene changes and carries the loading UI: the template
/// "FadeScreen" placed as the first child of "ServiceCanvas". Two kinds of fade: an alpha fade of the whole overlay
/// and a wipe of the filled image on its first child. Fades run on the persistent task host in unscaled time, so
/// they also run while the game is paused. Main thread only.
/// </summary>
public abstract class ServiceFade : AgentObject<ServiceFade>
{
    public const string TemplatePath = "FadeScreen";

    private sealed class State
    {
        /// <summary>
        /// Kept in registration order, which is also the order of notification; receivers can be
        /// added before the overlay exists.
        /// </summary>
        public readonly List<IFadeCallbackReceiver> fade_receivers = new();
        public FadeJob? fadeJob;
        public FadeJobFillAmount? fadeJobFillAmount;
    }

    private static State S => RuntimeLocal<State>.Value;

    private CanvasGroup? fade_group;
    /// <summary>
    /// Direct children recorded once on awake. ShowLoadingUI and HideLoadingUI switch exactly
    /// these, including the filled image at index 0.
    /// </summary>
    private GameObject[] children = [];
    private Image? background;
    private Image? imageFillAmount;
    private Color default_color;

    protected override void OnAgentAwake()
    {
        var t = transform;
        children = new GameObject[t.childCount];
        for (int i = 0; i < children.Length; i++) children[i] = t.GetChild(i).gameObject;
        fade_group = GetComponent<CanvasGroup>();
        background = GetComponent<Image>();
        imageFillAmount = children.Length > 0 ? children[0].GetComponent<Image>() : null;
        default_color = background is not null ? background.color : Color.black;
        // The overlay starts hidden; a fade to dark or a wipe activates it.
        gameObject.SetActive(false);
    }

    /// <summary>The overlay, creating it from the template when needed; null when the template is missing.</summary>
    private static ServiceFade? Overlay => CheckUIAgent(TemplatePath, true) ? agent : null;

    /// <summary>The overlay if it exists; never creates it.</summary>
    public static ServiceFade? Existing => agent is not null && agent ? agent : null;

    /// <summary>
    /// Reads the group's alpha alone, and 0 without an overlay or group. A timed wipe moves the
    /// image's fill and leaves this value as it was.
    /// </summary>
    public static float CurrentAlpha => Existing?.fade_group?.alpha ?? 0f;

    public static bool IsOverlayActive => Existing is { } f && f.gameObject.activeSelf;

    public static Coroutine? FadeScreen(float target_alpha, float duration, Action? callback)
        => FadeScreen(target_alpha, duration, callback, new Color(0, 0, 0, 0));

    /// <summary>Alpha fade to <paramref name="target_alpha"/>; a colour (0, 0, 0, 0) keeps the overlay's own colour.</summary>
    public static Coroutine? FadeScreen(float target_alpha, float duration, Action? callback, Color background_color)
    {
        var fade = Overlay;
        // Events and callback still run without an overlay, because a transition continues from
        // that callback and would otherwise stall.
        if (fade is null) return NotifyWithoutOverlay(target_alpha, callback);
        // The interrupted fade's callback runs inside this call, before the new fade changes the
        // overlay.
        FinishJob();
        if (fade.fade_group is not null) fade.fade_group.enabled = true;
        if (fade.background is not null) fade.background.enabled = true;
        if (fade.imageFillAmount is not null)
        {
            // ShowLoadingUI later activates this child together with the others, and it then
            // appears completely filled.
            fade.imageFillAmount.fillAmount = 1f;
            fade.imageFillAmount.gameObject.SetActive(false);
        }
        var c = background_color;
        // The squared sum tells "no colour given" from a real one: (0, 0, 0, 0) gives 0 and
        // selects the template's colour, while opaque black (0, 0, 0, 1) gives 1 and is used as
        // passed.
        var colour = c.r * c.r + c.g * c.g + c.b * c.b + c.a * c.a < 1e-10f ? fade.default_color : background_color;
        if (fade.background is not null) fade.background.color = colour;
        if (target_alpha > 0.9f)
        {
            CallEventBeganToGetDark();
            fade.gameObject.SetActive(true);
        }
        var group = fade.fade_group;
        if (duration > 0f && group is not null)
        {
            // The job ends when the group's alpha equals the target exactly, so the target is kept
            // within 0 to 1.
            float target = Math.Clamp(target_alpha, 0f, 1f);
            var job = new FadeJob(Utils.CalcMultiplier(group.alpha, target, duration), target, group, fade, callback);
            // Registered before the start, because the first step runs at once: a fade that is
            // already at its target finishes inside Start and clears this entry itself.
            // Registering afterwards would leave a finished job listed as running.
            S.fadeJob = job;
            var handle = CoroutineHandler.Start(job);
            job.job = handle;
            // A handle is returned just while there is something left to wait for; null means the
            // fade has already ended.
            return handle is { IsDone: false } ? handle : null;
        }
        if (group is not null) group.alpha = target_alpha;
        if (target_alpha < 0.01f)
        {
            fade.gameObject.SetActive(false);
            CallEventBecameFullyVisible();
        }
        // Runs last, when alpha, activation and events are settled, since the callback may begin
        // another fade.
        RunCallback(callback);
        return null;
    }

    /// <summary>Wipe of the filled image to <paramref name="target"/>; a template without one gets the alpha fade instead.</summary>
    public static Coroutine? FadeScreenFillAmount(float target, float duration, Action? callback, bool visible_loading_ui)
    {
        var fade = Overlay;
        if (fade is null) return NotifyWithoutOverlay(target, callback);
        if (fade.imageFillAmount is null)
        {
            KavraDebug.SceneLoader.Warning("ServieFade ► The overlay has no filled image; fading its alpha instead.");
            var handle = FadeScreen(target, duration, callback);
            // Shown straight away, because the alpha job has no step that brings up the loading UI
            // at its end.
            if (visible_loading_ui && target > 0.5f) ShowLoadingUI();
            return handle;
        }
        FinishJob();
        fade.gameObject.SetActive(true);
        // Group and background are switched off so that the filled image alone covers the screen;
        // FadeScreen turns both on again.
        if (fade.fade_group is not null) fade.fade_group.enabled = false;
        if (fade.background is not null) fade.background.enabled = false;
        if (target > 0.9f)
        {
            CallEventBeganToGetDark();
            fade.imageFillAmount.gameObject.SetActive(true);
            // A wipe to dark starts from the opposite fill: target 1 begins at 0. A wipe to clear
            // begins from the fill that is already there.
            fade.imageFillAmount.fillAmount = 1f - target;
        }
        if (duration > 0f)
        {
            // Needed for a wipe to clear too: HideLoadingUI, which a handler calls before fading
            // back, deactivates this image along with the other children.
            fade.imageFillAmount.gameObject.SetActive(true);
            float clamped = Math.Clamp(target, 0f, 1f);
            // The speed is worked out for half the duration; the job spends the other half holding
            // the dark screen.
            var job = new FadeJobFillAmount(Utils.CalcMultiplier(fade.imageFillAmount.fillAmount, clamped, duration * 0.5f), clamped,
                fade.fade_group, fade.imageFillAmount, fade, callback, duration, visible_loading_ui);
            S.fadeJobFillAmount = job;
            var handle = CoroutineHandler.Start(job);
            job.job = handle;
            return handle is { IsDone: false } ? handle : null;
        }
        if (fade.fade_group is not null) fade.fade_group.alpha = target;
        if (target < 0.01f) CallEventBecameFullyVisible();
        RunCallback(callback);
        return null;
    }

    /// <summary>Ends a running alpha fade and sets the overlay's alpha at once; nothing is activated, notified or called back.</summary>
    public static void SetAlpha(float target_alpha)
    {
        var fade = Overlay;
        if (fade is null) return;
        // The callback of an interrupted fade still runs here, before the alpha is set.
        FinishJob();
        if (fade.fade_group is not null) fade.fade_group.alpha = target_alpha;
    }

    public static void ShowLoadingUI() => SetChildrenActive(true);

    public static void HideLoadingUI() => SetChildrenActive(false);

    private static void SetChildrenActive(bool active)
    {
        if (Existing is not { } fade) return;
        // A child destroyed since awake tests false and is passed over.
        foreach (var child in fade.children)
            if (child) child.SetActive(active);
    }

    public static void SceneTransition(bool open, Action? callback, float fade_time) => FadeScreen(open ? 0f : 1f, fade_time, callback);

    public static void SceneTransition(bool open, Action? callback, CanvasGroup? group, float fade_time) { }

    public static void AddReceiver(IFadeCallbackReceiver receiver)
    {
        if (receiver is null) return;
        foreach (var r in S.fade_receivers)
        {
            // A receiver's own Equals may throw; the error is logged and the search for a
            // duplicate goes on.
            try
            {
                if (r.Equals(receiver)) return;
            }
            catch (Exception e)
            {
                e.LogException("ServiceFade");
            }
        }
        S.fade_receivers.Add(receiver);
    }

    public static void RemoveReceiver(IFadeCallbackReceiver receiver) => S.fade_receivers.Remove(receiver);

    /// <summary>
    /// Matches by type, so several receivers can go at once, whereas FindReceiver returns the
    /// earliest registered match or null.
    /// </summary>
    public static void RemoveReceiver<T>() => S.fade_receivers.RemoveAll(r => r is T);

    public static T? FindReceiver<T>() where T : class => S.fade_receivers.OfType<T>().FirstOrDefault();

    public static void CallEventBeganToGetDark() => Notify(static r => r.OnScreenBeganToGetDark());

    public static void CallEventBecameFullyVisible() => Notify(static r => r.OnScreenBecameFullyVisible());

    private static void Notify(Action<IFadeCallbackReceiver> call)
    {
        var list = S.fade_receivers;
        // Indexed with a fresh Count each round, because receivers may add or remove entries
        // during their call, which would break a foreach. One added meanwhile is notified in the
        // same pass. An exception is logged and the next receiver is still called.
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            try { call(r); }
            catch (Exception e) { e.LogException("ServiceFade"); }
            // A receiver that removed itself shifted the rest down by one.
            if (i < list.Count && !ReferenceEquals(list[i], r)) i--;
        }
    }

    private static Coroutine? NotifyWithoutOverlay(float target, Action? callback)
    {
        // A target between the two limits, such as 0.5, raises neither event, but the callback
        // still runs.
        if (target > 0.99f) CallEventBeganToGetDark();
        else if (target < 0.1f) CallEventBecameFullyVisible();
        RunCallback(callback);
        return null;
    }

    private static void FinishJob()
    {
        var job = S.fadeJob;
        if (job is null) return;
        KavraDebug.SceneLoader.Warning("ServieFade ► The current dimming operation is interrupted to start a new one.");
        // Cleared before Finish, whose callback may start another fade; that fade calls FinishJob
        // again and must not find this job.
        S.fadeJob = null;
        job.Finish();
    }

    private static void RunCallback(Action? callback)
    {
        if (callback is null) return;
        // A failing callback is logged here, so it cannot break the job or the caller that ran it.
        try { callback(); }
        catch (Exception e) { e.LogException("Service Fade Callback"); }
    }

    /// <summary>One alpha fade; advances one step per frame, the first at once.</summary>
    private sealed class FadeJob : IEnumerator
    {
        /// <summary>
        /// Alpha change per second of unscaled time. Finish sets it to 0, after which MoveNext
        /// moves nothing.
        /// </summary>
        private float multiplier;
        private readonly float alpha;
        private readonly CanvasGroup target;
        private readonly ServiceFade owner;
        private Action? callback;
        public Coroutine? job;

        public FadeJob(float multiplier, float alpha, CanvasGroup target, ServiceFade owner, Action? callback)
        {
            this.multiplier = multiplier;
            this.alpha = alpha;
            this.target = target;
            this.owner = owner;
            this.callback = callback;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            // A destroyed group also ends the loop, and the closing steps below still run so that
            // the waiting callback is not lost.
            if (multiplier > 0f && target && target.alpha != alpha)
            {
                float step = Time.unscaledDeltaTime * multiplier;
                float remaining = alpha - target.alpha;
                // The last step lands exactly on the target. With multiplier 2 and a 0.02 s frame
                // the step is 0.04, so going from 0.98 to 1 leaves 0.02 and alpha becomes 1
                // without overshooting. The job then completes on the following step.
                target.alpha = MathF.Abs(remaining) <= step ? alpha : target.alpha + MathF.Sign(remaining) * step;
                return true;
            }
            // A newer job may have been registered by now, so the entry is cleared just when it is
            // still this one.
            if (ReferenceEquals(S.fadeJob, this)) S.fadeJob = null;
            job = null;
            if (alpha < 0.01f)
            {
                if (owner) owner.gameObject.SetActive(false);
                CallEventBecameFullyVisible();
            }
            RunOnce();
            return false;
        }

        /// <summary>Ends the job early: its task stops and its callback runs once; no deactivation, no notice.</summary>
        public void Finish()
        {
            multiplier = 0f;
            CoroutineHandler.Stop(job);
            job = null;
            RunOnce();
        }

        private void RunOnce()
        {
            // The field is emptied before the call, so a callback that leads back into this job
            // cannot run twice.
            var cb = callback;
            callback = null;
            RunCallback(cb);
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>One wipe of the filled image: the fill moves in half the duration; a wipe to dark then holds for the other half.</summary>
    private sealed class FadeJobFillAmount : IEnumerator
    {
        private readonly float multiplier;
        private readonly float fill_amount;
        private readonly CanvasGroup? target;
        private readonly Image image;
        private readonly ServiceFade owner;
        private Action? callback;
        public Coroutine? job;
        private readonly float duration;
        private float time;
        /// <summary>
        /// Reset once the UI has been shown, since MoveNext passes that step again on every frame
        /// of the hold.
        /// </summary>
        private bool visible_loading_ui;

        public FadeJobFillAmount(float multiplier, float fill_amount, CanvasGroup? target, Image image, ServiceFade owner, Action? callback, float duration, bool visible_loading_ui)
        {
            this.multiplier = multiplier;
            this.fill_amount = fill_amount;
            this.target = target;
            this.image = image;
            this.owner = owner;
            this.callback = callback;
            this.duration = duration;
            this.visible_loading_ui = visible_loading_ui;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (multiplier > 0f && image && image.fillAmount != fill_amount)
            {
                float step = Time.unscaledDeltaTime * multiplier;
                float remaining = fill_amount - image.fillAmount;
                image.fillAmount = MathF.Abs(remaining) <= step ? fill_amount : image.fillAmount + MathF.Sign(remaining) * step;
                return true;
            }
            if (visible_loading_ui && fill_amount > 0.5f)
            {
                visible_loading_ui = false;
                ShowLoadingUI();
            }
            // The hold after a wipe to dark. With a duration of 1, time counts up to 0.5 before
            // the callback runs; a wipe to 0 skips this.
            if (fill_amount > 0f && time < duration * 0.5f)
            {
                time += Time.unscaledDeltaTime;
                return true;
            }
            if (ReferenceEquals(S.fadeJobFillAmount, this)) S.fadeJobFillAmount = null;
            job = null;
            if (fill_amount < 0.01f)
            {
                if (owner) owner.gameObject.SetActive(false);
                CallEventBecameFullyVisible();
            }
            var cb = callback;
            callback = null;
            RunCallback(cb);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
