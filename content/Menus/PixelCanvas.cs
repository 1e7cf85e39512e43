using Engine;
using Engine.UI;

namespace Content.Menus;

/// <summary>
/// A small painter for pictures made by code: filled shapes blended over each other with soft (one-pixel) edges,
/// in pixel coordinates from the bottom-left corner. Made into a sprite once painted.
/// </summary>
public sealed class PixelCanvas
{
    private readonly Color[] pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y] => pixels[y * Width + x];

    /// <summary>Blends <paramref name="c"/> over the pixel with the given coverage (0 to 1).</summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        float a = Mathf.Clamp01(coverage) * c.a;
        if (a <= 0f) return;
        ref var p = ref pixels[y * Width + x];
        float outA = a + p.a * (1f - a);
        if (outA <= 0f) return;
        p = new Color((c.r * a + p.r * p.a * (1f - a)) / outA, (c.g * a + p.g * p.a * (1f - a)) / outA, (c.b * a + p.b * p.a * (1f - a)) / outA, outA);
    }

    /// <summary>Fills every pixel whose centre's signed distance (negative inside) <paramref name="distance"/> gives, within the box.</summary>
    private void Shape(float x0, float y0, float x1, float y1, Color c, Func<float, float, float> distance)
    {
        int ax = Math.Max(0, (int)MathF.Floor(MathF.Min(x0, x1)) - 1), bx = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(x0, x1)) + 1);
        int ay = Math.Max(0, (int)MathF.Floor(MathF.Min(y0, y1)) - 1), by = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(y0, y1)) + 1);
        for (int y = ay; y <= by; y++)
            for (int x = ax; x <= bx; x++)
                Blend(x, y, c, 0.5f - distance(x + 0.5f, y + 0.5f));
    }

    public void Rect(float x0, float y0, float x1, float y1, Color c) => RoundedRect(x0, y0, x1, y1, 0f, c);

    public void RoundedRect(float x0, float y0, float x1, float y1, float radius, Color c)
    {
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f, hx = MathF.Abs(x1 - x0) / 2f, hy = MathF.Abs(y1 - y0) / 2f;
        float r = MathF.Min(radius, MathF.Min(hx, hy));
        Shape(x0, y0, x1, y1, c, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
        });
    }

    public void Disc(float cx, float cy, float radius, Color c)
        => Shape(cx - radius, cy - radius, cx + radius, cy + radius, c, (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - radius);

    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
        => Shape(cx - rx, cy - ry, cx + rx, cy + ry, c, (px, py) =>
        {
            float k = MathF.Sqrt((px - cx) * (px - cx) / (rx * rx) + (py - cy) * (py - cy) / (ry * ry));
            return (k - 1f) * MathF.Min(rx, ry);
        });

    /// <summary>A four-sided shape with a horizontal bottom (from <paramref name="bl"/> to <paramref name="br"/> at <paramref name="y0"/>) and top (<paramref name="tl"/> to <paramref name="tr"/> at <paramref name="y1"/>).</summary>
    public void Trapezoid(float bl, float br, float y0, float tl, float tr, float y1, Color c)
    {
        if (y1 < y0) (bl, br, y0, tl, tr, y1) = (tl, tr, y1, bl, br, y0);
        float h = MathF.Max(1e-3f, y1 - y0);
        Shape(MathF.Min(bl, tl), y0, MathF.Max(br, tr), y1, c, (px, py) =>
        {
            float t = Mathf.Clamp01((py - y0) / h);
            float left = bl + (tl - bl) * t, right = br + (tr - br) * t;
            return MathF.Max(MathF.Max(left - px, px - right), MathF.Max(y0 - py, py - y1));
        });
    }

    /// <summary>Fills the rows from <paramref name="y0"/> to <paramref name="y1"/> with colours running from <paramref name="low"/> to <paramref name="high"/>.</summary>
    public void VerticalGradient(float y0, float y1, Color low, Color high)
    {
        int a = Math.Max(0, (int)y0), b = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (int y = a; y < b; y++)
        {
            var c = Color.Lerp(low, high, (y - y0) / MathF.Max(1f, y1 - y0));
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1f);
        }
    }

    // Seven segments per digit: top, upper right, lower right, bottom, lower left, upper left, middle.
    private static readonly byte[] Segments = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    /// <summary>A number in seven-segment digits <paramref name="size"/> pixels tall, centred on the point.</summary>
    public void Digits(int value, float cx, float cy, float size, Color c)
    {
        var text = Math.Abs(value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float dw = size * 0.55f, gap = size * 0.2f, t = MathF.Max(1.5f, size * 0.14f);
        float total = text.Length * dw + (text.Length - 1) * gap, x = cx - total / 2f;
        foreach (char ch in text)
        {
            int s = Segments[ch - '0'];
            float l = x, r = x + dw, bottom = cy - size / 2f, top = cy + size / 2f, mid = cy;
            if ((s & 1) != 0) Rect(l, top - t, r, top, c);
            if ((s & 2) != 0) Rect(r - t, mid, r, top, c);
            if ((s & 4) != 0) Rect(r - t, bottom, r, mid, c);
            if ((s & 8) != 0) Rect(l, bottom, r, bottom + t, c);
            if ((s & 16) != 0) Rect(l, bottom, l + t, mid, c);
            if ((s & 32) != 0) Rect(l, mid, l + t, top, c);
            if ((s & 64) != 0) Rect(l, mid - t / 2f, r, mid + t / 2f, c);
            x += dw + gap;
        }
    }

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height) { name = name };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) tex.SetPixel(x, y, pixels[y * Width + x]);
        tex.Apply();
        return tex;
    }

    public Sprite ToSprite(string name)
    {
        var s = Sprite.Create(ToTexture(name), new Rect(0, 0, Width, Height), new Vector2(0.5f));
        s.name = name;
        return s;
    }
}
