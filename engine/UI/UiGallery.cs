namespace Engine.UI;

/// <summary>
/// A gallery of every widget of the toolkit on one screen canvas (reference 1280 × 720), built with the
/// <see cref="UiBuilder"/>: text with rich text and outline, buttons, toggles in a group, a slider, input fields, a
/// dropdown, scroll rows, layout groups, filled and sliced images, a raw image and a colour picker. Used by the UI
/// showcase scene and the window test.
/// </summary>
public static class UiGallery
{
    /// <summary>Builds the gallery into the current scene; returns its canvas.</summary>
    public static Canvas Build()
    {
        var ui = new UiBuilder();
        var canvas = ui.Screen("UI Gallery");
        var root = canvas.transform;
        ui.Backdrop(root, "Background", new Color(0.16f, 0.18f, 0.24f));

        // Title with rich text and an outline.
        var title = ui.Label(root, "<b>UI</b> toolkit <color=#FFCC33>gallery</color> · <i>every widget</i> <size=18>(headless and windowed)</size>", 32).At(20, 10, 1240, 50);
        title.outlineWidth = 1; title.outlineColor = new Color(0, 0, 0, 0.8f);

        // Left column: buttons in a vertical layout that share its height.
        var left = ui.Panel(root, "Buttons", new Color(1, 1, 1, 0.1f)).At(20, 70, 260, 300);
        var vlg = left.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.padding = new RectOffset(10, 10, 10, 10); vlg.spacing = 8;
        var clicks = ui.Label(root, "Clicks: 0", 18).At(20, 380, 260, 30);
        int count = 0;
        foreach (var (label, tone) in new[] { ("Play", UiTone.Success), ("Garage", UiTone.Secondary), ("Settings", UiTone.Neutral), ("Quit", UiTone.Danger) })
            ui.Button(left.transform, label, () => clicks.text = $"Clicks: {++count} ({label})", tone);

        // Toggles in a group, a slider with its value, input fields and a dropdown, stacked in a column.
        var middle = ui.Column(root, spacing: 8).At(300, 70, 300, 370);
        var group = middle.gameObject.AddComponent<ToggleGroup>();
        string[] qualities = ["low", "medium", "high"];
        for (int i = 0; i < qualities.Length; i++) ui.Toggle(middle, $"Quality {qualities[i]}", i == 0, group: group);
        var sliderRow = ui.Row(middle).Size(height: 30);
        var slider = ui.Slider(sliderRow, 0, 100, 40, wholeNumbers: true).Flexible();
        var sliderText = ui.Label(sliderRow, "40", 18).Size(width: 50);
        slider.onValueChanged.AddListener(v => sliderText.text = v.ToString("0"));
        ui.InputField(middle, "Player name…");
        ui.InputField(middle, "PIN", InputField.ContentType.Pin).characterLimit = 4;
        ui.Dropdown(middle, ["English", "Deutsch", "Español", "Русский"]);

        // Scroll rows: a leaderboard that scrolls with the wheel, a drag or its bar.
        var board = ui.ScrollRows(root, "Scroll View", 34);
        board.View.At(720, 70, 260, 300);
        for (int i = 0; i < 14; i++) ui.Label(board.AddRow(), $"Leaderboard row {i + 1}", 16).Flexible();

        // Grid of filled images: horizontal, vertical and radial fills.
        var grid = ui.Grid(root, new Vector2(120, 120)).At(1000, 70, 260, 260);
        var methods = new[] { Image.FillMethod.Horizontal, Image.FillMethod.Vertical, Image.FillMethod.Radial90, Image.FillMethod.Radial360 };
        for (int i = 0; i < methods.Length; i++)
        {
            var cell = ui.Image(grid, null, new Color(1, 1, 1, 0.15f));
            cell.name = $"Fill {methods[i]}";
            var f = ui.Image(cell.transform, null, Color.HSVToRGB(i / 4f, 0.7f, 0.95f));
            f.type = Image.Type.Filled; f.fillMethod = methods[i]; f.fillAmount = 0.3f + 0.2f * i;
        }

        // Bottom row: raw image with a generated checker texture, a colour picker and the swatch it paints.
        var row = ui.Row(root, spacing: 20).At(20, 460, 960, 240);
        row.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = true;
        var checker = new Texture2D(8, 8) { name = "Checker" };
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.3f, 0.5f, 0.9f));
        checker.Apply();
        ui.Picture(row, checker);
        var picker = UiBuilder.Fill("Colour Picker", row).gameObject.AddComponent<ColorPicker>();
        var swatch = ui.Panel(row, "Swatch", new Color(0.9f, 0.3f, 0.2f));
        picker.pickedColor = swatch.color;
        picker.onColorChanged.AddListener(c => swatch.color = c);
        ui.Label(swatch.transform, "Paint", 22, TextAnchor.MiddleCenter, Color.white).outlineWidth = 1;

        // A toast that fades in with the animator stand-in.
        var toast = ui.Panel(root, "Toast", new Color(0.1f, 0.1f, 0.1f, 0.85f)).At(1000, 600, 260, 80);
        toast.gameObject.AddComponent<CanvasGroup>();
        ui.Label(toast.transform, "Saved ✓", 22, TextAnchor.MiddleCenter, Color.white);
        var anim = toast.gameObject.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.runtimeAnimatorController = AnimatorController.ShowHide(0.3f, "Show");
        return canvas;
    }
}
