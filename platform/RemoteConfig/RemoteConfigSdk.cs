using System.Text.Json;
using Engine;

namespace Platform.RemoteConfig;

/// <summary>
/// Stands in for the remote-configuration SDK: the "remote" values are those of "remote-config.json" in the data
/// folder, a JSON object of keys to strings, numbers or booleans. Activation and fetch read the file on a worker
/// thread and report completion there, as the real SDK does. A file that is missing leaves the defaults (no
/// values); a corrupt one does too, with one warning. Values are swapped in whole, so readers on the main thread
/// never see half a file.
/// </summary>
public sealed class RemoteConfigSdk
{
    public const string FileName = "remote-config.json";
    /// <summary>The file is configuration, not data: anything larger is refused.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private sealed class State { public RemoteConfigSdk? instance; }

    private volatile Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private readonly string path;

    private RemoteConfigSdk(string path) => this.path = path;

    /// <summary>The default instance of this run.</summary>
    public static RemoteConfigSdk DefaultInstance
    {
        get
        {
            var s = PerRun<State>.Value;
            lock (s)
            {
                if (s.instance is null)
                {
                    StandIn.Announce("Remote configuration SDK", "values come from " + FileName + " in the data folder; nothing is fetched from the network");
                    s.instance = new RemoteConfigSdk(Path.Combine(Application.persistentDataPath, FileName));
                }
                return s.instance;
            }
        }
    }

    /// <summary>Activates the values fetched before: the stand-in has none cached, so this only completes.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() => false);

    /// <summary>Reads the file on a worker thread and activates its values; true when values were taken.</summary>
    public Task<bool> FetchAndActivateAsync() => Task.Run(Read);

    private bool Read()
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return false;
            if (info.Length > MaxFileBytes)
            {
                Debug.LogWarning($"Remote configuration stand-in: {path} is larger than {MaxFileBytes} bytes; the defaults stay.");
                return false;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            var next = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) next[p.Name] = p.Value.Clone();
            values = next;
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Remote configuration stand-in: {path} cannot be read ({e.Message}); the defaults stay.");
            return false;
        }
    }

    /// <summary>The value of <paramref name="key"/>; throws <see cref="KeyNotFoundException"/> when there is none.</summary>
    public Value GetValue(string key)
        => values.TryGetValue(key, out var v) ? new Value(v) : throw new KeyNotFoundException($"Remote configuration key '{key}' not found.");

    /// <summary>One value in its text, boolean and 64-bit integer forms; a form that does not fit throws.</summary>
    public readonly struct Value(JsonElement element)
    {
        public string StringValue => element.ValueKind switch
        {
            JsonValueKind.String => element.GetString() ?? "",
            _ => element.GetRawText(),
        };

        public bool BooleanValue => element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String when bool.TryParse(element.GetString(), out var b) => b,
            _ => throw new FormatException($"'{element.GetRawText()}' is not a boolean."),
        };

        public long LongValue => element.ValueKind switch
        {
            JsonValueKind.Number when element.TryGetInt64(out var l) => l,
            JsonValueKind.String when long.TryParse(element.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var l) => l,
            _ => throw new FormatException($"'{element.GetRawText()}' is not a 64-bit integer."),
        };
    }
}
