/*
 * Chooses the geometry and texture region for a sprite or flat-colour element and queues them on a
 * UiDrawList. Build is the entry point: it takes the tinted colour from Graphic, drops a sprite
 * that cannot be used, shrinks the rectangle if the aspect must hold, then branches on the image
 * type. Horizontal and vertical fills go through FilledRect, Remap and SubUv, so the picture is
 * cut off rather than squeezed. Build only reads the fields, so a change to one shows up the next
 * time it runs.
 */
namespace Engine.UI;

/// <summary>
/// A sprite (or a flat colour) drawn over the rectangle: simple (stretched), sliced (borders kept, centre
/// stretched), tiled, or filled (only the part given by <see cref="fillAmount"/> drawn, from <see cref="fillOrigin"/>).
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    private float fillAmountValue = 1f;

    public Sprite? sprite;
    public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>
    /// NaN and both infinities become 0, so positive infinity empties the image rather than filling
    /// it; finite values are clamped to 0..1.
    /// </summary>
    public float fillAmount { get => fillAmountValue; set => fillAmountValue = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f; }
    /// <summary>
    /// Holds an Origin enum cast to int, and its meaning depends on fillMethod: 1 is Right for a
    /// horizontal fill but Top for a vertical one.
    /// </summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;
    public float pixelsPerUnitMultiplier = 1f;

    public Sprite? activeSprite => overrideSprite ?? sprite;

    public void SetNativeSize()
    {
        if (activeSprite is { } s) rectTransform.sizeDelta = s.rect.size;
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill draws (the whole one otherwise).</summary>
    public Rect FilledRect()
    {
        // Works on the unshrunk rectangle and ignores preserveAspect; Build corrects for that with
        // Remap. With x 0, width 200 and amount 0.25, a fill from the right gives x 150, width 50.
        var r = rectTransform.rect;
        if (type != Type.Filled) return r;
        float f = fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return fillOrigin == (int)OriginHorizontal.Right
                    ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height)
                    : new Rect(r.x, r.y, r.width * f, r.height);
            case FillMethod.Vertical:
                return fillOrigin == (int)OriginVertical.Top
                    ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f)
                    : new Rect(r.x, r.y, r.width, r.height * f);
            default: return r;
        }
    }

    internal override void Build(UiDrawList list)
    {
        var c = EffectiveColor();
        if (c.a <= 0) return;
        var s = activeSprite;
        var r = rectTransform.rect;
        // Without a usable sprite the image still draws, as a quad with a null sprite.
        if (s is not null && ((s.texture is null && s.sourcePath is null) || !s.FileUsable())) s = null;
        // Fits the sprite inside the rectangle, centred on the axis that shrinks. A square sprite
        // in a 200 by 100 rectangle at x 0 gets width 100 at x 50.
        if (preserveAspect && s is not null && s.rect.width > 0 && s.rect.height > 0 && type is Type.Simple or Type.Filled)
        {
            float aspect = s.rect.width / s.rect.height;
            if (r.width / MathF.Max(r.height, 1e-5f) > aspect) { float w = r.height * aspect; r = new Rect(r.center.X - w / 2, r.y, w, r.height); }
            else { float h = r.width / aspect; r = new Rect(r.x, r.center.Y - h / 2, r.width, h); }
        }
        switch (type)
        {
            case Type.Filled when fillMethod is FillMethod.Horizontal or FillMethod.Vertical:
            {
                if (fillAmount <= 0) return;
                var full = r;
                var part = FilledRect();
                if (preserveAspect) part = Remap(part, rectTransform.rect, full);
                list.AddQuad(rectTransform, part, s, SubUv(full, part), c);
                break;
            }
            case Type.Filled:
                if (fillAmount <= 0) return;
                list.AddRadial(rectTransform, r, s, c, fillMethod, fillOrigin, fillAmount, fillClockwise);
                break;
            // A sliced sprite with a zero border has nothing to keep unstretched, so it takes the
            // plain quad below.
            case Type.Sliced when s is not null && s.border != Vector4.Zero:
                list.AddSliced(rectTransform, r, s, c, fillCenter, pixelsPerUnitMultiplier);
                break;
            default:
                list.AddQuad(rectTransform, r, s, new Rect(0, 0, 1, 1), c);
                break;
        }
    }

    /// <summary>
    /// Carries a part of one rectangle to the same relative place in another. An empty source side
    /// uses scale 1 to avoid dividing by zero.
    /// </summary>
    private static Rect Remap(Rect part, Rect from, Rect to)
    {
        float sx = from.width > 0 ? to.width / from.width : 1, sy = from.height > 0 ? to.height / from.height : 1;
        return new Rect(to.x + (part.x - from.x) * sx, to.y + (part.y - from.y) * sy, part.width * sx, part.height * sy);
    }

    /// <summary>
    /// Gives the part as fractions of the full rectangle, used as texture coordinates: the left
    /// quarter yields x 0, width 0.25.
    /// </summary>
    private static Rect SubUv(Rect full, Rect part)
    {
        if (full.width <= 0 || full.height <= 0) return new Rect(0, 0, 1, 1);
        return new Rect((part.x - full.x) / full.width, (part.y - full.y) / full.height, part.width / full.width, part.height / full.height);
    }
}
