using Engine.Hosting;

namespace Engine;

/// <summary>Picture files in memory: PNG and JPEG decoded into textures, textures encoded as PNG. Works headless.</summary>
public static class ImageConversion
{
    /// <summary>A new texture of the picture in <paramref name="data"/>, or null when the bytes are no PNG or JPEG picture.</summary>
    public static Texture2D? Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (ImageCodec.Decode(data) is not { } img) return null;
        var tex = new Texture2D(img.width, img.height);
        tex.SetPixels32(img.pixels);
        tex.Apply();
        return tex;
    }

    public static byte[] EncodeToPNG(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return ImageCodec.EncodePng(texture.width, texture.height, texture.Pixels);
    }
}
