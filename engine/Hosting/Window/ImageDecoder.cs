namespace Engine.Hosting;

/// <summary>Pictures (PNG, JPEG) through Raylib's CPU-side decoder (no window needed).</summary>
internal static unsafe class ImageDecoder
{
    /// <summary>The picture's size and pixels, rows bottom-up; null when the file cannot be decoded.</summary>
    public static (int width, int height, Color32[] pixels)? Decode(string file)
    {
        var img = Raylib_cs.Raylib.LoadImage(file);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var src = (byte*)img.Data;
            var px = new Color32[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    int s = ((img.Height - 1 - y) * img.Width + x) * 4;
                    px[y * img.Width + x] = new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]);
                }
            return (img.Width, img.Height, px);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
