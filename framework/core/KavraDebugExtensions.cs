using Engine;

namespace Kavra.Utility;

/// <summary>
/// The log-channel switchboard. Plain lines pass only when their channel is on; warnings, errors and exceptions
/// always pass. Each line starts with the tag "Kavra " + channel + " ► ". Entries are per run and never saved.
/// </summary>
public static class KavraDebugExtensions
{
    private const byte NotSet = 0, On = 1, Off = 2;
    private const int EntryCount = (int)KavraDebug.Localization + 1;

    private static volatile bool allOnAtStart;

    private sealed class State
    {
        public readonly byte[] debugMode = new byte[EntryCount];

        public State()
        {
            if (allOnAtStart) Array.Fill(debugMode, On);
        }
    }

    private static byte[] debugMode => RuntimeLocal<State>.Value.debugMode;

    public static bool IsEnabled(this KavraDebug type)
    {
        return debugMode[(int)type] switch
        {
            On => true,
            Off => false,
            _ => DefaultOf(type),
        };
    }

    private static bool DefaultOf(KavraDebug type) => type switch
    {
        KavraDebug.Audio => KavraSettings.settings.audio_controller_debug,
        KavraDebug.SceneLoader => KavraSettings.settings.scene_loader_debug,
        KavraDebug.Analytics => EngineRuntime.Current is not null && !Application.isMobilePlatform && Debug.isDebugBuild,
        _ => Debug.isDebugBuild,
    };

    public static void SetEnabled(this KavraDebug type, bool debugLogMode) => debugMode[(int)type] = debugLogMode ? On : Off;

    /// <summary>
    /// Switches every channel on (as the developer menu's "Debug Kavra" toggle does), or with false returns every
    /// channel to its default. The app's "--log-channels all" option calls this with true at start.
    /// </summary>
    public static void SetAllChannels(bool allOn)
    {
        var modes = debugMode;
        for (int i = 0; i < modes.Length; i++) modes[i] = allOn ? On : NotSet;
    }

    /// <summary>
    /// The app's "--log-channels all" option: every channel is on from the start of every run in this process,
    /// including the one already running, as if the developer menu's toggle had been switched on. False returns
    /// later runs to the defaults.
    /// </summary>
    public static void SetAllChannelsAtStart(bool allOn = true)
    {
        allOnAtStart = allOn;
        if (EngineRuntime.Current is not null) SetAllChannels(allOn);
    }

    /// <summary>The developer menu's "Debug Kavra" toggle: every log channel on, or all back to their defaults.</summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = 100)]
    internal static void AddDebugToggleToHiddenMenu(Engine.RectTransform parent)
        => CanvasConstructor.AddToggle(parent, "Debug Kavra", AllChannelsOn, (_, on) => SetAllChannels(on));

    /// <summary>Whether the channels were all switched on together (the developer toggle's state).</summary>
    public static bool AllChannelsOn => debugMode[(int)KavraDebug.Game] == On;

    public static void Log(this KavraDebug type, string message)
    {
        if (IsEnabled(type)) Debug.Log(GetTag(type) + message);
    }

    public static void Log(this KavraDebug type, object target, string message)
    {
        if (IsEnabled(type)) Debug.Log(GetTag(type) + target?.GetType().Name + message);
    }

    public static void Warning(this KavraDebug type, string message) => Debug.LogWarning(GetTag(type) + message);

    public static void Error(this KavraDebug type, string message) => Debug.LogError(GetTag(type) + message);

    public static void Exception(this KavraDebug type, string message, Exception e) => Debug.LogException(new CatchedException(GetTag(type) + message, e));

    private static string GetTag(KavraDebug type) => "Kavra " + type + " \u25BA ";
}
