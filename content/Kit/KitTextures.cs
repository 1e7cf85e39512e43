/*
 * Turns a surface into a tiling picture by evaluating a colour function at each pixel centre. A
 * request goes from Get through a lazy cache entry to Make, which picks the size and painter, and
 * on to Paint, which fills the pixels and builds the texture; Create takes the same path without
 * the cache. The painters hold no state and depend on u and v alone, which they must, because
 * Paint calls them from several threads at once. They layer noise over a base colour, with
 * whole-number repeat counts so that opposite edges meet, and a different seed in each noise call
 * so that layers do not line up.
 */
using Engine;
using static Content.Kit.TileNoise;

namespace Content.Kit;

/// <summary>
/// The level kit's pictures, painted by code from tiling noise: each repeats without a seam, has a mip chain, and
/// is made once per process on first use and then shared (treat them as read-only). The same build always paints
/// the same pixels.
/// </summary>
public static class KitTextures
{
    /// <summary>
    /// Building this table paints nothing: each entry holds a delayed call to Make, and threads
    /// asking for the same surface together wait for one painting. YellowPaint gets an entry too,
    /// but Get redirects it to Paint, since Make would throw for it.
    /// </summary>
    private static readonly Dictionary<Surface, Lazy<Texture2D>> Cache = Enum.GetValues<Surface>()
        .ToDictionary(s => s, s => new Lazy<Texture2D>(() => Make(s), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>The shared texture of a surface (the paints share one, tinted by their material).</summary>
    public static Texture2D Get(Surface surface) => Cache[surface == Surface.YellowPaint ? Surface.Paint : surface].Value;

    /// <summary>A new texture of a surface, painted now (the shared one comes from <see cref="Get"/>).</summary>
    public static Texture2D Create(Surface surface) => Make(surface == Surface.YellowPaint ? Surface.Paint : surface);

    /// <summary>
    /// Callers must swap YellowPaint for Paint first, as Get and Create do. A new surface needs an
    /// arm here, or its first use throws.
    /// </summary>
    private static Texture2D Make(Surface s) => s switch
    {
        Surface.Asphalt => Paint("Asphalt", 512, 512, Asphalt),
        Surface.Paint => Paint("Paint", 128, 128, LinePaint),
        Surface.Kerb => Paint("Kerb", 256, 64, Kerb),
        Surface.Concrete => Paint("Concrete", 256, 256, Concrete),
        Surface.Paving => Paint("Paving", 256, 256, Paving),
        Surface.Grass => Paint("Grass", 512, 512, Grass),
        Surface.Dirt => Paint("Dirt", 256, 256, Dirt),
        Surface.Sand => Paint("Sand", 256, 256, Sand),
        Surface.Gravel => Paint("Gravel", 256, 256, Gravel),
        Surface.Brick => Paint("Brick", 256, 256, (u, v) => Brick(u, v, 4, 12)),
        Surface.Glass => Paint("Glass", 64, 64, Glass),
        Surface.Plaster => Paint("Plaster", 128, 128, Plaster),
        Surface.Roof => Paint("Roof", 256, 256, Roof),
        Surface.Bark => Paint("Bark", 128, 128, Bark),
        Surface.Leaves => Paint("Leaves", 256, 256, Leaves),
        Surface.Metal => Paint("Metal", 64, 64, Metal),
        Surface.Warning => Paint("Warning", 128, 128, Warning),
        Surface.BrickWindows => Paint("Brick Facade", 512, 512, (u, v) => Facade(u, v, FacadeWall.Brick)),
        Surface.OfficeWindows => Paint("Office Facade", 512, 512, (u, v) => Facade(u, v, FacadeWall.Office)),
        Surface.PlasterWindows => Paint("Plaster Facade", 512, 512, (u, v) => Facade(u, v, FacadeWall.Plaster)),
        _ => throw new ArgumentOutOfRangeException(nameof(s), s, "No texture of its own for this surface."),
    };

    /// <summary>Fills a texture from <paramref name="pixel"/>(u, v) at pixel centres (u, v in 0…1, v up), rows in parallel.</summary>
    public static Texture2D Paint(string name, int width, int height, Func<float, float, Color> pixel)
    {
        // Row by row with the bottom row first: pixel (x, y) sits at y * width + x.
        var data = new Color32[width * height];
        Parallel.For(0, height, y =>
        {
            // Sampling at centres keeps v, and u likewise, strictly between 0 and 1: 64 pixels run
            // from 0.0078 to 0.9922. Painters rely on this when (int)(u * 4) has to stay within 0
            // to 3.
            float v = (y + 0.5f) / height;
            // Each worker writes just its own row of the array, so no lock is needed.
            for (int x = 0; x < width; x++) data[y * width + x] = Clamp(pixel((x + 0.5f) / width, v));
        });
        // The texture is made once the loop has finished, on the calling thread; the workers touch
        // nothing but the array.
        var tex = new Texture2D(width, height, mipChain: true) { name = name, anisoLevel = 4 };
        tex.SetPixels32(data);
        tex.Apply();
        return tex;
    }

    private static Color Clamp(Color c) => new(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), Mathf.Clamp01(c.a));
    private static Color Grey(float v, float a = 1) => new(v, v, v, a);
    /// <summary>
    /// Scales the brightness and keeps alpha. A factor above 1 may push a channel past 1; Paint
    /// clamps it at the end.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    /// <summary>
    /// The edges may come in falling order, which reverses the ramp: Smooth(0.32, 0.2, x) gives 0
    /// at 0.32, 0.5 at 0.26 and 1 at 0.2. They must differ, or the division is by zero.
    /// </summary>
    private static float Smooth(float e0, float e1, float x) { float t = Mathf.Clamp01((x - e0) / (e1 - e0)); return t * t * (3 - 2 * t); }
    /// <summary>
    /// One random value per square of a period × period grid. With the period equal to the
    /// picture's size that is one per pixel; half of it gives blocks of 2 × 2.
    /// </summary>
    private static float Grain(float u, float v, int period, int seed) => Random((int)(u * period), (int)(v * period), seed);

    // ---- Ground -------------------------------------------------------------------------------------------------

    private static Color Asphalt(float u, float v)
    {
        var c = new Color(0.215f, 0.22f, 0.232f);
        c = Shade(c, 0.94f + 0.12f * Fractal(u, v, 8, 4, 11));
        // Aggregate: small stones showing through the binder, some lighter than others.
        var (f1, _, id) = Cells(u, v, 110, 12);
        // The blend starts at 0 where f1 is 0.3 and grows to 0.55 at f1 = 0, so stones fade into
        // the binder without a hard rim.
        if (f1 < 0.3f) c = Mix(c, Grey(0.3f + 0.25f * id), (0.3f - f1) / 0.3f * 0.55f);
        c = Shade(c, 0.9f + 0.2f * Grain(u, v, 512, 13));
        // Worn, faded patches and darker stains.
        float wear = Smooth(0.55f, 0.75f, Fractal(u, v, 3, 3, 14));
        c = Mix(c, new Color(0.3f, 0.3f, 0.31f), wear * 0.18f);
        float stain = Smooth(0.32f, 0.2f, Fractal(u, v, 4, 3, 15));
        c = Shade(c, 1f - stain * 0.12f);
        // Hairline cracks where a noise ridge crosses, only in some parts.
        float ridge = MathF.Abs(Fractal(u, v, 4, 4, 16) - 0.5f);
        // The ridge is near 0 where the noise passes through 0.5, which traces thin winding lines;
        // the second, coarser noise confines them to some regions.
        if (ridge < 0.004f && Fractal(u, v, 2, 2, 17) > 0.62f) c = Shade(c, 0.72f);
        return c;
    }

    private static Color LinePaint(float u, float v)
    {
        // Kept to neutral grey because white and yellow paint share this picture and take their
        // colour from the material.
        var c = Grey(0.93f - 0.05f * Fractal(u, v, 8, 3, 21));
        // Paint worn thin by tyres, and specks of road showing through.
        float worn = Smooth(0.6f, 0.8f, Fractal(u, v, 4, 4, 22));
        c = Mix(c, Grey(0.55f), worn * 0.6f);
        if (Grain(u, v, 128, 23) < 0.03f) c = Grey(0.45f);
        return c;
    }

    private static Color Kerb(float u, float v)
    {
        // Two blocks a tile: red, then white, with a dark joint at each block's start and a rounded top edge.
        bool red = u < 0.5f;
        var c = red ? new Color(0.78f, 0.13f, 0.1f) : new Color(0.9f, 0.9f, 0.88f);
        c = Shade(c, 0.88f + 0.14f * Fractal(u, v, 8, 3, 31));
        // Position within the block, 0 to 1: u = 0.75 is the middle of the white one.
        float local = (u * 2) % 1;
        // At 128 pixels a block this darkens two pixels at either end, so neighbouring blocks meet
        // in a joint four pixels wide, across the tile's seam as well.
        if (local < 0.012f || local > 0.988f) c = Grey(0.2f);
        // Darkens towards both v = 0 and v = 1, down to 0.8, so the two edges match when the tile
        // repeats.
        c = Shade(c, 0.8f + 0.2f * Smooth(0f, 0.2f, v) * Smooth(1f, 0.8f, v));
        return c;
    }

    private static Color Concrete(float u, float v)
    {
        var c = new Color(0.52f, 0.515f, 0.5f);
        c = Shade(c, 0.88f + 0.2f * Fractal(u, v, 4, 5, 41));
        if (Grain(u, v, 256, 42) < 0.02f) c = Shade(c, 0.75f);
        // Slab joints every half tile.
        float ju = (u * 2) % 1, jv = (v * 2) % 1;
        // Marks just the start of each slab, one pixel wide at 256; the next slab or tile supplies
        // the joint at the far end.
        if (ju < 0.006f || jv < 0.006f) c = Shade(c, 0.62f);
        c = Shade(c, 1f - 0.12f * Smooth(0.35f, 0.2f, Fractal(u, v, 3, 3, 43)));
        return c;
    }

    private static Color Paving(float u, float v)
    {
        // A tile of 4 × 4 slabs, each its own tone, with sanded joints.
        int i = (int)(u * 4), j = (int)(v * 4);
        float lu = u * 4 - i, lv = v * 4 - j;
        var c = Grey(0.6f + 0.1f * Random(i, j, 51));
        c = new Color(c.r * 1.02f, c.g, c.b * 0.96f);
        c = Shade(c, 0.9f + 0.16f * Fractal(u, v, 8, 3, 52));
        // Distance to the nearest side of the slab, 0.5 in its middle. A slab is 64 pixels wide,
        // so the tests below give two pixels of joint and two of darkened rim on each side.
        float edge = MathF.Min(MathF.Min(lu, 1 - lu), MathF.Min(lv, 1 - lv));
        if (edge < 0.03f) c = new Color(0.36f, 0.34f, 0.31f);
        else if (edge < 0.06f) c = Shade(c, 0.9f);
        return c;
    }

    private static Color Grass(float u, float v)
    {
        var dark = new Color(0.14f, 0.27f, 0.08f);
        var light = new Color(0.33f, 0.5f, 0.15f);
        // Two stretched noises, one drawn out along v and one along u, averaged so that the blades
        // do not all run one way.
        float blades = Value(u * 256, v * 64, 256, 64, 61) * 0.5f + Value(u * 128, v * 256, 128, 256, 62) * 0.5f;
        float patch = Fractal(u, v, 4, 4, 63);
        var c = Mix(dark, light, 0.25f + 0.5f * patch + 0.35f * (blades - 0.5f));
        c = Mix(c, new Color(0.48f, 0.47f, 0.2f), Smooth(0.62f, 0.8f, Fractal(u, v, 3, 3, 64)) * 0.45f);
        c = Shade(c, 0.85f + 0.3f * Grain(u, v, 512, 65));
        return c;
    }

    private static Color Dirt(float u, float v)
    {
        var c = new Color(0.43f, 0.32f, 0.21f);
        c = Shade(c, 0.8f + 0.35f * Fractal(u, v, 4, 5, 71));
        c = Mix(c, new Color(0.3f, 0.22f, 0.15f), Smooth(0.4f, 0.25f, Fractal(u, v, 3, 3, 72)) * 0.6f);
        var (f1, _, id) = Cells(u, v, 48, 73);
        // The id varies the pebble's size. With id 0.5 the radius is 0.24, and a pixel at f1 =
        // 0.12 blends by 0.7 * 0.5 + 0.15 = 0.5; the 0.15 left at the rim keeps the outline
        // visible.
        float r = 0.18f + 0.12f * id;
        if (f1 < r) c = Mix(c, new Color(0.55f, 0.5f, 0.43f), 0.7f * (1 - f1 / r) + 0.15f);
        c = Shade(c, 0.9f + 0.2f * Grain(u, v, 256, 74));
        return c;
    }

    private static Color Sand(float u, float v)
    {
        var c = new Color(0.84f, 0.75f, 0.54f);
        // The factors 10 and 3 must stay whole numbers: crossing a tile then adds full turns to
        // the sine, and the ripples join at the seams.
        float ripple = MathF.Sin((u * 10 + v * 3 + 0.6f * Fractal(u, v, 3, 3, 81)) * MathF.PI * 2);
        c = Shade(c, 0.95f + 0.04f * ripple + 0.08f * (Fractal(u, v, 6, 3, 82) - 0.5f));
        c = Shade(c, 0.92f + 0.14f * Grain(u, v, 256, 83));
        return c;
    }

    private static Color Gravel(float u, float v)
    {
        var (f1, f2, id) = Cells(u, v, 24, 91, 1f);
        // Near 0 where two cells are about equally close, which is the gap between stones.
        float edge = f2 - f1;
        var stone = Mix(new Color(0.5f, 0.49f, 0.47f), new Color(0.62f, 0.55f, 0.46f), id);
        // Draws a second random number from the stone's id, giving the whole stone one brightness
        // that does not simply follow its hue.
        stone = Shade(stone, 0.75f + 0.5f * Random((int)(id * 1000), 0, 92));
        var c = Shade(stone, 0.7f + 0.45f * Smooth(0f, 0.35f, edge) - 0.2f * f1);
        if (edge < 0.06f) c = new Color(0.2f, 0.19f, 0.17f);
        c = Shade(c, 0.92f + 0.16f * Grain(u, v, 256, 93));
        return c;
    }

    // ---- Buildings and props ------------------------------------------------------------------------------------

    /// <summary>Bricks in a running bond, <paramref name="across"/> bricks wide and <paramref name="rows"/> rows tall per tile.</summary>
    private static Color Brick(float u, float v, int across, int rows)
    {
        int row = (int)(v * rows);
        // Odd rows move by half a brick. The row count must be even, or the bond breaks where
        // tiles meet vertically.
        float shift = (row % 2) * 0.5f;
        float bu = u * across + shift;
        int col = (int)MathF.Floor(bu);
        float lu = bu - col, lv = v * rows - row;
        // The remainder joins the two halves of a brick cut by the seam. With 4 across in an odd
        // row, u = 0.99 gives column 4, which wraps to 0, the column at u = 0.05, so both halves
        // share a tone.
        var brick = Mix(new Color(0.55f, 0.22f, 0.15f), new Color(0.7f, 0.36f, 0.24f), Random(col % across, row, 101));
        brick = Shade(brick, 0.85f + 0.25f * Fractal(u, v, 8, 3, 102));
        const float mortarU = 0.05f, mortarV = 0.12f;
        // Mortar lies on the left and lower sides alone; the neighbouring bricks close the other
        // two.
        if (lu < mortarU || lv < mortarV) return Shade(new Color(0.72f, 0.69f, 0.64f), 0.9f + 0.15f * Grain(u, v, 256, 103));
        return brick;
    }

    private static Color Glass(float u, float v)
    {
        // A fixed second coordinate makes the streaks vary along u only, so they run straight up.
        float streak = Value(u * 8, 0.5f, 8, 1, 111);
        var c = Mix(new Color(0.3f, 0.4f, 0.48f), new Color(0.55f, 0.66f, 0.74f), 0.3f * streak + 0.2f + 0.2f * MathF.Sin(v * MathF.PI * 2));
        return c.WithAlpha(0.5f);
    }

    private static Color Plaster(float u, float v)
    {
        var c = new Color(0.82f, 0.77f, 0.68f);
        c = Shade(c, 0.9f + 0.14f * Fractal(u, v, 4, 5, 121));
        return Shade(c, 0.95f + 0.08f * Grain(u, v, 128, 122));
    }

    private static Color Roof(float u, float v)
    {
        var c = Grey(0.27f + 0.05f * Fractal(u, v, 4, 4, 131));
        c = Shade(c, 0.8f + 0.4f * Grain(u, v, 256, 132));
        return c;
    }

    private static Color Bark(float u, float v)
    {
        // Few repeats along v against many along u stretch the noise into upright furrows.
        float furrow = Value(u * 16, v * 2, 16, 2, 141) * 0.7f + Value(u * 32, v * 4, 32, 4, 142) * 0.3f;
        var c = Mix(new Color(0.18f, 0.13f, 0.09f), new Color(0.4f, 0.31f, 0.22f), furrow);
        return Shade(c, 0.9f + 0.2f * Grain(u, v, 128, 143));
    }

    private static Color Leaves(float u, float v)
    {
        var (f1, _, id) = Cells(u, v, 14, 151, 1f);
        var c = Mix(new Color(0.13f, 0.3f, 0.09f), new Color(0.3f, 0.5f, 0.15f), id);
        c = Shade(c, 1.1f - 0.55f * Mathf.Clamp01(f1));
        return Shade(c, 0.85f + 0.3f * Grain(u, v, 256, 152));
    }

    private static Color Metal(float u, float v)
    {
        float brush = Value(u * 2, v * 64, 2, 64, 161) * 0.6f + Grain(u, v, 64, 162) * 0.4f;
        return Shade(new Color(0.6f, 0.62f, 0.65f), 0.8f + 0.3f * brush);
    }

    private static Color Warning(float u, float v)
    {
        // Depends on u + v, hence diagonal stripes. The whole factor 2 gives two yellow and black
        // pairs per tile and lets them meet at the seams.
        float t = ((u + v) * 2) % 1;
        var c = t < 0.5f ? new Color(0.95f, 0.72f, 0.08f) : Grey(0.1f);
        return Shade(c, 0.88f + 0.15f * Fractal(u, v, 6, 3, 171));
    }

    private enum FacadeWall { Brick, Office, Plaster }

    /// <summary>A tile of 4 × 4 window bays (a bay is one window of one floor), each window a little different.</summary>
    private static Color Facade(float u, float v, FacadeWall wall)
    {
        int bx = (int)(u * 4), by = (int)(v * 4);
        float lu = u * 4 - bx, lv = v * 4 - by;
        Color wallColor = wall switch
        {
            FacadeWall.Brick => Brick(u, v, 48, 144),
            FacadeWall.Office => Shade(new Color(0.7f, 0.71f, 0.72f), 0.92f + 0.12f * Fractal(u, v, 8, 3, 181)),
            _ => Shade(new Color(0.84f, 0.76f, 0.62f), 0.9f + 0.14f * Fractal(u, v, 8, 4, 182)),
        };
        // Edges of the window opening as fractions of the bay, v measured from the bottom.
        var (x0, x1, y0, y1) = wall == FacadeWall.Office ? (0.06f, 0.94f, 0.14f, 0.92f) : (0.22f, 0.78f, 0.24f, 0.82f);
        const float frame = 0.035f;
        // The tests work inwards: wall first, then the frame around the opening, then glass. On a
        // brick house lu = 0.1 is wall, 0.2 frame and 0.3 glass, given a height within the
        // opening.
        if (lu < x0 - frame || lu > x1 + frame || lv < y0 - frame || lv > y1 + frame)
        {
            // Sills under the windows of the brick and plaster houses; a floor band on the office.
            if (wall != FacadeWall.Office && lv < y0 - frame && lv > y0 - frame - 0.05f && lu > x0 - 0.06f && lu < x1 + 0.06f) return Grey(0.78f);
            if (wall == FacadeWall.Office && lv < 0.06f) return Grey(0.45f);
            return wallColor;
        }
        if (lu < x0 || lu > x1 || lv < y0 || lv > y1) return wall == FacadeWall.Office ? Grey(0.22f) : Grey(0.9f);
        // Glass: the sky reflected at the top, darker below, a diagonal glint, blinds or a lit room now and then.
        float gu = (lu - x0) / (x1 - x0), gv = (lv - y0) / (y1 - y0);
        // One number per window, shared by its pixels, sets the place of the glint and also
        // decides on blinds (above 0.8) or a lit room (below 0.12), so a window cannot have both.
        float look = Random(bx, by, 191);
        var glass = wall == FacadeWall.Office
            ? Mix(new Color(0.12f, 0.2f, 0.28f), new Color(0.42f, 0.56f, 0.68f), gv * 0.8f)
            : Mix(new Color(0.1f, 0.12f, 0.15f), new Color(0.48f, 0.56f, 0.64f), gv * 0.75f);
        float glint = MathF.Abs(gu - gv * 0.6f - 0.25f - 0.3f * look);
        if (glint < 0.06f) glass = Mix(glass, Grey(0.85f), (0.06f - glint) / 0.06f * 0.5f);
        if (look > 0.8f && gv > 0.45f) glass = Mix(glass, new Color(0.85f, 0.8f, 0.68f), 0.75f); // blinds half down
        else if (look < 0.12f) glass = Mix(glass, new Color(0.95f, 0.82f, 0.5f), 0.55f);    // a lit room
        // Glazing bars: a cross on houses, a vertical mullion on the office.
        if (wall == FacadeWall.Office ? MathF.Abs(gu - 0.5f) < 0.012f : MathF.Abs(gu - 0.5f) < 0.025f || MathF.Abs(gv - 0.62f) < 0.025f)
            return wall == FacadeWall.Office ? Grey(0.25f) : Grey(0.9f);
        return glass;
    }
}
