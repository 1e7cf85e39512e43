using System.Text.Json;
using Engine;
using Kavra.CloudarServices;
using Kavra.SceneManagement;

namespace Kavra.Services;

/// <summary>
/// Values the maker can change without a new build. On the phone the service is <see cref="ConfigService"/>
/// (chosen here at compile time, never looked up by a name); elsewhere, or when it cannot be made,
/// <see cref="InvalidService"/>, which has no values. Readers pass a default they get whenever a value cannot be
/// read. Callbacks given to <see cref="Update"/> run once, on the main thread, after the fresh values are active.
/// </summary>
public static class RemoteConfig
{
    /// <summary>Largest remote text read as a map, and its deepest nesting.</summary>
    public const int MaxDictionaryChars = 16 * 1024, MaxDictionaryDepth = 8;

    public interface IService : ILoadable
    {
        event Action OnUpdated;
        string GetString(string key);
        int GetInt(string key);
        bool GetBool(string key);
        Dictionary<string, object> GetDictionary(string key);
    }

    /// <summary>The service without values: every read throws "key not found", and updating is done from the start.</summary>
    public sealed class InvalidService : IService
    {
        public string identifier => "RemoteConfig update";
        public bool isDone => true;
        public float progress => 1f;
        public event Action OnUpdated { add { } remove { } }
        public string GetString(string key) => throw NotFound(key);
        public int GetInt(string key) => throw NotFound(key);
        public bool GetBool(string key) => throw NotFound(key);
        public Dictionary<string, object> GetDictionary(string key) => throw NotFound(key);
        public string? GetProgressBytesString() => "";
        public IEnumerator GetEnumerator() { yield break; }
        public void Dispose() { }
        private static KeyNotFoundException NotFound(string key) => new($"Remote config key '{key}' not found.");
    }

    private sealed class State { public IService? service; }

    private static State S => RuntimeLocal<State>.Value;

    public static IService GetService()
    {
        var s = S;
        if (s.service is not null) return s.service;
        if (Application.isMobilePlatform)
        {
            try { s.service = new ConfigService(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                s.service = new InvalidService();
            }
        }
        else s.service = new InvalidService();
        return s.service;
    }

    /// <summary>Whether the service exists and has finished updating; does not create it.</summary>
    public static bool IsUpdated => S.service is { isDone: true };

    /// <summary>Runs <paramref name="callback"/> at once when the update is done, else once after it is.</summary>
    public static void Update(Action? callback)
    {
        if (callback is null) return;
        var service = GetService();
        if (service is ConfigService cs)
        {
            if (!cs.AddOrRun(callback)) callback();
            return;
        }
        if (!service.isDone) service.OnUpdated += callback;
        else callback();
    }

    public static void UpdateWhileSceneLoading() => SceneLoaderBase.AddLoadable(GetService());

    public static string GetString(string key, string defaultValue, bool throwOnNotFound = false) => Read(() => GetService().GetString(key), defaultValue, throwOnNotFound);
    public static int GetInt(string key, int defaultValue, bool throwOnNotFound = false) => Read(() => GetService().GetInt(key), defaultValue, throwOnNotFound);
    public static bool GetBool(string key, bool defaultValue, bool throwOnNotFound = false) => Read(() => GetService().GetBool(key), defaultValue, throwOnNotFound);

    public static Dictionary<string, object>? GetDictionary(string key, Dictionary<string, object>? defaultValue, bool throwOnNotFound = false)
        => Read(() => GetService().GetDictionary(key), defaultValue, throwOnNotFound);

    private static T Read<T>(Func<T> read, T defaultValue, bool throwOnNotFound)
    {
        try { return read(); }
        catch (Exception) when (!throwOnNotFound) { return defaultValue; }
    }

    /// <summary>A JSON object as a map of text to values (strings, 64-bit integers, doubles, booleans, maps, lists), within the size and depth limits.</summary>
    internal static Dictionary<string, object> ParseDictionary(string text)
    {
        if (text.Length > MaxDictionaryChars) throw new FormatException($"The remote map is longer than {MaxDictionaryChars} characters.");
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDictionaryDepth });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("The remote value is not a JSON object.");
        return (Dictionary<string, object>)Convert(doc.RootElement)!;
    }

    private static object? Convert(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => Convert(p.Value)!),
        JsonValueKind.Array => e.EnumerateArray().Select(Convert).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
