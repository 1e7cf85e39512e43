namespace Engine.UI;

/// <summary>
/// Builds code-made screens out of the toolkit's widgets in one short call each: a screen canvas, panels, labels,
/// buttons, toggles, sliders, input fields, dropdowns, scroll rows, images and layout columns, rows and grids, all
/// in the colours and sizes of its <see cref="UiTheme"/>. Every widget is created under the given parent filling
/// it; place it with <see cref="UiPlacement"/> (<c>.At</c>, <c>.Anchor</c>, <c>.Fill</c>), or put it in a column or
/// row, which places it and gives it the height the theme asks for. What it builds belongs to the current scene.
/// Main thread only.
/// </summary>
public sealed class UiBuilder
{
    public UiBuilder(UiTheme? theme = null) { Theme = theme ?? new UiTheme(); }

    public UiTheme Theme { get; }

    // ---- Plain rectangles ---------------------------------------------------------------------------------------

    /// <summary>A rectangle under <paramref name="parent"/> with the given anchors, position, size and pivot.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.layer = parent.gameObject.layer;
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot ?? new Vector2(0.5f);
        rt.sizeDelta = size; rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle placed by its top-left corner, in canvas units from the parent's top-left corner.</summary>
    public static RectTransform At(string name, Transform parent, float x, float y, float w, float h)
        => Node(name, parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h), new Vector2(0, 1));

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent) => Node(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>Makes the scene's event system (with the standalone input module) unless one is current.</summary>
    public static EventSystem EnsureEventSystem()
    {
        if (EventSystem.current is { } es) return es;
        var go = new GameObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule));
        return EventSystem.current ?? go.GetComponent<EventSystem>()!;
    }

    // ---- Screens and panels -------------------------------------------------------------------------------------

    /// <summary>
    /// A screen: an overlay canvas drawn in <paramref name="sortingOrder"/>, scaled from the theme's reference
    /// resolution, that takes pointer input; the scene's event system is made if it has none.
    /// </summary>
    public Canvas Screen(string name, int sortingOrder = 0)
    {
        EnsureEventSystem();
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        go.layer = 5; // "UI"
        var canvas = go.GetComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = Theme.ReferenceResolution;
        scaler.matchWidthOrHeight = Theme.MatchWidthOrHeight;
        return canvas;
    }

    /// <summary>A rounded panel in the theme's panel colour (or <paramref name="color"/>); it catches the pointer, so clicks do not fall through it.</summary>
    public Image Panel(Transform parent, string name = "Panel", Color? color = null)
    {
        var img = Fill(name, parent).gameObject.AddComponent<UI.Image>();
        img.sprite = Theme.Box; img.type = UI.Image.Type.Sliced;
        img.color = color ?? Theme.Panel;
        return img;
    }

    /// <summary>A flat full-screen shade behind a dialog; it swallows clicks meant for what lies under it.</summary>
    public Image Backdrop(Transform parent, string name = "Backdrop", Color? color = null)
    {
        var img = Fill(name, parent).gameObject.AddComponent<UI.Image>();
        img.color = color ?? Theme.Backdrop;
        return img;
    }

    // ---- Text ---------------------------------------------------------------------------------------------------

    /// <summary>A line of text (rich text on) in the theme's text colour and size; it never catches the pointer.</summary>
    public TextLabel Label(Transform parent, string text, int? size = null, TextAnchor align = TextAnchor.MiddleLeft, Color? color = null)
    {
        var t = Fill("Label", parent).gameObject.AddComponent<TextLabel>();
        t.text = text; t.fontSize = size ?? Theme.TextSize; t.alignment = align; t.color = color ?? Theme.Text;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A bold heading in the theme's title size.</summary>
    public TextLabel Title(Transform parent, string text, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Label(parent, text, Theme.TitleSize, align);
        t.name = "Title";
        t.fontStyle = FontStyle.Bold;
        return t;
    }

    // ---- Controls -----------------------------------------------------------------------------------------------

    /// <summary>A rounded button in the colour of <paramref name="tone"/> with a centred label; <paramref name="onClick"/> hears its clicks.</summary>
    public UI.Button Button(Transform parent, string text, Action? onClick = null, UiTone tone = UiTone.Primary)
    {
        var rt = Fill(text.Length > 0 ? text : "Button", parent);
        var img = rt.gameObject.AddComponent<UI.Image>();
        img.sprite = Theme.Box; img.type = UI.Image.Type.Sliced; img.color = Theme.ToneColor(tone);
        var b = rt.gameObject.AddComponent<UI.Button>();
        b.targetGraphic = img;
        Label(rt, text, Theme.ButtonTextSize, TextAnchor.MiddleCenter, Theme.TextOnButton);
        if (onClick is not null) b.onClick.AddListener(onClick);
        AskHeight(rt, Theme.ButtonHeight);
        return b;
    }

    /// <summary>
    /// A check box with a label to its right. <paramref name="onChanged"/> hears changes, not the starting state;
    /// toggles given one <paramref name="group"/> are exclusive.
    /// </summary>
    public UI.Toggle Toggle(Transform parent, string text, bool isOn = false, Action<bool>? onChanged = null, ToggleGroup? group = null)
    {
        var rt = Fill(text.Length > 0 ? text : "Toggle", parent);
        float box = Theme.ToggleHeight - 8;
        // The whole row takes the click; an invisible graphic gives it a hit area.
        var hit = rt.gameObject.AddComponent<UI.Image>();
        hit.color = new Color(1, 1, 1, 0);
        var frame = Node("Box", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(box, box), new Vector2(0, 0.5f));
        var frameImg = frame.gameObject.AddComponent<UI.Image>();
        frameImg.sprite = Theme.Box; frameImg.type = UI.Image.Type.Sliced; frameImg.color = Theme.Track;
        frameImg.raycastTarget = false;
        var check = Fill("Checkmark", frame).gameObject.AddComponent<UI.Image>();
        check.Rect().offsetMin = new Vector2(5, 5); check.Rect().offsetMax = new Vector2(-5, -5);
        check.sprite = Theme.Box; check.type = UI.Image.Type.Sliced; check.color = Theme.Primary;
        check.raycastTarget = false;
        var t = rt.gameObject.AddComponent<UI.Toggle>();
        t.targetGraphic = frameImg; t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        if (group is not null) t.group = group;
        var label = Label(rt, text);
        label.Rect().offsetMin = new Vector2(box + 16, 0);
        if (onChanged is not null) t.onValueChanged.AddListener(v => onChanged(v));
        AskHeight(rt, Theme.ToggleHeight);
        return t;
    }

    /// <summary>A horizontal slider from <paramref name="min"/> to <paramref name="max"/> with a fill and a round handle; <paramref name="onChanged"/> hears changes.</summary>
    public UI.Slider Slider(Transform parent, float min, float max, float value, Action<float>? onChanged = null, bool wholeNumbers = false)
    {
        if (!(max > min)) throw new ArgumentException($"The slider's maximum ({max}) must be above its minimum ({min}).", nameof(max));
        var rt = Fill("Slider", parent);
        float h = Theme.SliderHeight, track = MathF.Max(6, h * 0.3f);
        var hit = rt.gameObject.AddComponent<UI.Image>();
        hit.color = new Color(1, 1, 1, 0);
        var trackRt = Node("Track", rt, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-h, track));
        var trackImg = trackRt.gameObject.AddComponent<UI.Image>();
        trackImg.sprite = Theme.Box; trackImg.type = UI.Image.Type.Sliced; trackImg.color = Theme.Track; trackImg.raycastTarget = false;
        var fillArea = Node("Fill Area", rt, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-h, track));
        var fill = Fill("Fill", fillArea);
        var fillImg = fill.gameObject.AddComponent<UI.Image>();
        fillImg.sprite = Theme.Box; fillImg.type = UI.Image.Type.Sliced; fillImg.color = Theme.Primary; fillImg.raycastTarget = false;
        var handleArea = Node("Handle Slide Area", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-h, 0));
        var handle = Node("Handle", handleArea, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(h, 0));
        handle.anchorMin = new Vector2(0, 0); handle.anchorMax = new Vector2(0, 1); handle.sizeDelta = new Vector2(h, 0);
        var handleImg = handle.gameObject.AddComponent<UI.Image>();
        handleImg.sprite = Theme.Disc; handleImg.color = Theme.Handle; handleImg.preserveAspect = true;
        var s = rt.gameObject.AddComponent<UI.Slider>();
        s.fillRect = fill; s.handleRect = handle; s.targetGraphic = handleImg;
        s.minValue = min; s.maxValue = max; s.wholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        if (onChanged is not null) s.onValueChanged.AddListener(v => onChanged(v));
        AskHeight(rt, h);
        return s;
    }

    /// <summary>A one-line text field with a greyed <paramref name="placeholder"/> shown while it is empty.</summary>
    public UI.InputField InputField(Transform parent, string placeholder = "", InputField.ContentType type = UI.InputField.ContentType.Standard, Action<string>? onEndEdit = null)
    {
        var rt = Fill("Input Field", parent);
        var img = rt.gameObject.AddComponent<UI.Image>();
        img.sprite = Theme.Box; img.type = UI.Image.Type.Sliced; img.color = Theme.Field;
        var f = rt.gameObject.AddComponent<UI.InputField>();
        var text = Label(rt, "", Theme.TextSize, TextAnchor.MiddleLeft, Theme.FieldText);
        text.name = "Text"; text.supportRichText = false;
        text.Rect().offsetMin = new Vector2(12, 0); text.Rect().offsetMax = new Vector2(-12, 0);
        var ph = Label(rt, placeholder, Theme.TextSize, TextAnchor.MiddleLeft, Theme.Placeholder);
        ph.name = "Placeholder"; ph.fontStyle = FontStyle.Italic;
        ph.Rect().offsetMin = new Vector2(12, 0); ph.Rect().offsetMax = new Vector2(-12, 0);
        f.textComponent = text; f.placeholder = ph; f.contentType = type; f.targetGraphic = img;
        if (onEndEdit is not null) f.onEndEdit.AddListener(v => onEndEdit(v));
        AskHeight(rt, Theme.FieldHeight);
        return f;
    }

    /// <summary>A dropdown of <paramref name="options"/> showing option <paramref name="value"/>; <paramref name="onChanged"/> hears picks.</summary>
    public UI.Dropdown Dropdown(Transform parent, IEnumerable<string> options, int value = 0, Action<int>? onChanged = null)
    {
        var rt = Fill("Dropdown", parent);
        var img = rt.gameObject.AddComponent<UI.Image>();
        img.sprite = Theme.Box; img.type = UI.Image.Type.Sliced; img.color = Theme.Field;
        var dd = rt.gameObject.AddComponent<UI.Dropdown>();
        var caption = Label(rt, "", Theme.TextSize, TextAnchor.MiddleLeft, Theme.FieldText);
        caption.name = "Caption";
        caption.Rect().offsetMin = new Vector2(12, 0); caption.Rect().offsetMax = new Vector2(-36, 0);
        var arrow = Label(rt, "▼", Theme.SmallSize, TextAnchor.MiddleRight, Theme.FieldText);
        arrow.name = "Arrow"; arrow.Rect().offsetMax = new Vector2(-12, 0);
        dd.captionText = caption; dd.targetGraphic = img;
        dd.AddOptions(options.ToList());
        dd.SetValueWithoutNotify(value);
        if (onChanged is not null) dd.onValueChanged.AddListener(v => onChanged(v));
        AskHeight(rt, Theme.FieldHeight);
        return dd;
    }

    /// <summary>A sprite, tinted <paramref name="color"/>; sliced when the sprite has a border.</summary>
    public UI.Image Image(Transform parent, Sprite? sprite, Color? color = null, bool preserveAspect = true)
    {
        var img = Fill(sprite?.name is { Length: > 0 } n ? n : "Image", parent).gameObject.AddComponent<UI.Image>();
        img.sprite = sprite; img.color = color ?? Color.white; img.raycastTarget = false;
        if (sprite is not null && sprite.border != Vector4.Zero) img.type = UI.Image.Type.Sliced;
        else img.preserveAspect = preserveAspect;
        return img;
    }

    /// <summary>A whole texture (a picture made by code, a car preview) drawn over the rectangle.</summary>
    public RawImage Picture(Transform parent, Texture2D texture)
    {
        var raw = Fill(texture.name is { Length: > 0 } n ? n : "Picture", parent).gameObject.AddComponent<RawImage>();
        raw.texture = texture; raw.raycastTarget = false;
        return raw;
    }

    // ---- Layout -------------------------------------------------------------------------------------------------

    /// <summary>
    /// A column that stacks its children top to bottom at the height each asks (<see cref="UiPlacement.Size{T}"/>,
    /// or the theme's for widgets) and stretches them to its width.
    /// </summary>
    public RectTransform Column(Transform parent, float? spacing = null, int? padding = null, TextAnchor align = TextAnchor.UpperCenter)
    {
        var rt = Fill("Column", parent);
        var g = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        Group(g, spacing, padding, align);
        g.childForceExpandHeight = false;
        return rt;
    }

    /// <summary>A row that places its children left to right at the width each asks, stretched to its height.</summary>
    public RectTransform Row(Transform parent, float? spacing = null, int? padding = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var rt = Fill("Row", parent);
        var g = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        Group(g, spacing, padding, align);
        g.childForceExpandWidth = false;
        return rt;
    }

    /// <summary>A grid of <paramref name="cell"/>-sized cells, row by row; a fixed column count when given.</summary>
    public RectTransform Grid(Transform parent, Vector2 cell, float? spacing = null, int? columns = null, int? padding = null)
    {
        var rt = Fill("Grid", parent);
        var g = rt.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = cell;
        float sp = spacing ?? Theme.Spacing;
        g.spacing = new Vector2(sp, sp);
        int p = padding ?? 0;
        g.padding = new RectOffset(p, p, p, p);
        if (columns is { } c) { g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = c; }
        return rt;
    }

    /// <summary>An empty gap of <paramref name="size"/> units in a column or row (or a share of the spare room when <paramref name="size"/> is 0).</summary>
    public RectTransform Space(Transform parent, float size = 0)
    {
        var rt = Fill("Space", parent);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        if (size > 0) { le.preferredWidth = size; le.preferredHeight = size; }
        else { le.flexibleWidth = 1; le.flexibleHeight = 1; }
        return rt;
    }

    /// <summary>
    /// A vertical list that scrolls by dragging, the wheel and its scroll bar: rows of the theme's row height (or
    /// <paramref name="rowHeight"/>) in alternating shades, added with <see cref="UiScrollRows.AddRow"/>.
    /// </summary>
    public UiScrollRows ScrollRows(Transform parent, string name = "Scroll Rows", float? rowHeight = null)
    {
        var view = Fill(name, parent);
        var viewImg = view.gameObject.AddComponent<UI.Image>();
        viewImg.color = new Color(0, 0, 0, 0.2f);
        view.gameObject.AddComponent<Mask>().showMaskGraphic = true;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        const float barWidth = 12;
        var content = Node("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(-barWidth - 4, 0), new Vector2(0.5f, 1));
        content.anchoredPosition = new Vector2(-(barWidth + 4) * 0.5f, 0);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 2; list.padding = new RectOffset(0, 0, 0, 0);
        list.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var bar = Node("Scrollbar", view, new Vector2(1, 0), new Vector2(1, 1), Vector2.Zero, new Vector2(barWidth, 0), new Vector2(1, 0.5f));
        var barImg = bar.gameObject.AddComponent<UI.Image>();
        barImg.sprite = Theme.Box; barImg.type = UI.Image.Type.Sliced; barImg.color = Theme.Track;
        var handle = Fill("Handle", bar);
        var handleImg = handle.gameObject.AddComponent<UI.Image>();
        handleImg.sprite = Theme.Box; handleImg.type = UI.Image.Type.Sliced; handleImg.color = Theme.MutedText;
        var sb = bar.gameObject.AddComponent<Scrollbar>();
        sb.handleRect = handle; sb.direction = Scrollbar.Direction.BottomToTop; sb.targetGraphic = handleImg;
        scroll.content = content; scroll.viewport = view; scroll.horizontal = false; scroll.verticalScrollbar = sb;
        scroll.scrollSensitivity = rowHeight ?? Theme.RowHeight;
        return new UiScrollRows(this, scroll, content, sb, rowHeight ?? Theme.RowHeight);
    }

    private void Group(HorizontalOrVerticalLayoutGroup g, float? spacing, int? padding, TextAnchor align)
    {
        g.spacing = spacing ?? Theme.Spacing;
        int p = padding ?? 0;
        g.padding = new RectOffset(p, p, p, p);
        g.childAlignment = align;
        g.childControlWidth = true; g.childControlHeight = true;
        g.childForceExpandWidth = true; g.childForceExpandHeight = true;
    }

    private static void AskHeight(RectTransform rt, float height)
    {
        var le = rt.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        le.minHeight = height;
    }
}
