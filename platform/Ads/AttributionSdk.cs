namespace Platform.Ads;

/// <summary>
/// Stands in for the attribution SDK: nothing leaves the machine; every call is written to a journal, with the
/// app key masked to its first four characters, so neither the journal nor the log ever holds a key.
/// Per run; main thread only.
/// </summary>
public sealed class AttributionSdk
{
    public enum StoreKind { Unspecified = 0, GooglePlay = 1, Amazon = 2, Other = 3 }

    private sealed class State
    {
        public readonly Dictionary<string, AttributionSdk> instances = new(StringComparer.Ordinal);
        public readonly List<string> journal = new();
    }

    private readonly string masked;

    private AttributionSdk(string key) => masked = Mask(key);

    /// <summary>The instance for an app key.</summary>
    public static AttributionSdk GetInstance(string key)
    {
        StandIn.Announce("Attribution SDK", "calls are written to a journal with the key masked; nothing is sent");
        var s = PerRun<State>.Value;
        if (!s.instances.TryGetValue(key ?? "", out var sdk)) s.instances[key ?? ""] = sdk = new AttributionSdk(key ?? "");
        return sdk;
    }

    /// <summary>Every call of this run, oldest first.</summary>
    public static IReadOnlyList<string> Journal => PerRun<State>.Value.journal;

    /// <summary>The first four characters of a key followed by "…"; "(none)" for an empty key.</summary>
    public static string Mask(string key) => string.IsNullOrEmpty(key) ? "(none)" : key[..Math.Min(4, key.Length)] + "…";

    public StoreKind store { get; private set; }
    public bool connected { get; private set; }

    public void SetStore(StoreKind kind) { store = kind; Write("store " + kind); }
    public void OptIn() => Write("opt in");
    public void OptOut(params string[] parameters) => Write("opt out of " + string.Join(", ", parameters));
    public void Connect() { connected = true; Write("connect"); }
    public void ImpressionFromJson(string json) => Write("impression " + json);
    public void SendEvent(string name, string? value = null) => Write(value is null ? "event " + name : $"event {name} = {value}");
    /// <summary>This installation's id: the stand-in has none.</summary>
    public string GetInstallationId() => "";

    private void Write(string what)
    {
        var line = $"[{masked}] {what}";
        PerRun<State>.Value.journal.Add(line);
    }
}
