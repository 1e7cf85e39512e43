using Engine;
using Engine.UI;

namespace Kavra.Localization;

/// <summary>
/// The sliding language panel: a button slides it out by its own width or height in <see cref="slide_direction"/>
/// and back, turning an arrow, in <see cref="sliderDeuration"/> seconds of game time; opening scrolls its list to the
/// current language's toggle.
/// </summary>
public class SlidingPanel : Component
{
    public bool default_hidden = true;
    public bool sliderShown;
    public bool isMoving;
    public RectTransform? Slider;
    public RectTransform? Rotator;
    public ScrollRect? scroller;
    /// <summary>y = 1 slides up, y = -1 down.</summary>
    public Vector2 slide_direction = new(0, 1);
    /// <summary>Seconds of game time one slide takes. Default value: 0.5.</summary>
    public float sliderDeuration = 0.5f;
    public LangToggle[] children = [];

    protected override void Awake()
    {
        Slider = transform as RectTransform;
        scroller ??= GetComponentInChildren<ScrollRect>(true);
    }

    protected override void Start() => Init();

    public virtual void Init()
    {
        if (scroller is not null)
            children = scroller.content is { } content ? content.GetComponentsInChildren<LangToggle>() : [];
        else
            KavraDebug.Localization.Warning("SlidingPanel have no ScrollRect in childrens");
        if (Rotator is not null) Rotator.localRotation = Quaternion.Identity;
        isMoving = false;
        sliderShown = !default_hidden;
        if (default_hidden && Slider is not null) Slider.localPosition = Vector3.Zero;
    }

    private Vector2 GetSlidingTarget(bool show)
    {
        if (!show || Slider is null) return Vector2.Zero;
        var size = Slider.rect.size;
        return new Vector2(size.X * slide_direction.X, size.Y * slide_direction.Y);
    }

    /// <summary>Opens a closed panel and closes an open one, from wherever it is now.</summary>
    public void ShowMenu()
    {
        if (isMoving) StopAllCoroutines();
        sliderShown = !sliderShown;
        if (sliderShown && scroller is not null && children.Length > 0)
        {
            var current = Languages.GetLanguage();
            int i = Array.FindIndex(children, c => c is not null && c.lang == current);
            if (i >= 0)
            {
                float p = children.Length < 2 ? 1f : (float)i / (children.Length - 1);
                var list = scroller;
                NextFrameCall.Add(() =>
                {
                    if (!list) return;
                    if (list.vertical) list.verticalNormalizedPosition = 1f - p;
                    else list.horizontalNormalizedPosition = p;
                });
            }
        }
        isMoving = true;
        if (Rotator is not null)
        {
            var rotator = Rotator;
            float from = rotator.localEulerAngles.Z, to = sliderShown ? 180f : 0f;
            StartCoroutine(new DoSmoothInstruction(from, to, sliderDeuration, z =>
            {
                var e = rotator.localEulerAngles;
                rotator.localEulerAngles = new Vector3(e.X, e.Y, z);
            }).OnComplete(() => isMoving = false));
        }
        if (Slider is not null)
        {
            var slider = Slider;
            var target = GetSlidingTarget(sliderShown);
            StartCoroutine(new DoSmoothInstruction(slider.localPosition, new Vector3(target, 0f), sliderDeuration, v => slider.localPosition = v)
                .OnComplete(() => isMoving = false));
        }
    }
}
