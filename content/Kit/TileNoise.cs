namespace Content.Kit;

/// <summary>
/// Noise that wraps around a square of <c>period</c> lattice cells, so a texture made from it tiles without a seam:
/// value noise, fractal sums of it, and cell (Worley) noise for stones and pebbles. The same seed and input always
/// give the same value. Coordinates are in lattice cells.
/// </summary>
public static class TileNoise
{
    /// <summary>A well-mixed 32-bit hash of a lattice point and a seed.</summary>
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }

    /// <summary>A hash as a number in 0…1.</summary>
    public static float Random(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / (float)0x1000000;

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    /// <summary>Smooth value noise in 0…1 at (x, y), repeating every <paramref name="period"/> cells.</summary>
    public static float Value(float x, float y, int period, int seed) => Value(x, y, period, period, seed);

    /// <summary>Smooth value noise in 0…1, repeating every <paramref name="periodX"/> cells across and <paramref name="periodY"/> up.</summary>
    public static float Value(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float u = fx * fx * (3 - 2 * fx), v = fy * fy * (3 - 2 * fy);
        int ax = Wrap(x0, periodX), bx = Wrap(x0 + 1, periodX), ay = Wrap(y0, periodY), by = Wrap(y0 + 1, periodY);
        float a = Random(ax, ay, seed), b = Random(bx, ay, seed), c = Random(ax, by, seed), d = Random(bx, by, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>
    /// Fractal value noise in about 0…1 over a square of side 1 (u, v in 0…1 tile): <paramref name="octaves"/> layers
    /// from <paramref name="period"/> cells per tile upwards, each twice as fine and <paramref name="gain"/> as strong.
    /// </summary>
    public static float Fractal(float u, float v, int period, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u * period, v * period, period, seed + o * 131) * amp;
            norm += amp;
            amp *= gain;
            period *= 2;
        }
        return sum / norm;
    }

    /// <summary>
    /// Cell noise over a tile of <paramref name="period"/> × <paramref name="period"/> cells (u, v in 0…1): the
    /// distance to the nearest and second-nearest random point (in cells), and a random 0…1 id of the nearest one.
    /// </summary>
    public static (float f1, float f2, float id) Cells(float u, float v, int period, int seed, float jitter = 0.9f)
    {
        float x = u * period, y = v * period;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue, id = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = Wrap(gx, period), wy = Wrap(gy, period);
                float px = gx + 0.5f + (Random(wx, wy, seed) - 0.5f) * jitter;
                float py = gy + 0.5f + (Random(wx, wy, seed + 7) - 0.5f) * jitter;
                float dx = px - x, dy = py - y;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < f1) { f2 = f1; f1 = d; id = Random(wx, wy, seed + 13); }
                else if (d < f2) f2 = d;
            }
        return (f1, f2, id);
    }
}
