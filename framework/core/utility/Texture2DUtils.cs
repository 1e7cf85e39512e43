using Engine;
using Engine.Storage;
using Engine.UI;

namespace Kavra;

/// <summary>
/// Picture files into textures and sprites, textures into PNG, and the icon cache by alias. A cached file that
/// cannot be read, or holds no picture, is reported and deleted, so a broken icon is fetched again instead of
/// being shown blank. Main thread only.
/// </summary>
public static class Texture2DUtils
{
    /// <summary>
    /// Reads the picture at <paramref name="path"/>: false without a log when there is no file; false with a logged
    /// error when it cannot be read or holds no PNG or JPEG picture.
    /// </summary>
    public static bool TryLoad(string path, out Texture2D? result)
    {
        result = null;
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            result = Create(bytes);
            if (result is null) Debug.LogError("Picture at " + path + " is not a PNG or JPEG image.");
            return result is not null;
        }
        catch (Exception e)
        {
            e.LogException("Read texture");
            return false;
        }
    }

    /// <summary>A texture of the PNG or JPEG picture in <paramref name="data"/>; null when it holds none.</summary>
    public static Texture2D? Create(byte[] data) => ImageConversion.Decode(data);

    public static byte[] EncodeToPNG(Texture2D texture) => ImageConversion.EncodeToPNG(texture);

    /// <summary>Writes <paramref name="icon"/> as the cached icon of <paramref name="alias"/>, replacing the old one (atomically).</summary>
    public static void CacheLikeIconFor(string alias, Texture2D icon)
    {
        var path = ConstSettings.GetStorageIconPath(alias);
        if (path is null) return;
        try
        {
            AtomicFile.WriteAllBytes(path, EncodeToPNG(icon));
        }
        catch (Exception e)
        {
            e.LogException("Save Icon.");
        }
    }

    /// <summary>
    /// A sprite over the whole picture at <paramref name="path"/>, pivot at its centre. A file that exists but cannot
    /// be read as a picture is reported with "Can't read content at " and deleted.
    /// </summary>
    public static bool TryLoadSprite(string path, out Sprite? result)
    {
        result = null;
        if (!File.Exists(path)) return false;
        if (TryLoad(path, out var tex) && tex is not null)
        {
            result = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f));
            return true;
        }
        Debug.LogError("Can't read content at " + path);
        try
        {
            File.Delete(path);
        }
        catch (Exception e)
        {
            e.LogException("Delete corrupted cache");
        }
        return false;
    }

    public static bool TryLoadIconFor(string alias, out Sprite? result)
    {
        result = null;
        var path = ConstSettings.GetStorageIconPath(alias);
        return path is not null && TryLoadSprite(path, out result);
    }
}
