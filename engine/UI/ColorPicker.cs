/*
 * Draws a colour picker and turns presses and drags into hue, saturation and value. A press
 * chooses which part the gesture edits, and the drags that follow keep editing that part through
 * Pick. The private HSV and alpha floats are the only stored state, so the RGB colour is computed
 * on each read. Every path that changes them ends in Changed, which raises the event. Parts
 * supplies the layout to both picking and drawing, which keeps the pointer mapping and the picture
 * aligned.
 */
namespace Engine.UI;

/// <summary>
/// Picks a colour by hue, saturation and value: a saturation/value square and a hue strip drawn by the control
/// itself. Dragging in either changes <see cref="color"/> and raises <see cref="onColorChanged"/>.
/// </summary>
public class ColorPicker : Graphic, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float hueValue, saturationValue = 1f, valueValue = 1f, alphaValue = 1f;
    /// <summary>
    /// Set by OnPointerDown to 0 for the square or 1 for the strip; -1 means no press yet, and Pick
    /// treats that as the square.
    /// </summary>
    private int dragPart = -1;

    /// <summary>The strip's share of the width, at the right.</summary>
    public float hueStripWidth = 0.15f;
    public UIEvent<Color> onColorChanged { get; set; } = new();

    /// <summary>
    /// Out-of-range input is clamped to 0..1, and the event is raised even when the value stays the
    /// same.
    /// </summary>
    public float hue { get => hueValue; set { hueValue = Mathf.Clamp01(value); Changed(); } }
    public float saturation { get => saturationValue; set { saturationValue = Mathf.Clamp01(value); Changed(); } }
    public float brightness { get => valueValue; set { valueValue = Mathf.Clamp01(value); Changed(); } }

    /// <summary>The picked colour (the control draws its own hues, so this is not a tint).</summary>
    public override Color color { get => pickedColor; set => pickedColor = value; }

    /// <summary>The picked colour.</summary>
    public Color pickedColor
    {
        // HSV carries no alpha, so it is kept apart and put back here.
        get => Color.HSVToRGB(hueValue, saturationValue, valueValue).WithAlpha(alphaValue);
        set
        {
            Color.RGBToHSV(value, out var h, out var s, out var v);
            hueValue = h; saturationValue = s; valueValue = v; alphaValue = Mathf.Clamp01(value.a);
            Changed();
        }
    }

    private void Changed() => onColorChanged.Invoke(pickedColor);

    /// <summary>
    /// Worked example: width 200 with the default share gives a strip of 30, a gap of min(6, 9) = 6
    /// and a square of 164.
    /// </summary>
    private (Rect square, Rect strip) Parts()
    {
        var r = rectTransform.rect;
        float sw = r.width * Mathf.Clamp01(hueStripWidth);
        float gap = MathF.Min(6, sw * 0.3f);
        return (new Rect(r.x, r.y, r.width - sw - gap, r.height), new Rect(r.xMax - sw, r.y, sw, r.height));
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, e.position, e.pressEventCamera, out var l)) return;
        var (sq, st) = Parts();
        // The gap counts as the square, since only the strip's left edge is tested.
        dragPart = l.X >= st.xMin ? 1 : 0;
        Pick(l);
    }

    public void OnDrag(PointerEventData e)
    {
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, e.position, e.pressEventCamera, out var l)) Pick(l);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    private void Pick(Vector2 l)
    {
        var (sq, st) = Parts();
        // A pointer dragged outside the part sticks at 0 or 1; the tiny minimum avoids dividing by
        // zero when the part has no height.
        if (dragPart == 1) { hueValue = Mathf.Clamp01((l.Y - st.yMin) / MathF.Max(st.height, 1e-5f)); }
        else
        {
            saturationValue = Mathf.Clamp01((l.X - sq.xMin) / MathF.Max(sq.width, 1e-5f));
            valueValue = Mathf.Clamp01((l.Y - sq.yMin) / MathF.Max(sq.height, 1e-5f));
        }
        Changed();
    }

    internal override void Build(UiDrawList list)
    {
        // Only the canvas groups' alpha fades the control; the picked alpha does not show.
        var tint = Color.white.WithAlpha(CanvasGroup.Resolve(transform).alpha);
        if (tint.a <= 0) return;
        var (sq, st) = Parts();
        const int n = 8;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                // Cells are drawn half a unit larger than their step so that no seams show: a
                // 164-wide square steps by 20.5 and draws 21.
                var cell = new Rect(sq.x + sq.width * i / n, sq.y + sq.height * j / n, sq.width / n + 0.5f, sq.height / n + 0.5f);
                // Each cell takes the colour at its centre, so saturation runs from 0.0625 to
                // 0.9375.
                list.AddQuad(rectTransform, cell, (Sprite?)null, new Rect(0, 0, 1, 1), Color.HSVToRGB(hueValue, (i + 0.5f) / n, (j + 0.5f) / n) * tint);
            }
        const int hn = 12;
        for (int k = 0; k < hn; k++)
        {
            // Hue rises from bottom to top, matching the mapping in Pick.
            var cell = new Rect(st.x, st.y + st.height * k / hn, st.width, st.height / hn + 0.5f);
            list.AddQuad(rectTransform, cell, (Sprite?)null, new Rect(0, 0, 1, 1), Color.HSVToRGB((k + 0.5f) / hn, 1, 1) * tint);
        }
        // Markers.
        var m = new Vector2(sq.x + sq.width * saturationValue, sq.y + sq.height * valueValue);
        list.AddQuad(rectTransform, new Rect(m.X - 4, m.Y - 4, 8, 8), (Sprite?)null, new Rect(0, 0, 1, 1), Color.white * tint);
        list.AddQuad(rectTransform, new Rect(st.x - 2, st.y + st.height * hueValue - 2, st.width + 4, 4), (Sprite?)null, new Rect(0, 0, 1, 1), Color.white * tint);
    }
}
