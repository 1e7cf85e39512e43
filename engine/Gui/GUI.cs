/*
 * Handles events and draws for buttons, toggles, sliders and scroll views while keeping no state
 * of its own: everything shared is in the GuiState reached through S. Callers hold the values, so
 * they pass one in and must store the one returned. An interactive control takes an id, and a left
 * press puts that id in HotControl, which routes later drags and the release to that control until
 * the release resets it to 0. BeginScrollView pushes a clip and an offset that EndScrollView pops,
 * so the two must be paired on every event, not only on repaint.
 */
namespace Engine;

/// <summary>
/// The immediate-mode debug GUI, for use inside <c>OnGUI</c>: each call both handles the current event (a press over
/// a button, a drag of a slider) and, on the draw pass, adds the control to the frame's picture. Rectangles are
/// window pixels with the origin at the top left, shifted and clipped inside scroll views.
/// </summary>
public static class GUI
{
    /// <summary>
    /// Pixels scrolled per unit of wheel delta: a delta of 3 moves the content by 60.
    /// </summary>
    private const float ScrollStep = 20f;

    /// <summary>
    /// Throws when there is no current GuiSystem, so every member that goes through it fails early
    /// with a clear message.
    /// </summary>
    private static GuiState S => GuiSystem.Current?.State ?? throw new InvalidOperationException("The debug GUI is used only inside OnGUI.");

    /// <summary>
    /// Assigning null goes back to the default skin, so the overloads that read S.Skin always have
    /// styles to use.
    /// </summary>
    public static GUISkin skin { get => S.Skin; set => S.Skin = value ?? S.DefaultSkin; }
    /// <summary>Tints backgrounds and texts.</summary>
    public static Color color { get => S.Color; set => S.Color = value; }
    public static Color backgroundColor { get => S.BackgroundColor; set => S.BackgroundColor = value; }
    public static Color contentColor { get => S.ContentColor; set => S.ContentColor = value; }
    /// <summary>Whether controls answer the mouse (disabled ones are drawn faded).</summary>
    public static bool enabled { get => S.Enabled; set => S.Enabled = value; }
    /// <summary>Whether a control changed its value during this event.</summary>
    public static bool changed { get => S.Changed; set => S.Changed = value; }

    public static void Label(Rect position, string? text) => Label(position, text, S.Skin.label);

    public static void Label(Rect position, string? text, GUIStyle style)
    {
        var s = S;
        if (s.Repainting) s.Text(position, text ?? "", style, style.normal.textColor);
    }

    public static void Box(Rect position, string? text) => Box(position, text, S.Skin.box);

    public static void Box(Rect position, string? text, GUIStyle style)
    {
        var s = S;
        if (!s.Repainting) return;
        s.Fill(position, style.normal.backgroundColor);
        s.Text(position, text ?? "", style, style.normal.textColor);
    }

    /// <summary>True on the release of a press that began over the button, with the pointer still over it.</summary>
    public static bool Button(Rect position, string? text) => Button(position, text, S.Skin.button);

    public static bool Button(Rect position, string? text, GUIStyle style)
    {
        var s = S;
        // Taken on every event, before any branch, because the id stored in HotControl at the
        // press is compared with the id obtained at the release.
        int id = GUIUtility.GetControlID(FocusType.Passive);
        bool clicked = Press(s, id, position);
        if (s.Repainting) DrawButton(s, id, position, text, style, on: false);
        return clicked;
    }

    /// <summary>A switch: returns the flipped value when clicked, else <paramref name="value"/>.</summary>
    public static bool Toggle(Rect position, bool value, string? text) => Toggle(position, value, text, S.Skin.toggle);

    public static bool Toggle(Rect position, bool value, string? text, GUIStyle style)
    {
        var s = S;
        int id = GUIUtility.GetControlID(FocusType.Passive);
        // The flip happens only on the event that completes the click, so a caller that drops the
        // returned value loses it.
        if (Press(s, id, position)) { value = !value; s.Changed = true; }
        if (s.Repainting)
        {
            if (style.checkBox)
            {
                // The box is at most 14 pixels and centred vertically: in a row 20 high it starts
                // 3 pixels down, and its tick, inset by 3 on each side, is 8 wide.
                float size = MathF.Min(14, position.height);
                var box = new Rect(position.x + 2, position.y + (position.height - size) / 2, size, size);
                s.Fill(box, new Color(0.85f, 0.85f, 0.88f, 0.95f));
                if (value) s.Fill(new Rect(box.x + 3, box.y + 3, box.width - 6, box.height - 6), new Color(0.2f, 0.45f, 0.85f));
                s.Text(position, text ?? "", style, style.normal.textColor);
            }
            else DrawButton(s, id, position, text, style, value);
        }
        return value;
    }

