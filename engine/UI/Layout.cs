/*
 * Computes and applies sizes and positions for rows, columns, grids and content-fitted rectangles.
 * UiLayout.Rebuild drives it: fitters ask LayoutUtility how large their content wants to be, then
 * each LayoutGroup places its children through Place. Sizes flow upwards, since a group's totals
 * are built from its children, while positions flow downwards, since a group needs its own final
 * rectangle before it can divide it. Axis 0 is horizontal and axis 1 vertical throughout, and
 * vertical positions are measured downwards from the top edge until Place converts them.
 */
namespace Engine.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}

/// <summary>Overrides the sizes a layout group gives this object, or takes it out of the layout.</summary>
[RequireComponent(typeof(RectTransform))]
public class LayoutElement : Component
{
    public bool ignoreLayout;
    /// <summary>
    /// A negative value means not set, so LayoutUtility falls through to other sources; 0 is a real
    /// size and does override.
    /// </summary>
    public float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    public int layoutPriority = 1;
}

/// <summary>Resizes its rectangle to the preferred (or minimum) size of its content.</summary>
[RequireComponent(typeof(RectTransform))]
public class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Fit()
    {
        var rt = (RectTransform)transform;
        for (int a = 0; a < 2; a++)
        {
            // Each axis is fitted by itself, width first; an unconstrained axis keeps its size.
            var mode = a == 0 ? horizontalFit : verticalFit;
            if (mode == FitMode.Unconstrained) continue;
            float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, a) : LayoutUtility.GetPreferredSize(rt, a);
            rt.SetSizeWithCurrentAnchors((RectTransform.Axis)a, size);
        }
    }
}

/// <summary>Sizes that layout groups read from an element.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The first source that answers wins: a LayoutElement value of 0 or more, then an enabled
    /// LayoutGroup's total, then 0. Nested groups make this recurse down the tree.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = axis == 0 ? le?.minWidth ?? -1 : le?.minHeight ?? -1;
        if (v >= 0) return v;
        if (rt.GetComponent<LayoutGroup>() is { enabled: true } g) return g.GetTotalMin(axis);
        return 0;
    }

    /// <summary>
    /// Looks at the LayoutElement, then a layout group, a text label and finally a simple or filled
    /// image's sprite. No result drops below the minimum: a preferred width of 30 with a minimum of
    /// 50 gives 50.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = axis == 0 ? le?.preferredWidth ?? -1 : le?.preferredHeight ?? -1;
        float min = GetMinSize(rt, axis);
        if (v >= 0) return MathF.Max(v, min);
        if (rt.GetComponent<LayoutGroup>() is { enabled: true } g) return MathF.Max(g.GetTotalPreferred(axis), min);
        if (rt.GetComponent<TextLabel>() is { enabled: true } t) return MathF.Max(axis == 0 ? t.preferredWidth : t.preferredHeight, min);
        if (rt.GetComponent<Image>() is { enabled: true, activeSprite: { } s } img && img.type is Image.Type.Simple or Image.Type.Filled) return MathF.Max(s.rect.size[axis], min);
        return min;
    }

    /// <summary>
    /// Unlike the other two sizes, this comes from the LayoutElement alone; nested groups do not
    /// pass their children's flexibility up.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = axis == 0 ? le?.flexibleWidth ?? -1 : le?.flexibleHeight ?? -1;
        return v >= 0 ? v : 0;
    }

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>
    /// A disabled LayoutElement counts as absent, so its sizes have no effect.
    /// </summary>
    private static LayoutElement? Element(RectTransform rt) => rt.GetComponent<LayoutElement>() is { enabled: true } le ? le : null;

    /// <summary>
    /// Ignored children take no space and are not placed. A disabled LayoutElement cannot exclude
    /// its object.
    /// </summary>
    internal static bool Ignored(RectTransform rt) => !rt.gameObject.activeInHierarchy || rt.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true };
}

/// <summary>Rebuilds layouts on demand.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => UiLayout.Rebuild(layoutRoot);
    /// <summary>
    /// Rebuilds nothing itself: it marks the current UI system dirty, whichever rectangle is
    /// passed, and does nothing when there is none. Code that needs the new sizes at once should
    /// call ForceRebuildLayoutImmediate.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => UiSystem.Current?.MarkDirty();
}

