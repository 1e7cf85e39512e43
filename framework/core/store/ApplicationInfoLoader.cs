using System.Text;
using System.Text.Json;
using Engine;
using Engine.Net;
using Platform.Store;
using Language = Languages.Language;

namespace Kavra;

/// <summary>
/// Loads the application's store record from the store's web page (Android) or lookup service (iOS) and parses it.
/// The pages are read through the platform's store page reader (<see cref="StorePageReader"/>). Callbacks run once,
/// on the main thread, with the record or null.
/// </summary>
public sealed class ApplicationInfoLoader
{
    public const string UserAgent = "Mozilla/5.0 (Windows; U; WindowsNT 5.1; en-US; rv1.8.1.6) Gecko/20070725 Firefox/2.0.0.6";
    /// <summary>Most bytes of a page that could not be parsed kept in the cache folder for a look.</summary>
    public const int MaxKeptPageBytes = 256 * 1024;
    public const string KeptPageFile = "LastPageAdContent.data";

    public Action<ApplicationInfo?>? onLoaded;
    public HttpGetOperation? operation;
    public readonly RuntimePlatform platform;
    public ApplicationInfo? info;

    private sealed class Hosts
    {
        public string android = "https://play.google.com";
        public string iosLookup = "https://itunes.apple.com";
    }

    /// <summary>The Android store's web address (scheme and host) the pages are read from.</summary>
    public static string AndroidStoreHost
    {
        get => RuntimeLocal<Hosts>.Value.android;
        set => RuntimeLocal<Hosts>.Value.android = (value ?? "").TrimEnd('/');
    }

    /// <summary>The iOS store's lookup service address (scheme and host).</summary>
    public static string IOSLookupHost
    {
        get => RuntimeLocal<Hosts>.Value.iosLookup;
        set => RuntimeLocal<Hosts>.Value.iosLookup = (value ?? "").TrimEnd('/');
    }

    public ApplicationInfoLoader(RuntimePlatform platform, Action<ApplicationInfo?>? callback)
    {
        this.platform = platform;
        onLoaded = callback;
    }

    public static string GetAndroidAppInfoURL(string appId, Language language)
        => AndroidStoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(appId ?? "") + "&hl=" + AndroidCode(language);

    public static string GetiOSAppInfoURL(string appId, Language language)
        => IOSLookupHost + "/" + IOSCode(language) + "/lookup?bundleId=" + Uri.EscapeDataString(appId ?? "");

    public static string GetiOSAppInfoURLByiTunesId(string iTunesId, Language language)
        => IOSLookupHost + "/" + IOSCode(language) + "/lookup?id=" + Uri.EscapeDataString(iTunesId ?? "");

    /// <summary>Reads <paramref name="url"/>; the callbacks hear the parsed record, or null on any failure.</summary>
    public HttpGetOperation LoadAppInfo(string url)
    {
        var op = StorePageReader.Get(url, UserAgent);
        operation = op;
        op.completed += _ =>
        {
            ApplicationInfo? result = null;
            if (op.error is not null) Debug.LogWarning("Load Application Page error:" + op.error);
            else if (op.bytes.Length == 0) Debug.LogError("Application info loaded empty data");
            else
            {
                result = platform == RuntimePlatform.Android ? ParseAndroidPage(op.bytes) : ParseiOSPage(op.bytes);
                info = result;
            }
            var callbacks = onLoaded;
            operation = null;
            onLoaded = null;
            if (callbacks is null) return;
            foreach (Action<ApplicationInfo?> c in callbacks.GetInvocationList())
            {
                try { c(result); }
                catch (Exception e) { e.LogException("Application info callback"); }
            }
        };
        return op;
    }

