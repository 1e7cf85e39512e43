using Engine;
using Engine.UI;
using Kavra;

namespace Content.Framework;

/// <summary>
/// Dialog templates: a dimmed blocker behind a rounded body with a title, a message and a row of buttons.
/// "DialoguePanel" is a plain dialog with one "OK" button that closes it; "PausePanel" is the pause dialog
/// ("Paused", with "Resume"), open exactly while the game is paused. Scenes copy them onto their own canvas.
/// </summary>
public static class DialoguePanelTemplate
{
    public const string DialoguePath = "DialoguePanel";
    public const string PausePath = "PausePanel";
    public const float Width = 560, Height = 320;

    public static GameObject BuildDialogue()
    {
        var root = Build<DialoguePanel>(DialoguePath, out var ui, out var buttons);
        var close = ui.Button(buttons, "OK", null, UiTone.Primary).Flexible();
        close.name = "Close";
        FrameworkLook.BindLabel(close, KavraTexts.Ok, "OK");
        close.gameObject.AddComponent<DialogueToggleButton>().panel = root.GetComponent<DialoguePanel>();
        return root;
    }

    public static GameObject BuildPause()
    {
        var root = Build<PausePanel>(PausePath, out var ui, out var buttons);
        Parts(root).title.text = "Paused";
        Parts(root).title.gameObject.AddComponent<Kavra.Localization.LanguageTextKey>().text_key = KavraTexts.Paused;
        Parts(root).message.gameObject.SetActive(false);
        root.transform.Find("Panel")!.GetComponent<Image>()!.Anchor(UiAnchor.Center, 460, 190);
        var resume = ui.Button(buttons, "Resume", null, UiTone.Success).Flexible();
        resume.name = "Resume";
        FrameworkLook.BindLabel(resume, KavraTexts.Resume, "Resume");
        resume.gameObject.AddComponent<PauseButton>().pause = false;
        return root;
    }

    /// <summary>The title and message labels of a dialog made from these templates.</summary>
    public static (TextLabel title, TextLabel message) Parts(GameObject dialog)
    {
        var body = dialog.transform.Find("Panel")!;
        return (body.Find("Column/Title")!.GetComponent<TextLabel>()!, body.Find("Column/Message")!.GetComponent<TextLabel>()!);
    }

    private static GameObject Build<T>(string name, out UiBuilder ui, out RectTransform buttons) where T : DialoguePanel, new()
    {
        ui = FrameworkLook.Builder();
        var root = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)root.transform;
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        var blocker = ui.Backdrop(rt, "Blocker");
        blocker.gameObject.AddComponent<PointerClickHandler>();
        var body = ui.Panel(rt, "Panel", FrameworkLook.BoxColor).Anchor(UiAnchor.Center, Width, Height);
        body.gameObject.AddComponent<PointerClickHandler>(); // a tap on the body is no tap on the blocker
        var column = ui.Column(body.transform, spacing: 14, padding: 28);
        ui.Title(column, "").Size(height: 48);
        var message = ui.Label(column, "", 24, TextAnchor.MiddleCenter).Flexible(0, 1);
        message.name = "Message";
        buttons = ui.Row(column, spacing: 16).Size(height: ui.Theme.ButtonHeight);
        buttons.name = "Buttons";
        var panel = root.AddComponent<T>();
        panel.pannel = body.Rect();
        panel.blocker = blocker.gameObject;
        return root;
    }
}
