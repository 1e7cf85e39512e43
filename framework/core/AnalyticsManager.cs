using System.Globalization;
using Engine;
using Engine.Scenes;

namespace Kavra;

/// <summary>
/// The hub every part of the program reports analytics events through. It checks each event (a name of 1 to 40
/// characters and optional named fields) and, on mobile platforms, hands it to the subscribed sinks, each on its
/// own: a sink that throws is logged and the others still hear the event. It also reports a screen view
/// ("LogScreen") on every change of the active scene. Subscribing is safe from any thread; logging is main thread.
/// </summary>
public static class AnalyticsManager
{
    public const char field_separator = ';';
    public const char value_separator = ':';
    public const int event_name_limit = 40;
    public const string default_field_name = "message";
    public const string debug_mode_editor_prefs = "analyticsdebugmodeeditro";

    /// <summary>A sink: the event name and its fields (or none).</summary>
    public delegate void EventHandler(string eventName, Dictionary<string, object>? fields);

    /// <summary>May rewrite the screen name before it is sent.</summary>
    public delegate void ScreenViewHandler(ref string screenName, Scene scene);

    private sealed class State
    {
        public EventHandler? onLogEvent;
        public ScreenViewHandler? onScreenViewLog;
        public int game_mode;

        public State()
        {
            // The hub's first use in a running game hooks it to that game's scene changes.
            if (EngineRuntime.Current is not null) SceneManager.activeSceneChanged += OnActiveSceneChanged;
        }
    }

    private static State S => RuntimeLocal<State>.Value;

    public static event EventHandler OnLogEvent
    {
        add { var s = S; Swap(ref s.onLogEvent, d => d + value); }
        remove { var s = S; Swap(ref s.onLogEvent, d => d - value); }
    }

    public static event ScreenViewHandler OnScreenViewLog
    {
        add { var s = S; Swap(ref s.onScreenViewLog, d => d + value); }
        remove { var s = S; Swap(ref s.onScreenViewLog, d => d - value); }
    }

    private static void Swap<T>(ref T? field, Func<T?, T?> change) where T : Delegate
    {
        T? seen, updated;
        do
        {
            seen = field;
            updated = change(seen);
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref field, updated, seen), seen));
    }

    /// <summary>A number appended to screen names when above 0.</summary>
    public static int game_mode
    {
        get => S.game_mode;
        set => S.game_mode = value;
    }

    /// <summary>Checks an event and hands it to the sinks (on mobile platforms only).</summary>
    public static void Log(string eventName, Dictionary<string, object>? fields)
    {
        var s = S;
        if (string.IsNullOrEmpty(eventName) || eventName.Length > event_name_limit)
        {
            KavraDebug.Analytics.Error("Invalid parameter name: Param names can be 1.." + event_name_limit + " characters long!");
            return;
        }
        if (!Application.isMobilePlatform) return;
        var sinks = s.onLogEvent;
        if (sinks is null) return;
        foreach (var d in sinks.GetInvocationList())
        {
            try
            {
                ((EventHandler)d)(eventName, fields);
            }
            catch (Exception e)
            {
                KavraDebug.Analytics.Exception("Log Event", e);
            }
        }
    }

    /// <summary>The event with one field "message" holding <paramref name="value"/>, or with no fields when it is empty.</summary>
    public static void Log(AnalyticsEvents analyticsEvent, string value) => Log(analyticsEvent.ToString(), value);

    public static void Log(string eventName, string value)
        => Log(eventName, string.IsNullOrEmpty(value) ? null : new Dictionary<string, object> { [default_field_name] = value });

    public static void Log(AnalyticsEvents analyticsEvent, string fieldName, object value) => Log(analyticsEvent.ToString(), fieldName, value);

    public static void Log(string eventName, string fieldName, object value)
        => Log(eventName, new Dictionary<string, object> { [fieldName] = value });

    /// <summary>The event with the fields written in <paramref name="message"/> ("name:value;name:value;word").</summary>
    public static void LogEvent(AnalyticsEvents analyticsEvent, string message) => LogEvent(analyticsEvent.ToString(), message);

    public static void LogEvent(string eventName, string message)
        => Log(eventName, string.IsNullOrEmpty(message) ? null : ConvertStringToFieldss(message));

    public static void LogStartApplication() => Log(AnalyticsEvents.StartApplication.ToString(), (Dictionary<string, object>?)null);

    /// <summary>
    /// Fields from "name:value" pieces separated by ';'. A piece without ':' is the field "message". A value of digits
    /// with at most one '.' becomes a number (single precision with the point, else a 32-bit integer) when it parses;
    /// anything else stays text. Of two pieces with one name, the first is kept.
    /// </summary>
    public static Dictionary<string, object> ConvertStringToFieldss(string message)
    {
        var fields = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var piece in (message ?? "").Split(field_separator, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(value_separator, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length == 1) fields.TryAdd(default_field_name, parts[0]);
            else fields.TryAdd(parts[0], ValueOf(parts[1].Trim()));
        }
        return fields;
    }

    private static object ValueOf(string text)
    {
        if (text.Length == 0 || !text.All(c => char.IsAsciiDigit(c) || c == '.') || text.Count(c => c == '.') > 1) return text;
        if (text.Contains('.'))
            return float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var f) ? f : text;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : text;
    }

    /// <summary>"name:value;name:value" (the empty text for no fields).</summary>
    public static string ConvertFieldsToString(Dictionary<string, object>? fields)
    {
        if (fields is null || fields.Count == 0) return "";
        return string.Join(field_separator, fields.Select(f => f.Key + value_separator + Convert.ToString(f.Value, CultureInfo.InvariantCulture)));
    }

    private static void OnActiveSceneChanged(Scene previous, Scene next)
    {
        var s = S;
        string name = next?.name ?? "";
        if (name == SceneManagement.SceneLoaderBase.none_scene) return;
        if (s.game_mode > 0) name = name + "_" + s.game_mode.ToString(CultureInfo.InvariantCulture);
        if (s.onScreenViewLog is { } rewriters)
        {
            foreach (var d in rewriters.GetInvocationList())
            {
                try
                {
                    ((ScreenViewHandler)d)(ref name, next!);
                }
                catch (Exception e)
                {
                    e.LogException("OnScreenViewLog");
                }
            }
        }
        if (string.IsNullOrEmpty(name)) return;
        Log(AnalyticsEvents.LogScreen.ToString(), new Dictionary<string, object> { [default_field_name] = name });
    }
}
