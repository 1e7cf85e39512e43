using Engine;
using Engine.UI;
using Game.MainMenu;

namespace Content.Levels;

/// <summary>
/// The look of the in-level interface (HUD, win panel, pop-ups): colours, a theme for the builder, and the small
/// pieces every panel is made of (canvases, pills, icon buttons, outlined labels, localized labels, rings).
/// Built per template, so each host draws its own sprites.
/// </summary>
internal sealed class HudStyle
{
    public static readonly Color PanelColor = new(0.07f, 0.08f, 0.11f, 0.78f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Gold = new(1f, 0.78f, 0.18f);
    public static readonly Color Health = new(0.35f, 0.86f, 0.42f);
    public static readonly Color HealthLow = new(0.92f, 0.28f, 0.22f);
    public static readonly Color Nitro = new(0.25f, 0.7f, 1f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Pedal = new(0.12f, 0.13f, 0.17f, 0.62f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.65f);

    public readonly UiBuilder Ui;
    public UiTheme Theme => Ui.Theme;

    private Sprite? ring, pill;

    public HudStyle()
    {
        var theme = new UiTheme { CornerRadius = 14, TextSize = 22, ButtonTextSize = 22 };
        Ui = new UiBuilder(theme);
    }

    /// <summary>A rounded box with a large radius: pills and round buttons.</summary>
    public Sprite Pill => pill ??= UiSprites.RoundedBox(24);

    /// <summary>A white ring (the steering wheel's rim).</summary>
    public Sprite Ring => ring ??= MakeRing(128, 0.78f);

    /// <summary>An overlay canvas scaled from 1280 × 720, taking pointer input, as the object <paramref name="name"/> (no event system is made: the level scene has one).</summary>
    public Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster)) { layer = 5 };
        if (parent is not null) go.transform.SetParent(parent, false);
        var canvas = go.GetComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = Theme.ReferenceResolution;
        scaler.matchWidthOrHeight = Theme.MatchWidthOrHeight;
        return canvas;
    }

    /// <summary>A rounded panel in <paramref name="color"/> that takes no pointer (it only holds what is on it).</summary>
    public Image Box(Transform parent, string name, Color color, Sprite? sprite = null, bool catchPointer = false)
    {
        var img = UiBuilder.Fill(name, parent).gameObject.AddComponent<Image>();
        img.sprite = sprite ?? Theme.Box;
        img.type = Image.Type.Sliced;
        img.color = color;
        img.raycastTarget = catchPointer;
        return img;
    }

    /// <summary>A label with a dark outline, readable over any part of the world.</summary>
    public TextLabel Text(Transform parent, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = true)
    {
        var t = Ui.Label(parent, text, size, align, color ?? Color.white);
        if (bold) t.fontStyle = FontStyle.Bold;
        t.outlineWidth = 1.5f;
        t.outlineColor = new Color(0f, 0f, 0f, 0.75f);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>A label that shows the text of <paramref name="alias"/> in the current language.</summary>
    public TextLabel Localized(Transform parent, AliasNames alias, int size, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Text(parent, alias.ToString(), size, align, color);
        t.gameObject.AddComponent<LanguageGlyphon>().alias = alias;
        return t;
    }

    /// <summary>
    /// A round-cornered control of type <typeparamref name="T"/> (a button or a touch button) in <paramref name="color"/>
    /// with a symbol, and a caption under it when given.
    /// </summary>
    public T Control<T>(Transform parent, string name, Color color, string symbol, int symbolSize, string? caption = null) where T : Component, new()
    {
        var rt = UiBuilder.Fill(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Pill;
        img.type = Image.Type.Sliced;
        img.color = color;
        var control = rt.gameObject.AddComponent<T>();
        if (control is Selectable s) s.targetGraphic = img;
        var icon = Text(rt, symbol, symbolSize);
        icon.name = "Icon";
        if (caption is not null)
        {
            icon.Rect().offsetMin = new Vector2(0, 14);
            var c = Text(rt, caption, 13, TextAnchor.LowerCenter, new Color(1f, 1f, 1f, 0.85f));
            c.name = "Caption";
            c.Rect().offsetMin = new Vector2(0, 6);
        }
        return control;
    }

    /// <summary>A light shown while a touch control is held.</summary>
    public GameObject Light(Transform control)
    {
        var light = Box(control, "Light", new Color(1f, 1f, 1f, 0.22f), Pill);
        light.gameObject.SetActive(false);
        return light.gameObject;
    }

    /// <summary>A horizontal bar: a track and a left-to-right fill of <paramref name="color"/>; returns the fill.</summary>
    public Image Bar(Transform parent, string name, Color color)
    {
        var track = Box(parent, name, Track, Pill);
        var fill = Box(track.transform, "Fill", color, Pill);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 1f;
        return fill;
    }

    /// <summary>The coin counter: a pill at the top left with a gold coin and the balance.</summary>
    public Game.Ui.MoneyDisplayPanel CoinCounter(Transform parent, GameObject? host = null)
    {
        var box = Box(parent, "Coins", PanelColor, Pill).At(20, 20, 190, 50);
        Coin(box.transform, 36, 22).Anchor(UiAnchor.Left, 36, 36, 8);
        var count = Text(box.transform, "0", 26, TextAnchor.MiddleRight);
        count.name = "Count";
        count.Rect().offsetMax = new Vector2(-16, 0);
        var panel = (host ?? box.gameObject).AddComponent<Game.Ui.MoneyDisplayPanel>();
        panel.count = count;
        return panel;
    }

    /// <summary>A gold coin with a dollar sign.</summary>
    public Image Coin(Transform parent, float size, int textSize)
    {
        var coin = Ui.Image(parent, Theme.Disc, Gold);
        coin.name = "Coin";
        Text(coin.transform, "$", textSize, TextAnchor.MiddleCenter, new Color(0.45f, 0.3f, 0.02f)).outlineWidth = 0;
        return coin;
    }

    private static Sprite MakeRing(int size, float inner)
    {
        var tex = new Texture2D(size, size) { name = "Ring" };
        float c = size * 0.5f, rIn = c * inner;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                float a = Mathf.Clamp01(c - d + 0.5f) * Mathf.Clamp01(d - rIn + 0.5f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f));
    }
}
