using System.Buffers.Binary;

namespace Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A TrueType font. Glyph advances are read from the file itself, so text measures the same headless and in
/// the window; the window uploads the glyphs when it first draws the font. A missing or unreadable file gives a
/// font with estimated metrics that draws with the window's built-in face (one logged error per name).
/// </summary>
public sealed class Font : EngineObject
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Font> Cache = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> Reported = new(StringComparer.OrdinalIgnoreCase);

    private Dictionary<int, ushort>? cmap;
    private ushort[]? advances;
    private float unitsPerEm = 2048;

    /// <summary>The file the font was read from; null for the placeholder.</summary>
    public string? path { get; private set; }
    public bool isPlaceholder => path is null;
    public int fontSize { get; } = 16;
    /// <summary>Ascent, descent (positive below the baseline) and line gap in em fractions.</summary>
    public float ascent { get; private set; } = 0.93f;
    public float descent { get; private set; } = 0.24f;
    public float lineGap { get; private set; }
    public float lineHeight => ascent + descent + lineGap;

    /// <summary>Bold, italic and bold italic faces, when found next to the regular one.</summary>
    internal Font? bold, italic, boldItalic;

    private Font(string name) { this.name = name; }

    /// <summary>
    /// The characters the window uploads of every font, in ascending order: printable ASCII, Latin-1 and the Latin
    /// extensions, Greek, Cyrillic, common punctuation, currency and arrow symbols, and the few symbols the game's
    /// HUD uses as icons (triangles, a circular arrow, an up arrow, a house, an eye, a note, a cross, a star, a flash, a heart, a gear).
    /// Any other character draws as the fallback glyph.
    /// </summary>
    public static IReadOnlyList<int> WindowCharacters { get; } = BuildWindowCharacters();

    private static readonly HashSet<int> WindowCharacterSet = new(WindowCharacters);

    private static int[] BuildWindowCharacters()
    {
        var list = new List<int>();
        for (int i = 32; i < 127; i++) list.Add(i);
        for (int i = 160; i < 0x250; i++) list.Add(i);
        for (int i = 0x370; i < 0x530; i++) list.Add(i);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25CF,
            0x21BB, 0x21E7, 0x2302, 0x25B6, 0x25C9, 0x25C0, 0x2605, 0x2630, 0x2665, 0x266A, 0x2699, 0x26A1, 0x271A]);
        list.Sort();
        return list.ToArray();
    }

    /// <summary>Whether the window draws this character with this font's own glyph (not a fallback or missing-glyph box).</summary>
    public bool CanDraw(int codepoint) => !isPlaceholder && HasCharacter(codepoint) && WindowCharacterSet.Contains(codepoint);

    /// <summary>The toolkit's default font (DejaVu Sans).</summary>
    public static Font Default => Load("DejaVuSans");

    /// <summary>The engine's built-in fonts by their classic file names ("Arial.ttf", "LegacyRuntime.ttf"): DejaVu Sans.</summary>
    public static Font? GetBuiltin(string fileName) => fileName switch
    {
        "Arial.ttf" or "LegacyRuntime.ttf" or "DejaVuSans.ttf" => Default,
        _ => null,
    };

    /// <summary>Loads a font by name ("DejaVuSans", "DejaVuSans-Bold.ttf") from the fonts folder, or by file path.</summary>
    public static Font Load(string nameOrPath)
    {
        nameOrPath ??= "";
        lock (Gate)
        {
            if (Cache.TryGetValue(nameOrPath, out var cached)) return cached;
            var file = Locate(nameOrPath);
            Font font;
            if (file is null)
            {
                ReportOnce(nameOrPath, $"Font '{nameOrPath}' was not found in the fonts folder; drawing with the built-in face.");
                font = new Font(nameOrPath);
            }
            else
            {
                font = new Font(Path.GetFileNameWithoutExtension(file));
                try { font.Read(File.ReadAllBytes(file)); font.path = file; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
                {
                    ReportOnce(nameOrPath, $"Font file '{file}' could not be read ({ex.Message}); drawing with the built-in face.");
                    font = new Font(nameOrPath);
                }
            }
            Cache[nameOrPath] = font;
            if (font.path is not null) LinkFaces(font);
            return font;
        }
    }

    private static void LinkFaces(Font regular)
    {
        var dir = Path.GetDirectoryName(regular.path)!;
        var baseName = Path.GetFileNameWithoutExtension(regular.path)!;
        if (baseName.Contains('-')) return;
        Font? Face(string suffix)
        {
            var f = Path.Combine(dir, baseName + suffix + ".ttf");
            if (!File.Exists(f)) return null;
            if (Cache.TryGetValue(f, out var c)) return c;
            var font = new Font(baseName + suffix);
            try { font.Read(File.ReadAllBytes(f)); font.path = f; }
            catch (Exception) { return null; }
            Cache[f] = font;
            return font;
        }
        regular.bold = Face("-Bold");
        regular.italic = Face("-Oblique") ?? Face("-Italic");
        regular.boldItalic = Face("-BoldOblique") ?? Face("-BoldItalic");
    }

    internal Font Face(bool isBold, bool isItalic) => (isBold, isItalic) switch
    {
        (true, true) => boldItalic ?? bold ?? this,
        (true, false) => bold ?? this,
        (false, true) => italic ?? this,
        _ => this,
    };

    private static void ReportOnce(string key, string message)
    {
        if (Reported.Add(key)) Debug.LogError(message);
    }

    /// <summary>Folders searched for fonts: the resources folder's "Fonts", the program's, then the system's DejaVu folder.</summary>
    public static IEnumerable<string> SearchFolders()
    {
        if (EngineRuntime.Current?.Resources.Root is { Length: > 0 } root) yield return Path.Combine(root, "Fonts");
        yield return Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
        yield return "/usr/share/fonts/truetype/dejavu";
    }

    private static string? Locate(string nameOrPath)
    {
        if (nameOrPath.Length == 0) return null;
        if (Path.IsPathRooted(nameOrPath)) return File.Exists(nameOrPath) ? nameOrPath : null;
        var file = nameOrPath.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || nameOrPath.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? nameOrPath : nameOrPath + ".ttf";
        foreach (var dir in SearchFolders())
        {
            var f = Path.Combine(dir, file);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>The advance of one character in em fractions.</summary>
    public float Advance(int codepoint)
    {
        if (advances is null || cmap is null) return codepoint == ' ' ? 0.32f : codepoint < 128 && char.IsUpper((char)codepoint) ? 0.68f : 0.56f;
        if (!cmap.TryGetValue(codepoint, out var glyph)) glyph = 0;
        var adv = glyph < advances.Length ? advances[glyph] : advances[^1];
        return adv / unitsPerEm;
    }

    public bool HasCharacter(int codepoint) => cmap is null ? codepoint < 128 : cmap.ContainsKey(codepoint);

    /// <summary>Width of a string at a pixel size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var ch in text) w += Advance(ch);
        return w * size;
    }

    // ---- TrueType tables: head, hhea, hmtx, cmap (format 4) ----
    private void Read(byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException("file too short");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag != 0x00010000 && tag != 0x74727565 && tag != 0x4F54544F) throw new InvalidDataException("not a TrueType font");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var tables = new Dictionary<string, (int off, int len)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            var name = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12));
            if (off < 0 || len < 0 || off + len > data.Length) throw new InvalidDataException($"table {name} out of range");
            tables[name] = (off, len);
        }
        if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cm))
            throw new InvalidDataException("missing tables");
        unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head.off + 18));
        if (unitsPerEm <= 0) throw new InvalidDataException("bad units per em");
        ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea.off + 4)) / unitsPerEm;
        descent = -BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea.off + 6)) / unitsPerEm;
        lineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea.off + 8)) / unitsPerEm;
        int numH = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea.off + 34));
        if (numH == 0) throw new InvalidDataException("no metrics");
        advances = new ushort[numH];
        for (int i = 0; i < numH; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx.off + i * 4));
        cmap = new Dictionary<int, ushort>();
        int nsub = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cm.off + 2));
        for (int i = 0; i < nsub; i++)
        {
            int rec = cm.off + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec));
            int enc = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 2));
            int sub = cm.off + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            if (!((platform == 3 && enc == 1) || platform == 0)) continue;
            if (BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub)) != 4) continue;
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub + 6));
            int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + s * 2));
                int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + s * 2));
                short delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + s * 2));
                int rangeOff = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ranges + s * 2));
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int g;
                    if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                    else
                    {
                        int at = ranges + s * 2 + rangeOff + (c - start) * 2;
                        g = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                        if (g != 0) g = (g + delta) & 0xFFFF;
                    }
                    if (g != 0) cmap[c] = (ushort)g;
                }
            }
            break;
        }
    }
}
