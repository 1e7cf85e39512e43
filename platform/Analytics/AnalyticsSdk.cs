using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Analytics;

/// <summary>
/// Stands in for the analytics SDK: each event becomes one JSON line in "analytics.jsonl" in the data folder
/// (time in UTC, event name, typed parameters); nothing is uploaded. A line that cannot be written is logged once
/// as a warning and the event is dropped. Main thread only.
/// </summary>
public static class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    public const string EventScreenView = "screen_view";
    public const string ParameterScreenClass = "screen_class";
    public const string ParameterScreenName = "screen_name";

    /// <summary>One parameter: a name with a text, 64-bit integer or double value.</summary>
    public readonly record struct Parameter
    {
        public string Name { get; }
        public object Value { get; }
        public Parameter(string name, string value) { Name = name; Value = value ?? ""; }
        public Parameter(string name, long value) { Name = name; Value = value; }
        public Parameter(string name, double value) { Name = name; Value = value; }
    }

    private sealed class State { public bool warned; }

    /// <summary>The file the events of this run go to.</summary>
    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static void LogEvent(string name) => LogEvent(name, []);

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        StandIn.Announce("Analytics SDK", "events are written to " + FileName + " in the data folder; nothing is uploaded");
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", WallClock.UtcNow.UtcDateTime.ToString("O"));
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case long l: w.WriteNumber(p.Name, l); break;
                    case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                    case double d: w.WriteString(p.Name, d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    default: w.WriteString(p.Name, p.Value.ToString()); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            File.AppendAllText(FilePath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var s = PerRun<State>.Value;
            if (s.warned) return;
            s.warned = true;
            Debug.LogWarning($"Analytics stand-in: cannot write {FilePath} ({e.Message}); events of this run are dropped.");
        }
    }
}
