using Engine;
using Engine.UI;
using Language = Languages.Language;

namespace Content.Localization;

/// <summary>Flag pictures for the language button, drawn by code; each sprite is named after its language.</summary>
public static class LanguageFlags
{
    public const int Width = 60, Height = 30;

    /// <summary>The flags of the languages the game speaks, in the order the settings offer them.</summary>
    public static Sprite[] All() => [English(), Russian()];

    /// <summary>The British flag, simplified to a pictogram: blue field, white and red saltires, white cross edged round a red one.</summary>
    public static Sprite English()
    {
        var blue = new Color(0.004f, 0.129f, 0.412f);
        var red = new Color(0.784f, 0.063f, 0.18f);
        return Flag(Language.English, (x, y) =>
        {
            // Distances in flag units (the flag is 60 × 30): to the centre lines and to both diagonals.
            float u = x - Width / 2f, v = y - Height / 2f;
            float diagonal = MathF.Min(MathF.Abs(u * Height - v * Width), MathF.Abs(u * Height + v * Width)) / MathF.Sqrt(Width * Width + Height * Height);
            if (MathF.Abs(u) < 3f || MathF.Abs(v) < 3f) return red;
            if (MathF.Abs(u) < 5f || MathF.Abs(v) < 5f) return Color.white;
            if (diagonal < 1.2f) return red;
            if (diagonal < 3f) return Color.white;
            return blue;
        });
    }

    /// <summary>The Russian flag: white, blue and red bands.</summary>
    public static Sprite Russian()
    {
        var blue = new Color(0f, 0.224f, 0.651f);
        var red = new Color(0.835f, 0.169f, 0.118f);
        // Texture rows run bottom-up: red at the bottom.
        return Flag(Language.Russian, (x, y) => y < Height / 3f ? red : y < 2 * Height / 3f ? blue : Color.white);
    }

    private static Sprite Flag(Language lang, Func<float, float, Color> colourAt)
    {
        var tex = new Texture2D(Width, Height) { name = "Flag" + lang };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                tex.SetPixel(x, y, colourAt(x + 0.5f, y + 0.5f));
        tex.Apply();
        var sprite = Sprite.Create(tex, new Rect(0, 0, Width, Height), new Vector2(0.5f));
        sprite.name = lang.ToString();
        return sprite;
    }
}
