/*
 * Works on two levels: the constructors give an instance a base object stretched over a parent,
 * and the static methods create canvases and controls. Controls start from the short AddObject
 * overload, which makes and parents the object; the longer overloads add anchors, position, size
 * and pivot. Creating a canvas also provides an event system, without which its controls would get
 * no input.
 */
using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>
/// Builds user-interface objects in code: canvases, the input event system and simple controls laid out with
/// anchors. What it creates belongs to the scene object tree. Main thread only.
/// </summary>
public partial class CanvasConstructor
{
    public static readonly Color ButtonColor = new(190 / 255f, 200 / 255f, 200 / 255f, 1f);

    /// <summary>
    /// The root that an instance's controls hang under; destroying it removes them too.
    /// </summary>
    public GameObject baseObject;
    public RectTransform baseTran;

    /// <summary>A base object that fills the framework's persistent overlay canvas.</summary>
    public CanvasConstructor(string nameObj) : this(nameObj, ServiceContainer.canvas) { }

    /// <summary>A base object that fills <paramref name="canvasRect"/>.</summary>
    public CanvasConstructor(string nameObj, RectTransform canvasRect)
    {
        baseObject = AddObject(nameObj, canvasRect, out baseTran);
        // Zero extra size with anchors at opposite corners makes the base follow the parent's
        // size.
        baseTran.sizeDelta = Vector2.Zero;
        baseTran.anchorMin = Vector2.Zero;
        baseTran.anchorMax = Vector2.One;
    }

    /// <summary>A root canvas with a raycaster and a screen-size scaler (expand); makes sure an event system exists.</summary>
    public static Canvas CreateCanvas(string nameObj, RenderMode renderMode, out RectTransform rectTransform)
    {
        var go = new GameObject(nameObj, typeof(RectTransform));
        rectTransform = (RectTransform)go.transform;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = renderMode;
        go.AddComponent<GraphicRaycaster>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        CreateEventSystemIfNotExist();
        return canvas;
    }

    public static RectTransform CreateCanvas(string nameObj, RenderMode renderMode, int sortingOrder)
    {
        var canvas = CreateCanvas(nameObj, renderMode, out var rect);
        canvas.sortingOrder = sortingOrder;
        return rect;
    }

    public static RectTransform CreateSimpleCanvas()
    {
        var canvas = CreateCanvas("SimpleCanvas", RenderMode.ScreenSpaceOverlay, out var rect);
        canvas.sortingOrder = -500;
        // Expand uses the smaller of the two scale factors, so at least 700 by 700 units always
        // fit. On a 1400 by 2100 screen the factors are 2 and 3; 2 is used, and the canvas
        // measures 700 by 1050 units.
        if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.referenceResolution = new Vector2(700, 700);
        return rect;
    }

    /// <summary>An "EventSystem" object with a standalone input module, unless an event system is current.</summary>
    public static void CreateEventSystemIfNotExist()
    {
        if (EventSystem.current is not null) return;
        var go = new GameObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        go.AddComponent<StandaloneInputModule>().forceModuleActive = true;
        // Registers the new system only if adding the component has not already made one current;
        // a later call then finds it and returns early.
        if (EventSystem.current is null) EventSystem.current = es;
    }

    public static GameObject AddObject(string name, Transform parent, out RectTransform rectTran)
    {
        // Asking for a RectTransform up front is what makes the cast below valid.
        var go = new GameObject(name, typeof(RectTransform));
        rectTran = (RectTransform)go.transform;
        // Passing false keeps the local values, so the object takes on the parent's scale and
        // position.
        rectTran.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// The anchor holds min x, min y, max x, max y as fractions of the parent. The rect's x and y
    /// are the pivot's offset from the anchors, and its width and height are added to the anchored
    /// span. Anchor (0, 1, 1, 1), rect (0, -100, 0, 30) and pivotY 1 give a full-width strip 30
    /// high, 100 below the parent's top.
    /// </summary>
    public static GameObject AddObject(string name, RectTransform parent, out RectTransform rectTran, Vector4 anchor, Rect rect, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var go = AddObject(name, parent, out rectTran);
        rectTran.pivot = new Vector2(pivotX, pivotY);
        rectTran.anchorMin = new Vector2(anchor.X, anchor.Y);
        rectTran.anchorMax = new Vector2(anchor.Z, anchor.W);
        rectTran.anchoredPosition = new Vector2(rect.x, rect.y);
        rectTran.sizeDelta = new Vector2(rect.width, rect.height);
        return go;
    }

    public static GameObject AddObject(string name, RectTransform parent, Vector4 anchor, Rect rect, float pivotX = 0.5f, float pivotY = 0.5f)
        => AddObject(name, parent, out _, anchor, rect, pivotX, pivotY);

    public static TextLabel AddText(RectTransform parent, Vector4 anchor, Rect rect, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var go = AddObject("Text", parent, out _, anchor, rect, pivotX, pivotY);
        var text = go.AddComponent<TextLabel>();
        // The font size adapts to the box, so the box decides how large the text appears.
        text.resizeTextForBestFit = true;
        text.color = Color.black;
        text.alignment = TextAnchor.MiddleCenter;
        return text;
    }

    /// <summary>
    /// The height is added to the anchored span: with equal y anchors it is the whole height, and
    /// with 0 the box is exactly the span.
    /// </summary>
    public static TextLabel AddText(RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, float height = 0f)
        => AddText(parent, new Vector4(anchorMin.X, anchorMin.Y, anchorMax.X, anchorMax.Y), new Rect(0, 0, 0, height));

    /// <summary>
    /// positionY counts down from the parent's top to the label's top edge, hence the minus sign
    /// and the pivot at 1.
    /// </summary>
    public static TextLabel AddText(string label, RectTransform parent, float height, float positionY)
    {
        var text = AddText(parent, new Vector4(0, 1, 1, 1), new Rect(0, -positionY, 0, height), 0.5f, 1f);
        text.text = label;
        return text;
    }

    /// <summary>
    /// The label stretches with the button, so a caller may resize the button afterwards. onClick
    /// must not be null, since the lambda calls it on each click.
    /// </summary>
    public static Button AddButton(RectTransform parent, string label, Action onClick)
    {
        var go = AddObject("Button", parent, out var rect);
        var image = go.AddComponent<Image>();
        image.color = ButtonColor;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var text = AddText(rect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
        text.text = label;
        button.onClick.AddListener(() => onClick());
        return button;
    }
}
