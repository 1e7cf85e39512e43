namespace Engine.UI;

/// <summary>
/// A drawable interface element: its rectangle, colour and whether the pointer can hit it.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Component
{
    private Color colorValue = Color.white;
    public virtual Color color { get => colorValue; set => colorValue = value; }
    public bool raycastTarget = true;
    /// <summary>Extra space around the rectangle for hits (left, bottom, right, top; negative grows).</summary>
    public Vector4 raycastPadding;
    public Material? material;
    private float crossFadeAlpha = 1f;

    public RectTransform rectTransform => (RectTransform)transform;
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Colour multiplied by the canvas groups' alpha and any cross-fade: what is drawn.</summary>
    public Color EffectiveColor()
    {
        var c = color;
        var (a, _, _) = CanvasGroup.Resolve(transform);
        return c.WithAlpha(c.a * a * crossFadeAlpha);
    }

    /// <summary>Fades the drawn alpha towards <paramref name="alpha"/> (instantly; the tween library animates).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => crossFadeAlpha = Mathf.Clamp01(alpha);

    public void SetAllDirty() { }
    public void SetVerticesDirty() { }

    /// <summary>Whether a screen point (pixels, origin bottom left) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = rectTransform.rect;
        r = Rect.MinMaxRect(r.xMin + raycastPadding.X, r.yMin + raycastPadding.Y, r.xMax - raycastPadding.Z, r.yMax - raycastPadding.W);
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>Adds what this graphic draws, in canvas-local rectangles, to a draw list.</summary>
    internal abstract void Build(UiDrawList list);

    protected internal override void OnEnable() => UiSystem.Current?.MarkDirty();
}

/// <summary>A picture from a texture (or a flat colour when there is none).</summary>
public class RawImage : Graphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    public void SetNativeSize()
    {
        if (texture is not null) rectTransform.sizeDelta = new Vector2(texture.width, texture.height);
    }

    internal override void Build(UiDrawList list)
    {
        var c = EffectiveColor();
        if (c.a <= 0) return;
        list.AddQuad(rectTransform, rectTransform.rect, texture, uvRect, c);
    }
}

/// <summary>Keeps a graphic's content drawn only inside this object's rectangle.</summary>
[RequireComponent(typeof(RectTransform))]
public class Mask : Component
{
    public bool showMaskGraphic = true;
    public RectTransform rectTransform => (RectTransform)transform;
}

/// <summary>Clips children to the rectangle without a graphic.</summary>
[RequireComponent(typeof(RectTransform))]
public class RectMask2D : Component
{
    public RectTransform rectTransform => (RectTransform)transform;
}

/// <summary>Draws a text (or graphic) again in a colour behind itself, offset in the four diagonals.</summary>
public class Outline : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    public bool useGraphicAlpha = true;
}

/// <summary>Draws a text (or graphic) again once, offset, behind itself.</summary>
public class Shadow : Outline { }
