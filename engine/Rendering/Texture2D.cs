namespace Engine;

/// <summary>
/// An RGBA picture in memory (CPU side), rows from the bottom; the presenter uploads it when it is first drawn and
/// again after <see cref="Apply"/>. How it is sampled — filtering, mipmaps, anisotropy, wrapping — is read at
/// upload and whenever one of those settings changes.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private int aniso = 1;

    public Texture2D(int width, int height) : this(width, height, mipChain: false) { }

    /// <param name="mipChain">Draw from a chain of smaller copies (made by the presenter), so a texture repeated far
    /// into the distance does not shimmer.</param>
    public Texture2D(int width, int height, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        this.width = width; this.height = height;
        this.mipChain = mipChain;
        filterMode = mipChain ? FilterMode.Trilinear : FilterMode.Bilinear;
        pixels = new Color32[width * height];
    }

    public int width { get; }
    public int height { get; }
    public int version { get; private set; }
    public bool mipChain { get; }
    /// <summary>Levels of the mip chain, the full-size picture included (1 without a chain).</summary>
    public int mipmapCount => mipChain ? 1 + (int)MathF.Floor(MathF.Log2(Math.Max(width, height))) : 1;

    /// <summary>Default: trilinear with a mip chain, else bilinear. Trilinear without a chain samples as bilinear.</summary>
    public FilterMode filterMode { get; set; }

    /// <summary>Anisotropic filtering 1 (off) to 16: sharper ground at a grazing view, at some cost. Default 1.</summary>
    public int anisoLevel { get => aniso; set => aniso = Math.Clamp(value, 1, 16); }

    /// <summary>Default <see cref="TextureWrapMode.Repeat"/>, so UVs beyond 0…1 tile the picture.</summary>
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    internal Color32[] pixels;
    public ReadOnlySpan<Color32> Pixels => pixels;

    public void SetPixel(int x, int y, Color c) => pixels[y * width + x] = c;
    public Color GetPixel(int x, int y) => pixels[y * width + x];
    public void SetPixels32(Color32[] data) { if (data.Length != pixels.Length) throw new ArgumentException("Pixel count differs.", nameof(data)); data.CopyTo(pixels, 0); }
    public void SetPixels32(ReadOnlySpan<Color32> data) { if (data.Length != pixels.Length) throw new ArgumentException("Pixel count differs.", nameof(data)); data.CopyTo(pixels); }
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();
    public void Apply() => version++;
}
