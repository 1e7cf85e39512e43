using System.Text;

namespace Engine.Hosting;

/// <summary>
/// A string as the NUL-terminated UTF-8 that Raylib's text calls read, in a buffer kept between calls: the string
/// overloads of those calls allocate a fresh buffer for every text drawn, every frame. Main thread only; the bytes
/// are valid until the next <see cref="Of"/>.
/// </summary>
internal static class Utf8Text
{
    private static byte[] buffer = new byte[256];
    private static string? last;

    /// <summary>The bytes of <paramref name="text"/> with a closing NUL (encoded again only when the string changes).</summary>
    public static byte[] Of(string text)
    {
        if (ReferenceEquals(text, last)) return buffer;
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > buffer.Length) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        last = text;
        return buffer;
    }
}
