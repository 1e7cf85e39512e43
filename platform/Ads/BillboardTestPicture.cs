/*
 * Paints a 128 × 64 texture pixel by pixel on first use and keeps one shared material, which
 * placements assign and compare against to tell whether they show the ad.
 */
using Engine;

namespace Platform.Ads;

/// <summary>The billboard stand-in's test picture: a yellow frame round blue and white diagonal bands, drawn once.</summary>
internal static class BillboardTestPicture
{
    private static Material? material;

    public static Material Material => material ??= Make();

    private static Material Make()
    {
        const int w = 128, h = 64;
        var tex = new Texture2D(w, h) { name = "BillboardTestPicture", wrapMode = TextureWrapMode.Clamp };
        var yellow = new Color(1f, 0.8f, 0.2f, 1f);
        var blue = new Color(0.1f, 0.3f, 0.55f, 1f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool frame = x < 4 || y < 4 || x >= w - 4 || y >= h - 4;
                // x + y is constant along a diagonal, so integer division makes bands ten sums
                // wide: 4 + 4 = 8 gives 0, blue; 6 + 4 = 10 gives 1, white.
                bool band = ((x + y) / 10) % 2 == 0;
                tex.SetPixel(x, y, frame ? yellow : band ? blue : Color.white);
            }
        tex.Apply();
        return new Material { name = "BillboardTestAd", mainTexture = tex, unlit = true, doubleSided = true };
    }
}
