namespace Engine.UI;

/// <summary>
/// Places an element in its parent in canvas units, and returns it, so calls chain onto the builder:
/// <c>ui.Button(root, "Play").At(40, 40, 240, 60)</c>. Inside a layout group the group places the element; use
/// <see cref="Size{T}"/> there to ask for a size instead.
/// </summary>
public static class UiPlacement
{
    public static RectTransform Rect(this Component c) => c.transform as RectTransform
        ?? throw new InvalidOperationException($"'{c.name}' has no rectangle transform; it is not an interface element.");

    /// <summary>Top-left corner <paramref name="x"/>, <paramref name="y"/> below the parent's top-left corner, size <paramref name="w"/> × <paramref name="h"/>.</summary>
    public static T At<T>(this T c, float x, float y, float w, float h) where T : Component
    {
        var rt = c.Rect();
        rt.anchorMin = new Vector2(0, 1); rt.anchorMax = new Vector2(0, 1); rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h); rt.anchoredPosition = new Vector2(x, -y);
        return c;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public static T Fill<T>(this T c, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Component
    {
        var rt = c.Rect();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.pivot = new Vector2(0.5f);
        rt.offsetMin = new Vector2(left, bottom); rt.offsetMax = new Vector2(-right, -top);
        return c;
    }

    /// <summary>
    /// Pins to a corner, an edge's middle or the centre of the parent, <paramref name="w"/> × <paramref name="h"/>
    /// in size, moved <paramref name="x"/>, <paramref name="y"/> inward from that point (towards the middle; at the
    /// centre, right and down).
    /// </summary>
    public static T Anchor<T>(this T c, UiAnchor anchor, float w, float h, float x = 0, float y = 0) where T : Component
    {
        int col = (int)anchor % 3, row = (int)anchor / 3;
        var a = new Vector2(col * 0.5f, 1f - row * 0.5f);
        var rt = c.Rect();
        rt.anchorMin = a; rt.anchorMax = a; rt.pivot = a;
        rt.sizeDelta = new Vector2(w, h);
        float dx = col == 2 ? -x : x, dy = row == 2 ? y : -y;
        rt.anchoredPosition = new Vector2(dx, dy);
        return c;
    }

    /// <summary>A band along the top or bottom edge (full width, <paramref name="h"/> tall), inset by the margins.</summary>
    public static T Band<T>(this T c, bool top, float h, float margin = 0, float offset = 0) where T : Component
    {
        var rt = c.Rect();
        float ay = top ? 1 : 0;
        rt.anchorMin = new Vector2(0, ay); rt.anchorMax = new Vector2(1, ay); rt.pivot = new Vector2(0.5f, ay);
        rt.sizeDelta = new Vector2(-2 * margin, h);
        rt.anchoredPosition = new Vector2(0, top ? -offset : offset);
        return c;
    }

    /// <summary>
    /// The size the element asks of a layout group (a negative or null value leaves that axis to its content);
    /// outside a layout the size is set directly.
    /// </summary>
    public static T Size<T>(this T c, float? width = null, float? height = null) where T : Component
    {
        var rt = c.Rect();
        var le = rt.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        if (width is { } w) le.preferredWidth = w;
        if (height is { } h) le.preferredHeight = h;
        var sd = rt.sizeDelta;
        if (width is { } w2 && w2 >= 0 && rt.anchorMin.X == rt.anchorMax.X) sd.X = w2;
        if (height is { } h2 && h2 >= 0 && rt.anchorMin.Y == rt.anchorMax.Y) sd.Y = h2;
        rt.sizeDelta = sd;
        return c;
    }

    /// <summary>Lets the element take a share of a layout group's spare room (1 = one share) along either axis.</summary>
    public static T Flexible<T>(this T c, float width = 1, float height = 0) where T : Component
    {
        var rt = c.Rect();
        var le = rt.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        le.flexibleWidth = width; le.flexibleHeight = height;
        return c;
    }

    /// <summary>Takes the element out of its parent's layout group (it keeps its own placement).</summary>
    public static T IgnoreLayout<T>(this T c) where T : Component
    {
        var rt = c.Rect();
        (rt.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>()).ignoreLayout = true;
        return c;
    }
}
