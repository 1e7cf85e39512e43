using System.Diagnostics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Hosting;

namespace Engine.Storage;

/// <summary>
/// The key-value store's file: int, float and string values under string keys.
/// <list type="bullet">
/// <item>Writes are atomic (temporary file, flush to disk, rename), so a crash during a save leaves the previous
/// file; temporary files of cut-off writes are removed at the next start.</item>
/// <item>Damage costs only what it touches: a bad entry is logged with its raw text and dropped, a duplicate key
/// keeps its last value, a file broken part-way keeps the entries before the break. Whenever anything was wrong,
/// the file as it was is first copied aside ("prefs.json.corrupt-…", copies never overwrite each other) and the
/// repaired store is written at once.</item>
/// <item>A file that cannot be read or written, or one written by a newer version of the game, is never written
/// over: the store then lives in memory for the rest of the run, after one warning.</item>
/// <item>Only finite numbers and well-formed text are stored; anything else is refused at <c>Set*</c> with an
/// error and the old value stays.</item>
/// </list>
/// Main thread only.
/// </summary>
/// <remarks>
/// File format history:
/// 2026-12-26 version 1: {"version":1,"entries":{"key":{"i":5}|{"f":0.5}|{"s":"text"}}}.
/// </remarks>
public sealed class KeyValueFile
{
    public const string FileName = "prefs.json";
    public const int FormatVersion = 1;

    /// <summary>Changes not saved explicitly reach the disk at the end of a frame, at most this often.</summary>
    public static readonly TimeSpan AutoSaveInterval = TimeSpan.FromSeconds(1);

    /// <summary>At most this many damaged entries are listed one by one in the log; the rest are counted.</summary>
    private const int MaxListedProblems = 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> refusedKeys = new(StringComparer.Ordinal);
    private readonly LogSink log;
    private bool dirty;
    private bool saveRequested;
    private long lastWrite;

    public KeyValueFile(string path, LogSink log)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        AtomicFile.RemoveLeftovers(FilePath);
        Load();
        // Said at the start, not at the first save: a player should know before playing that nothing will be kept.
        if (InMemoryReason is null && !AtomicFile.CanWrite(FilePath, out var why))
            GoInMemory($"Preferences cannot be saved to '{FilePath}' ({why})");
    }

    public string FilePath { get; }

    /// <summary>
    /// Why the store keeps its values in memory only for this run (the file cannot be read or written, or is of a
    /// newer format); null while it saves normally.
    /// </summary>
    public string? InMemoryReason { get; private set; }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath))
            {
                GoInMemory($"Preferences file '{FilePath}' is a folder, not a file");
                return;
            }
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GoInMemory($"Preferences file '{FilePath}' cannot be read ({ex.Message})");
            return;
        }

        var read = KeyValueFileReader.Read(bytes);
        foreach (var (k, v) in read.Values) values[k] = v;
        if (read.Version > FormatVersion)
        {
            var copy = AtomicFile.KeepAside(FilePath, "v" + read.Version);
            GoInMemory($"Preferences file '{FilePath}' was written by a newer version of the game (format {read.Version}, this one reads {FormatVersion}); it is left as it is"
                + (copy is null ? "" : $" (a copy is kept as '{copy}')") + $", {values.Count} entries were read from it");
            return;
        }
        if (read.Problems.Count == 0) return;

        var aside = AtomicFile.KeepAside(FilePath, "corrupt");
        int listed = 0;
        foreach (var p in read.Problems)
        {
            if (++listed > MaxListedProblems) break;
            var what = p.Key is null ? "the file" : $"entry \"{p.Key}\"";
            log.Write(LogType.Warning, $"Preferences file '{FilePath}': {what} {p.Message}" + (p.Raw is null ? "" : $": {p.Raw}"), "");
        }
        string more = read.Problems.Count > MaxListedProblems ? $" ({read.Problems.Count - MaxListedProblems} more problems not listed)" : "";
        if (aside is null)
        {
            // Repairing would write over the only copy of what was damaged.
            GoInMemory($"Preferences file '{FilePath}' is damaged{more} and no copy of it could be kept aside; {values.Count} good entries were read");
            return;
        }
        log.Write(LogType.Warning, $"Preferences file '{FilePath}' could not be read in full{more}; it was kept as '{aside}', {values.Count} good entries were read and the repaired file is written.", "");
        dirty = true;
        Save();
    }

    /// <summary>From now on the store keeps its values in memory only; says so once, in the log and on standard error.</summary>
    private void GoInMemory(string why)
    {
        if (InMemoryReason is not null) return;
        InMemoryReason = why;
        string message = why + ". The game runs on with its settings and progress in memory only: changes made in this run will not be kept.";
        log.Write(LogType.Warning, message, "");
        if (!log.EchoesToConsole) Console.Error.WriteLine("Warning: " + message);
    }

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => fallback } : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (CheckKey(key)) Put(key, value);
    }

    /// <summary>Stores a finite number; NaN and infinities are refused with an error and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!CheckKey(key)) return;
        if (!float.IsFinite(value))
        {
            Refuse(key, $"SetFloat(\"{key}\", {value}) is refused: only finite numbers are stored");
            return;
        }
        Put(key, value);
    }

    /// <summary>Stores a text (null stores ""); text that is not well-formed UTF-16 is refused with an error.</summary>
    public void SetString(string key, string value)
    {
        if (!CheckKey(key)) return;
        value ??= "";
        if (!IsWellFormed(value))
        {
            Refuse(key, $"SetString(\"{key}\", …) is refused: the text holds a broken character (an unpaired surrogate)");
            return;
        }
        Put(key, value);
    }

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { values.Clear(); dirty = true; }

    private void Put(string key, object value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty = true;
    }

    private bool CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (IsWellFormed(key)) return true;
        Refuse(key, "A key that holds a broken character (an unpaired surrogate) is refused");
        return false;
    }

    /// <summary>Each key's refusal is logged once per run, so a caller that repeats a bad value every frame does not flood the log.</summary>
    private void Refuse(string key, string message)
    {
        if (refusedKeys.Add(key)) log.Write(LogType.Error, message + "; the stored value is unchanged.", new StackTrace(2, true).ToString());
    }

    private static bool IsWellFormed(string s)
    {
        try
        {
            StrictUtf8.GetByteCount(s);
            return true;
        }
        catch (EncoderFallbackException) { return false; }
    }

    /// <summary>Asks for a save at the end of this frame.</summary>
    public void RequestSave() => saveRequested = true;

    /// <summary>End of frame: a requested save, or changes older than <see cref="AutoSaveInterval"/> since the last write.</summary>
    internal void FlushIfRequested()
    {
        if (saveRequested || (dirty && Stopwatch.GetElapsedTime(lastWrite) >= AutoSaveInterval))
        {
            saveRequested = false;
            Save();
        }
    }

    /// <summary>Writes the file now, atomically; does nothing while the store lives in memory only.</summary>
    public void Save()
    {
        if (InMemoryReason is not null) return;
        if (!dirty && File.Exists(FilePath)) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            dirty = false;
            lastWrite = Stopwatch.GetTimestamp();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GoInMemory($"Preferences cannot be saved to '{FilePath}' ({ex.Message})");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var (k, v) in values)
            {
                w.WriteStartObject(k);
                switch (v)
                {
                    case int i: w.WriteNumber("i", i); break;
                    case float f: w.WriteNumber("f", f); break;
                    default: w.WriteString("s", (string)v); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
