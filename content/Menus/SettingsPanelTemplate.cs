using Content.Audio;
using Content.Levels;
using Engine;
using Engine.UI;
using Game.Ui.PauseMenu;
using Tarvo.UI;

namespace Content.Menus;

/// <summary>
/// The settings panel ("Prefabs/UI/SettingsPanel"), the same in the main menu and in every level: a centred card
/// over a shade with the control type (buttons, wheel, tilt, and the tilt sensitivity), the car-sound and music
/// volumes, the graphics quality, the frame-rate cap and a close button. It starts hidden; the menu command of a
/// level or the garage's settings button opens it.
/// </summary>
public static class SettingsPanelTemplate
{
    public const string Path = "Prefabs/UI/SettingsPanel";
    public const float CardWidth = 720, CardHeight = 600;
    private const float LabelWidth = 230, RowHeight = 58;

    private static readonly Color Accent = new(0.93f, 0.52f, 0.12f);

    public static GameObject Build()
    {
        var s = new HudStyle();
        var canvas = s.Canvas("SettingsPanel", 55);
        var pause = canvas.gameObject.AddComponent<PauseMenu>();
        var menu = UiBuilder.Fill("Menu", canvas.transform);
        pause.menu = menu.gameObject;
        s.Ui.Backdrop(menu, "Shade", new Color(0f, 0f, 0f, 0.55f));
        var card = s.Box(menu, "Card", new Color(0.08f, 0.09f, 0.13f, 0.97f), catchPointer: true).Anchor(UiAnchor.Center, CardWidth, CardHeight);
        s.Box(card.transform, "Accent", Accent).Anchor(UiAnchor.Top, CardWidth, 8);
        s.Localized(card.transform, Game.MainMenu.AliasNames.SETTINGS, 36).At(0, 22, CardWidth, 50).name = "Title";

        float y = 92;
        // Control type: three buttons, the chosen one outlined.
        var controls = Row(s, card.transform, "Controls", ref y, Game.MainMenu.AliasNames.CONTROLL);
        var inputs = controls.gameObject.AddComponent<InputButtonController>();
        string[] names = ["BUTTONS", "WHEEL", "TILT"];
        for (int i = 0; i < 3; i++)
        {
            var cell = UiBuilder.At(names[i], controls, i * 146f, 4, 136, RowHeight - 8);
            var outline = s.Box(cell, "Outline", Accent);
            outline.Rect().offsetMin = new Vector2(-3, -3);
            outline.Rect().offsetMax = new Vector2(3, 3);
            var button = s.Ui.Button(cell, names[i], null, UiTone.Neutral);
            var input = cell.gameObject.AddComponent<InputButton>();
            input.button = button;
            input.outline = outline.gameObject;
            input.inputType = (InputType)i;
            inputs.inputButtons.Add(input);
        }

        // Tilt sensitivity, shown only while tilt is chosen.
        var tilt = Row(s, card.transform, "Tilt Sensitivity", ref y, Game.MainMenu.AliasNames.GYRO_SENSITIVITY);
        var sensitivity = card.gameObject.AddComponent<AccelerometerSensitivityManager>();
        sensitivity.accelerometer = tilt.parent!.gameObject;
        sensitivity.sensitivitySlider = s.Ui.Slider(tilt, 0.5f, 2f, 1f).At(0, 14, 440, 30);
        inputs.accelerometerSensitivityManager = sensitivity;

        // Volumes.
        var audio = card.gameObject.AddComponent<AudioMixerController>();
        audio.carMixer = GameMixers.CarMixer;
        audio.musicMixer = GameMixers.MusicMixer;
        var car = Row(s, card.transform, "Car Sound", ref y, null, "CAR SOUND");
        audio.carVolumeSlider = s.Ui.Slider(car, 0f, 1f, AudioMixerController.DefaultVolumeLevel).At(0, 14, 440, 30);
        audio.carVolumeSlider.name = "Car Volume";
        var music = Row(s, card.transform, "Music", ref y, Game.MainMenu.AliasNames.MUSIC);
        audio.musicVolumeSlider = s.Ui.Slider(music, 0f, 1f, AudioMixerController.DefaultMusicVolumeLevel).At(0, 14, 440, 30);
        audio.musicVolumeSlider.name = "Music Volume";

        // Graphics quality and frame rate: arrows round a name, a dot per option.
        var quality = Row(s, card.transform, "Graphics", ref y, Game.MainMenu.AliasNames.GRAPHICS);
        var qualitySwitch = quality.gameObject.AddComponent<QualitySwitch>();
        qualitySwitch.toggleSwitcher = Switcher(s, quality, "Quality Switcher");
        var fps = Row(s, card.transform, "Frame Rate", ref y, null, "FRAME RATE");
        var fpsSwitch = fps.gameObject.AddComponent<FPSSwitch>();
        fpsSwitch.toggleSwitcher = Switcher(s, fps, "Frame Rate Switcher");

        var close = s.Ui.Button(card.transform, "CLOSE", null, UiTone.Primary).Anchor(UiAnchor.Bottom, 240, 60, 0, 24);
        close.name = "Close";
        pause.closeButton = close;
        return canvas.gameObject;
    }

    /// <summary>A settings row: the name on the left, and the returned area on the right for its control.</summary>
    private static RectTransform Row(HudStyle s, Transform card, string name, ref float y, Game.MainMenu.AliasNames? alias, string? text = null)
    {
        var row = UiBuilder.At(name, card, 36, y, CardWidth - 72, RowHeight);
        var label = alias is { } a ? s.Localized(row, a, 22, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.8f)) : s.Text(row, text ?? name, 22, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.8f));
        label.At(0, 0, LabelWidth - 10, RowHeight);
        y += RowHeight + 8;
        return UiBuilder.At("Control", row, LabelWidth, 0, CardWidth - 72 - LabelWidth, RowHeight);
    }

    private static ToggleSwitcher Switcher(HudStyle s, RectTransform area, string name)
    {
        var root = UiBuilder.At(name, area, 0, 0, 440, RowHeight);
        var switcher = root.gameObject.AddComponent<ToggleSwitcher>();
        switcher.buttonLeft = s.Control<Button>(root, "Left", new Color(1f, 1f, 1f, 0.12f), "<", 28).At(0, 6, 56, 46);
        switcher.buttonRight = s.Control<Button>(root, "Right", new Color(1f, 1f, 1f, 0.12f), ">", 28).At(384, 6, 56, 46);
        switcher.headerText = s.Text(root, "", 24).At(60, 2, 320, 36);
        switcher.headerText.name = "Header";
        var dots = UiBuilder.At("Dots", root, 60, 40, 320, 14);
        var row = dots.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.spacing = 8;
        // The row sizes the dots itself: each dot stretches over its parent until a layout gives it the 12 × 12 it asks.
        row.childControlWidth = true; row.childControlHeight = true;
        row.childForceExpandWidth = false; row.childForceExpandHeight = false;
        var dot = s.Ui.Image(dots, s.Theme.Disc, Color.white).Size(12, 12);
        dot.name = "Dot";
        switcher.optionIndicator = dot;
        switcher.optionIndicatorsContainer = dots;
        switcher.activeSprite = s.Theme.Disc;
        switcher.inactiveSprite = s.Theme.Disc;
        switcher.activeColor = Accent;
        return switcher;
    }
}