/// <summary>Places the active children of its rectangle.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Component
{
    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>
    /// Builds a new list on each call, in hierarchy order, so callers may reorder it without
    /// touching the hierarchy.
    /// </summary>
    protected List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i) is RectTransform c && !LayoutUtility.Ignored(c)) list.Add(c);
        return list;
    }

    internal abstract float GetTotalMin(int axis);
    internal abstract float GetTotalPreferred(int axis);
    internal abstract void Arrange();

    /// <summary>Alignment fraction along an axis (0 left/bottom… in layout terms: 0 start, 1 end).</summary>
    protected float AlignmentOnAxis(int axis)
    {
        // Relies on TextAnchor values running in rows of three: value 5 gives column 2 and row 1,
        // hence 1 horizontally and 0.5 vertically.
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        return axis == 0 ? col * 0.5f : row * 0.5f; // vertical: 0 top, 1 bottom
    }

    /// <summary>Places a child with its top-left corner at (x, y) below the parent's top-left, in canvas units.</summary>
    protected static void Place(RectTransform child, int axis, float pos, float size)
    {
        if (axis == 0)
        {
            // Both anchors go to the parent's left edge, so sizeDelta is the width itself and not
            // a difference from the parent's. The pivot offset turns an edge into an anchored
            // position: pos 10, size 100 and pivot 0.5 give 60. Only X components change, so the
            // vertical placement survives.
            var amin = child.anchorMin; var amax = child.anchorMax;
            amin.X = 0; amax.X = 0; child.anchorMin = amin; child.anchorMax = amax;
            var sd = child.sizeDelta; sd.X = size; child.sizeDelta = sd;
            var ap = child.anchoredPosition; ap.X = pos + size * child.pivot.X; child.anchoredPosition = ap;
        }
        else
        {
            // The vertical counterpart anchors to the top edge, where Y grows upwards, so
            // distances down are negated: pos 10, size 100 and pivot 0.5 give -60.
            var amin = child.anchorMin; var amax = child.anchorMax;
            amin.Y = 1; amax.Y = 1; child.anchorMin = amin; child.anchorMax = amax;
            var sd = child.sizeDelta; sd.Y = size; child.sizeDelta = sd;
            var ap = child.anchoredPosition; ap.Y = -pos - size * (1 - child.pivot.Y); child.anchoredPosition = ap;
        }
    }

    protected static float CurrentSize(RectTransform child, int axis) => child.rect.size[axis];
}

