/*
 * Keeps a selected index into a list of options and shows that option in a caption text and image.
 * Every change of the index through value or SetValueWithoutNotify runs through Set, which clamps
 * it, refreshes the caption and raises the event if asked. A click or submit toggles the popup,
 * which Show builds from scratch as a child object and Hide destroys. Each popup item writes value
 * and then closes the list.
 */
namespace Engine.UI;

/// <summary>
/// A choice among options. Tapping it opens a list of the options under it; tapping an option picks it and closes
/// the list. The caption shows the picked option.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class OptionData
    {
        public OptionData() { }
        public OptionData(string text) { this.text = text; }
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
        public string text { get; set; } = "";
        public Sprite? image { get; set; }
    }

    private int valueValue;
    private GameObject? list;
    public List<OptionData> options { get; set; } = new();
    public TextLabel? captionText;
    public Image? captionImage;
    public RectTransform? template;
    public TextLabel? itemText;
    public float itemHeight = 30f;
    public UIEvent<int> onValueChanged { get; set; } = new();

    public int value { get => valueValue; set => Set(value, true); }
    public bool IsExpanded => list is not null && list;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; with no options the index is 0.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        // The caption is refreshed even for an unchanged index, because the option behind it may
        // have been edited; no event is raised.
        if (v == valueValue) { RefreshShownValue(); return; }
        valueValue = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> texts) { options.AddRange(texts.Select(t => new OptionData(t))); RefreshShownValue(); }
    public void AddOptions(List<OptionData> data) { options.AddRange(data); RefreshShownValue(); }
    /// <summary>
    /// Resets the index directly, so listeners are not told.
    /// </summary>
    public void ClearOptions() { options.Clear(); valueValue = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        // The options list is public and can shrink without the index following; an index out of
        // range then gives an empty caption and a disabled image.
        var opt = valueValue >= 0 && valueValue < options.Count ? options[valueValue] : null;
        if (captionText is not null) captionText.text = opt?.text ?? "";
        if (captionImage is not null) { captionImage.sprite = opt?.image; captionImage.enabled = opt?.image is not null; }
    }

    protected internal override void Start() => RefreshShownValue();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Toggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Toggle();

    private void Toggle() { if (IsExpanded) Hide(); else Show(); }

    /// <summary>Opens the list of options below the dropdown, on top of other interface.</summary>
    public void Show()
    {
        // Does nothing while disabled, not interactable or already open, so at most one list
        // exists.
        if (!IsActive() || IsExpanded) return;
        var rootCanvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (rootCanvas is null) return;
        // The list has its own canvas so it can sort apart from its parent, and its own raycaster
        // because a canvas without one receives no pointer.
        var go = new GameObject("Dropdown List", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var rt = (RectTransform)go.transform;
        rt.SetParent(transform, false);
        var c = go.GetComponent<Canvas>()!;
        // Without the override, a nested canvas would take its parent's order and the number below
        // would have no effect.
        c.overrideSorting = true;
        c.sortingOrder = rootCanvas.sortingOrder + 30000;
        // Anchored across the dropdown's bottom edge with the pivot at its own top, the list hangs
        // downwards at the dropdown's width. Four options of height 30 make it 120 tall.
        rt.anchorMin = new Vector2(0, 0); rt.anchorMax = new Vector2(1, 0); rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, itemHeight * options.Count);
        rt.anchoredPosition = Vector2.Zero;
        var bg = go.AddComponent<Image>();
        bg.color = new Color(0.95f, 0.95f, 0.95f);
        for (int i = 0; i < options.Count; i++)
        {
            // A copy per iteration: the click handler would otherwise share the loop variable and
            // see its final value.
            int index = i;
            var item = new GameObject($"Item {i}: {options[i].text}", typeof(RectTransform));
            var irt = (RectTransform)item.transform;
            irt.SetParent(rt, false);
            irt.anchorMin = new Vector2(0, 1); irt.anchorMax = new Vector2(1, 1); irt.pivot = new Vector2(0.5f, 1);
            irt.sizeDelta = new Vector2(0, itemHeight);
            // Items stack down from the top edge: with height 30, item 2 sits at -60.
            irt.anchoredPosition = new Vector2(0, -itemHeight * i);
            var img = item.AddComponent<Image>();
            img.color = i == valueValue ? new Color(0.8f, 0.88f, 1f) : Color.white;
            var b = item.AddComponent<Button>();
            // Picking the option already selected raises no event but still closes the list.
            b.onClick.AddListener(() => { value = index; Hide(); });
            var label = new GameObject("Item Label", typeof(RectTransform));
            var lrt = (RectTransform)label.transform;
            lrt.SetParent(irt, false);
            // Stretches over the item but stays 20 units narrower, leaving a margin.
            lrt.anchorMin = Vector2.Zero; lrt.anchorMax = Vector2.One; lrt.sizeDelta = new Vector2(-20, 0);
            var t = label.AddComponent<TextLabel>();
            t.text = options[i].text;
            t.alignment = TextAnchor.MiddleLeft;
            // Style comes from itemText if set, else from the caption; with neither, the label
            // keeps its defaults.
            if (itemText is not null) { t.font = itemText.font; t.fontSize = itemText.fontSize; t.color = itemText.color; }
            else if (captionText is not null) { t.font = captionText.font; t.fontSize = captionText.fontSize; t.color = captionText.color; }
            // Keeps the label out of hit tests, so a tap lands on the item's image, where the
            // button is.
            t.raycastTarget = false;
        }
        list = go;
    }

    public void Hide()
    {
        // The second test catches a list that was already destroyed elsewhere, for which the
        // reference is still not null.
        if (list is not null && list) Destroy(list);
        list = null;
    }

    private bool IsActive() => isActiveAndEnabled && IsInteractable();

    /// <summary>
    /// Closes the popup too, so it does not reappear open when the dropdown is enabled again.
    /// </summary>
    protected internal override void OnDisable() { base.OnDisable(); Hide(); }
}
