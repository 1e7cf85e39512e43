namespace Engine.UI;

/// <summary>A part of a texture with a border for 9-slicing, in texture pixels.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D? texture { get; private set; }
    public Rect rect { get; private set; }
    /// <summary>Left, bottom, right, top border in pixels.</summary>
    public Vector4 border { get; private set; }
    public float pixelsPerUnit { get; private set; } = 100f;
    /// <summary>Pivot in pixels from the rectangle's bottom left.</summary>
    public Vector2 pivot { get; private set; }
    /// <summary>A file the texture is drawn from lazily (when the sprite was loaded from disk).</summary>
    internal string? sourcePath;
    private int fileState; // 0 unknown, 1 present, 2 missing (reported)

    /// <summary>False (logged once) when the sprite's picture file does not exist: it draws as a flat placeholder.</summary>
    internal bool FileUsable()
    {
        if (sourcePath is null) return true;
        if (fileState == 0)
        {
            fileState = File.Exists(sourcePath) ? 1 : 2;
            if (fileState == 2) Debug.LogError($"Sprite '{name}': picture file '{sourcePath}' was not found; drawing a placeholder.");
        }
        return fileState == 1;
    }

    private Sprite() { }

    public Vector2 size => rect.size;
    public Rect textureRect => rect;
    public Bounds bounds => new(Vector3.Zero, new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0));

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0, Vector4 border = default)
    {
        if (texture is null) throw new ArgumentNullException(nameof(texture));
        return new Sprite
        {
            texture = texture, rect = rect, pivot = pivot * rect.size, border = border,
            pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f, name = texture.name,
        };
    }

    /// <summary>A sprite of a picture file (PNG…); the file is read when it is first drawn.</summary>
    public static Sprite FromFile(string path, int width, int height, Vector4 border = default)
        => new() { sourcePath = path, rect = new Rect(0, 0, width, height), border = border, name = Path.GetFileNameWithoutExtension(path) };
}
