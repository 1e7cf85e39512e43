using System.Text.Json;
using System.Xml;
using System.Xml.Serialization;
using Language = Languages.Language;

namespace Kavra.Localization;

/// <summary>
/// The interface texts of one language: key and text pairs in file order. Keys are compared exactly; the first
/// entry of a key wins. Read from JSON ({"data": [{"key", "text"}, …]}), XML (&lt;LocalizationText&gt;&lt;data&gt;
/// &lt;String key="…" text="…"/&gt;…) or the old comma-separated form.
/// </summary>
[Serializable]
[XmlRoot("LocalizationText", Namespace = "")]
public class LocalizationText
{
    /// <summary>The text of a missing key.</summary>
    public const string empty = "####";

    /// <summary>The table's language, set when the table is accepted; never read from a file.</summary>
    [XmlIgnore] public Language loaded_lang;

    [XmlArray("data")]
    [XmlArrayItem("String")]
    public LocalTextData[] data = [];

    private LocalTextData[]? indexedData;
    private Dictionary<string, string>? index;

    /// <summary>
    /// The text of the first entry with <paramref name="key"/>; else <paramref name="defVal"/> when it is not empty;
    /// else "####", with a logged error.
    /// </summary>
    public string this[string key, string defVal]
    {
        get
        {
            if (key is not null && Index().TryGetValue(key, out var text)) return text;
            if (!string.IsNullOrEmpty(defVal)) return defVal;
            KavraDebug.Localization.Error("Text with key '" + key + "'  does not exist .");
            return empty;
        }
    }

    /// <summary>Whether the table has an entry for <paramref name="key"/>.</summary>
    public bool Contains(string key) => key is not null && Index().ContainsKey(key);

    private Dictionary<string, string> Index()
    {
        if (index is not null && ReferenceEquals(indexedData, data)) return index;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in data ?? [])
            if (entry?.key is { } k) map.TryAdd(k, entry.text ?? "");
        indexedData = data;
        return index = map;
    }

    /// <summary>Parses <paramref name="content"/> in <paramref name="format"/>; <paramref name="lang_key"/> names the language column of the comma-separated form.</summary>
    public static bool TryParse(string content, TextFormat format, out LocalizationText? result, string lang_key)
        => TryParse(content, format, out result, lang_key, out _);

    /// <summary>As <see cref="TryParse(string, TextFormat, out LocalizationText?, string)"/>, also saying why a text was refused.</summary>
    public static bool TryParse(string content, TextFormat format, out LocalizationText? result, string lang_key, out string? error)
    {
        result = null;
        error = null;
        try
        {
            result = format switch
            {
                TextFormat.JsonSingleRoot or TextFormat.JsonSeveralRoot => ParseJson(content),
                TextFormat.XmlSingleRoot or TextFormat.XmlSeveralRoot => ParseXml(content),
                TextFormat.Obsolete => ParseCsv(content, lang_key),
                _ => throw new FormatException("the text format " + format + " holds no tables"),
            };
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException or XmlException or InvalidOperationException)
        {
            result = null;
            error = e.InnerException is { } inner ? e.Message + " " + inner.Message : e.Message;
            return false;
        }
    }

    private static LocalizationText ParseJson(string content)
    {
        using var doc = JsonDocument.Parse(content ?? "", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("data", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("the text is not an object with a \"data\" list");
        var entries = new List<LocalTextData>(list.GetArrayLength());
        int n = 0;
        foreach (var item in list.EnumerateArray())
        {
            n++;
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String)
                throw new FormatException("entry " + n + " has no \"key\" text");
            string text = item.TryGetProperty("text", out var t) ? t.ValueKind switch
            {
                JsonValueKind.String => t.GetString() ?? "",
                JsonValueKind.Null => "",
                _ => throw new FormatException("entry " + n + " (\"" + key.GetString() + "\") has a \"text\" that is not text"),
            } : "";
            entries.Add(new LocalTextData(key.GetString() ?? "", text));
        }
        return new LocalizationText { data = entries.ToArray() };
    }

    private static XmlSerializer? xml;
    private static XmlSerializer Xml => xml ??= new XmlSerializer(typeof(LocalizationText));

    private static LocalizationText ParseXml(string content)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        using var text = new StringReader(content ?? "");
        using var reader = XmlReader.Create(text, settings);
        var table = Xml.Deserialize(reader) as LocalizationText ?? throw new FormatException("the text holds no LocalizationText");
        table.data = (table.data ?? []).Where(e => e is not null).ToArray();
        return table;
    }

    private static LocalizationText ParseCsv(string content, string lang_key)
    {
        var rows = CSVReader.Read(content);
        if (rows.Count == 0) throw new FormatException("the comma-separated text has no rows");
        if (!rows[0].ContainsKey(lang_key ?? "")) throw new FormatException("the comma-separated text has no column " + lang_key);
        var entries = new LocalTextData[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            if (!rows[i].TryGetValue("Keys", out var key) || !rows[i].TryGetValue(lang_key!, out var value))
                throw new FormatException("row " + (i + 1) + " lacks the Keys or the " + lang_key + " cell");
            entries[i] = new LocalTextData((key.ToString() ?? "").Trim(), (value.ToString() ?? "").Trim());
        }
        return new LocalizationText { data = entries };
    }
}
