/*
 * Drags, wheel steps, bar changes and leftover speed all end as a shift of
 * content.anchoredPosition; normalised values and bar sizes are computed from where the content
 * lies, not stored. Drags, wheel and glide shift first and then let ClampContent pull the content
 * back, while SetNormalized limits its value beforehand. A drag leaves its speed in velocityValue,
 * which LateUpdate spends once dragging has ended.
 */
namespace Engine.UI;

/// <summary>
/// A view that scrolls its content inside the viewport by dragging and the wheel, with optional scroll bars that
/// follow and drive it. Normalised position 0 is the bottom (left), 1 the top (right).
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IInitializePotentialDragHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private Scrollbar? vbar, hbar;
    /// <summary>
    /// Both are taken once, in OnBeginDrag: the pointer in the view's space, the content as an
    /// anchored position.
    /// </summary>
    private Vector2 dragStartPointer, dragStartContent;
    private bool dragging;
    /// <summary>
    /// Change of content.anchoredPosition per second, so it is measured in the space of the
    /// content's parent, not the view's.
    /// </summary>
    private Vector2 velocityValue;

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the speed left after one second: at 0.135, a speed of 1000 drops to 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 20f;
    public UIEvent<Vector2> onValueChanged { get; set; } = new();

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }

    public Scrollbar? verticalScrollbar
    {
        get => vbar;
        // The old bar is unhooked before the field changes, otherwise it would go on driving this
        // view. Assigning the same bar again still leaves one subscription.
        set { vbar?.onValueChanged.RemoveListener(OnVBar); vbar = value; vbar?.onValueChanged.AddListener(OnVBar); UpdateBars(); }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => hbar;
        set { hbar?.onValueChanged.RemoveListener(OnHBar); hbar = value; hbar?.onValueChanged.AddListener(OnHBar); UpdateBars(); }
    }

    private void OnVBar(float v) => verticalNormalizedPosition = v;
    private void OnHBar(float v) => horizontalNormalizedPosition = v;

    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    /// <summary>Content bounds and view bounds in the view's space.</summary>
    private (Rect content, Rect view) Bounds()
    {
        var view = viewRect.rect;
        // Without content both rectangles are equal, so the normalised getters find nothing to
        // scroll and return 0.
        if (content is null) return (view, view);
        var corners = new Vector3[4];
        content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = viewRect.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y)); max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return (Rect.MinMaxRect(min.X, min.Y, max.X, max.Y), view);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            var (c, v) = Bounds();
            // Content no taller than the view leaves no range to divide by, so the answer is only
            // 0 or 1. Otherwise a view from -100 to 100 over content from -250 to 250 gives (-100
            // + 250) / (500 - 200) = 0.5.
            if (c.height <= v.height) return v.yMin > c.yMin ? 1 : 0;
            return (v.yMin - c.yMin) / (c.height - v.height);
        }
        set => SetNormalized(value, 1);
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            var (c, v) = Bounds();
            if (c.width <= v.width) return v.xMin > c.xMin ? 1 : 0;
            return (v.xMin - c.xMin) / (c.width - v.width);
        }
        set => SetNormalized(value, 0);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null || !float.IsFinite(value)) return;
        value = Mathf.Clamp01(value);
        var (c, v) = Bounds();
        float hidden = c.size[axis] - v.size[axis];
        if (hidden <= 0) return;
        // Inverse of the getters: with a view from -100 to 100 and content 500 tall, hidden is
        // 300, so value 1 wants the content's bottom at -400, which puts its top at 100, level
        // with the view's.
        float wantMin = v.min[axis] - value * hidden;
        float delta = wantMin - c.min[axis];
        // A negligible shift ends here without raising onValueChanged, so a listener that writes
        // the same position back does not loop.
        if (MathF.Abs(delta) < 1e-4f) return;
        Move(axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta));
        UpdateBars();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Moves the content by a delta in view space.</summary>
    private void Move(Vector2 viewDelta)
    {
        if (content is null) return;
        // Subtracting two transformed points cancels the view's position but keeps its rotation
        // and scale; the parent then brings that world vector into the space anchoredPosition is
        // measured in.
        var w0 = viewRect.TransformPoint(Vector3.Zero);
        var w1 = viewRect.TransformPoint(new Vector3(viewDelta, 0));
        var parent = content.parent;
        var local = parent is null ? w1 - w0 : parent.InverseTransformVector(w1 - w0);
        content.anchoredPosition += new Vector2(local.X, local.Y);
    }

    private void ClampContent()
    {
        if (content is null || movementType == MovementType.Unrestricted) return;
        var (c, v) = Bounds();
        var delta = Vector2.Zero;
        // Each axis is corrected on its own. With a view from -100 to 100, larger content whose
        // lower edge sits at -50 leaves a gap, so delta is -100 + 50 = -50 and the content moves
        // down.
        for (int a = 0; a < 2; a++)
        {
            if (c.size[a] <= v.size[a])
            {
                // Smaller than the view: keep it at the top (vertical) or left (horizontal).
                delta[a] = a == 1 ? v.max[a] - c.max[a] : v.min[a] - c.min[a];
            }
            else if (c.min[a] > v.min[a]) delta[a] = v.min[a] - c.min[a];
            else if (c.max[a] < v.max[a]) delta[a] = v.max[a] - c.max[a];
        }
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        if (delta.LengthSquared() > 1e-8f) Move(delta);
    }

    public void StopMovement() => velocityValue = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocityValue = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content is null) return;
        dragging = true;
        dragStartPointer = ToView(eventData.pressPosition); // the content follows the finger from where it went down
        dragStartContent = content.anchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null) return;
        var p = ToView(eventData.position);
        var d = p - dragStartPointer;
        if (!horizontal) d.X = 0;
        if (!vertical) d.Y = 0;
        var before = content.anchoredPosition;
        // Each event starts again from the position at the drag's beginning and applies the whole
        // pointer travel, so amounts cut off by earlier clamping do not build up as drift between
        // pointer and content.
        content.anchoredPosition = dragStartContent;
        Move(d);
        ClampContent();
        float dt = Time.unscaledDeltaTime;
        // Measured after clamping, so pushing against an edge leaves no speed to glide with. A
        // zero frame time keeps the previous speed instead of dividing by zero.
        if (dt > 0) velocityValue = (content.anchoredPosition - before) / dt;
        UpdateBars();
        onValueChanged.Invoke(normalizedPosition);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        var d = eventData.scrollDelta;
        d.Y *= -1;
        // With one scroll axis the larger wheel component is used, so a sideways wheel can scroll
        // a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        // The signs combine so that scrollDelta.Y = 1 shifts Y by -20 at the default sensitivity:
        // the content moves down and shows what lies above.
        Move(-d * scrollSensitivity * new Vector2(1, -1) * new Vector2(1, 1));
        ClampContent();
        UpdateBars();
        onValueChanged.Invoke(normalizedPosition);
    }

    private Vector2 ToView(Vector2 screen)
    {
        // With a null camera the utility picks the canvas's world camera, or the main one, for
        // world-space canvases.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, screen, null, out var l);
        return l;
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        if (!dragging && inertia && velocityValue.LengthSquared() > 1f)
        {
            float dt = Time.unscaledDeltaTime;
            // Raising to the power dt makes the decay independent of frame rate: two frames of 0.5
            // s multiply to the same 0.135 as one of 1 s.
            velocityValue *= MathF.Pow(decelerationRate, dt);
            var before = content.anchoredPosition;
            content.anchoredPosition += velocityValue * dt;
            ClampContent();
            // No net movement means the clamp undid the step, so the remaining speed is dropped.
            if (content.anchoredPosition != before) { UpdateBars(); onValueChanged.Invoke(normalizedPosition); }
            else velocityValue = Vector2.Zero;
        }
        else if (!dragging) { velocityValue = Vector2.Zero; ClampContent(); }
        // Runs at rest too, because content or view can change size without any scrolling.
        UpdateBars();
    }

    private void UpdateBars()
    {
        if (content is null) return;
        var (c, v) = Bounds();
        if (vbar is not null)
        {
            vbar.size = c.height > 0 ? Mathf.Clamp01(v.height / c.height) : 1;
            // Set without notifying because OnVBar listens to onValueChanged and would feed the
            // position back into SetNormalized.
            vbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
        if (hbar is not null)
        {
            hbar.size = c.width > 0 ? Mathf.Clamp01(v.width / c.width) : 1;
            hbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
    }
}
