/*
 * Turns pointer drags into a clamped number and shows that number by moving the anchors of child
 * rectangles, for a slider with a free range and a scroll bar fixed to 0..1. In both classes a
 * drag is mapped to a fraction along the active axis and assigned through a property to Set, which
 * stores the value, calls UpdateVisuals and then raises onValueChanged. The silent setters take
 * the same path without the event. Drag mapping and UpdateVisuals mirror each other, including the
 * flip for reversed directions, so a change to one needs the matching change in the other.
 */
namespace Engine.UI;

/// <summary>A value between a minimum and a maximum, set by dragging along the slider; fill and handle follow it.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float minValueValue, maxValueValue = 1f, valueValue;
    private bool wholeNumbersValue;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    /// <summary>
    /// A plain field, like the two rectangles above: assigning it redraws nothing until
    /// UpdateVisuals next runs.
    /// </summary>
    public Direction direction = Direction.LeftToRight;
    public UIEvent<float> onValueChanged { get; set; } = new();

    /// <summary>
    /// Changing a bound or wholeNumbers pushes the stored value through Set again, so it may be
    /// moved into the new range without onValueChanged being raised.
    /// </summary>
    public float minValue { get => minValueValue; set { minValueValue = value; Set(valueValue, false); } }
    public float maxValue { get => maxValueValue; set { maxValueValue = value; Set(valueValue, false); } }
    public bool wholeNumbers { get => wholeNumbersValue; set { wholeNumbersValue = value; Set(valueValue, false); } }
    public float value { get => wholeNumbersValue ? MathF.Round(valueValue) : valueValue; set => Set(value, true); }

    public float normalizedValue
    {
        // A range of practically no width reads as 0.
        get => Mathf.Approximately(minValueValue, maxValueValue) ? 0 : Mathf.InverseLerp(minValueValue, maxValueValue, value);
        set => this.value = Mathf.Lerp(minValueValue, maxValueValue, value);
    }

    private int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // NaN would pass through Clamp and never equal the stored value, so non-finite input
        // becomes the minimum first.
        if (!float.IsFinite(v)) v = minValueValue;
        // Ordering the bounds lets minValue exceed maxValue; Math.Clamp throws when its lower
        // bound is the larger.
        float lo = MathF.Min(minValueValue, maxValueValue), hi = MathF.Max(minValueValue, maxValueValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbersValue) v = MathF.Round(v);
        // An unchanged value still redraws, because the range may have moved: 5 sits at 0.5 in
        // 0..10 but at 0.25 in 0..20.
        if (valueValue == v) { UpdateVisuals(); return; }
        valueValue = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    /// <summary>Places the fill's far anchor and the handle's anchors at the normalised value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = axis;
        if (fillRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At n = 0.3 the fill spans 0..0.3, or 0.7..1 when reversed.
            if (reversed) min[a] = 1 - n; else max[a] = n;
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // Equal anchors pin the handle to a point on the axis, so its length there comes from
            // its own size, while it stretches across the other axis.
            min[a] = max[a] = reversed ? 1 - n : n;
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    /// <summary>
    /// The handle's anchors are fractions of its parent, so measuring the pointer in that same
    /// rectangle keeps the handle under it.
    /// </summary>
    private RectTransform DragArea() => (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? rectTransform;

    private void UpdateDrag(PointerEventData e)
    {
        var area = DragArea();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out var local)) return;
        var r = area.rect;
        int a = axis;
        float size = r.size[a];
        if (size <= 0) return;
        // With a near edge at -50 and a size of 200, a local position of 0 gives 0.25, or 0.75
        // after the reversed flip.
        float n = Mathf.Clamp01((local[a] - r.position[a]) / size);
        normalizedValue = reversed ? 1 - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        // A press alone moves the value, before any drag.
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

/// <summary>A scroll bar: a handle of relative <see cref="size"/> at position <see cref="value"/> (0..1).</summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float valueValue, sizeValue = 0.2f;
    /// <summary>
    /// Distance from the handle's centre to the press point, kept for the whole drag so the handle
    /// doesn't jump to the pointer.
    /// </summary>
    private Vector2 dragOffset;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public int numberOfSteps;
    public UIEvent<float> onValueChanged { get; set; } = new();

    public float value
    {
        get
        {
            float v = valueValue;
            // Snaps on reading only; the stored value stays unsnapped. With 5 steps, 0.3 becomes
            // round(1.2) / 4 = 0.25.
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public float size { get => sizeValue; set { sizeValue = Mathf.Clamp01(value); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = float.IsFinite(v) ? Mathf.Clamp01(v) : 0;
        if (valueValue == v) { UpdateVisuals(); return; }
        valueValue = v;
        UpdateVisuals();
        // Listeners get the snapped property, not the raw v.
        if (notify) onValueChanged.Invoke(value);
    }

    private int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    protected internal override void OnEnable() => UpdateVisuals();

    public void UpdateVisuals()
    {
        if (handleRect is null) return;
        int a = axis;
        // The handle's near edge covers only the room the handle leaves free: value 0.5 and size
        // 0.2 give 0.4..0.6, and value 1 ends exactly at 1.
        float start = value * (1 - size);
        if (reversed) start = 1 - start - size;
        var min = Vector2.Zero; var max = Vector2.One;
        min[a] = start; max[a] = start + size;
        handleRect.anchorMin = min; handleRect.anchorMax = max;
    }

    private RectTransform Area() => (handleRect?.parent as RectTransform) ?? rectTransform;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Stays zero when the press misses the handle, which then centres on the pointer.
        dragOffset = Vector2.Zero;
        if (handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.pressPosition, eventData.enterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.pressPosition, eventData.pressEventCamera, out var local))
            dragOffset = local - handleRect.rect.center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        var area = Area();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = area.rect;
        int a = axis;
        float travel = r.size[a] * (1 - size);
        // A handle that fills the bar has no travel to divide by.
        if (travel <= 0) return;
        float handleCenter = local[a] - dragOffset[a] - r.position[a];
        // Inverts the placement in UpdateVisuals: length 200 and size 0.2 give travel 160, so a
        // centre at 100 yields (100 - 20) / 160 = 0.5.
        float n = (handleCenter - r.size[a] * size / 2) / travel;
        value = reversed ? 1 - Mathf.Clamp01(n) : Mathf.Clamp01(n);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