/// <summary>
/// Shares one algorithm between rows and columns: MainAxis, set by the subclass, is the axis along
/// which children follow one another, and on the other axis each child is sized alone. Sizes feeds
/// both the totals reported to parents and fitters and the placement in Arrange, so the two agree
/// on what a child needs.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;
    public bool childControlWidth = true, childControlHeight = true;
    public bool childScaleWidth, childScaleHeight;
    public bool reverseArrangement;

    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    private float Pad(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    private (float min, float pref, float flex) Sizes(RectTransform c, int axis)
    {
        // An uncontrolled child keeps its current size, which serves as both minimum and
        // preferred; force expand can still give it a larger slot, though not a larger size.
        if (!Control(axis)) { float s = CurrentSize(c, axis); return (s, s, Expand(axis) ? 1 : 0); }
        float min = LayoutUtility.GetMinSize(c, axis);
        float pref = MathF.Max(min, LayoutUtility.GetPreferredSize(c, axis));
        float flex = LayoutUtility.GetFlexibleSize(c, axis);
        // Force expand gives every child a share of at least 1, while a larger flexible size keeps
        // its greater weight.
        if (Expand(axis)) flex = MathF.Max(flex, 1);
        return (min, pref, flex);
    }

    internal override float GetTotalMin(int axis) => Total(axis, true);
    internal override float GetTotalPreferred(int axis) => Total(axis, false);

    private float Total(int axis, bool min)
    {
        var kids = Children();
        float total = 0;
        foreach (var c in kids)
        {
            var (mn, pf, _) = Sizes(c, axis);
            float v = min ? mn : pf;
            // Children add up along the main axis but overlap in extent across it, where the
            // largest one decides. Widths 50 and 80 with spacing 10 need 140 in a row and 80 in a
            // column, before padding.
            total = axis == MainAxis ? total + v : MathF.Max(total, v);
        }
        if (axis == MainAxis && kids.Count > 1) total += spacing * (kids.Count - 1);
        return total + Pad(axis);
    }

    internal override void Arrange()
    {
        var kids = Children();
        if (reverseArrangement) kids.Reverse();
        var r = rectTransform.rect;
        // Width is settled before height, so vertical sizes are read from children whose widths
        // are already in place.
        for (int axis = 0; axis < 2; axis++)
        {
            float size = r.size[axis];
            float start = axis == 0 ? padding.left : padding.top;
            float inner = size - Pad(axis);
            float align = AlignmentOnAxis(axis);
            if (axis == MainAxis)
            {
                var s = kids.Select(c => Sizes(c, axis)).ToList();
                float avail = inner - spacing * Math.Max(0, kids.Count - 1);
                float sumMin = s.Sum(x => x.min), sumPref = s.Sum(x => x.pref), sumFlex = s.Sum(x => x.flex);
                float extra = 0, minToPref = 1;
                // When space is short, all children move by the same fraction from preferred
                // towards minimum: minimums of 100, preferred sizes of 200 and 150 available give
                // 0.5. Below the minimums the fraction stays 0 and the children overflow. With
                // space to spare, the surplus is divided by flexible weight: 100 left over for a
                // total weight of 2 adds 50 per unit.
                if (avail < sumPref) minToPref = sumPref > sumMin ? Mathf.Clamp01((avail - sumMin) / (sumPref - sumMin)) : 1;
                else if (sumFlex > 0) extra = (avail - sumPref) / sumFlex;
                float used = 0;
                var sizes = new float[kids.Count];
                for (int i = 0; i < kids.Count; i++)
                {
                    sizes[i] = Mathf.Lerp(s[i].min, s[i].pref, minToPref) + extra * s[i].flex;
                    used += sizes[i];
                }
                used += spacing * Math.Max(0, kids.Count - 1);
                // Alignment shifts the whole run only if space remains. An overflowing run begins
                // at the leading padding, because the difference is held at 0 or above.
                float pos = start + MathF.Max(0, inner - used) * align;
                for (int i = 0; i < kids.Count; i++)
                {
                    float slot = sizes[i];
                    if (Control(axis)) Place(kids[i], axis, pos, slot);
                    else { float cs = CurrentSize(kids[i], axis); Place(kids[i], axis, pos + (slot - cs) * align, cs); }
                    pos += slot + spacing;
                }
            }
            else
            {
                foreach (var c in kids)
                {
                    var (mn, pf, fl) = Sizes(c, axis);
                    // Across the main axis, a flexible child fills the inner space, and others
                    // take their preferred size limited by that space; neither goes below the
                    // minimum. With 50 inside, a minimum of 20 and a preferred size of 80, the
                    // result is 50, or 30 if the preferred size is 30.
                    float cs = Control(axis) ? (fl > 0 ? MathF.Max(inner, mn) : Math.Clamp(inner, mn, MathF.Max(mn, pf))) : CurrentSize(c, axis);
                    if (Control(axis) && fl <= 0) cs = MathF.Max(mn, MathF.Min(pf, inner));
                    Place(c, axis, start + (inner - cs) * align, cs);
                }
            }
        }
    }
}

/// <summary>Places children in a row, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override int MainAxis => 0; }

/// <summary>Places children in a column, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override int MainAxis => 1; }

