using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Net;

namespace Kavra;

/// <summary>
/// The application's store record: name, icon, screenshot, description, ids and version. The record in use is read
/// from "AppStoreInfo.json" in the temporary cache folder when it exists, else from the text resource shipped for
/// the platform ("AndroidAppStoreInfo", "iOSAppStoreInfo"). <see cref="UpdateCurrent"/> refreshes it from the
/// store's page at most every 2 days; nothing in the game calls it.
/// </summary>
public sealed class ApplicationInfo
{
    public const string fileName = "AppStoreInfo";
    public const string androidAccountIdPrefix = "store/apps/dev";
    public const string updateTimeStampPref = "AppStoreInfoUpdateTime";

    [JsonConverter(typeof(TextOrNumber))] public string artworkUrl100 = "";
    public string[] ipadScreenshotUrls = [];
    [JsonConverter(typeof(TextOrNumber))] public string trackName = "";
    [JsonConverter(typeof(TextOrNumber))] public string description = "";
    [JsonConverter(typeof(TextOrNumber))] public string trackId = "";
    [JsonConverter(typeof(TextOrNumber))] public string artistId = "";
    [JsonConverter(typeof(TextOrNumber))] public string version = "";
    [JsonConverter(typeof(TextOrNumber))] public string bundleId = "";
    public bool updateDisabled;

    [JsonIgnore] public string iconURL { get => artworkUrl100; set => artworkUrl100 = value ?? ""; }
    [JsonIgnore] public string name { get => trackName; set => trackName = value ?? ""; }
    [JsonIgnore] public string accountId { get => artistId; set => artistId = value ?? ""; }

    /// <summary>The first screenshot address ("" when none); writing it makes it the only one.</summary>
    [JsonIgnore]
    public string imageURL
    {
        get => ipadScreenshotUrls is { Length: > 0 } a ? a[0] ?? "" : "";
        set => ipadScreenshotUrls = [value ?? ""];
    }

    internal static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, WriteIndented = false };

    private sealed class State
    {
        public ApplicationInfo? current;
        public ApplicationInfoLoader? loader;
    }

    private static State S => RuntimeLocal<State>.Value;

    public static string CacheFile => Path.Combine(Application.temporaryCachePath, fileName + ".json");

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>A record from JSON; null (and an exception) for text that is not one.</summary>
    public static ApplicationInfo? FromJson(string text)
    {
        var info = JsonSerializer.Deserialize<ApplicationInfo>(text, JsonOptions);
        if (info is null) return null;
        info.ipadScreenshotUrls ??= [];
        // The iOS alias comes from here and ends up in a store link: only digits make a track id.
        if (info.trackId.Length > 0 && !info.trackId.All(char.IsAsciiDigit))
        {
            Debug.LogWarning($"The store record's track id '{info.trackId}' is not a number; it is ignored.");
            info.trackId = "";
        }
        return info;
    }

    /// <summary>The record in use: the one read before, else the cache file, else the shipped one (null when there is none).</summary>
    public static ApplicationInfo? GetCurrent()
    {
        var s = S;
        if (s.current is not null) return s.current;
        var file = CacheFile;
        if (File.Exists(file))
        {
            try
            {
                if (FromJson(File.ReadAllText(file)) is { } cached) return s.current = cached;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
            {
                e.LogException("Read AppStore Info from Cache");
            }
        }
        return s.current = GetCurrentFromResources(Application.platform);
    }

    /// <summary>The record shipped for <paramref name="platform"/> (Android and iOS only), which becomes the current one.</summary>
    public static ApplicationInfo? GetCurrentFromResources(RuntimePlatform platform)
    {
        string? resource = platform switch
        {
            RuntimePlatform.Android => "AndroidAppStoreInfo",
            RuntimePlatform.IPhonePlayer => "iOSAppStoreInfo",
            _ => null,
        };
        if (resource is null) return null;
        try
        {
            var text = Resources.Load<TextAsset>(resource)?.text;
            if (string.IsNullOrEmpty(text)) return null;
            var info = FromJson(text);
            if (info is not null) S.current = info;
            return info;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            e.LogException("Read AppStore Info from Resources");
            return null;
        }
    }

    /// <summary>
    /// Refreshes the record from the store, unless <paramref name="force"/> is off and the last refresh is less
    /// than 2 days old: then <paramref name="callback"/> hears the current record at once and null is returned.
    /// A call during a refresh joins it. The callback runs once per call, with the record or null.
    /// </summary>
    public static HttpGetOperation? UpdateCurrent(Action<ApplicationInfo?>? callback, bool force)
    {
        var s = S;
        if (!force && s.loader is null && !Utils.HasTimePassed(updateTimeStampPref, 2, true))
        {
            callback?.Invoke(GetCurrent());
            return null;
        }
        if (s.loader is { } running)
        {
            running.onLoaded += callback;
            return running.operation;
        }
        var platform = Application.platform;
        var loader = new ApplicationInfoLoader(platform, callback) { info = new ApplicationInfo { bundleId = Application.identifier } };
        loader.onLoaded += StoreRefreshed;
        s.loader = loader;
        var url = platform == RuntimePlatform.Android
            ? ApplicationInfoLoader.GetAndroidAppInfoURL(Application.identifier, Languages.Language.English)
            : ApplicationInfoLoader.GetiOSAppInfoURL(Application.identifier, Languages.Language.English);
        return loader.LoadAppInfo(url);
    }

    private static void StoreRefreshed(ApplicationInfo? info)
    {
        var s = S;
        if (info is not null)
        {
            s.current = info;
            if (!Application.isEditor)
            {
                Utils.SetCurrentTimeToPref(updateTimeStampPref);
                try
                {
                    Directory.CreateDirectory(Application.temporaryCachePath);
                    File.WriteAllText(CacheFile, info.ToJson());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    e.LogException("Save Curren Application info to cache");
                }
            }
        }
        s.loader = null;
    }

    /// <summary>Reads a text field that a store may give as a number (the iOS lookup's ids).</summary>
    private sealed class TextOrNumber : JsonConverter<string>
    {
        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString() ?? "",
            JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
            JsonTokenType.Null => "",
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            _ => throw new JsonException($"a text was expected, not {reader.TokenType}"),
        };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }
}
