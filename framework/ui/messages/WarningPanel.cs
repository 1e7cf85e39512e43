using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>
/// The framework's modal message box, made from the template "WarningPanel" under the persistent overlay canvas:
/// a fluent builder fills its title, message, picture, check box, accept and cancel buttons, background tap,
/// progress indicator and auto-close, and canned boxes cover no connection, please wait, try later and update
/// available. Several boxes may be open at once; the class tracks the latest as current. Every element stays
/// hidden until a builder call fills it. All timing is in real time, so boxes work while the game is paused.
/// Without the template a placeholder stands in that shows nothing. Main thread only.
/// </summary>
public abstract class WarningPanel : AgentObject<WarningPanel>, IOrderedView, IPointerClickHandler
{
    public const string TemplatePath = "WarningPanel";
    public const string NoInternetSprite = "Nointernet";
    /// <summary>Seconds of real time between hiding a box and destroying it (its hide animation plays meanwhile).</summary>
    public const float DestroyDelay = 0.5f;
    private const float CloseDelayOff = -20f;

    /// <summary>Not read: the template is always <see cref="TemplatePath"/>.</summary>
    public string template_path = TemplatePath;
    public Animator? animator;
    /// <summary>Not read: the body of the box.</summary>
    public RectTransform? panel;
    public TextLabel? tigle_text;
    public TextLabel? warning_text;
    public Toggle? toggle;
    public TextLabel? toggle_text;
    public Image? image;
    public Image? process_indicator;
    public Button? accept_button;
    public Button? cancel_button;
    public Action? click_on_fade;
    public bool is_empty_template;
    public bool endless_process_enabled;
    public float close_delay = CloseDelayOff;
    public bool disposed;

    private Action<bool>? toggleListener;

    /// <summary>Whether a box is current.</summary>
    public static bool IsShown => agent is not null;

    /// <summary>The current box, or null.</summary>
    public static WarningPanel? Current => agent;

    // ---- opening ----

    /// <summary>
    /// Opens a new box. With <paramref name="layer_above_fade"/> it lies above everything on the overlay canvas (the
    /// screen fade included); otherwise beneath it, and with <paramref name="isOrderedView"/> it joins the ordered
    /// views one above the current top. A box already open stays on screen but is no longer current.
    /// </summary>
    public static WarningPanel Show(bool layer_above_fade, bool isOrderedView)
    {
        agent = null;
        if (!CheckUIAgent(TemplatePath, !layer_above_fade) || agent is not { } p)
        {
            var placeholder = ServiceContainer.AddComponent<Linker.WarningPanel>();
            placeholder.is_empty_template = true;
            agent = placeholder;
            return placeholder;
        }
        if (layer_above_fade) p.transform.SetAsLastSibling();
        else if (isOrderedView) OrderedViewsManager.AddView(p, 0);
        p.animator?.SetTrigger("Show");
        return p;
    }

    public static WarningPanel Show(string message, bool layer_above_fade, bool isOrderedView)
        => Show(layer_above_fade, isOrderedView).SetMessage(message);

    /// <summary>Closes the current box, if any.</summary>
    public static void Hide()
    {
        if (agent is { } p && p) p.HideMessage();
    }

    /// <summary>The no-connection box with its blinking picture; a tap on the picture acts as the accept button.</summary>
    public static WarningPanel ShowNoConnection(bool layer_above_fade, bool isOrderedView)
    {
        var p = Show(layer_above_fade, isOrderedView);
        var sprite = Resources.Load<Sprite>(NoInternetSprite);
        return p.SetImage(sprite, true);
    }

    /// <summary>"Please wait" with an endless indicator; a tap on the background closes it.</summary>
    public static WarningPanel ShowPleaseWait(bool layer_above_fade, bool externalLink)
        => Show(layer_above_fade, externalLink).SetMessage(KavraTexts.Get(KavraTexts.PleaseWait)).SetEndlessProgress(true).OnFadeClick(null, true);

    /// <summary>"Try again later", unless a box is current already: then that box is returned unchanged.</summary>
    public static WarningPanel ShowWarningTryLater(bool layer_above_fade, bool isOrderedView)
    {
        if (agent is { } current && current) return current;
        return Show(KavraTexts.Get(KavraTexts.TryLater), layer_above_fade, isOrderedView);
    }

    /// <summary>The update box: on the phone accepting opens the game's store page and leaves the box up; elsewhere it closes the box.</summary>
    public static WarningPanel ShowUpdateApplication()
    {
        var p = Show(true, true).SetMessage(KavraTexts.Get(KavraTexts.UpdateMessage)).SetTitle(KavraTexts.Get(KavraTexts.UpdateTitle));
        return p.OnAccept(() =>
        {
            if (Application.platform == RuntimePlatform.Android && UpdateAction is { } open) open();
            else p.HideMessage();
        }, false);
    }

