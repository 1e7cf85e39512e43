using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>
/// A quality-level picker: a label with the level's name, a fill that grows with the level, and buttons up and down.
/// The pick is stored under "QualitySettingsLevel" at once and takes effect when the menu closes (is disabled), and at
/// the next creation of a menu from the stored key.
/// </summary>
public class QualitySettingsMenu : Component
{
    public const string LevelKey = "QualitySettingsLevel";

    /// <summary>Not read: the key is always <see cref="LevelKey"/>.</summary>
    public string settingLevelPref = LevelKey;
    public TextLabel? levelName;
    public RectTransform? fillProgress;
    public PointerClickHandler? increaseLevel;
    public PointerClickHandler? decreaseLevel;
    public int targetLevel;
    public int levelCount;

    protected override void Awake()
    {
        int current = QualitySettings.GetQualityLevel();
        int stored = KeyValueStore.GetInt(LevelKey, current);
        int last = QualitySettings.count - 1;
        if (stored < 0 || stored > last)
        {
            Debug.LogWarning($"The stored quality level {stored} is not one of the levels 0 to {last}; level {current} is kept.");
            stored = current;
        }
        if (stored != current) QualitySettings.SetQualityLevel(stored, false);
        levelCount = last;
        if (increaseLevel is not null) increaseLevel.click += IncreaseLevel;
        if (decreaseLevel is not null) decreaseLevel.click += DecreseLevel;
    }

    protected override void OnEnable() => SetLevel(QualitySettings.GetQualityLevel());

    protected override void OnDisable() => QualitySettings.SetQualityLevel(targetLevel, true);

    protected override void OnDestroy()
    {
        if (increaseLevel is not null) increaseLevel.click -= IncreaseLevel;
        if (decreaseLevel is not null) decreaseLevel.click -= DecreseLevel;
    }

    /// <summary>Shows and stores <paramref name="level"/>; with a single level the fill is full.</summary>
    public void SetLevel(int level)
    {
        targetLevel = level;
        if (fillProgress is not null) fillProgress.anchorMax = new Vector2(levelCount > 0 ? level / (float)levelCount : 1f, 1f);
        if (levelName is not null) levelName.text = GetLevelName(level);
        KeyValueStore.SetInt(LevelKey, level);
        NextFrameCall.SavePrefs();
    }

    public void IncreaseLevel(PointerEventData? eventData)
    {
        if (targetLevel < levelCount) SetLevel(targetLevel + 1);
    }

    public void DecreseLevel(PointerEventData? eventData)
    {
        if (targetLevel > 0) SetLevel(targetLevel - 1);
    }

    /// <summary>The name shown for <paramref name="level"/>: the engine's name of that quality level.</summary>
    public virtual string GetLevelName(int level)
    {
        var names = QualitySettings.names;
        return level >= 0 && level < names.Length ? names[level] : level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
