/*
 * Holds colours as four floats for calculation and as four bytes for storage, with implicit
 * conversions between the two forms and to and from Vector4. Arithmetic works per component and
 * does not clamp, so results can leave 0..1 until a conversion to Color32 forces them into byte
 * range. HSV conversion and text parsing build on the same float form. Both types are mutable
 * structs, so changing a copy leaves the source as it was.
 */
namespace Engine;

/// <summary>Linear RGBA colour with components 0..1 (HDR values above 1 are allowed for emission).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    /// <summary>
    /// Not pure (1, 1, 0), so the name "yellow" and the text "#FFFF00" parse to different colours.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f);
    public static Color cyan => new(0, 1, 1);
    public static Color magenta => new(1, 0, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;
    public static Color clear => new(0, 0, 0, 0);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Limits t to 0..1, so the result stays between x and y, alpha included.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is scaled too: white * 0.5f is half transparent as well as grey. Follow with WithAlpha
    /// to keep the opacity.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Compares with a tolerance per component, so small rounding differences from arithmetic still
    /// count as equal; == and != go through here.
    /// </summary>
    public bool Equals(Color o) => MathF.Abs(r - o.r) < 1e-5f && MathF.Abs(g - o.g) < 1e-5f && MathF.Abs(b - o.b) < 1e-5f && MathF.Abs(a - o.a) < 1e-5f;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(MathF.Round(r, 4), MathF.Round(g, 4), MathF.Round(b, 4), MathF.Round(a, 4));
    public override string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";

    /// <summary>Hue, saturation and value (each 0..1) to RGB.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Wraps the hue, so 1.25 acts like 0.25, then stretches it over six sectors.
        h = Mathf.Repeat(h, 1f) * 6f;
        // i is the sector and f the position inside it. The % 6 matters when rounding in Repeat
        // yields exactly 1, which would otherwise give sector 6. For h = 0.25, s = v = 1: h
        // becomes 1.5, i = 1, f = 0.5, q = 0.5, p = 0, giving (0.5, 1, 0).
        int i = (int)MathF.Floor(h) % 6; float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch { 0 => new(v, t, p), 1 => new(q, v, p), 2 => new(p, v, t), 3 => new(p, q, v), 4 => new(t, p, v), _ => new(v, p, q) };
    }

    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        // Black has no defined saturation; testing max first gives 0 and avoids dividing by zero.
        v = max; float d = max - min; s = max <= 0 ? 0 : d / max;
        // Greys have no hue, so 0 is reported and the divisions by d below are skipped.
        if (d <= 0) { h = 0; return; }
        // Adding 6 keeps the hue from going negative on the magenta side of red: (1, 0, 0.5) gives
        // -0.5 + 6 = 5.5, which ends as about 0.917.
        if (max == c.r) h = (c.g - c.b) / d + (c.g < c.b ? 6 : 0);
        else if (max == c.g) h = (c.b - c.r) / d + 2;
        else h = (c.r - c.g) / d + 4;
        h /= 6f;
    }

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name (red, white…).</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Set before any check, so a caller that ignores a false result gets white.
        color = white;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text[0] != '#')
        {
            switch (text.ToLowerInvariant())
            {
                case "red": color = red; return true;
                case "green": color = green; return true;
                case "blue": color = blue; return true;
                case "white": color = white; return true;
                case "black": color = black; return true;
                case "yellow": color = yellow; return true;
                case "cyan": color = cyan; return true;
                case "magenta": color = magenta; return true;
                case "grey": case "gray": color = gray; return true;
                case "orange": color = new Color(1f, 0.5f, 0f); return true;
                default: return false;
            }
        }
        var hex = text[1..];
        // Doubles each digit of the short forms, so "F80" becomes "FF8800". Four digits are
        // accepted too, the last being alpha.
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
        if (hex.Length is not (6 or 8)) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Makes room for a full alpha byte, so six and eight digits share the unpacking below.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        return true;
    }
}

/// <summary>8-bit RGBA colour.</summary>
public struct Color32(byte r, byte g, byte b, byte a)
{
    public byte r = r, g = g, b = b, a = a;
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5 and then 128, while HDR values above 1 end at 255
    /// and lose their excess.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
