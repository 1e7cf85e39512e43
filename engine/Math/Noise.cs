/*
 * Hashes the eight corners of the unit cell around a point through a shuffled table, then blends
 * the gradient contributions of those corners. The table is filled once at type initialization and
 * only read afterwards; the 2D form samples a slice of the 3D one.
 */
namespace Engine;

/// <summary>Classic gradient noise with a fixed permutation, so the same input always gives the same value.</summary>
public static class Noise
{
    private static readonly int[] perm = BuildPermutation();

    private static int[] BuildPermutation()
    {
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        var rng = new System.Random(1337);
        for (int i = 255; i > 0; i--) { int j = rng.Next(i + 1); (p[i], p[j]) = (p[j], p[i]); }
        var r = new int[512];
        // Doubled so the nested lookups need no wrap: the largest index is 255 + 255 + 1 = 511.
        for (int i = 0; i < 512; i++) r[i] = p[i & 255];
        return r;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Grad(int h, float x, float y, float z)
    {
        h &= 15; float u = h < 8 ? x : y; float v = h < 4 ? y : h == 12 || h == 14 ? x : z;
        return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
    }

    /// <summary>Noise in about −1..1.</summary>
    public static float Perlin3(float x, float y, float z)
    {
        // The mask also wraps negatives, so the pattern repeats every 256 units: x = -0.25 gives
        // cell 255 and, below, fraction 0.75.
        int X = (int)MathF.Floor(x) & 255, Y = (int)MathF.Floor(y) & 255, Z = (int)MathF.Floor(z) & 255;
        x -= MathF.Floor(x); y -= MathF.Floor(y); z -= MathF.Floor(z);
        float u = Fade(x), v = Fade(y), w = Fade(z);
        int A = perm[X] + Y, AA = perm[A] + Z, AB = perm[A + 1] + Z, B = perm[X + 1] + Y, BA = perm[B] + Z, BB = perm[B + 1] + Z;
        float l(float a, float b, float t) => a + t * (b - a);
        return l(l(l(Grad(perm[AA], x, y, z), Grad(perm[BA], x - 1, y, z), u), l(Grad(perm[AB], x, y - 1, z), Grad(perm[BB], x - 1, y - 1, z), u), v),
                 l(l(Grad(perm[AA + 1], x, y, z - 1), Grad(perm[BA + 1], x - 1, y, z - 1), u), l(Grad(perm[AB + 1], x, y - 1, z - 1), Grad(perm[BB + 1], x - 1, y - 1, z - 1), u), v), w);
    }

    /// <summary>
    /// At 0.5 both z layers weigh equally, since Fade(0.5) = 0.5; a whole z would give 0 at all
    /// whole x, y.
    /// </summary>
    public static float Perlin2(float x, float y) => Perlin3(x, y, 0.5f);
}
