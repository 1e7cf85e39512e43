using Engine;

namespace Kavra.SceneManagement;

/// <summary>Shows the scene change's progress as a bar that fills from the left (the rectangle's maximum anchor).</summary>
public class LoadingProgressRect : Component
{
    public new RectTransform? transform;

    protected override void Awake() => transform ??= base.transform as RectTransform;

    protected override void OnEnable()
    {
        if (transform is not null) transform.anchorMax = new Vector2(0f, 1f);
        SceneLoaderBase.OnLoadProgressChange += OnLoadProgressChange;
    }

    protected override void OnDisable() => SceneLoaderBase.OnLoadProgressChange -= OnLoadProgressChange;

    public void OnLoadProgressChange(float p)
    {
        if (transform is not null && transform) transform.anchorMax = new Vector2(p, 1f);
    }
}