    /// <summary>
    /// What accepting the update box does on the phone: opens the game's store page. Set by the store-link code;
    /// while it is not set, accepting closes the box.
    /// </summary>
    public static Action? UpdateAction { get; set; }

    // ---- life ----

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OrderedViewsManager.RemoveView(this);
    }

    protected override void Update()
    {
        if (close_delay <= -10f) return;
        if (close_delay < 0f) HideMessage();
        close_delay -= Time.unscaledDeltaTime;
    }

    /// <summary>Shown or hidden by the ordered views; shown again, it becomes the current box.</summary>
    public void OnVisibilityChanged(bool visible)
    {
        if (!this) return;
        bool wasActive = gameObject.activeSelf;
        gameObject.SetActive(visible);
        if (!visible) return;
        if (!disposed) agent = this;
        if (wasActive) return;
        animator?.SetTrigger("Show");
        if (endless_process_enabled) StartIndicator();
    }

    /// <summary>A tap on the background runs the background callbacks.</summary>
    public void OnPointerClick(PointerEventData eventData) => click_on_fade?.Invoke();

    // ---- builder ----

    public WarningPanel SetTitle(string title)
    {
        if (is_empty_template || tigle_text is null) return this;
        tigle_text.gameObject.SetActive(true);
        tigle_text.text = title;
        return this;
    }

    public WarningPanel SetMessage(string message)
    {
        if (is_empty_template || warning_text is null) return this;
        warning_text.gameObject.SetActive(true);
        warning_text.text = message;
        return this;
    }

    /// <summary>A check box with a caption; an empty caption hides it. <paramref name="on_toggle"/> hears changes, not the starting state.</summary>
    public WarningPanel SetToggle(string? toggle_message, Action<bool>? on_toggle, bool def_value)
    {
        if (is_empty_template || toggle is null) return this;
        if (string.IsNullOrEmpty(toggle_message))
        {
            toggle.gameObject.SetActive(false);
            return this;
        }
        toggle.gameObject.SetActive(true);
        if (toggle_text is not null) toggle_text.text = toggle_message;
        if (toggleListener is not null) toggle.onValueChanged.RemoveListener(toggleListener);
        toggleListener = null;
        toggle.SetIsOnWithoutNotify(def_value);
        if (on_toggle is not null)
        {
            toggleListener = on_toggle;
            toggle.onValueChanged.AddListener(on_toggle);
        }
        return this;
    }

    public bool TryGetToggleValue(out bool value)
    {
        value = false;
        if (is_empty_template || toggle is null) return false;
        value = toggle.isOn;
        return true;
    }

    /// <summary>Shows a picture; a tap on it acts as the accept button. With <paramref name="isBlinking"/> it pulses without end.</summary>
    public WarningPanel SetImage(Sprite? sprite, bool isBlinking)
    {
        if (is_empty_template || image is null) return this;
        image.gameObject.SetActive(true);
        image.sprite = sprite;
        image.raycastTarget = true;
        var handler = image.GetComponent<PointerClickHandler>() ?? image.gameObject.AddComponent<PointerClickHandler>();
        handler.click -= OnImageClick;
        handler.click += OnImageClick;
        if (isBlinking) SetEndlessImageBlinking();
        return this;
    }

    private void OnImageClick(PointerEventData _) => accept_button?.onClick.Invoke();

    /// <summary>Pulses the picture's alpha between 1 and 0.25, a second each way, in real time, without end.</summary>
    public void SetEndlessImageBlinking()
    {
        if (is_empty_template || image is null || !gameObject.activeInHierarchy) return;
        var img = image;
        float from = img.color.a;
        float to = from == 1f ? 0.25f : 1f;
        StartCoroutine(new DoSmoothInstruction(from, to, 1f, a =>
        {
            var c = img.color;
            c.a = a;
            img.color = c;
        }).SetUnscaleTime(true).SetLoop(-1, true));
    }

    /// <summary>Shows the accept button and adds <paramref name="on_accept"/> to it; with <paramref name="close_on_accept"/> accepting also closes the box.</summary>
    public WarningPanel OnAccept(Action? on_accept, bool close_on_accept)
    {
        if (is_empty_template || accept_button is null) return this;
        accept_button.gameObject.SetActive(true);
        if (on_accept is not null) accept_button.onClick.AddListener(on_accept);
        if (close_on_accept) accept_button.onClick.AddListener(HideMessage);
        return this;
    }

    /// <summary>Shows the cancel button and adds <paramref name="on_cancel"/> to it; with <paramref name="close"/> cancelling also closes the box (once).</summary>
    public WarningPanel OnCancel(Action? on_cancel, bool close)
    {
        if (is_empty_template || cancel_button is null) return this;
        cancel_button.gameObject.SetActive(true);
        if (on_cancel is not null) cancel_button.onClick.AddListener(on_cancel);
        if (close)
        {
            cancel_button.onClick.RemoveListener(HideMessage);
            cancel_button.onClick.AddListener(HideMessage);
        }
        return this;
    }

    /// <summary>
    /// Names the accept and cancel buttons by the text keys given (null leaves a button's name alone); the template
    /// names them "OK" and "Cancel".
    /// </summary>
    public WarningPanel SetButtonTexts(string? acceptKey, string? cancelKey)
    {
        if (is_empty_template) return this;
        Name(accept_button, acceptKey);
        Name(cancel_button, cancelKey);
        return this;

        static void Name(Button? button, string? key)
        {
            if (button is null || key is null) return;
            var text = KavraTexts.Get(key);
            if (button.GetComponentInChildren<Localization.LanguageTextKey>(true) is { } bound) bound.SetKey(key, text);
            else if (button.GetComponentInChildren<TextLabel>(true) is { } label) label.text = text;
        }
    }

    /// <summary>What a tap on the background does; with <paramref name="close_on_click"/> it also closes the box. Works on a placeholder too.</summary>
    public WarningPanel OnFadeClick(Action? on_fade_click, bool close_on_click)
    {
        if (click_on_fade is not null) click_on_fade -= HideMessage;
        click_on_fade += on_fade_click;
        if (close_on_click) click_on_fade += HideMessage;
        return this;
    }

    /// <summary>An endless indicator (spinning with <paramref name="with_rotation"/>) until <see cref="SetProgress"/> or <see cref="HideProgressIndicator"/>.</summary>
    public WarningPanel SetEndlessProgress(bool with_rotation)
    {
        if (is_empty_template || endless_process_enabled || process_indicator is null) return this;
        process_indicator.gameObject.SetActive(true);
        if (with_rotation && process_indicator.GetComponent<EndlessRotation>() is null)
            process_indicator.gameObject.AddComponent<EndlessRotation>().speed = new Vector3(0, 0, -4);
        endless_process_enabled = true;
        StartIndicator();
        return this;
    }

    private void StartIndicator()
    {
        if (process_indicator is null || !gameObject.activeInHierarchy) return;
        StartCoroutine(Indicator(process_indicator));
    }

    /// <summary>The fill rises from 0 to 1 and falls back every 2 s of real time, flipping its direction at each end.</summary>
    private static IEnumerator Indicator(Image indicator)
    {
        while (true)
        {
            float t = Math.Clamp(Time.unscaledTime % 2f, 0f, 2f);
            float fill = 1f - MathF.Abs(t - 1f);
            indicator.fillAmount = fill;
            if (fill < 0.01f || fill > 0.99f)
            {
                var s = indicator.transform.localScale;
                indicator.transform.localScale = new Vector3(-s.X, 1f, 1f);
            }
            yield return null;
        }
    }

    /// <summary>Shows the indicator at <paramref name="percent"/> (0 to 1), ending the endless animation.</summary>
    public void SetProgress(float percent)
    {
        if (is_empty_template) return;
        try
        {
            StopEndless();
            if (process_indicator is null) return;
            process_indicator.gameObject.SetActive(true);
            process_indicator.fillAmount = percent;
        }
        catch (Exception e)
        {
            e.LogException("Warning Panel progress");
        }
    }

    public void HideProgressIndicator()
    {
        if (is_empty_template || process_indicator is null) return;
        StopEndless();
        process_indicator.gameObject.SetActive(false);
    }

    private void StopEndless()
    {
        if (!endless_process_enabled) return;
        if (process_indicator?.GetComponent<EndlessRotation>() is { } spin) EngineObject.Destroy(spin);
        StopAllCoroutines();
        endless_process_enabled = false;
    }

    /// <summary>
    /// Closes the box one frame after <paramref name="delay"/> seconds of real time have run out; a delay of −10 or
    /// less never closes it. Works on a placeholder too.
    /// </summary>
    public WarningPanel HideMessage(float delay)
    {
        close_delay = delay;
        return this;
    }

    /// <summary>Closes the box: its hide animation plays and it is destroyed 0.5 s later. A second call does nothing.</summary>
    public void HideMessage()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(agent, this)) agent = null;
        if (is_empty_template)
        {
            OrderedViewsManager.RemoveView(this);
            EngineObject.Destroy(this);
            return;
        }
        animator?.SetTrigger("Hide");
        // A closing box takes no more taps while its hide animation plays.
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.blocksRaycasts = false;
            group.interactable = false;
        }
        var self = this;
        this.Invoke(() =>
        {
            if (!self) return;
            OrderedViewsManager.RemoveView(self);
            EngineObject.Destroy(self.gameObject);
        }, DestroyDelay, realtime: true, undestroyable: true);
    }
}
