using Engine;
using Engine.Tasks;
using Engine.UI;
using Kavra;

namespace RateMePlugin;

/// <summary>
/// The rate-me dialog's panel: when shown, its backdrop fades in to 100/255 over 1 s of scaled time, it joins the
/// ordered views at <see cref="order"/> and the voice plays; when hidden the voice stops and it leaves the views.
/// </summary>
public class PanelScript : Component, IOrderedView
{
    public const float target_alpha = 100f / 255f;
    public int order;
    private Image? background;
    private Coroutine? fade;

    protected override void Awake() => background = GetComponent<Image>();

    protected override void OnEnable()
    {
        SetBackgroundAlpha(0f);
        fade = StartCoroutine(new DoSmoothInstruction(0f, target_alpha, 1f, SetBackgroundAlpha));
        OrderedViewsManager.AddView(this, order);
        RateMeModule.PlaySound(true);
    }

    protected override void OnDisable()
    {
        if (fade is not null) StopCoroutine(fade);
        fade = null;
        RateMeModule.PlaySound(false);
        OrderedViewsManager.RemoveView(this);
    }

    public void SetBackgroundAlpha(float alpha)
    {
        if (background is null || !background) return;
        var c = background.color;
        background.color = new Color(c.r, c.g, c.b, alpha);
    }

    public void OnVisibilityChanged(bool visible) => transform.localScale = visible ? Vector3.One : Vector3.Zero;
}
