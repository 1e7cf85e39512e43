using System.Text;

namespace Tarvo;

/// <summary>
/// Makes a text from a peer safe to show: control characters go, the text is trimmed and cut to a cap, and angle
/// brackets become look-alike quotation marks so that no label reads them as markup.
/// </summary>
public static class NetText
{
    public static string Clean(string? text, int maxChars, bool escapeMarkup = true)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxChars));
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune.Value is 0x200B or 0x2028 or 0x2029 or 0xFEFF) continue;
            if (escapeMarkup && rune.Value == '<') sb.Append('\u2039');
            else if (escapeMarkup && rune.Value == '>') sb.Append('\u203A');
            else sb.Append(rune.ToString());
        }
        var s = sb.ToString().Trim();
        if (s.Length > maxChars)
        {
            int cut = maxChars;
            if (char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s[..cut].TrimEnd();
        }
        return s;
    }
}
