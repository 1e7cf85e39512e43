using Engine;
using Engine.UI;

namespace Content.Framework;

/// <summary>The sprite "Nointernet": a Wi-Fi fan of three arcs and a dot, struck through by a red bar.</summary>
public static class NoInternetPicture
{
    public const int Size = 128;

    public static Sprite Build()
    {
        var tex = new Texture2D(Size, Size) { name = "Nointernet" };
        var wave = new Color(0.93f, 0.94f, 0.97f);
        var red = new Color(0.9f, 0.25f, 0.2f);
        // The fan's centre near the bottom; rows run bottom-up.
        float cx = Size / 2f, cy = 22f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float dx = px - cx, dy = py - cy, r = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dy, MathF.Abs(dx)) * Mathf.Rad2Deg; // 90 straight up
                float a = 0f;
                if (r < 9f) a = Mathf.Clamp01(9f - r);
                else if (angle > 42f)
                    foreach (float ring in new[] { 34f, 60f, 86f })
                        a = MathF.Max(a, Mathf.Clamp01(6.5f - MathF.Abs(r - ring)));
                var c = new Color(wave.r, wave.g, wave.b, a);
                // The strike from the lower left to the upper right; a dark edge cuts the arcs beside it.
                float d = MathF.Abs((px - 18f) - (py - 12f)) / MathF.Sqrt(2f);
                bool along = px > 14f && px < Size - 14f;
                if (along && d < 11f) c = new Color(0.09f, 0.1f, 0.14f, c.a);
                if (along && d < 7.5f) c = red;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        var sprite = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f));
        sprite.name = "Nointernet";
        return sprite;
    }
}
