/*
 * Builds a demonstration page for the framework's dialogs and settings, with two tabs that swap it
 * with the gallery page. Start creates the dialogs, then the page, then the tabs, and ends by
 * showing the gallery. The page's buttons either call static message boxes or reach the dialogs
 * through this component's properties, while Update keeps a status line current as long as the
 * page is visible.
 */
using Content.Framework;
using Engine;
using Engine.UI;
using Kavra;

namespace Content;

/// <summary>
/// The UI showcase's second page: the framework's message boxes, a notice, a dialog, the quit question, the pause
/// dialog (Escape, or the Pause button) and the quality menu. Built when the scene starts, once localization is up.
/// </summary>
public class ShowcaseFrameworkPage : Component
{
    public const string PageName = "Framework Page";
    public const string TabsName = "Showcase Tabs";
    public const string DialogsName = "Showcase Dialogs";

    /// <summary>The gallery page (the first page) that the tabs switch with this one.</summary>
    public GameObject? gallery;

    /// <summary>
    /// This and the properties below stay null until Start has run, which is why the code that
    /// reads them checks for null.
    /// </summary>
    public GameObject? Page { get; private set; }
    public DialoguePanel? Dialog { get; private set; }
    public PausePanel? Pause { get; private set; }
    public QuitMenu? Quit { get; private set; }
    public QualitySettingsMenu? Quality { get; private set; }
    public Button? GalleryTab { get; private set; }
    public Button? FrameworkTab { get; private set; }
    /// <summary>The page's buttons by their names.</summary>
    public Dictionary<string, Button> Buttons { get; } = new();
    private TextLabel? status;

