using Engine;
using Engine.Tasks;
using Engine.UI;

namespace Kavra;

/// <summary>
/// A panel that opens by growing from nothing and closes by shrinking, with a full-screen blocker behind it whose
/// tap closes it. It animates in real time, so it works while the game is paused. With
/// <see cref="contains_external_links"/> it joins the ordered views while open, and a view opened above it closes it
/// (or, with <see cref="disable_on_overlap_view"/> off, hides it until that view is gone). Every dialog starts closed.
/// </summary>
public class DialoguePanel : Component, IOrderedView
{
    /// <summary>Raised with the new state whenever the panel and its blocker are switched on or off.</summary>
    public event Action<bool>? OnVisibleChanged;

    /// <summary>The body; its local scale is animated.</summary>
    public RectTransform? pannel;
    /// <summary>The full-screen click blocker behind the body.</summary>
    public GameObject? blocker;
    public float anim_duration = 0.2f;
    public bool contains_external_links;
    public bool disable_on_overlap_view = true;
    public int order_of_view;
    protected bool pannelVisible;
    protected PointerClickHandler? blocker_handler;
    /// <summary>Blocker taps before this unscaled time are ignored (the animation is still running).</summary>
    protected float timeAllowBlocker;
    protected Coroutine? showRoutine;

    /// <summary>The state last asked for.</summary>
    public bool isVisible => pannelVisible;

    public virtual void OnVisibilityChanged(bool visible)
    {
        if (!disable_on_overlap_view) ActivatePanelObjects(visible);
        else if (!visible) ShowPannel(false, true);
    }

    protected override void Awake()
    {
        if (blocker is not null) blocker_handler = blocker.GetComponent<PointerClickHandler>() ?? blocker.AddComponent<PointerClickHandler>();
    }

    protected override void Start() => ShowPannel(false, false);

    protected override void OnEnable()
    {
        if (blocker_handler is not null) blocker_handler.click += OnBlockerTap;
    }

    protected override void OnDisable()
    {
        if (blocker_handler is not null) blocker_handler.click -= OnBlockerTap;
        DestroyLink();
    }

    private void OnBlockerTap(PointerEventData _)
    {
        if (timeAllowBlocker < Time.unscaledTime) OnBlockerClick();
    }

    /// <summary>A tap on the blocker outside the body; closes the dialog.</summary>
    protected virtual void OnBlockerClick() => ShowPannel(false, true);

    /// <summary>Opens the dialog when it is closed and closes it when it is open (for buttons).</summary>
    public void TogglePannel() => ShowPannel(!isVisible, true);

    public void OpenSettingsPannel() => ShowPannel(!isVisible, true);

    public virtual void ShowPannel(bool param, bool use_tween)
    {
        pannelVisible = param;
        timeAllowBlocker = Time.unscaledTime + anim_duration + Time.unscaledDeltaTime;
        if (!this) return;
        if (showRoutine is not null) StopCoroutine(showRoutine);
        showRoutine = null;
        if (!use_tween)
        {
            NoTweenAction(param);
            return;
        }
        if (param)
        {
            CreateLink();
            ActivatePanelObjects(true);
            TweenAnimation(true, null);
        }
        else
        {
            TweenAnimation(false, () =>
            {
                DestroyLink();
                ActivatePanelObjects(false);
            });
        }
    }

    /// <summary>Scales the body to 1 (show) or 0 (hide) at a constant rate over <see cref="anim_duration"/> seconds of real time.</summary>
    protected virtual void TweenAnimation(bool show, Action? complete)
    {
        if (!this || pannel is null || !gameObject.activeInHierarchy)
        {
            complete?.Invoke();
            return;
        }
        var body = pannel;
        var step = new DoSmoothInstruction(body.localScale, show ? Vector3.One : Vector3.Zero, anim_duration, v => body.localScale = v).SetUnscaleTime(true);
        if (complete is not null) step.OnComplete(complete);
        showRoutine = StartCoroutine(step);
    }

    protected virtual void NoTweenAction(bool show)
    {
        if (!this) return;
        if (pannel is not null) pannel.localScale = show ? Vector3.One : Vector3.Zero;
        if (show)
        {
            CreateLink();
            ActivatePanelObjects(true);
        }
        else
        {
            DestroyLink();
            ActivatePanelObjects(false);
        }
    }

    protected virtual void ActivatePanelObjects(bool param)
    {
        pannel?.gameObject.SetActive(param);
        blocker?.SetActive(param);
        OnVisibleChanged?.Invoke(param);
    }

    /// <summary>Joins the ordered views, when the dialog takes part in them.</summary>
    public void CreateLink()
    {
        if (contains_external_links) OrderedViewsManager.AddView(this, order_of_view);
    }

    public void DestroyLink()
    {
        if (contains_external_links) OrderedViewsManager.RemoveView(this);
    }
}
