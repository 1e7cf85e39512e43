namespace Engine.UI;

/// <summary>
/// A scrolling list made by <see cref="UiBuilder.ScrollRows"/>: rows are added at the bottom in alternating shades;
/// each row is a horizontal layout to put labels, buttons and images in.
/// </summary>
public sealed class UiScrollRows
{
    private readonly UiBuilder ui;
    private readonly List<RectTransform> rows = new();

    internal UiScrollRows(UiBuilder ui, ScrollRect scroll, RectTransform content, Scrollbar bar, float rowHeight)
    {
        this.ui = ui; Scroll = scroll; Content = content; Bar = bar; RowHeight = rowHeight;
    }

    public ScrollRect Scroll { get; }
    public RectTransform Content { get; }
    public Scrollbar Bar { get; }
    public float RowHeight { get; }
    public IReadOnlyList<RectTransform> Rows => rows;
    public RectTransform View => Scroll.Rect();

    /// <summary>A new row at the bottom: a shaded strip with a horizontal layout (padding 10, the theme's spacing).</summary>
    public RectTransform AddRow(string? name = null)
    {
        var row = UiBuilder.Fill(name ?? $"Row {rows.Count}", Content);
        var img = row.gameObject.AddComponent<Image>();
        img.color = rows.Count % 2 == 0 ? ui.Theme.RowEven : ui.Theme.RowOdd;
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 0, 0); g.spacing = ui.Theme.Spacing; g.childAlignment = TextAnchor.MiddleLeft;
        g.childForceExpandWidth = false; g.childForceExpandHeight = true;
        var le = row.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = RowHeight; le.minHeight = RowHeight;
        rows.Add(row);
        return row;
    }

    /// <summary>A row holding one label that takes the row's width.</summary>
    public TextLabel AddText(string text)
    {
        var label = ui.Label(AddRow(), text);
        label.Flexible();
        return label;
    }

    /// <summary>Removes every row and scrolls back to the top.</summary>
    public void Clear()
    {
        foreach (var r in rows) EngineObject.Destroy(r.gameObject);
        rows.Clear();
        Scroll.verticalNormalizedPosition = 1;
    }
}
