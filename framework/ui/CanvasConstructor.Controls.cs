/*
 * Builds rows, columns, toggles, scroll views and input fields on top of the class's AddObject and
 * AddText helpers. Apart from the row that takes a height and position, the outer object is left
 * for the caller or a layout group to place. A toggle gets a ChangeToggle, which listens to the
 * control, redraws the flag and passes the change on to its own event.
 */
using Engine;
using Engine.UI;

namespace Kavra;

public partial class CanvasConstructor
{
    public static readonly Color ToggleOnColor = new(150 / 255f, 220 / 255f, 160 / 255f, 1f);
    public static readonly Color ToggleOffColor = new(215 / 255f, 160 / 255f, 160 / 255f, 1f);
    public static readonly Color ScrollViewColor = new(0.8f, 0.8f, 0.8f, 0.3f);

    /// <summary>A horizontal row with spacing 10 and padding 5.</summary>
    public static RectTransform AddHorizontal(RectTransform parent)
    {
        var go = AddObject("Horizontal", parent, out var rect);
        var layout = go.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10;
        layout.padding = new RectOffset(5, 5, 5, 5);
        return rect;
    }

    /// <summary>A full-width row of <paramref name="height"/> whose top edge is <paramref name="positionY"/> below the parent's top.</summary>
    public static RectTransform AddHorizontal(RectTransform parent, float height, float positionY)
    {
        var rect = AddHorizontal(parent);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        // Y grows upwards, so a distance below the top is negated. With the pivot on the top edge,
        // height 70 and positionY 100 cover the strip from 100 to 170 below the parent's top.
        rect.anchoredPosition = new Vector2(0, -positionY);
        rect.sizeDelta = new Vector2(0, height);
        return rect;
    }

    public static RectTransform AddVertical(RectTransform parent)
    {
        var go = AddObject("Vertical", parent, out var rect);
        go.AddComponent<VerticalLayoutGroup>();
        return rect;
    }

    /// <summary>A toggle with a coloured flag; <paramref name="onChange"/> hears changes, not the initial state.</summary>
    public static Toggle AddToggle(RectTransform parent, string label, bool isOn, Action<ChangeToggle, bool>? onChange)
    {
        var go = AddObject("Toggle", parent, out var rect);
        go.AddComponent<Image>().color = ButtonColor;
        var toggle = go.AddComponent<Toggle>();
        var flagObject = AddObject("Flag", rect, out var flagRect);
        // With no size of its own the flag fills exactly the area between its anchors, which
        // OnChange moves.
        flagRect.sizeDelta = Vector2.Zero;
        var flag = flagObject.AddComponent<Image>();
        // Added after the flag, so that the label is drawn over it.
        var text = AddText(rect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
        var state = new ChangeToggle(flag, text, toggle);
        toggle.targetGraphic = flag;
        text.text = label;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.onValueChanged.AddListener(state.OnChange);
        // Called by hand because the value was set without notification; it gives the flag its
        // first place and colour. Attaching onChange before this call would make it hear the
        // initial state.
        state.OnChange(isOn);
        if (onChange is not null) state.OnChangeEvent += onChange;
        return toggle;
    }

    /// <summary>A vertical scroll view ("RectView") that is its own viewport; returns its content.</summary>
    public static RectTransform AddRectView(RectTransform parent, float contentHeight, out RectTransform viewTran)
    {
        var go = AddObject("RectView", parent, out viewTran);
        viewTran.pivot = new Vector2(0.5f, 1f);
        go.AddComponent<Image>().color = ScrollViewColor;
        // The mask takes its shape from the Image added above and clips content that is scrolled
        // out of view.
        go.AddComponent<Mask>();
        var scroll = go.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = viewTran;
        AddObject("Content", viewTran, out var content);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        // Width follows the view through the anchors; only the height is fixed, so a caller whose
        // content grows must raise sizeDelta.y itself.
        content.sizeDelta = new Vector2(0, contentHeight);
        scroll.content = content;
        return content;
    }

    public static InputField AddInputField(RectTransform parent)
    {
        var go = AddObject("InputField", parent, out var rect);
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        var text = AddText(rect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
        // Typed markup is shown as plain characters instead of being applied as formatting.
        text.supportRichText = false;
        field.textComponent = text;
        return field;
    }

    /// <summary>The state of one built toggle: its flag, label and control.</summary>
    public sealed class ChangeToggle
    {
        public readonly Image background;
        public readonly TextLabel label;
        public readonly Toggle toggle;

        /// <summary>
        /// Handlers receive the ChangeToggle itself, which lets them reach the label and control as
        /// well as the new value.
        /// </summary>
        public event Action<ChangeToggle, bool>? OnChangeEvent;

        public ChangeToggle(Image background, TextLabel label, Toggle toggle)
        {
            this.background = background;
            this.label = label;
            this.toggle = toggle;
        }

        /// <summary>On: green flag over the left half; off: red flag over the right half.</summary>
        public void OnChange(bool isOn)
        {
            var rect = (RectTransform)background.transform;
            rect.anchorMin = isOn ? new Vector2(0, 0) : new Vector2(0.5f, 0);
            rect.anchorMax = isOn ? new Vector2(0.5f, 1) : new Vector2(1, 1);
            background.color = isOn ? ToggleOnColor : ToggleOffColor;
            // Raised last, so handlers find the flag already redrawn.
            OnChangeEvent?.Invoke(this, isOn);
        }
    }
}
