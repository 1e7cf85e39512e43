/*
 * Converts between encoded bytes and managed Color32 arrays by way of a native Raylib image.
 * Raylib's rows run top-down, so both directions flip them while copying. Native buffers are
 * released in finally blocks, so an exception during the copy does not leak them. Decode reports
 * unreadable input as null, while EncodePng throws.
 */
namespace Engine.Hosting;

/// <summary>Pictures in memory through Raylib's CPU-side codecs (no window needed): PNG and JPEG in, PNG out.</summary>
internal static unsafe class ImageCodec
{
    /// <summary>The picture's size and pixels, rows bottom-up; null when the bytes are no picture it can read.</summary>
    public static (int width, int height, Color32[] pixels)? Decode(byte[] data)
    {
        // Raylib picks its decoder by file extension, so one is derived from the leading signature
        // bytes; other data returns null without reaching native code.
        string? type = data.Length >= 8 && data[0] == 0x89 && data[1] == 0x50 && data[2] == 0x4E && data[3] == 0x47 ? ".png"
            : data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF ? ".jpg"
            : null;
        if (type is null) return null;
        var img = Raylib_cs.Raylib.LoadImageFromMemory(type, data);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            if (img.Data != null) Raylib_cs.Raylib.UnloadImage(img);
            return null;
        }
        try
        {
            // May replace the pixel buffer, so the data pointer is taken only afterwards; the loop
            // relies on four bytes per pixel.
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var src = (byte*)img.Data;
            var px = new Color32[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    // For a 2 by 3 image, x = 1 and y = 0 give ((3 - 1 - 0) * 2 + 1) * 4 = 20, the
                    // second pixel of the last stored row.
                    int s = ((img.Height - 1 - y) * img.Width + x) * 4;
                    px[y * img.Width + x] = new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]);
                }
            return (img.Width, img.Height, px);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    /// <summary>The PNG file of an RGBA picture whose rows run bottom-up.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        // Allocates a four-byte RGBA image, the layout the writes below assume. A span shorter
        // than width * height throws in the loop, and the finally still unloads the image.
        var img = Raylib_cs.Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        try
        {
            var dst = (byte*)img.Data;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var c = pixels[y * width + x];
                    int d = ((height - 1 - y) * width + x) * 4;
                    dst[d] = c.r; dst[d + 1] = c.g; dst[d + 2] = c.b; dst[d + 3] = c.a;
                }
            int size = 0;
            // The native side reads a C string, hence the explicit terminating zero.
            var type = System.Text.Encoding.ASCII.GetBytes(".png\0");
            byte* file;
            fixed (byte* t = type) file = Raylib_cs.Raylib.ExportImageToMemory(img, (sbyte*)t, &size);
            if (file == null || size <= 0) throw new InvalidOperationException("The picture could not be encoded as PNG.");
            // Copies the file into managed memory before the native buffer goes back to Raylib's
            // own allocator.
            try { return new ReadOnlySpan<byte>(file, size).ToArray(); }
            finally { Raylib_cs.Raylib.MemFree(file); }
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
