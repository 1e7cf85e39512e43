using System.Text;
using Engine;
using Engine.Net;
using Engine.UI;
using Language = Languages.Language;

namespace Kavra.Localization;

/// <summary>
/// Loads one language's text table, once, and reports the result. An https text path is read from the file cache
/// when a usable copy is there, else downloaded (and the answer cached); any other path is read from the engine's
/// resources. A download gets <see cref="TimeLimit"/> seconds of real time; after that, or when the loadable is
/// disposed before it finished (the scene change's runner gives up on any loadable after as long), the load ends
/// failed, so it never holds a scene change for longer.
/// Texts that came from the network (or its cache) have their markup escaped: they show as written.
/// </summary>
public class LoadableLangText : LoadableObject
{
    public const string cacheFolder = "/CachedText/";
    /// <summary>Seconds of real time a download may take. Default value: 15.</summary>
    public const float TimeLimit = 15f;

    /// <summary>The callback of a finished load: the table (null when none was read), whether it succeeded, and the language.</summary>
    public delegate void LoadResult(LocalizationText? result, bool successfully, Language lang);

    protected readonly TextFormat format;
    protected readonly Language targetLang;
    protected readonly LoadResult? onDone;
    protected LocalizationText? result;
    private HttpGetOperation? request;
    private double requestDeadline;
    private bool reported;

    public LoadableLangText(PathInfo path, TextFormat format, LoadResult onDone, Language targetLang)
        : base(path.PathResource(targetLang, true, false))
    {
        if (format is TextFormat.none or TextFormat.Obsolete)
        {
            KavraDebug.Localization.Error("LoadableLangText are not supported text format " + format);
            return;
        }
        this.format = format;
        this.targetLang = targetLang;
        this.onDone = onDone;
    }

    private static string TimedOut => "did not answer within " + TimeLimit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>The language this load is for.</summary>
    public Language TargetLanguage => targetLang;

    /// <summary>A saw-tooth that climbs once a second; a load does not know how far it is.</summary>
    public override float progress => Math.Clamp((float)(Time.realtimeSinceStartupAsDouble % 1.0), 0f, 1f);

    protected override IEnumerator GetInstruction()
    {
        if (onDone is null) yield break;
        if (!IsValidURL())
        {
            if (!LoadFromResources()) Report(null, false);
            yield break;
        }
        if (LoadFromCache(out var cachedPath)) yield break;

        string url = identifier + LocalizationManager.FileExtension(format);
        var op = request = HttpGet.Send(url, TimeLimit);
        double deadline = requestDeadline = Time.realtimeSinceStartupAsDouble + TimeLimit;
        while (!op.isDone)
        {
            if (reported) yield break;
            if (Time.realtimeSinceStartupAsDouble >= deadline)
            {
                GiveUp(TimedOut);
                yield break;
            }
            yield return null;
        }
        if (reported) yield break;
        bool successfully = false;
        string body = "";
        if (op.succeeded)
        {
            body = op.text;
            if (body.Length > 0) successfully = TryParseDownloaded(body, "the download of " + url, out result);
            else KavraDebug.Localization.Error("LoadableLangText: the download of " + url + " was empty.");
        }
        else
        {
            KavraDebug.Localization.Error("LoadableLangText: the download of " + url + " failed: " + op.error);
        }
        request = null;
        Report(result, successfully);
        yield return null;
        if (successfully) WriteCache(cachedPath, body);
    }

    /// <summary>Reads the table from the engine's resources and reports it; false when it is missing or unreadable.</summary>
    public bool LoadFromResources()
    {
        try
        {
            var asset = Resources.Load<TextAsset>(identifier);
            if (asset is null) return false;
            if (!LocalizationText.TryParse(asset.text, format, out result, targetLang.ToString(), out var error))
            {
                KavraDebug.Localization.Error("LoadableLangText: " + identifier + " is not a valid " + format + " table: " + error);
                return false;
            }
            Report(result, true);
            return true;
        }
        catch (Exception e)
        {
            KavraDebug.Localization.Exception("LoadableLangText: could not read resources " + identifier + "\n", e);
            return false;
        }
    }

    /// <summary>Reads the table from the file cache and reports it; a copy that cannot be used is deleted.</summary>
    public bool LoadFromCache(out string? cachedPath)
    {
        cachedPath = GetCachePath(identifier);
        if (cachedPath is null || !File.Exists(cachedPath)) return false;
        string content;
        try
        {
            content = File.ReadAllText(cachedPath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KavraDebug.Localization.Exception("LoadableLangText: Read cache error:", e);
            content = "";
        }
        if (content.Length > 0 && TryParseDownloaded(content, "the cached copy " + cachedPath, out result))
        {
            Report(result, true);
            return true;
        }
        try
        {
            File.Delete(cachedPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KavraDebug.Localization.Exception("LoadableLangText: Delete cache error:", e);
        }
        return false;
    }

    /// <summary>
    /// The cache file of a text address: the temporary cache folder + "/CachedText/" + the address's last segment and
    /// the application's version + ".t", every character outside letters, digits, '.', '-' and '_' replaced by '_'.
    /// Null when the folder cannot be made.
    /// </summary>
    public static string? GetCachePath(string url)
    {
        string folder;
        try
        {
            folder = Path.GetFullPath(Application.temporaryCachePath + cacheFolder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            KavraDebug.Localization.Exception("LoadableLangText", e);
            return null;
        }
        string name = FileNameCharacters(LastSegment(url) + Application.version) + ".t";
        var path = Path.GetFullPath(Path.Combine(folder, name));
        return Path.GetDirectoryName(path) == Path.TrimEndingDirectorySeparator(folder) ? path : null;
    }

    private static string LastSegment(string url)
    {
        string path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url ?? "";
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    private static string FileNameCharacters(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        // A name of dots alone would mean a folder.
        if (sb.ToString().Trim('.').Length == 0) sb.Insert(0, '_');
        return sb.ToString();
    }

    /// <summary>A downloaded table with the markup of every text escaped.</summary>
    private bool TryParseDownloaded(string content, string what, out LocalizationText? table)
    {
        if (!LocalizationText.TryParse(content, format, out table, targetLang.ToString(), out var error))
        {
            KavraDebug.Localization.Error("LoadableLangText: " + what + " is not a valid " + format + " table: " + error);
            return false;
        }
        foreach (var entry in table!.data) entry.text = RichText.Escape(entry.text);
        return true;
    }

    private static void WriteCache(string? path, string body)
    {
        try
        {
            if (path is null) throw new IOException("there is no cache folder");
            var temp = path + ".tmp";
            File.WriteAllText(temp, body, Encoding.UTF8);
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KavraDebug.Localization.Exception("LoadableLangText: Write cache error:", e);
        }
    }

    private void GiveUp(string why)
    {
        var running = request;
        request = null;
        running?.Abort();
        KavraDebug.Localization.Error("LoadableLangText: the text of " + targetLang + " from " + identifier + " " + why + "; the load has failed.");
        Report(null, false);
    }

    private void Report(LocalizationText? table, bool successfully)
    {
        if (reported || onDone is null) return;
        reported = true;
        onDone(table, successfully, targetLang);
    }

    /// <summary>Ends the load; one that has not reported yet reports a failure.</summary>
    public override void Dispose()
    {
        if (!reported && onDone is not null)
            GiveUp(request is not null && Time.realtimeSinceStartupAsDouble >= requestDeadline ? TimedOut : "was stopped before it finished");
        base.Dispose();
    }
}