    /// <summary>
    /// Reads the store record out of the Android store's HTML page (decoded as UTF-8; of a page over 400,000 bytes
    /// only the part from byte 350,000). Null when the page has no icon, which marks a page of another kind.
    /// </summary>
    public ApplicationInfo? ParseAndroidPage(byte[] bytes)
    {
        int from = bytes.Length > 400_000 ? 350_000 : 0;
        var page = Encoding.UTF8.GetString(bytes, from, bytes.Length - from);
        var record = info ?? new ApplicationInfo();
        int at = 0;
        string? icon = null;
        while (Find(page, "<img src=\"", ref at) && TakeUntil(page, '"', ref at) is { } src)
            if (src.Contains("=w240", StringComparison.Ordinal)) { icon = src; break; }
        if (icon is null)
        {
            Debug.LogWarning("Parse wrong Applciation page");
            KeepPage(page);
            return null;
        }
        record.artworkUrl100 = icon;
        int p = at;
        if (Find(page, "itemprop=\"name\">", ref p) && Find(page, ">", ref p) && TakeUntil(page, '<', ref p) is { } name)
        {
            record.trackName = Utils.UnencodeHtml(name);
            at = p;
        }
        p = at;
        if (Find(page, "href=\"/store/apps/dev", ref p) && TakeUntil(page, '"', ref p) is { } account)
        {
            record.artistId = ApplicationInfo.androidAccountIdPrefix + account;
            at = p;
        }
        p = at;
        if (Find(page, "data-screenshot-item-index=", ref p) && Find(page, "srcset=\"", ref p))
        {
            int end = page.IndexOfAny([' ', '"'], p);
            if (end >= 0)
            {
                record.imageURL = page[p..end];
                at = end;
            }
        }
        p = at;
        if (Find(page, "<meta itemprop=\"description\" ", ref p) && Find(page, "content=\"", ref p))
        {
            int end = page.IndexOf("\">", p, StringComparison.Ordinal);
            if (end >= 0)
            {
                var text = page[p..end];
                record.description = text.Length > 100 ? text[..95] + "..." : text;
                at = end;
            }
        }
        p = at;
        if (Find(page, ">Current Version<", ref p))
        {
            int dot = page.IndexOf('.', p);
            if (dot >= 0)
            {
                // The version is the whole run of digits and dots around the first dot ("10.2.1", not "0.2.1").
                int start = dot;
                while (start > 0 && char.IsAsciiDigit(page[start - 1])) start--;
                int end = dot;
                while (end < page.Length && (char.IsAsciiDigit(page[end]) || page[end] == '.')) end++;
                var v = page[start..end].Trim('.');
                if (v.Length > 0) record.version = v;
            }
        }
        return record;
    }

    /// <summary>The first record of the iOS lookup answer; null (with an error) when it has none.</summary>
    public ApplicationInfo? ParseiOSPage(byte[] bytes)
    {
        try
        {
            var lookup = JsonSerializer.Deserialize<AppiOSLookup>(Encoding.UTF8.GetString(bytes), ApplicationInfo.JsonOptions);
            if (lookup?.results is not { Length: > 0 } results || results[0] is null)
            {
                Debug.LogError("AppiOSLookup is empty");
                return null;
            }
            return ApplicationInfo.FromJson(JsonSerializer.Serialize(results[0], ApplicationInfo.JsonOptions));
        }
        catch (JsonException e)
        {
            e.LogException("Parse AppiOSLookup");
            return null;
        }
    }

    /// <summary>The iOS lookup answer.</summary>
    public sealed class AppiOSLookup
    {
        public ApplicationInfo[]? results;
    }

    private static bool Find(string page, string marker, ref int at)
    {
        int i = page.IndexOf(marker, at, StringComparison.Ordinal);
        if (i < 0) return false;
        at = i + marker.Length;
        return true;
    }

    private static string? TakeUntil(string page, char end, ref int at)
    {
        int i = page.IndexOf(end, at);
        if (i < 0) return null;
        var s = page[at..i];
        at = i + 1;
        return s;
    }

    /// <summary>Keeps (the start of) a page that could not be parsed in the temporary cache folder, nowhere else.</summary>
    private static void KeepPage(string page)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(page);
            Directory.CreateDirectory(Application.temporaryCachePath);
            using var file = File.Create(Path.Combine(Application.temporaryCachePath, KeptPageFile));
            file.Write(bytes, 0, Math.Min(bytes.Length, MaxKeptPageBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            e.LogException("Keep unparsed application page");
        }
    }

    public static string AndroidCode(Language language) => language switch
    {
        Language.Arabic => "ar", Language.Chinese => "zh", Language.Czech => "cs", Language.Danish => "da",
        Language.Dutch => "nl", Language.Finnish => "fi", Language.French => "fr", Language.German => "de",
        Language.Greek => "el", Language.Italian => "it", Language.Japanese => "ja", Language.Korean => "ko",
        Language.Norwegian => "no", Language.Polish => "pl", Language.Portuguese => "pt", Language.Romanian => "ro",
        Language.Russian => "ru", Language.Spanish => "es", Language.Swedish => "sv", Language.Thai => "th",
        Language.Turkish => "tr", _ => "en",
    };

    public static string IOSCode(Language language) => language switch
    {
        Language.Arabic => "bh", Language.Chinese => "hk", Language.Czech => "cz", Language.Danish => "dk",
        Language.Dutch => "nl", Language.Finnish => "fi", Language.French => "fr", Language.German => "de",
        Language.Greek => "gr", Language.Italian => "it", Language.Japanese => "jp", Language.Korean => "kr",
        Language.Norwegian => "no", Language.Polish => "pl", Language.Portuguese => "pt", Language.Romanian => "ro",
        Language.Russian => "ru", Language.Spanish => "es", Language.Swedish => "se", Language.Thai => "th",
        Language.Turkish => "tr", _ => "us",
    };
}
