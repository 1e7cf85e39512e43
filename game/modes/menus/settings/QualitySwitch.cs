using Engine;
using Engine.DI;
using Infrastructure.Signals;
using Kavra;

namespace Game.Ui.PauseMenu;

/// <summary>
/// The graphics quality: the engine's quality levels by their translated names. The first start ever picks a level
/// by the machine's memory (above 7999 MB the best, below 4000 MB the cheapest, else the middle one) and marks
/// "FirstLaunch"; later starts apply the saved "Quality". Every choice is saved and announced with
/// <see cref="ChangeSettingQualitySignal"/>.
/// </summary>
public class QualitySwitch : Component
{
    public const string FirstLaunchKey = "FirstLaunch";
    public const string QualityKey = "Quality";

    public ToggleSwitcher? toggleSwitcher;

    private SignalBus? _signalBus;

    public void Construct(SignalBus signalBus) => _signalBus = signalBus;

    protected override void OnEnable()
    {
        if (toggleSwitcher is not null) toggleSwitcher.OnOptionChanged += SetQuality;
    }

    protected override void OnDisable()
    {
        if (toggleSwitcher is not null) toggleSwitcher.OnOptionChanged -= SetQuality;
    }

    protected override void Start()
    {
        toggleSwitcher?.Initialize(QualitySettings.names.Select(n => LocalizationManager.GetString(n, n)).ToArray());
        if (KeyValueStore.HasKey(FirstLaunchKey))
        {
            int index = KeyValueStore.GetInt(QualityKey, QualitySettings.GetQualityLevel());
            if (index < 0 || index >= QualitySettings.count)
            {
                Debug.LogWarning($"QualitySwitch :: the saved quality {index} is not one of the {QualitySettings.count} levels; the nearest is used");
                index = Math.Clamp(index, 0, QualitySettings.count - 1);
            }
            SetQuality(index);
            toggleSwitcher?.SetStartToggle(index);
        }
        else
        {
            SetRecommendedQuality();
            KeyValueStore.SetInt(FirstLaunchKey, 1);
            KeyValueStore.RequestSave();
        }
    }

    public static int GetRecommendedQualityIndex()
    {
        int memory = SystemInfo.systemMemorySize, levels = QualitySettings.count;
        if (memory > 7999) return levels - 1;
        if (memory < 4000) return 0;
        return levels / 2;
    }

    public void SetRecommendedQuality()
    {
        int index = GetRecommendedQualityIndex();
        SetQuality(index);
        toggleSwitcher?.SetStartToggle(index);
    }

    public void SetQuality(int index)
    {
        QualitySettings.SetQualityLevel(index);
        KeyValueStore.SetInt(QualityKey, index);
        KeyValueStore.RequestSave();
        _signalBus?.Fire<ChangeSettingQualitySignal>();
    }
}
