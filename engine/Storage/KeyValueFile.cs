using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Hosting;

namespace Engine.Storage;

/// <summary>
/// The key-value store's file: int, float and string values under string keys.
/// Writes are atomic (temporary file, flush to disk, rename), so a crash during a save leaves the previous file.
/// A file that cannot be read is kept aside as "prefs.json.corrupt-…" with a warning, and the store starts empty.
/// </summary>
/// <remarks>
/// File format history:
/// 2026-12-26 version 1: {"version":1,"entries":{"key":{"i":5}|{"f":0.5}|{"s":"text"}}}.
/// </remarks>
public sealed class KeyValueFile
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly LogSink log;
    private bool dirty;
    private bool saveRequested;

    public KeyValueFile(string path, LogSink log)
    {
        FilePath = path;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject ?? throw new JsonException("not an object");
            if (root["entries"] is not JsonObject entries) throw new JsonException("no entries");
            foreach (var (key, node) in entries)
            {
                if (node is not JsonObject o) continue;
                if (o["i"] is JsonValue i) values[key] = i.GetValue<int>();
                else if (o["f"] is JsonValue f) values[key] = f.GetValue<float>();
                else if (o["s"] is JsonValue s) values[key] = s.GetValue<string>();
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
        {
            values.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            log.Write(LogType.Warning, $"Preferences file '{FilePath}' could not be read ({ex.Message}); it was kept as '{Path.GetFileName(aside)}' and the store starts empty.", "");
        }
    }

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => fallback } : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) { ArgumentNullException.ThrowIfNull(key); values[key] = value; dirty = true; }
    public void SetFloat(string key, float value) { ArgumentNullException.ThrowIfNull(key); values[key] = value; dirty = true; }
    public void SetString(string key, string value) { ArgumentNullException.ThrowIfNull(key); values[key] = value ?? ""; dirty = true; }
    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { values.Clear(); dirty = true; }

    /// <summary>Asks for a save at the end of this frame.</summary>
    public void RequestSave() => saveRequested = true;

    internal void FlushIfRequested()
    {
        if (!saveRequested) return;
        saveRequested = false;
        Save();
    }

    /// <summary>Writes the file now, atomically.</summary>
    public void Save()
    {
        if (!dirty && File.Exists(FilePath)) return;
        var entries = new JsonObject();
        foreach (var (k, v) in values)
            entries[k] = v switch
            {
                int i => new JsonObject { ["i"] = i },
                float f => new JsonObject { ["f"] = f },
                _ => new JsonObject { ["s"] = (string)v },
            };
        var root = new JsonObject { ["version"] = FormatVersion, ["entries"] = entries };
        AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        dirty = false;
    }
}
