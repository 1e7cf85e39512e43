namespace Engine.UI;

/// <summary>Pictures for code-built screens, drawn by code (no image files). Each call makes a new sprite.</summary>
public static class UiSprites
{
    /// <summary>A white rounded box of <paramref name="radius"/> pixels at the corners, bordered for 9-slicing.</summary>
    public static Sprite RoundedBox(int radius = 8)
    {
        if (radius < 1) throw new ArgumentOutOfRangeException(nameof(radius), "The corner radius must be at least one pixel.");
        int n = radius * 4, r = radius;
        var tex = new Texture2D(n, n) { name = "RoundedBox" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = MathF.Max(0, MathF.Max(r - x - 0.5f, x + 0.5f - (n - r))), dy = MathF.Max(0, MathF.Max(r - y - 0.5f, y + 0.5f - (n - r)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                tex.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01(r - d + 0.5f)));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f), 100, 0, new Vector4(r, r, r, r));
    }

    /// <summary>A white disc with a soft edge (slider handles, radio marks, status dots).</summary>
    public static Sprite Disc(int diameter = 32)
    {
        if (diameter < 2) throw new ArgumentOutOfRangeException(nameof(diameter), "A disc is at least two pixels across.");
        var tex = new Texture2D(diameter, diameter) { name = "Disc" };
        float c = diameter * 0.5f;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                tex.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01(c - d + 0.5f)));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, diameter, diameter), new Vector2(0.5f));
    }
}
