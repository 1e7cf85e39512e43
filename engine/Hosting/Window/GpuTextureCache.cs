using Raylib_cs;

namespace Engine.Hosting;

/// <summary>GPU copies of the engine's CPU-side textures, refreshed when <see cref="Engine.Texture2D.version"/> changes.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public int LastUsedFrame;
    }

    private readonly Dictionary<Engine.Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public unsafe Raylib_cs.Texture2D Get(Engine.Texture2D texture, int frame)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            fixed (Color32* p = texture.pixels)
            {
                var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e = new Entry { Gpu = Raylib.LoadTextureFromImage(image), Version = texture.version };
            }
            Raylib.SetTextureFilter(e.Gpu, TextureFilter.Bilinear);
            entries[texture] = e;
        }
        else if (e.Version != texture.version)
        {
            fixed (Color32* p = texture.pixels) Raylib.UpdateTexture(e.Gpu, p);
            e.Version = texture.version;
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    public void Evict(int frame)
    {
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
