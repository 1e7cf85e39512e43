using Engine;

namespace Kavra;

/// <summary>
/// Static access to the settings asset "ProjectSettings". The first use loads it; when the resource is missing
/// (or of another class) a fresh <see cref="KavraSettingsData"/> with the built-in defaults stands in.
/// Loading copies the static start-up switch into <see cref="AwakeStatic.enabled"/>.
/// </summary>
public static class KavraSettings
{
    public const string ResourcePath = "ProjectSettings";

    private sealed class State
    {
        public KavraSettingsData? container;
        public bool isUnlockedProgress;
    }

    private static State S => RuntimeLocal<State>.Value;

    public static KavraSettingsData settings
    {
        get
        {
            if (S.container is null) Init();
            return S.container!;
        }
    }

    /// <summary>A developer-menu flag; nothing in the framework reads it.</summary>
    public static bool isUnlockedProgress
    {
        get => S.isUnlockedProgress;
        set => S.isUnlockedProgress = value;
    }

    /// <summary>The developer menu's "Unlock progress" toggle over <see cref="isUnlockedProgress"/>.</summary>
    [Kavra.Utility.HiddenMenuExtension(Kavra.Utility.HiddenMenuExtension.Utility)]
    internal static void AddUnlockProgressToHiddenMenu(Engine.RectTransform parent)
        => CanvasConstructor.AddToggle(parent, "Unlock progress", isUnlockedProgress, (_, on) => isUnlockedProgress = on);

    /// <summary>Loads the settings again.</summary>
    public static void Init()
    {
        KavraSettingsData? loaded = null;
        if (EngineRuntime.Current is not null) loaded = Resources.Load<KavraSettingsData>(ResourcePath);
        var data = loaded ?? DataAsset.CreateInstance<KavraSettingsData>();
        S.container = data;
        AwakeStatic.enabled = data.static_awake_initialization;
    }

    public static bool AllowedAssetBundles() => settings.asset_bundle_storage_enabled;
}
