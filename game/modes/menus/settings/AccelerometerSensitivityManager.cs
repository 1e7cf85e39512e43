/*
 * Keeps one sensitivity value in step between the slider, the stored preference and the tilt
 * controls. At start the stored value is loaded into the slider and passed through SetSensitivity,
 * the same path that later slider moves take. Showing and hiding the accelerometer object is
 * separate and leaves the value alone.
 */
using Engine;
using Engine.UI;
using Tarvo;
using Tarvo.UI;

namespace Game.Ui.PauseMenu;

/// <summary>The tilt sensitivity slider (<see cref="minSensitivity"/> to <see cref="maxSensitivity"/>), saved and handed to the tilt controls.</summary>
public class AccelerometerSensitivityManager : Component
{
    public const string SensitivityPrefKey = "AccelerometerSensitivity";

    public GameObject? accelerometer;
    public Slider? sensitivitySlider;
    public AccelerometerControls? accelerometerControls;
    public float minSensitivity = 0.5f;
    public float maxSensitivity = 2f;

    protected override void Start()
    {
        // In a level the tilt controls are part of the player's HUD.
        if (accelerometerControls is null && PlayerController.Instance is { } rig)
            accelerometerControls = rig.GetComponentInChildren<AccelerometerControls>(true);
        if (sensitivitySlider is null) return;
        sensitivitySlider.minValue = minSensitivity;
        sensitivitySlider.maxValue = maxSensitivity;
        // Set silently, and before the listener is added, so SetSensitivity runs once here through
        // the explicit call below. With nothing stored the value is 1.
        sensitivitySlider.SetValueWithoutNotify(KeyValueStore.GetFloat(SensitivityPrefKey, 1f));
        SetSensitivity(sensitivitySlider.value);
        sensitivitySlider.onValueChanged.AddListener(SetSensitivity);
    }

    protected override void OnDestroy() => sensitivitySlider?.onValueChanged.RemoveListener(SetSensitivity);

    public void SetSensitivity(float value)
    {
        KeyValueStore.SetFloat(SensitivityPrefKey, value);
        KeyValueStore.RequestSave();
        // The value is stored even when no tilt controls were found, as in a scene without a
        // player rig.
        if (accelerometerControls is not null && accelerometerControls) accelerometerControls.Sensitivity = value;
    }

    public void Show() => accelerometer?.SetActive(true);

    public void Hide() => accelerometer?.SetActive(false);
}