/// <summary>Places children in cells of one size, row by row (or column by column).</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    private int constraintCountValue = 2;
    /// <summary>
    /// Kept at 1 or more because Grid divides by a number derived from it.
    /// </summary>
    public int constraintCount { get => constraintCountValue; set => constraintCountValue = Math.Max(1, value); }

    private (int cols, int rows) Grid(int n, float width, float height)
    {
        // An empty grid returns early, which keeps the divisions below away from zero; Arrange
        // treats zero columns as nothing to do.
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            // Capping at n avoids empty columns, and adding cols - 1 rounds the division up: 7
            // children in 3 columns need 3 rows.
            case Constraint.FixedColumnCount: cols = Math.Min(constraintCountValue, n); rows = (n + cols - 1) / cols; break;
            case Constraint.FixedRowCount: rows = Math.Min(constraintCountValue, n); cols = (n + rows - 1) / rows; break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    // One spacing is added because n cells have only n - 1 gaps: width 320, cells
                    // of 100 and spacing 10 give 330 / 110, so 3 columns. The small 0.001 stops
                    // rounding error from losing an exact fit, and the lower bound on the divisor
                    // prevents division by zero.
                    cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / MathF.Max(cellSize.X + spacing.X, 1e-3f)));
                    cols = Math.Min(cols, n); rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / MathF.Max(cellSize.Y + spacing.Y, 1e-3f)));
                    rows = Math.Min(rows, n); cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    internal override float GetTotalMin(int axis) => GetTotalPreferred(axis);

    /// <summary>
    /// For a flexible grid the counts depend on the current rectangle, so the height reported for a
    /// horizontal start axis changes with the width. This is one reason the layout runs more than
    /// one pass.
    /// </summary>
    internal override float GetTotalPreferred(int axis)
    {
        int n = Children().Count;
        var r = rectTransform.rect;
        var (cols, rows) = Grid(n, r.width, r.height);
        int count = axis == 0 ? cols : rows;
        float cell = cellSize[axis], sp = spacing[axis];
        return (axis == 0 ? padding.horizontal : padding.vertical) + count * cell + Math.Max(0, count - 1) * sp;
    }

    internal override void Arrange()
    {
        var kids = Children();
        var r = rectTransform.rect;
        var (cols, rows) = Grid(kids.Count, r.width, r.height);
        if (cols == 0) return;
        float usedW = cols * cellSize.X + (cols - 1) * spacing.X, usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // Aligns the block of cells as a whole, so a partly filled last row is not centred
        // separately.
        float x0 = padding.left + (r.width - padding.horizontal - usedW) * AlignmentOnAxis(0);
        float y0 = padding.top + (r.height - padding.vertical - usedH) * AlignmentOnAxis(1);
        bool right = startCorner is Corner.UpperRight or Corner.LowerRight, bottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < kids.Count; i++)
        {
            int cx, cy;
            // The start axis decides which index runs fastest: with 3 columns, child 4 lands in
            // column 1, row 1.
            if (startAxis == Axis.Horizontal) { cx = i % cols; cy = i / cols; }
            else { cy = i % rows; cx = i / rows; }
            // Mirrors the indices after they are assigned, so filling begins at the chosen corner:
            // with 3 columns, column 0 becomes 2, and a short last row leaves its gap on the left.
            if (right) cx = cols - 1 - cx;
            if (bottom) cy = rows - 1 - cy;
            Place(kids[i], 0, x0 + cx * (cellSize.X + spacing.X), cellSize.X);
            Place(kids[i], 1, y0 + cy * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}

/// <summary>The layout pass: fitters bottom-up, then groups top-down, twice so that fitted groups settle.</summary>
internal static class UiLayout
{
    public static void Rebuild(RectTransform root)
    {
        // The first pass fits against child sizes that the arranging step may then change, so the
        // second fits again using the arranged sizes. The count is fixed; there is no test for
        // convergence.
        for (int pass = 0; pass < 2; pass++)
        {
            FitUp(root);
            ArrangeDown(root);
        }
        root.SyncTree();
    }

    private static void FitUp(RectTransform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // Children are fitted before their parent because the parent's total can read their
        // current sizes, as it does for uncontrolled children.
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform c) FitUp(c);
        if (t.gameObject.GetComponent<ContentSizeFitter>() is { enabled: true } f) f.Fit();
    }

    private static void ArrangeDown(RectTransform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // The parent's Arrange may just have moved or resized this rectangle, so it is synced
        // before its own group reads it. Arranging children first would divide outdated space.
        t.Sync();
        if (t.GetComponent<LayoutGroup>() is { enabled: true } g) g.Arrange();
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform c) ArrangeDown(c);
    }
}
