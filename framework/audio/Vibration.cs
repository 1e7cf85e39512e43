using Engine;
using Platform.Android;

namespace Kavra;

/// <summary>
/// The bridge to the vibration plug-in (the Java class <see cref="native_android_class_name"/>). It keeps the
/// player's vibration setting ("vibroEnabled", on when missing), calls the plug-in only on Android and only while
/// the setting is on, and switches itself off for the rest of the run when the plug-in is missing or fails.
/// Main thread only.
/// </summary>
public static class Vibration
{
    public const string native_android_class_name = "vez.adavozodored.nativevibration.Vibration";
    public const string settings_enabled = "vibroEnabled";
    public const int code_invalid = -5, code_unknown = -1, code_disabled = 0, code_enabled = 1;

    private sealed class State
    {
        public AndroidJavaClass? native_android_class;
        public int valid_state = code_unknown;
        public Action<bool>? onVibroEnabled;
    }

    private static State S => RuntimeLocal<State>.Value;

    /// <summary>Raised by every <see cref="SetEnabled"/>, also when the value stays.</summary>
    public static event Action<bool> OnVibroEnabled
    {
        add => S.onVibroEnabled += value;
        remove => S.onVibroEnabled -= value;
    }

    public static void Vibrate(long milliseconds) => CallNative("Vibrate", milliseconds);
    public static void VibratePattern(long[] pattern) => CallNative("VibratePattern", pattern);
    public static void Cancel() => CallNative("Stop");

    public static bool IsEnabled()
    {
        var s = S;
        if (s.valid_state == code_unknown) s.valid_state = ReadSetting();
        return s.valid_state == code_enabled;
    }

    /// <summary>
    /// Switches vibration on or off (stored with <paramref name="save_settings"/>); once the plug-in has failed the
    /// bridge stays off for this run, though the choice is still stored.
    /// </summary>
    public static void SetEnabled(bool enabled, bool save_settings = false)
    {
        var s = S;
        if (save_settings)
        {
            KeyValueStore.SetInt(settings_enabled, enabled ? 1 : 0);
            NextFrameCall.SavePrefs();
        }
        if (s.valid_state != code_invalid) s.valid_state = enabled ? code_enabled : code_disabled;
        try { s.onVibroEnabled?.Invoke(enabled); }
        catch (Exception e) { e.LogException("Vibration"); }
    }

    public static bool IsAllowPlatform(RuntimePlatform platform) => platform == RuntimePlatform.Android;

    private static int ReadSetting() => KeyValueStore.GetInt(settings_enabled, 1) == 1 ? code_enabled : code_disabled;

    private static void CallNative(string method, params object?[] args)
    {
        if (!IsAllowPlatform(Application.platform)) return;
        var s = S;
        if (s.valid_state == code_unknown) s.valid_state = ReadSetting();
        if (s.valid_state != code_enabled) return;
        try
        {
            s.native_android_class ??= new AndroidJavaClass(native_android_class_name);
            if (!s.native_android_class.IsValid)
            {
                s.valid_state = code_invalid;
                return;
            }
            s.native_android_class.CallStatic(method, args);
        }
        catch (Exception e)
        {
            e.LogException("Vibration: " + native_android_class_name + " class not found!\n");
            s.valid_state = code_invalid;
        }
    }
}
