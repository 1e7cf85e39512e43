/*
 * Adds shortcuts for transforms: setters that change one coordinate, walks up the parent chain,
 * and a bounds-checked array read. The setters copy the whole vector, change one part and write it
 * back, since a struct returned by a property can't be changed in place. Both walks start at the
 * parent, so the transform itself is not considered.
 */
using Engine;

namespace Tarvo;

public static class TransformExtensions
{
    public static void SetGlobalX(this Transform t, float v) { var p = t.position; p.X = v; t.position = p; }
    public static void SetGlobalY(this Transform t, float v) { var p = t.position; p.Y = v; t.position = p; }
    public static void SetGlobalZ(this Transform t, float v) { var p = t.position; p.Z = v; t.position = p; }
    public static void SetLocalX(this Transform t, float v) { var p = t.localPosition; p.X = v; t.localPosition = p; }
    public static void SetLocalY(this Transform t, float v) { var p = t.localPosition; p.Y = v; t.localPosition = p; }
    public static void SetLocalZ(this Transform t, float v) { var p = t.localPosition; p.Z = v; t.localPosition = p; }
    public static void SetAnchoredX(this RectTransform t, float v) { var p = t.anchoredPosition; p.X = v; t.anchoredPosition = p; }
    public static void SetAnchoredY(this RectTransform t, float v) { var p = t.anchoredPosition; p.Y = v; t.anchoredPosition = p; }
    /// <summary>
    /// Depth goes through localPosition, unlike the X and Y setters, which use anchoredPosition.
    /// </summary>
    public static void SetAnchoredZ(this RectTransform t, float v) { var p = t.localPosition; p.Z = v; t.localPosition = p; }

    /// <summary>True when <paramref name="parent"/> is one of the transform's ancestors.</summary>
    public static bool CheckParent(this Transform t, Transform parent)
    {
        // Compares by reference up to the root; a transform is not its own parent here.
        for (var p = t.parent; p is not null; p = p.parent)
            if (ReferenceEquals(p, parent)) return true;
        return false;
    }

    /// <summary>
    /// Gives null for a missing array or an index outside it, so callers need only one null check.
    /// </summary>
    public static T? GetSafe<T>(this T[]? array, int index) where T : class
        => array is null || index < 0 || index >= array.Length ? null : array[index];

    /// <summary>The T of the highest ancestor (parent up to the root) that has one.</summary>
    public static T? GetTopmostParentComponent<T>(this Transform t) where T : class
    {
        T? found = null;
        // The walk goes on after a match, and each higher match replaces the lower one.
        for (var p = t.parent; p is not null; p = p.parent)
            if (p.GetComponent<T>() is { } c) found = c;
        return found;
    }
}
