using Engine;
using Engine.UI;
using Kavra;

namespace Content.Framework;

/// <summary>
/// The template "WarningPanel": a dimmed full-screen background that takes the taps beside the box, and a rounded
/// box with a column of title, picture, message, spinner, check box and a row of cancel and accept buttons, each
/// hidden until the builder fills it. It fades in and out on real time.
/// </summary>
public static class WarningPanelTemplate
{
    public const float Width = 640, Height = 340;

    public static GameObject Build()
    {
        var ui = FrameworkLook.Builder();
        var root = new GameObject(WarningPanel.TemplatePath, typeof(RectTransform));
        var rt = (RectTransform)root.transform;
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        root.AddComponent<Image>().color = ui.Theme.Backdrop;
        var animator = FrameworkLook.FadeAnimator(root);

        var box = ui.Panel(rt, "Panel", FrameworkLook.BoxColor).Anchor(UiAnchor.Center, Width, Height);
        box.gameObject.AddComponent<PointerClickHandler>(); // a tap on the box itself is no tap beside it
        var column = ui.Column(box.transform, spacing: 12, padding: 24);

        var title = ui.Title(column, "").Size(height: 44);
        var image = ui.Image(column, null).Size(height: 120);
        image.name = "Image";
        var message = ui.Label(column, "", 24, TextAnchor.MiddleCenter).Flexible(0, 1);
        message.name = "Message";
        var indicator = ui.Image(column, FrameworkLook.Ring(), ui.Theme.Primary).Size(height: 72);
        indicator.name = "ProgressIndicator";
        indicator.type = Image.Type.Filled;
        indicator.fillMethod = Image.FillMethod.Radial360;
        indicator.fillAmount = 0f;
        var toggle = ui.Toggle(column, "");
        var buttons = ui.Row(column, spacing: 16).Size(height: ui.Theme.ButtonHeight);
        buttons.name = "Buttons";
        var cancel = ui.Button(buttons, "Cancel", null, UiTone.Neutral).Flexible();
        FrameworkLook.BindLabel(cancel, KavraTexts.Cancel, "Cancel");
        var accept = ui.Button(buttons, "OK", null, UiTone.Primary).Flexible();
        FrameworkLook.BindLabel(accept, KavraTexts.Ok, "OK");

        var panel = root.AddComponent<Kavra.Linker.WarningPanel>();
        panel.animator = animator;
        panel.panel = box.Rect();
        panel.tigle_text = title;
        panel.warning_text = message;
        panel.image = image;
        panel.process_indicator = indicator;
        panel.toggle = toggle;
        panel.toggle_text = toggle.GetComponentInChildren<TextLabel>(true);
        panel.accept_button = accept;
        panel.cancel_button = cancel;
        foreach (var hidden in new Component[] { title, image, message, indicator, toggle, cancel, accept })
            hidden.gameObject.SetActive(false);
        return root;
    }
}
