using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Draws a UI draw list with Raylib in screen pixels; only ever called from the window's overlay pass, so
/// textures and fonts are uploaded lazily here and never in a headless run.
/// </summary>
internal static unsafe class UiRenderer
{
    private sealed class TexEntry { public Raylib_cs.Texture2D tex; public int version; }

    private static readonly Dictionary<object, TexEntry> Textures = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<string, Raylib_cs.Font> Fonts = new();
    private static readonly HashSet<object> Failed = new(ReferenceEqualityComparer.Instance);
    private const int FontAtlasSize = 48;
    private static int cachedForWindow = -1;

    /// <summary>
    /// Unloads the textures and fonts uploaded for the closing window. GL names belong to their context: a later
    /// window hands the same numbers to other textures, so a kept entry would draw text or sprites with whatever
    /// picture the new window uploaded under that number.
    /// </summary>
    public static void Release()
    {
        foreach (var e in Textures.Values) Raylib.UnloadTexture(e.tex);
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in Fonts.Values)
            if (f.Texture.Id != 0 && f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        Textures.Clear();
        Fonts.Clear();
        Failed.Clear();
    }

    public static void Draw(UiDrawList list)
    {
        if (list.Commands.Count == 0) return;
        // GPU textures and fonts die with the window that made them: a later window of the process uploads its own
        // (a stale id would draw whatever texture has that number in the new window, or nothing).
        if (cachedForWindow != WindowHost.Windows)
        {
            Textures.Clear();
            Fonts.Clear();
            Failed.Clear();
            cachedForWindow = WindowHost.Windows;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rect? clip = null;
        foreach (var c in list.Commands)
        {
            if (!Nullable.Equals(c.clip, clip))
            {
                if (clip is not null) Raylib.EndScissorMode();
                clip = c.clip;
                if (clip is { } r) Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
            }
            switch (c.kind)
            {
                case UiDrawKind.Quad: DrawPolys(c, DrawMode.Quads); break;
                case UiDrawKind.Triangles: DrawPolys(c, DrawMode.Triangles); break;
                case UiDrawKind.Text: DrawText(c); break;
            }
        }
        if (clip is not null) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private static void DrawPolys(UiDrawCommand c, DrawMode mode)
    {
        uint tex = TextureId(c);
        // Begin with a mode other than the batch's current one starts a draw with the default (white) texture,
        // so the texture is set again once the mode is in place.
        Rlgl.SetTexture(tex);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(B(c.color.r), B(c.color.g), B(c.color.b), B(c.color.a));
        for (int i = 0; i < c.corners.Length; i++)
        {
            var uv = i < c.uvs.Length ? c.uvs[i] : Vector2.Zero;
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(c.corners[i].X, c.corners[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static uint TextureId(UiDrawCommand c)
    {
        object? key = (object?)c.sprite?.sourcePath ?? c.texture;
        if (key is null || Failed.Contains(key)) return Rlgl.GetTextureIdDefault();
        int version = c.texture?.version ?? 0;
        if (Textures.TryGetValue(key, out var e) && e.version == version) return e.tex.Id;
        if (e is not null) Raylib.UnloadTexture(e.tex);
        Raylib_cs.Texture2D t;
        if (key is string path)
        {
            if (!File.Exists(path)) { Failed.Add(key); Debug.LogError($"Sprite picture '{path}' was not found; drawing a flat placeholder."); return Rlgl.GetTextureIdDefault(); }
            t = Raylib.LoadTexture(path);
        }
        else
        {
            var src = (Engine.Texture2D)key;
            var pixels = src.Pixels;
            var handle = GCHandle.Alloc(pixels.ToArray(), GCHandleType.Pinned);
            try
            {
                var img = new Raylib_cs.Image { Data = (void*)handle.AddrOfPinnedObject(), Width = src.width, Height = src.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var copy = Raylib.ImageCopy(img);
                // Engine rows run bottom-up; the GPU's first row is the top.
                Raylib.ImageFlipVertical(ref copy);
                t = Raylib.LoadTextureFromImage(copy);
                Raylib.UnloadImage(copy);
            }
            finally { handle.Free(); }
        }
        // Tiny pictures (patterns, icons drawn large) stay crisp; larger ones are smoothed.
        Raylib.SetTextureFilter(t, t.Width <= 16 && t.Height <= 16 ? TextureFilter.Point : TextureFilter.Bilinear);
        Textures[key] = new TexEntry { tex = t, version = version };
        return t.Id;
    }

    private static Raylib_cs.Font FontOf(UI.Font? f)
    {
        if (f?.path is not { } path) return Raylib.GetFontDefault();
        if (Fonts.TryGetValue(path, out var rf)) return rf;
        var arr = UI.Font.WindowCharacters.Where(f.HasCharacter).ToArray();
        rf = Raylib.LoadFontEx(path, FontAtlasSize, arr, arr.Length);
        if (rf.Texture.Id == 0) { Debug.LogError($"Font '{path}' could not be uploaded; drawing with the built-in face."); rf = Raylib.GetFontDefault(); }
        else Raylib.SetTextureFilter(rf.Texture, TextureFilter.Bilinear);
        Fonts[path] = rf;
        return rf;
    }

    private static unsafe void DrawText(UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.text) || c.fontSize < 1) return;
        var font = FontOf(c.font);
        var tl = c.corners[1];
        // Raylib sizes a face by its line height (ascent + descent); the toolkit's sizes are em sizes.
        float size = c.font is { isPlaceholder: false } f ? c.fontSize * (f.ascent + f.descent) : c.fontSize;
        if (c.outlineWidth > 0 && c.outlineColor.a > 0)
        {
            var oc = new Raylib_cs.Color(B(c.outlineColor.r), B(c.outlineColor.g), B(c.outlineColor.b), B(c.outlineColor.a));
            float w = MathF.Max(1, c.outlineWidth);
            fixed (byte* text = Utf8Text.Of(c.text))
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, (sbyte*)text, tl + new Vector2(dx * w, dy * w), size, 0, oc);
        }
        fixed (byte* text = Utf8Text.Of(c.text))
            Raylib.DrawTextEx(font, (sbyte*)text, tl, size, 0, new Raylib_cs.Color(B(c.color.r), B(c.color.g), B(c.color.b), B(c.color.a)));
    }
}
