using System.Text.RegularExpressions;

namespace Kavra.Localization;

/// <summary>Reads the old comma-separated text form: a header line of column names, then one row per line.</summary>
public static class CSVReader
{
    /// <summary>Line breaks; the two-character ones are taken before the single ones.</summary>
    public const string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";
    /// <summary>Commas followed by an even number of double quotes up to the end of the line (not inside a quoted cell).</summary>
    public const string SPLIT_RE = @",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";

    private static readonly Regex LineSplit = new(LINE_SPLIT_RE, RegexOptions.CultureInvariant);
    private static readonly Regex FieldSplit = new(SPLIT_RE, RegexOptions.CultureInvariant);

    /// <summary>
    /// The rows after the header, each a map from column name to cell text: quotes at both ends and every backslash
    /// removed, otherwise as written (a cell "007" stays "007"). Fewer than two lines give no rows; a line without
    /// fields or with an empty first field is skipped.
    /// </summary>
    public static List<Dictionary<string, object>> Read(string data)
    {
        var list = new List<Dictionary<string, object>>();
        var lines = LineSplit.Split(data ?? "");
        if (lines.Length < 2) return list;
        var header = FieldSplit.Split(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            var values = FieldSplit.Split(lines[i]);
            if (values.Length == 0 || values[0].Length == 0) continue;
            var entry = new Dictionary<string, object>(StringComparer.Ordinal);
            for (int j = 0; j < header.Length && j < values.Length; j++)
                entry[header[j]] = values[j].Trim('"').Replace("\\", "", StringComparison.Ordinal);
            list.Add(entry);
        }
        return list;
    }
}
