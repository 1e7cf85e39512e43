/*
 * Uploads a texture the first time Get is asked for it, then hands back the same GPU handle until
 * its entry is dropped. Get stamps each entry with the caller's frame number, and Evict compares
 * against that stamp, so both must be given the same counter. Dispose unloads whatever is left.
 * Get, Evict and Dispose make OpenGL calls through Raylib, so they belong on the window's thread
 * while its context exists.
 */
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// GPU copies of the engine's CPU-side textures, refreshed when <see cref="Engine.Texture2D.version"/> changes (the
/// mip chain is made again then). Filtering, anisotropy and wrapping follow the texture's settings, re-applied when
/// they change.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public int LastUsedFrame;
        public (FilterMode filter, int aniso, TextureWrapMode wrap) Sampling;
    }

    private readonly Dictionary<Engine.Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public int Count => entries.Count;

    public unsafe Raylib_cs.Texture2D Get(Engine.Texture2D texture, int frame)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            // The image only borrows the pinned managed array for the upload, so it must not go to
            // UnloadImage, which would free memory Raylib does not own.
            fixed (Color32* p = texture.pixels)
            {
                var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e = new Entry { Gpu = Raylib.LoadTextureFromImage(image), Version = texture.version };
            }
            if (texture.mipChain) Raylib.GenTextureMipmaps(ref e.Gpu);
            // Runs after the mip chain is made, because Sample reads the GPU texture's mipmap
            // count.
            Sample(e, texture);
            entries[texture] = e;
        }
        else
        {
            if (e.Version != texture.version)
            {
                // Overwrites the base level in place, reading as many pixels as the GPU texture's
                // own size, so the array must still have the uploaded dimensions.
                fixed (Color32* p = texture.pixels) Raylib.UpdateTexture(e.Gpu, p);
                if (texture.mipChain) Raylib.GenTextureMipmaps(ref e.Gpu);
                e.Version = texture.version;
            }
            if (e.Sampling != (texture.filterMode, texture.anisoLevel, texture.wrapMode)) Sample(e, texture);
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    private static void Sample(Entry e, Engine.Texture2D texture)
    {
        e.Sampling = (texture.filterMode, texture.anisoLevel, texture.wrapMode);
        bool mips = texture.mipChain && e.Gpu.Mipmaps > 1;
        var filter = texture.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when mips => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        // Trilinear without mipmaps becomes bilinear. Anisotropy levels 2 to 7 then select 4X, 8
        // to 15 select 8X, and 16 up selects 16X.
        Raylib.SetTextureFilter(e.Gpu, filter);
        // Raylib's anisotropic modes only set the anisotropy; the filter chosen above stays.
        if (texture.anisoLevel > 1 && texture.filterMode != FilterMode.Point)
            Raylib.SetTextureFilter(e.Gpu, texture.anisoLevel >= 16 ? TextureFilter.Anisotropic16X : texture.anisoLevel >= 8 ? TextureFilter.Anisotropic8X : TextureFilter.Anisotropic4X);
        Raylib.SetTextureWrap(e.Gpu, texture.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    public void Evict(int frame)
    {
        // Stays null when nothing is due, so such a call allocates no list. The age test is
        // strict: an entry exactly EvictAfterFrames old is kept.
        List<Engine.Texture2D>? gone = null;
        foreach (var (t, e) in entries)
            if (!t.IsAlive || frame - e.LastUsedFrame > GpuMeshCache.EvictAfterFrames) (gone ??= new()).Add(t);
        if (gone is null) return;
        foreach (var t in gone)
        {
            Raylib.UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