    protected override void Update()
    {
        // The label is missing until BuildPage has made it and inactive while the gallery is
        // shown, so no text is built in either case.
        if (status is null || !status.isActiveAndEnabled) return;
        // The state is read afresh each frame, so a pause or quality change shows without any
        // event. The invariant culture keeps the decimal point on every system: a scale of 0.5
        // reads "0.5" and 1 reads "1".
        status.text = (PauseManager.IsPaused() ? "Paused" : "Running") + " · time scale " + Time.timeScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)
            + " · quality " + QualitySettings.names[QualitySettings.GetQualityLevel()];
    }

    protected override void Start()
    {
        // One builder serves all three steps. ShowPage comes last because it needs the page to
        // hide and both tabs to colour; the page is thus built while active and only then hidden.
        var ui = new UiBuilder();
        BuildDialogs(ui);
        Page = BuildPage(ui).gameObject;
        BuildTabs(ui);
        ShowPage(false);
    }

    /// <summary>Shows the framework page (true) or the gallery (false).</summary>
    public void ShowPage(bool framework)
    {
        // Exactly one of the two pages is active after this. Without a gallery assigned, the call
        // only shows or hides the framework page.
        gallery?.SetActive(!framework);
        Page?.SetActive(framework);
        if (GalleryTab is not null) Tint(GalleryTab, !framework);
        if (FrameworkTab is not null) Tint(FrameworkTab, framework);
    }

    private static void Tint(Button tab, bool selected)
    {
        // The colours come from a newly made default theme, not from the builder's. A tab without
        // a target graphic is left as it is.
        var theme = new UiTheme();
        if (tab.targetGraphic is { } g) g.color = selected ? theme.Primary : theme.Neutral;
    }

    private void BuildTabs(UiBuilder ui)
    {
        // Order 10 lies under the dialogs' 20, so an open dialog covers the tabs. The tabs have
        // their own canvas because each page's canvas is switched off in turn.
        var tabs = ui.Screen(TabsName, 10);
        var row = ui.Row(tabs.transform, spacing: 8).Anchor(UiAnchor.TopRight, 300, 40, 20, 14);
        // Both tabs start in the neutral tone; the ShowPage call at the end of Start marks the
        // selected one.
        GalleryTab = ui.Button(row, "Widgets", () => ShowPage(false), UiTone.Neutral).Flexible();
        FrameworkTab = ui.Button(row, "Framework", () => ShowPage(true), UiTone.Neutral).Flexible();
        foreach (var b in new[] { GalleryTab, FrameworkTab }) b.GetComponentInChildren<TextLabel>()!.fontSize = 18;
    }

    /// <summary>The dialogs lie on a canvas of their own above both pages, so Escape pauses on either page.</summary>
    private void BuildDialogs(UiBuilder ui)
    {
        var canvas = ui.Screen(DialogsName, 20);
        // The copy must exist before its title and message can be looked up and filled in below.
        Dialog = Copy<DialoguePanel>(DialoguePanelTemplate.DialoguePath, canvas.transform);
        var parts = DialoguePanelTemplate.Parts(Dialog.gameObject);
        parts.title.text = "A dialog";
        parts.message.text = "It grows in from nothing and shrinks away again, in real time. OK or a tap beside it closes it.";
        Pause = Copy<PausePanel>(DialoguePanelTemplate.PausePath, canvas.transform);
        // The quit question is asked from its button here: Escape belongs to the pause dialog in this scene.
        Quit = Copy<QuitMenu>(FrameworkContent.QuitMenuPath, canvas.transform);
        // Disabling the component stops its per-frame update but leaves its methods callable, so
        // the "Quit menu" button can still open the question.
        Quit.enabled = false;
    }

    /// <summary>
    /// Clones the template at the path under the parent, keeping its local placement, and returns
    /// the T on the clone's root. The template must carry T on its root object, since children are
    /// not searched. An unknown path throws with the path in the message.
    /// </summary>
    private static T Copy<T>(string path, Transform parent) where T : Component
    {
        var template = Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"The template '{path}' is missing.");
        return Instantiate(template, parent, false).GetComponent<T>()!;
    }

    private RectTransform BuildPage(UiBuilder ui)
    {
        var canvas = ui.Screen(PageName);
        var root = canvas.transform;
        ui.Backdrop(root, "Background", new Color(0.16f, 0.18f, 0.24f));
        ui.Label(root, "<b>Framework</b> UI · <color=#FFCC33>boxes</color>, dialogs, pause", 32).At(20, 10, 900, 50);
        status = ui.Label(root, "", 20, TextAnchor.MiddleLeft, ui.Theme.MutedText).At(20, 520, 1240, 40);
        status.name = "Status";

        // The three sections are 400 wide and start at 20, 440 and 860, which leaves gaps of 20;
        // the last ends at 1260. They end at 80 + 420 = 500, just above the status line at 520.
        var messages = Section(ui, root, "Messages", 20);
        Add(ui, messages, "Notice", UiTone.Secondary, () => ServiceMessage.Show("A notice: it hides by itself after 2 s of real time.", 2f));
        // The null handlers mean that no action of the page's own runs on OK, Cancel or a tap
        // beside the box.
        Add(ui, messages, "Message box", UiTone.Primary, () => WarningPanel.Show(false, true)
            .SetTitle("A message box")
            .SetMessage("It joins the ordered views above everything open. OK, Cancel or a tap beside it closes it.")
            .OnAccept(null, true).OnCancel(null, true).OnFadeClick(null, true));
        // The text is looked up at each click, not when the page is built. Only OK and the tap
        // beside get a handler here.
        Add(ui, messages, "No connection", UiTone.Neutral, () => WarningPanel.ShowNoConnection(false, true)
            .SetMessage(KavraTexts.Get(KavraTexts.NoConnection)).OnAccept(null, true).OnFadeClick(null, true));
        // No click handlers are attached, so the box relies on HideMessage to go away.
        Add(ui, messages, "Please wait", UiTone.Neutral, () => WarningPanel.ShowPleaseWait(false, true).HideMessage(3f));
        Add(ui, messages, "Try later", UiTone.Danger, () => WarningPanel.ShowWarningTryLater(false, true).OnAccept(null, true));

        var dialogs = Section(ui, root, "Dialogs and pause", 440);
        // The lambda reads the property when clicked, so it uses whatever dialog is set at that
        // moment and does nothing if there is none.
        Add(ui, dialogs, "Open dialog", UiTone.Primary, () => Dialog?.TogglePannel());
        Add(ui, dialogs, "Quit menu", UiTone.Danger, () => Quit?.ShowQuitDialogue());
        // The button gets no click action of its own; the PauseToggleButton added to it supplies
        // the behaviour.
        var pause = Add(ui, dialogs, "Pause", UiTone.Success, null);
        pause.gameObject.AddComponent<PauseToggleButton>();
        ui.Label(dialogs, "Escape pauses and resumes.", 18, TextAnchor.MiddleCenter, ui.Theme.MutedText).Size(height: 30);

        var quality = Section(ui, root, "Quality", 860);
        Quality = QualityMenu(ui, quality);
        ui.Label(quality, "The level takes effect when this page closes.", 18, TextAnchor.MiddleCenter, ui.Theme.MutedText).Size(height: 52);
        // Returns the canvas itself, so hiding the page switches off everything built above in one
        // step.
        return canvas.Rect();
    }

    /// <summary>
    /// Returns the inner column rather than the panel, so that what callers add is stacked below
    /// the title.
    /// </summary>
    private static RectTransform Section(UiBuilder ui, Transform root, string title, float x)
    {
        var panel = ui.Panel(root, title, new Color(1, 1, 1, 0.1f)).At(x, 80, 400, 420);
        var column = ui.Column(panel.transform, spacing: 10, padding: 16);
        ui.Title(column, title).Size(height: 44);
        return column;
    }

    private Button Add(UiBuilder ui, Transform column, string text, UiTone tone, Action? onClick)
    {
        var b = ui.Button(column, text, onClick, tone);
        // The caption is the key, so captions must be unique across the sections: a repeated one
        // would replace the earlier entry while both buttons stay on screen. The tabs and the
        // quality buttons are not entered.
        Buttons[text] = b;
        return b;
    }

    /// <summary>A row of −, the level's name over its fill, and +; built asleep so the menu wakes with its parts.</summary>
    private static QualitySettingsMenu QualityMenu(UiBuilder ui, Transform column)
    {
        var row = ui.Row(column, spacing: 10).Size(height: 56);
        // A component added to an active object wakes at once, so the row sleeps until the menu's
        // fields are set.
        row.gameObject.SetActive(false);
        var down = ui.Button(row, "-", null, UiTone.Neutral).Size(width: 56);
        down.name = "Decrease";
        var track = ui.Panel(row, "Track", ui.Theme.Track).Flexible();
        var fill = ui.Panel(track.transform, "Fill", ui.Theme.Primary);
        // With the right anchor at 0 the bar starts with no width; at 0.5 it would reach the
        // middle of the track.
        fill.Rect().anchorMax = new Vector2(0, 1);
        var name = ui.Label(track.transform, "", 22, TextAnchor.MiddleCenter);
        name.name = "Level Name";
        name.outlineWidth = 1; name.outlineColor = new Color(0, 0, 0, 0.6f);
        var up = ui.Button(row, "+", null, UiTone.Neutral).Size(width: 56);
        up.name = "Increase";
        var menu = row.gameObject.AddComponent<QualitySettingsMenu>();
        menu.levelName = name;
        menu.fillProgress = fill.Rect();
        // Both buttons were made without an action; the menu gets their clicks through these
        // handlers, which sit on the same objects.
        menu.decreaseLevel = down.gameObject.AddComponent<PointerClickHandler>();
        menu.increaseLevel = up.gameObject.AddComponent<PointerClickHandler>();
        // Must follow the assignments above, as this is what wakes the menu.
        row.gameObject.SetActive(true);
        return menu;
    }
}
