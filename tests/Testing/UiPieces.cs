using Engine;
using Engine.UI;

namespace Testing;

/// <summary>Builds small interfaces on an overlay canvas for tests; positions in window pixels, origin top left.</summary>
public static class UiPieces
{
    public static Canvas Canvas(int sortingOrder = 0, string name = "Canvas")
    {
        if (EventSystem.current is null) new GameObject("EventSystem", typeof(EventSystem));
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var c = go.GetComponent<Canvas>()!;
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rectangle at window pixel (x, y) top-left with size (w, h) under a full-screen parent.</summary>
    public static RectTransform Rect(Transform parent, string name, float x, float y, float w, float h) => UiBuilder.At(name, parent, x, y, w, h);

    public static Button Button(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = Rect(parent, name, x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>The centre of <paramref name="element"/> on an overlay canvas, in window pixels (origin top left), after a layout pass.</summary>
    public static Vector2 WindowPoint(Component element)
    {
        UiSystem.Current?.UpdateLayout();
        var corners = new Vector3[4];
        ((RectTransform)element.transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, Screen.height - centre.Y);
    }
}
