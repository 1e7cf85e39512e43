using Engine.Audio;

namespace Engine;

/// <summary>
/// How <see cref="Resources.Load{T}(string)"/> reads media files from the resources folder: sounds (.wav, .ogg),
/// fonts (.ttf, .otf) and sprites (.png, .jpg). A missing file gives null; a broken one a logged error and a
/// placeholder (silent clip, built-in face).
/// </summary>
internal static class MediaFileLoaders
{
    public static Dictionary<Type, Func<string, object?>> Create() => new()
    {
        [typeof(AudioClip)] = basePath => First(basePath, ".wav", ".ogg") is { } f ? AudioClip.LoadFromFile(f) : null,
        [typeof(UI.Font)] = basePath => First(basePath, ".ttf", ".otf") is { } f ? UI.Font.Load(f) : null,
        [typeof(UI.Sprite)] = basePath => First(basePath, ".png", ".jpg", ".jpeg") is { } f ? LoadSprite(f) : null,
        [typeof(Texture2D)] = basePath => First(basePath, ".png", ".jpg", ".jpeg") is { } f ? LoadTexture(f) : null,
    };

    private static string? First(string basePath, params string[] extensions)
    {
        foreach (var e in extensions) if (File.Exists(basePath + e)) return basePath + e;
        return null;
    }

    /// <summary>Decodes a picture on the CPU (no window needed) into an engine texture; rows bottom-up.</summary>
    private static Texture2D? LoadTexture(string file)
    {
        if (Hosting.ImageDecoder.Decode(file) is not { } img) { Debug.LogError($"Picture '{file}' could not be decoded."); return null; }
        var tex = new Texture2D(img.width, img.height) { name = Path.GetFileNameWithoutExtension(file) };
        tex.SetPixels32(img.pixels);
        tex.Apply();
        return tex;
    }

    private static UI.Sprite? LoadSprite(string file)
    {
        var tex = LoadTexture(file);
        return tex is null ? null : UI.Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f));
    }
}
