using Content.Kit;
using Engine;

namespace Content.Tests.Kit;

public class KitTextureTests
{
    public static IEnumerable<object[]> Surfaces => Enum.GetValues<Surface>().Select(s => new object[] { s });

    private static float Luma(Color32 c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    /// <summary>Brightness of every pixel averaged with its eight neighbours (wrapping), so that per-pixel grain evens out.</summary>
    private static float[,] Smoothed(Texture2D t)
    {
        var px = t.Pixels;
        var l = new float[t.width, t.height];
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float sum = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        sum += Luma(px[((y + dy + t.height) % t.height) * t.width + (x + dx + t.width) % t.width]);
                l[x, y] = sum / 9;
            }
        return l;
    }

    /// <summary>Mean brightness step between neighbouring columns (or rows) <paramref name="a"/> and <paramref name="b"/> of the smoothed picture.</summary>
    private static float Step(float[,] l, int a, int b, bool columns)
    {
        int n = l.GetLength(columns ? 1 : 0);
        float sum = 0;
        for (int i = 0; i < n; i++) sum += columns ? MathF.Abs(l[a, i] - l[b, i]) : MathF.Abs(l[i, a] - l[i, b]);
        return sum / n;
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Every_surface_texture_has_detail_repeats_without_a_seam_and_samples_from_a_mip_chain(Surface surface)
    {
        var t = KitTextures.Get(surface);
        Assert.True(t.mipChain);
        Assert.Equal(TextureWrapMode.Repeat, t.wrapMode);
        var px = t.Pixels;
        float mean = 0;
        foreach (var p in px) mean += Luma(p);
        mean /= px.Length;
        float variance = 0;
        foreach (var p in px) variance += (Luma(p) - mean) * (Luma(p) - mean);
        Assert.True(MathF.Sqrt(variance / px.Length) > 4f, $"{surface} is nearly one flat colour");

        // Across the wrap (last column to first) the picture changes no more than it does from one column to the
        // next anywhere inside it (joints and window frames inside count, grain is smoothed away).
        var smooth = Smoothed(t);
        foreach (bool columns in new[] { true, false })
        {
            int size = columns ? t.width : t.height;
            float inside = 0;
            // Steps next to the wrap are left out: smoothing over the wrap blurs a seam into them.
            for (int i = 3; i < size - 2; i++) inside = MathF.Max(inside, Step(smooth, i - 1, i, columns));
            float seam = Step(smooth, size - 1, 0, columns);
            Assert.True(seam <= inside * 1.1f + 1f, $"{surface}: a seam of {seam:0.0} against at most {inside:0.0} inside, {(columns ? "left to right" : "bottom to top")}");
        }
    }

    [Fact]
    public void A_surface_texture_is_made_once_and_shared_and_the_paints_share_theirs()
    {
        Assert.Same(KitTextures.Get(Surface.Asphalt), KitTextures.Get(Surface.Asphalt));
        Assert.Same(KitTextures.Get(Surface.Paint), KitTextures.Get(Surface.YellowPaint));
        // Two levels' materials are their own (a scene may tint its copy), their pictures shared.
        var a = SurfaceLook.Of(Surface.YellowPaint).CreateMaterial();
        var b = SurfaceLook.Of(Surface.YellowPaint).CreateMaterial();
        Assert.NotSame(a, b);
        Assert.Same(a.mainTexture, b.mainTexture);
        Assert.NotEqual(SurfaceLook.Of(Surface.Paint).Tint, a.color);
    }
}
