using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A gallery of every widget of the toolkit on one screen canvas (reference 1280 × 720): text with rich text and
/// outline, buttons, toggles in a group, a slider, a scroll bar, input fields, a dropdown, a scroll view with a
/// mask, layout groups, filled and sliced images, a raw image and a colour picker. Used by the UI showcase scene
/// and the window test.
/// </summary>
public static class UiGallery
{
    /// <summary>A white rounded box with an 8-pixel border for slicing.</summary>
    public static Sprite RoundedBox()
    {
        const int n = 32, r = 8;
        var tex = new Texture2D(n, n) { name = "RoundedBox" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = MathF.Max(0, MathF.Max(r - x - 0.5f, x + 0.5f - (n - r))), dy = MathF.Max(0, MathF.Max(r - y - 0.5f, y + 0.5f - (n - r)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(r - d + 0.5f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f), 100, 0, new Vector4(r, r, r, r));
    }

    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot ?? new Vector2(0.5f);
        rt.sizeDelta = size; rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>Places a node by its top-left corner, in pixels from the parent's top-left corner.</summary>
    public static RectTransform At(string name, Transform parent, float x, float y, float w, float h)
        => Node(name, parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h), new Vector2(0, 1));

    public static TextLabel Label(Transform parent, string text, int size = 20, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Node("Text", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var t = rt.gameObject.AddComponent<TextLabel>();
        t.text = text; t.fontSize = size; t.alignment = align; t.color = color ?? new Color(0.1f, 0.1f, 0.12f);
        t.raycastTarget = false;
        return t;
    }

    public static Button Button(Transform parent, string name, float x, float y, float w, float h, string label, Sprite box, Color color)
    {
        var rt = At(name, parent, x, y, w, h);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = box; img.type = Image.Type.Sliced; img.color = color;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Label(rt, label, 20, TextAnchor.MiddleCenter, Color.white);
        return b;
    }

    /// <summary>Builds the gallery into the current scene; returns its canvas.</summary>
    public static Canvas Build()
    {
        if (EventSystem.current is null) new GameObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule));
        var canvasGo = new GameObject("UI Gallery", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var canvas = canvasGo.GetComponent<Canvas>()!;
        var scaler = canvasGo.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvas.transform;
        var box = RoundedBox();

        var bg = Node("Background", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        bg.color = new Color(0.16f, 0.18f, 0.24f);

        // Title with rich text and an outline.
        var title = Label(At("Title", root, 20, 10, 1240, 50), "<b>UI</b> toolkit <color=#FFCC33>gallery</color> · <i>every widget</i> <size=18>(headless and windowed)</size>", 32, TextAnchor.MiddleLeft, Color.white);
        title.outlineWidth = 1; title.outlineColor = new Color(0, 0, 0, 0.8f);

        // Left column: buttons in a vertical layout.
        var left = At("Buttons", root, 20, 70, 260, 300);
        var leftImg = left.gameObject.AddComponent<Image>(); leftImg.sprite = box; leftImg.type = Image.Type.Sliced; leftImg.color = new Color(1, 1, 1, 0.1f);
        var vlg = left.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.padding = new RectOffset(10, 10, 10, 10); vlg.spacing = 8;
        var clicks = Label(At("Clicks", root, 20, 380, 260, 30), "Clicks: 0", 18, TextAnchor.MiddleLeft, Color.white);
        int count = 0;
        foreach (var (label, color) in new[] { ("Play", new Color(0.2f, 0.6f, 0.3f)), ("Garage", new Color(0.2f, 0.4f, 0.8f)), ("Settings", new Color(0.5f, 0.5f, 0.55f)), ("Quit", new Color(0.8f, 0.25f, 0.2f)) })
        {
            var b = Button(left, label, 0, 0, 100, 60, label, box, color);
            b.onClick.AddListener(() => clicks.text = $"Clicks: {++count} ({label})");
        }

        // Toggles in a group.
        var toggles = At("Toggles", root, 300, 70, 300, 140);
        var hgroup = toggles.gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            var trt = At($"Toggle {i}", toggles, 0, i * 45, 300, 40);
            var timg = trt.gameObject.AddComponent<Image>(); timg.sprite = box; timg.type = Image.Type.Sliced; timg.color = new Color(0.75f, 0.78f, 0.8f);
            var tg = trt.gameObject.AddComponent<Toggle>();
            var check = At("Checkmark", trt, 6, 6, 28, 28).gameObject.AddComponent<Image>();
            check.color = new Color(0.2f, 0.7f, 0.3f);
            tg.graphic = check; tg.targetGraphic = timg;
            tg.isOn = i == 0; tg.group = hgroup;
            var l = Label(trt, $"Quality {new[] { "low", "medium", "high" }[i]}", 18, TextAnchor.MiddleLeft);
            l.rectTransform.offsetMin = new Vector2(44, 0);
        }

        // Slider with fill and handle.
        var srt = At("Slider", root, 300, 230, 300, 30);
        var sbg = srt.gameObject.AddComponent<Image>(); sbg.sprite = box; sbg.type = Image.Type.Sliced; sbg.color = new Color(0.3f, 0.3f, 0.35f);
        var fillArea = Node("Fill Area", srt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, 0));
        var fill = Node("Fill", fillArea, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fimg = fill.gameObject.AddComponent<Image>(); fimg.sprite = box; fimg.type = Image.Type.Sliced; fimg.color = new Color(0.95f, 0.6f, 0.2f);
        var handleArea = Node("Handle Slide Area", srt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, 0));
        var handle = Node("Handle", handleArea, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(24, 10));
        var himg = handle.gameObject.AddComponent<Image>(); himg.sprite = box; himg.type = Image.Type.Sliced;
        var slider = srt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill; slider.handleRect = handle; slider.targetGraphic = himg;
        slider.minValue = 0; slider.maxValue = 100; slider.wholeNumbers = true; slider.value = 40;
        var sliderText = Label(At("Slider Value", root, 610, 230, 80, 30), "40", 18, TextAnchor.MiddleLeft, Color.white);
        slider.onValueChanged.AddListener(v => sliderText.text = v.ToString("0"));

        // Input fields: standard and PIN.
        InputField Field(string n, float y, InputField.ContentType type, string placeholder)
        {
            var frt = At(n, root, 300, y, 300, 40);
            var fim = frt.gameObject.AddComponent<Image>(); fim.sprite = box; fim.type = Image.Type.Sliced;
            var f = frt.gameObject.AddComponent<InputField>();
            var text = Label(frt, "", 18, TextAnchor.MiddleLeft); text.rectTransform.offsetMin = new Vector2(10, 0); text.supportRichText = false;
            var ph = Label(frt, placeholder, 18, TextAnchor.MiddleLeft, new Color(0.5f, 0.5f, 0.5f)); ph.rectTransform.offsetMin = new Vector2(10, 0); ph.fontStyle = FontStyle.Italic;
            f.textComponent = text; f.placeholder = ph; f.contentType = type; f.targetGraphic = fim;
            return f;
        }
        Field("Name Field", 280, InputField.ContentType.Standard, "Player name…");
        var pin = Field("Pin Field", 330, InputField.ContentType.Pin, "PIN");
        pin.characterLimit = 4;

        // Dropdown.
        var drt = At("Dropdown", root, 300, 380, 300, 40);
        var dimg = drt.gameObject.AddComponent<Image>(); dimg.sprite = box; dimg.type = Image.Type.Sliced;
        var dd = drt.gameObject.AddComponent<Dropdown>();
        var caption = Label(drt, "", 18, TextAnchor.MiddleLeft); caption.rectTransform.offsetMin = new Vector2(10, 0);
        dd.captionText = caption; dd.targetGraphic = dimg;
        dd.AddOptions(new List<string> { "English", "Deutsch", "Español", "Русский" });

        // Scroll view with a mask and a vertical scroll bar.
        var view = At("Scroll View", root, 720, 70, 260, 300);
        var vimg = view.gameObject.AddComponent<Image>(); vimg.color = new Color(0.8f, 0.8f, 0.8f, 0.3f);
        view.gameObject.AddComponent<Mask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Node("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(-20, 0), new Vector2(0.5f, 1));
        var cl = content.gameObject.AddComponent<VerticalLayoutGroup>(); cl.spacing = 4; cl.padding = new RectOffset(6, 6, 6, 6);
        cl.childForceExpandHeight = false;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>(); fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 14; i++)
        {
            var item = At($"Row {i}", content, 0, 0, 100, 34);
            var le = item.gameObject.AddComponent<LayoutElement>(); le.preferredHeight = 34;
            var iimg = item.gameObject.AddComponent<Image>(); iimg.color = i % 2 == 0 ? new Color(1, 1, 1, 0.85f) : new Color(0.9f, 0.93f, 1f, 0.85f);
            Label(item, $"Leaderboard row {i + 1}", 16, TextAnchor.MiddleLeft).rectTransform.offsetMin = new Vector2(8, 0);
        }
        var bar = Node("Scrollbar Vertical", view, new Vector2(1, 0), new Vector2(1, 1), Vector2.Zero, new Vector2(16, 0), new Vector2(1, 0.5f));
        bar.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.25f);
        var barHandle = Node("Handle", bar, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        barHandle.gameObject.AddComponent<Image>().color = new Color(0.85f, 0.85f, 0.9f);
        var sb = bar.gameObject.AddComponent<Scrollbar>(); sb.handleRect = barHandle; sb.direction = Scrollbar.Direction.BottomToTop;
        scroll.content = content; scroll.viewport = view; scroll.horizontal = false; scroll.verticalScrollbar = sb;

        // Grid of filled images: horizontal, vertical and radial fills.
        var grid = At("Fills", root, 1000, 70, 260, 260);
        var gl = grid.gameObject.AddComponent<GridLayoutGroup>(); gl.cellSize = new Vector2(120, 120); gl.spacing = new Vector2(10, 10);
        var methods = new[] { Image.FillMethod.Horizontal, Image.FillMethod.Vertical, Image.FillMethod.Radial90, Image.FillMethod.Radial360 };
        for (int i = 0; i < 4; i++)
        {
            var c = At($"Fill {methods[i]}", grid, 0, 0, 10, 10);
            var under = c.gameObject.AddComponent<Image>(); under.color = new Color(1, 1, 1, 0.15f);
            var f = Node("Fill", c, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
            f.type = Image.Type.Filled; f.fillMethod = methods[i]; f.fillAmount = 0.3f + 0.2f * i; f.color = Color.HSVToRGB(i / 4f, 0.7f, 0.95f);
        }

        // Horizontal row: raw image with a generated checker texture and a colour picker.
        var row = At("Bottom Row", root, 20, 440, 960, 260);
        var hl = row.gameObject.AddComponent<HorizontalLayoutGroup>(); hl.spacing = 20; hl.padding = new RectOffset(0, 0, 0, 0);
        var checker = new Texture2D(8, 8) { name = "Checker" };
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.3f, 0.5f, 0.9f));
        checker.Apply();
        var raw = At("Raw Image", row, 0, 0, 10, 10).gameObject.AddComponent<RawImage>(); raw.texture = checker;
        var picker = At("Colour Picker", row, 0, 0, 10, 10).gameObject.AddComponent<ColorPicker>();
        var swatchRt = At("Swatch", row, 0, 0, 10, 10);
        var swatch = swatchRt.gameObject.AddComponent<Image>(); swatch.sprite = box; swatch.type = Image.Type.Sliced;
        picker.pickedColor = new Color(0.9f, 0.3f, 0.2f);
        swatch.color = picker.pickedColor;
        picker.onColorChanged.AddListener(c => swatch.color = c);
        Label(swatchRt, "Paint", 22, TextAnchor.MiddleCenter, Color.white).outlineWidth = 1;

        // A panel that fades in with the animator stand-in.
        var toast = At("Toast", root, 1000, 600, 260, 80);
        var timgT = toast.gameObject.AddComponent<Image>(); timgT.sprite = box; timgT.type = Image.Type.Sliced; timgT.color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        toast.gameObject.AddComponent<CanvasGroup>();
        Label(toast, "Saved ✓", 22, TextAnchor.MiddleCenter, Color.white);
        var anim = toast.gameObject.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.runtimeAnimatorController = AnimatorController.ShowHide(0.3f, "Show");
        return canvas;
    }
}
