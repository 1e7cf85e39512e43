using Engine;

namespace Kavra;

/// <summary>Small rectangle helpers.</summary>
public static class RectUtils
{
    /// <summary>Moves the pivot to the centre and shifts the rectangle so that it stays where it was.</summary>
    public static void CenterPivot(RectTransform rect)
    {
        var pivot = rect.pivot;
        var shift = MultiplyV2(new Vector2(0.5f) - pivot, rect.sizeDelta, new Vector2(rect.localScale.X, rect.localScale.Y));
        rect.pivot = new Vector2(0.5f);
        rect.anchoredPosition += shift;
    }

    /// <summary>The component-wise product of the vectors, starting from (1, 1).</summary>
    public static Vector2 MultiplyV2(params Vector2[] vectors)
    {
        var r = Vector2.One;
        foreach (var v in vectors) r *= v;
        return r;
    }
}
