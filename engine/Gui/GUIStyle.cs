using Engine.UI;

namespace Engine;

/// <summary>The colours of one state (normal, hovered, pressed, on) of a debug-GUI style.</summary>
public sealed class GUIStyleState
{
    public Color textColor = new(0.9f, 0.9f, 0.9f);
    /// <summary>Fill behind the control; transparent draws none.</summary>
    public Color backgroundColor = new(0, 0, 0, 0);

    public GUIStyleState Copy() => new() { textColor = textColor, backgroundColor = backgroundColor };
}

/// <summary>Text content of a debug-GUI control.</summary>
public sealed class GUIContent
{
    public static readonly GUIContent none = new("");
    public string text;
    public GUIContent(string? text = "") { this.text = text ?? ""; }
    public static implicit operator GUIContent(string? text) => new(text);
}

/// <summary>
/// How a debug-GUI control looks: font size (0: the skin's default), rich text, wrapping, alignment, padding and
/// the colours of its states. Copy a skin's style with the copy constructor before changing it.
/// </summary>
public sealed class GUIStyle
{
    public const int DefaultFontSize = 14;

    public string name = "";
    public int fontSize;
    public FontStyle fontStyle;
    public bool richText = true;
    public bool wordWrap;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public RectOffset padding = new(4, 4, 2, 2);
    public GUIStyleState normal = new();
    public GUIStyleState hover = new();
    public GUIStyleState active = new();
    public GUIStyleState onNormal = new();
    public GUIStyleState onHover = new();
    public GUIStyleState onActive = new();
    /// <summary>Fixed height (0: none), used by sliders and scroll bars.</summary>
    public float fixedHeight;
    public float fixedWidth;
    internal bool checkBox;

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name; fontSize = other.fontSize; fontStyle = other.fontStyle; richText = other.richText; wordWrap = other.wordWrap;
        alignment = other.alignment; padding = new RectOffset(other.padding.left, other.padding.right, other.padding.top, other.padding.bottom);
        normal = other.normal.Copy(); hover = other.hover.Copy(); active = other.active.Copy();
        onNormal = other.onNormal.Copy(); onHover = other.onHover.Copy(); onActive = other.onActive.Copy();
        fixedHeight = other.fixedHeight; fixedWidth = other.fixedWidth; checkBox = other.checkBox;
    }

    public static GUIStyle none => new() { name = "none", padding = new RectOffset(0, 0, 0, 0) };

    internal int ResolvedSize => fontSize > 0 ? fontSize : DefaultFontSize;

    /// <summary>Height of one line of text in pixels.</summary>
    public float lineHeight => MathF.Ceiling(ResolvedSize * GuiText.Face.lineHeight);

    /// <summary>The size the content needs on one line per paragraph, padding included.</summary>
    public Vector2 CalcSize(GUIContent content)
    {
        var l = GuiText.Layout(this, content?.text ?? "", float.PositiveInfinity);
        return new Vector2(MathF.Ceiling(l.width) + padding.horizontal, MathF.Ceiling(l.height) + padding.vertical);
    }

    /// <summary>The height the content needs at <paramref name="width"/>, wrapped when <see cref="wordWrap"/>.</summary>
    public float CalcHeight(GUIContent content, float width)
    {
        var l = GuiText.Layout(this, content?.text ?? "", wordWrap ? MathF.Max(1, width - padding.horizontal) : float.PositiveInfinity);
        return MathF.Ceiling(l.height) + padding.vertical;
    }

    public override string ToString() => $"GUIStyle '{name}'";
}

/// <summary>The styles of the debug GUI.</summary>
public sealed class GUISkin
{
    public GUIStyle label = new() { name = "label", wordWrap = true };
    public GUIStyle button = new()
    {
        name = "button", alignment = TextAnchor.MiddleCenter, padding = new RectOffset(6, 6, 3, 3),
        normal = new() { textColor = new Color(0.92f, 0.92f, 0.92f), backgroundColor = new Color(0.24f, 0.25f, 0.28f, 0.92f) },
        hover = new() { textColor = Color.white, backgroundColor = new Color(0.32f, 0.34f, 0.38f, 0.95f) },
        active = new() { textColor = Color.white, backgroundColor = new Color(0.16f, 0.17f, 0.2f, 0.95f) },
        onNormal = new() { textColor = Color.white, backgroundColor = new Color(0.26f, 0.4f, 0.62f, 0.95f) },
        onHover = new() { textColor = Color.white, backgroundColor = new Color(0.32f, 0.47f, 0.7f, 0.95f) },
        onActive = new() { textColor = Color.white, backgroundColor = new Color(0.2f, 0.32f, 0.52f, 0.95f) },
    };
    public GUIStyle toggle = new() { name = "toggle", alignment = TextAnchor.MiddleLeft, padding = new RectOffset(20, 2, 2, 2), checkBox = true };
    public GUIStyle box = new()
    {
        name = "box", alignment = TextAnchor.UpperCenter, padding = new RectOffset(4, 4, 4, 4),
        normal = new() { textColor = new Color(0.92f, 0.92f, 0.92f), backgroundColor = new Color(0.08f, 0.08f, 0.1f, 0.6f) },
    };
    public GUIStyle horizontalSlider = new() { name = "horizontalslider", fixedHeight = 12, normal = new() { backgroundColor = new Color(0.18f, 0.18f, 0.2f, 0.9f) } };
    public GUIStyle horizontalSliderThumb = new() { name = "horizontalsliderthumb", fixedWidth = 12, normal = new() { backgroundColor = new Color(0.78f, 0.8f, 0.84f) }, active = new() { backgroundColor = Color.white } };
    public GUIStyle verticalScrollbar = new() { name = "verticalscrollbar", fixedWidth = 12, normal = new() { backgroundColor = new Color(0.12f, 0.12f, 0.14f, 0.7f) } };
    public GUIStyle verticalScrollbarThumb = new() { name = "verticalscrollbarthumb", fixedWidth = 12, normal = new() { backgroundColor = new Color(0.6f, 0.62f, 0.66f, 0.9f) } };
    public GUIStyle scrollView = new() { name = "scrollview", padding = new RectOffset(0, 0, 0, 0) };

    /// <summary>A style by name, ignoring case ("Button", "label"…); the label style when there is none.</summary>
    public GUIStyle GetStyle(string styleName)
    {
        foreach (var s in new[] { label, button, toggle, box, horizontalSlider, horizontalSliderThumb, verticalScrollbar, verticalScrollbarThumb, scrollView })
            if (string.Equals(s.name, styleName, StringComparison.OrdinalIgnoreCase)) return s;
        Debug.LogWarning($"Unable to find style '{styleName}' in skin; using the label style.");
        return label;
    }
}