    /// <summary>A value between <paramref name="leftValue"/> and <paramref name="rightValue"/>, set by pressing or dragging along the track.</summary>
    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue)
        => HorizontalSlider(position, value, leftValue, rightValue, S.Skin.horizontalSlider, S.Skin.horizontalSliderThumb);

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue, GUIStyle slider, GUIStyle thumb)
    {
        var s = S;
        int id = GUIUtility.GetControlID(FocusType.Passive);
        float thumbWidth = thumb.fixedWidth > 0 ? thumb.fixedWidth : 12;
        var e = s.Event!;
        // Maps the pointer to a value so that the thumb's centre lands under it. With a track 112
        // wide at x 0, a thumb of 12 and a range of 0 to 10, a pointer at 56 gives (56 - 6) / 100
        // = 0.5, hence 5. A track no wider than the thumb yields leftValue.
        float FromPointer()
        {
            // The pointer is in window pixels but the rectangle is in scroll view coordinates, so
            // the offset is taken off first.
            float x = e.mousePosition.X - s.Offset.X;
            float k = position.width > thumbWidth ? Mathf.Clamp01((x - position.x - thumbWidth / 2) / (position.width - thumbWidth)) : 0;
            return leftValue + (rightValue - leftValue) * k;
        }
        switch (e.type)
        {
            case EventType.MouseDown when e.button == 0 && s.Enabled && s.Hit(position):
                s.HotControl = id;
                value = Changed(s, value, FromPointer());
                e.Use();
                break;
            // Only the id is checked, not the rectangle, so a drag goes on when the pointer leaves
            // the track; FromPointer clamps it to the ends.
            case EventType.MouseDrag when s.HotControl == id:
                value = Changed(s, value, FromPointer());
                e.Use();
                break;
            case EventType.MouseUp when s.HotControl == id:
                s.HotControl = 0;
                e.Use();
                break;
            case EventType.Repaint:
            {
                float h = slider.fixedHeight > 0 ? MathF.Min(slider.fixedHeight, position.height) : position.height;
                // The groove is 30% of the height, placed 35% down so that it is centred behind
                // the thumb.
                s.Fill(new Rect(position.x, position.y + (position.height - h) / 2 + h * 0.35f, position.width, h * 0.3f), slider.normal.backgroundColor);
                float span = rightValue - leftValue;
                // The inverse of FromPointer. An empty range would divide by zero, so its thumb
                // stays at the left; a reversed range works because both differences change sign.
                float k = span == 0 ? 0 : Mathf.Clamp01((value - leftValue) / span);
                var t = new Rect(position.x + k * MathF.Max(0, position.width - thumbWidth), position.y + (position.height - h) / 2, thumbWidth, h);
                s.Fill(t, (s.HotControl == id ? thumb.active : thumb.normal).backgroundColor);
                break;
            }
        }
        return value;
    }

    /// <summary>
    /// Starts a scrolled area: <paramref name="viewRect"/> is the content in its own coordinates, shown through
    /// <paramref name="position"/> from <paramref name="scrollPosition"/>. The wheel over the area and the vertical bar
    /// (when the content is taller) scroll it. Returns the scroll position, clamped to the content. End it with
    /// <see cref="EndScrollView"/>.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        var s = S;
        int id = GUIUtility.GetControlID(FocusType.Passive);
        var bar = s.Skin.verticalScrollbar;
        float barWidth = bar.fixedWidth > 0 ? bar.fixedWidth : 12;
        bool vertical = alwaysShowVertical || viewRect.height > position.height;
        // The bar takes its width from the visible area, which can create horizontal scroll:
        // content 200 wide in a 200 wide view with a 12 pixel bar leaves 188 visible and a max.X
        // of 12.
        var visible = new Rect(position.x, position.y, position.width - (vertical ? barWidth : 0), position.height);
        var max = new Vector2(MathF.Max(0, viewRect.width - visible.width), MathF.Max(0, viewRect.height - visible.height));
        var e = s.Event!;
        var track = new Rect(visible.xMax, position.y, barWidth, position.height);
        // The thumb covers the visible share of the content but never less than 16 pixels: a view
        // 100 high over content of 400 gives 25, over 1000 it gives 16 rather than 10.
        float thumbHeight = viewRect.height > 0 ? MathF.Max(16, position.height * MathF.Min(1, visible.height / viewRect.height)) : position.height;
        // Centres the thumb on the pointer: with that 25 pixel thumb and a max.Y of 300, a pointer
        // 50 down the track gives (50 - 12.5) / 75 = 0.5, hence 150. The lower bound of 1 avoids
        // dividing by zero when the thumb fills the track.
        float ScrollFromPointer() => max.Y * Mathf.Clamp01((e.mousePosition.Y - s.Offset.Y - track.y - thumbHeight / 2) / MathF.Max(1, track.height - thumbHeight));
        switch (e.type)
        {
            case EventType.ScrollWheel when s.Hit(position):
                scrollPosition += e.delta * ScrollStep;
                e.Use();
                break;
            case EventType.MouseDown when vertical && e.button == 0 && s.Hit(track):
                s.HotControl = id;
                scrollPosition.Y = ScrollFromPointer();
                e.Use();
                break;
            case EventType.MouseDrag when s.HotControl == id:
                scrollPosition.Y = ScrollFromPointer();
                e.Use();
                break;
            case EventType.MouseUp when s.HotControl == id:
                s.HotControl = 0;
                e.Use();
                break;
        }
        // Runs on every event, so it limits wheel overshoot and also pulls the position back when
        // the content has shrunk since the last call.
        scrollPosition = Vector2.Clamp(scrollPosition, Vector2.Zero, max);
        if (s.Repainting && vertical)
        {
            s.Fill(track, bar.normal.backgroundColor);
            // When the bar is forced on and nothing can scroll, max.Y is 0 and the thumb stays at
            // the top.
            float ty = track.y + (max.Y > 0 ? scrollPosition.Y / max.Y : 0) * (track.height - thumbHeight);
            s.Fill(new Rect(track.x + 2, ty, track.width - 4, thumbHeight), s.Skin.verticalScrollbarThumb.normal.backgroundColor);
        }
        var clip = s.ToWindow(visible);
        // A nested view is cut to the enclosing clip, so its content cannot show outside the outer
        // view.
        if (s.Clip is { } outer) clip = Intersect(clip, outer);
        // Puts the corner of viewRect at the visible corner, moved back by the scroll: with the
        // view at y 50, content from 0 and a scroll of 30, content at y 30 appears at 50. Adding
        // to the current offset makes nested views accumulate.
        var offset = s.Offset + new Vector2(visible.x - viewRect.x, visible.y - viewRect.y) - scrollPosition;
        s.Scopes.Add((clip, offset));
        return scrollPosition;
    }

    public static void EndScrollView()
    {
        var s = S;
        // An unmatched call is logged and ignored, since removing from an empty list would throw.
        if (s.Scopes.Count == 0) { Debug.LogError("EndScrollView without a matching BeginScrollView."); return; }
        s.Scopes.RemoveAt(s.Scopes.Count - 1);
    }

    /// <summary>
    /// Rectangles that do not overlap give a zero size, not a negative one: spans 0 to 10 and 20 to
    /// 30 give 20 to 20.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin), x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>
    /// Only ever raises the Changed flag, so one control that stays the same does not hide an
    /// earlier change in the same event.
    /// </summary>
    private static float Changed(GuiState s, float old, float now)
    {
        if (now != old) s.Changed = true;
        return now;
    }

    /// <summary>Press on the control, then release over it: true once, on the release.</summary>
    private static bool Press(GuiState s, int id, Rect position)
    {
        var e = s.Event!;
        switch (e.type)
        {
            case EventType.MouseDown when e.button == 0 && s.Enabled && s.Hit(position):
                s.HotControl = id;
                e.Use();
                return false;
            // The release is used and HotControl cleared even when the pointer has left the
            // control; in that case the result is false, which lets the user cancel a click.
            case EventType.MouseUp when s.HotControl == id:
                s.HotControl = 0;
                e.Use();
                return s.Hit(position);
            default:
                return false;
        }
    }

    private static void DrawButton(GuiState s, int id, Rect position, string? text, GUIStyle style, bool on)
    {
        bool pressed = s.HotControl == id;
        // A held button keeps its pressed look even with the pointer elsewhere, because pressed
        // depends on HotControl alone and rules out hover.
        bool hover = !pressed && s.Enabled && s.Hit(position);
        var state = (on, pressed, hover) switch
        {
            (true, true, _) => style.onActive,
            (true, _, true) => style.onHover,
            (true, _, _) => style.onNormal,
            (false, true, _) => style.active,
            (false, _, true) => style.hover,
            _ => style.normal,
        };
        s.Fill(position, state.backgroundColor);
        s.Text(position, text ?? "", style, state.textColor);
    }
}
