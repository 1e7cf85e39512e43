namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a tree of interface elements. Screen-space canvases cover the screen (their rectangle is the
/// screen divided by <see cref="scaleFactor"/>) and draw over the 3D picture in <see cref="sortingOrder"/>;
/// world-space canvases sit in the scene (health bars) and are sized by their own rectangle transform.
/// A nested canvas draws with its parent unless it overrides sorting.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public bool overrideSorting;
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public bool pixelPerfect;
    internal float scale = 1f;

    /// <summary>Screen pixels per canvas unit; set by a <see cref="CanvasScaler"/> on the same object.</summary>
    public float scaleFactor { get => isRootCanvas ? scale : rootCanvas.scaleFactor; set => scale = value > 0 && float.IsFinite(value) ? value : 1f; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The outermost enabled canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.GetComponent<Canvas>() is { } c && c.enabled) root = c;
            return root;
        }
    }

    public bool isRootCanvas => rootCanvas == this;

    /// <summary>The order used to draw and hit-test: the own one when root or overriding, else the parent canvas's.</summary>
    public int renderOrder => isRootCanvas || overrideSorting ? sortingOrder : (transform.parent?.GetComponentInParent<Canvas>()?.renderOrder ?? sortingOrder);

    protected internal override void OnEnable() => UiSystem.Current?.Register(this);
    protected internal override void OnDisable() => UiSystem.Current?.Unregister(this);

    /// <summary>Brings every canvas's layout up to date now.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current?.UpdateLayout();
}

/// <summary>Sets the canvas's scale factor from the screen size each frame.</summary>
[RequireComponent(typeof(Canvas))]
public class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, in between blends logarithmically.</summary>
    public float matchWidthOrHeight;
    /// <summary>The factor used in constant pixel size mode.</summary>
    public float scaleFactor = 1f;
    public float referencePixelsPerUnit = 100f;

    /// <summary>The scale factor this scaler gives for a screen of the given size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode != ScaleMode.ScaleWithScreenSize) return scaleFactor > 0 ? scaleFactor : 1f;
        var reference = referenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                float m = Mathf.Clamp01(matchWidthOrHeight);
                float log = Mathf.Lerp(MathF.Log2(sx), MathF.Log2(sy), m);
                return MathF.Pow(2, log);
        }
    }
}

/// <summary>Lets the event system hit graphics of its canvas; without one the canvas receives no pointer.</summary>
[RequireComponent(typeof(Canvas))]
public class GraphicRaycaster : Component
{
    public bool ignoreReversedGraphics = true;
}

/// <summary>Fades and disables a whole subtree: alpha multiplies, interactable and blocks-raycasts are and-ed up the tree.</summary>
public class CanvasGroup : Component
{
    private float alphaValue = 1f;
    public float alpha { get => alphaValue; set => alphaValue = Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The combined state of the groups over a transform.</summary>
    internal static (float alpha, bool interactable, bool blocksRaycasts) Resolve(Transform t)
    {
        float a = 1f; bool inter = true, blocks = true;
        for (var p = t; p is not null; p = p.parent)
        {
            // One group per object is the rule; a second one on the same object is ignored.
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            a *= g.alphaValue; inter &= g.interactable; blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
        return (a, inter, blocks);
    }
}
