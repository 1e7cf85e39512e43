using Engine;
using Engine.UI;
using Kavra;

namespace RateMePlugin;

/// <summary>
/// One star of the rate-me dialog: touching it tells the module whether it rates positively and where it is; the
/// touched star and every star to its left light up.
/// </summary>
public class StarScript : Component, IPointerDownHandler
{
    public delegate void Callback(bool positive, float xOffset);

    public const float dimmedAlpha = 100f / 255f;

    /// <summary>This star rates positively.</summary>
    public bool positive;
    private Image? starImage;

    private sealed class Listeners { public Callback? onStarClicked; }

    /// <summary>Raised with the touched star's flag and horizontal world position.</summary>
    public static event Callback OnStarClicked
    {
        add => RuntimeLocal<Listeners>.Value.onStarClicked += value;
        remove => RuntimeLocal<Listeners>.Value.onStarClicked -= value;
    }

    protected override void Awake() => starImage = GetComponent<Image>();

    protected override void OnEnable()
    {
        SetActive(false);
        OnStarClicked += CheckIfActive;
    }

    protected override void OnDisable() => OnStarClicked -= CheckIfActive;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (RuntimeLocal<Listeners>.Value.onStarClicked is { } handlers) handlers(positive, transform.position.X);
    }

    public void CheckIfActive(bool positive, float x) => SetActive(transform.position.X <= x);

    public virtual void SetActive(bool active)
    {
        if (starImage is null || !starImage) return;
        var c = starImage.color;
        starImage.color = new Color(c.r, c.g, c.b, active ? 1f : dimmedAlpha);
    }
}
