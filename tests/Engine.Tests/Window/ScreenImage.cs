using Raylib_cs;

namespace Engine.Tests.Window;

/// <summary>A PNG decoded on the CPU (Raylib's image loader needs no window), as RGBA rows from the top.</summary>
public sealed class ScreenImage
{
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    private ScreenImage(int w, int h, Color32[] pixels) { Width = w; Height = h; Pixels = pixels; }

    public static unsafe ScreenImage Load(string path)
    {
        Assert.True(File.Exists(path), $"no image at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} did not decode");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var src = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
            return new ScreenImage(image.Width, image.Height, src.ToArray());
        }
        finally { Raylib.UnloadImage(image); }
    }

    public Color32 At(int x, int y) => Pixels[y * Width + x];

    public int DistinctColours() => Pixels.Select(p => (p.r << 16) | (p.g << 8) | p.b).Distinct().Count();

    /// <summary>Mean x of the pixels that <paramref name="match"/> accepts, and how many there were.</summary>
    public (float meanX, int count) Find(Func<Color32, bool> match)
    {
        long sum = 0; int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(Pixels[y * Width + x])) { sum += x; n++; }
        return (n == 0 ? float.NaN : (float)sum / n, n);
    }
}
