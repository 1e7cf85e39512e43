using Engine;
using Tarvo;
using Tarvo.UI;

namespace Game.Ui.PauseMenu;

/// <summary>
/// The touch control type (buttons, steering wheel, tilt), saved as "Input" by name. In a level the choice goes
/// straight to the HUD; the tilt sensitivity shows only for tilt.
/// </summary>
public class InputButtonController : Component
{
    public const string InputKey = "Input";

    public List<InputButton> inputButtons = new();
    public AccelerometerSensitivityManager? accelerometerSensitivityManager;

    protected override void Start()
    {
        foreach (var b in inputButtons) if (b is not null) b.OnButtonClick += HandleButtonClick;
        LoadSettings();
    }

    protected override void OnDestroy()
    {
        foreach (var b in inputButtons) if (b is not null && b) b.OnButtonClick -= HandleButtonClick;
    }

    public void LoadSettings()
    {
        var saved = KeyValueStore.GetString(InputKey, nameof(InputType.Buttons));
        // Only a type's name counts; a number or an unknown word is the buttons layout.
        var type = Enum.TryParse<InputType>(saved, ignoreCase: false, out var t) && Enum.IsDefined(t) && !char.IsDigit(saved.TrimStart('-').FirstOrDefault()) ? t : InputType.Buttons;
        HandleButtonClick(type);
        if (type != InputType.Accelerometer) accelerometerSensitivityManager?.Hide();
    }

    public void HandleButtonClick(InputType type)
    {
        KeyValueStore.SetString(InputKey, type.ToString());
        KeyValueStore.RequestSave();
        var chosen = inputButtons.FirstOrDefault(b => b is not null && b.inputType == type);
        if (chosen is null) Debug.LogWarning($"InputButtonController :: the panel has no button for {type}; no outline is shown");
        foreach (var b in inputButtons)
        {
            if (b is null) continue;
            if (ReferenceEquals(b, chosen)) b.EnableOutline();
            else b.DisableOutline();
        }
        if (PlayerController.Instance is { } rig && rig.MobileUI is { } ui && ui) ui.SelectedControl((int)type);
        if (type == InputType.Accelerometer) accelerometerSensitivityManager?.Show();
        else accelerometerSensitivityManager?.Hide();
    }
}
