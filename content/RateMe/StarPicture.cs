using Engine;
using Engine.UI;

namespace Content.RateMe;

/// <summary>White five-pointed stars drawn by code: a filled one and an outlined one, tinted by the image that shows them.</summary>
public static class StarPicture
{
    public const int Size = 96;

    public static Sprite Filled() => Make("StarFilled", outline: false);
    public static Sprite Outline() => Make("StarOutline", outline: true);

    private static Sprite Make(string name, bool outline)
    {
        var tex = new Texture2D(Size, Size) { name = name };
        const int sub = 4;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < sub; sy++)
                    for (int sx = 0; sx < sub; sx++)
                    {
                        float px = (x + (sx + 0.5f) / sub) / Size * 2f - 1f;
                        float py = (y + (sy + 0.5f) / sub) / Size * 2f - 1f;
                        bool inside = Inside(px, py, 0.96f);
                        if (outline) inside &= !Inside(px, py + 0.02f, 0.68f);
                        if (inside) hits++;
                    }
                tex.SetPixel(x, y, new Color(1, 1, 1, hits / (float)(sub * sub)));
            }
        tex.Apply();
        var sprite = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f));
        sprite.name = name;
        return sprite;
    }

    /// <summary>Whether (x, y) in −1…1 lies in a star of outer radius <paramref name="radius"/>, one point up.</summary>
    private static bool Inside(float x, float y, float radius)
    {
        // Ten corners, alternating outer and inner radius, starting straight up; an even-odd test over the edges.
        Span<Vector2> corners = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * 0.42f;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            corners[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.06f);
        }
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = corners[i];
            var b = corners[j];
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
