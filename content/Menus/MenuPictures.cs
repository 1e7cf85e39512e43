/*
 * Hands the host one picture factory per car, per car card and per level entry; Register itself
 * paints nothing. A factory goes through Painted, which looks its key up in a process-wide cache,
 * runs CarSide, CarCard or LevelScene on a miss, and makes a new sprite from the canvas. Level
 * pictures are driven by the LevelLooks table, whose entries give the colours, the motif and the
 * number to draw. The painters measure y upwards from the bottom edge and paint back to front, so
 * the order of the drawing calls decides what covers what. Spinner stands apart: it is neither
 * registered here nor cached.
 */
using Content.Cars;
using Engine;
using Engine.UI;
using Engine.Hosting;

namespace Content.Menus;

/// <summary>
/// The garage's and the level screen's pictures, drawn by code and registered under the paths the catalogues name:
/// a side view of every car ("Ui/Cars/&lt;type&gt;") on a card ("Ui/Cars/&lt;type&gt;Back"), and a small scene
/// for every level entry ("Ui/Levels/…"), each mode with a look of its own.
/// </summary>
public static class MenuPictures
{
    public const string CarFolder = "Ui/Cars/";
    public const string LevelFolder = "Ui/Levels/";
    public const int CarWidth = 192, CarHeight = 96;
    public const int LevelWidth = 256, LevelHeight = 160;

    public static void Register(EngineHost host)
    {
        foreach (var name in CarCatalog.TypeNames)
        {
            // Each pass has its own name and design, so the factories below can keep them and
            // still paint the right car when they run later.
            var design = CarCatalog.Get(name);
            host.Resources.RegisterAsset(CarFolder + name, () => Painted("Car " + name, () => CarSide(design)));
            host.Resources.RegisterAsset(CarFolder + name + "Back", () => Painted("Card " + name, () => CarCard(design)));
        }
        foreach (var (path, look) in LevelLooks)
            host.Resources.RegisterAsset(LevelFolder + path, () => Painted("Level " + path, () => LevelScene(path, look)));
    }

    // Painted once per process; every game (a test's host, say) makes its own sprite of the pixels.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, PixelCanvas> painted = new();

    /// <summary>
    /// The key alone decides which pixels come back: a second painter under a used name would get
    /// the first one's picture. The prefixes "Car ", "Card " and "Level " keep the three kinds
    /// apart. Two threads that miss together may both paint, but one canvas is kept and both use
    /// it. That canvas is shared, so it must be finished when the painter returns it.
    /// </summary>
    private static Sprite Painted(string name, Func<PixelCanvas> paint) => painted.GetOrAdd(name, _ => paint()).ToSprite(name);

    // ---- Cars ----------------------------------------------------------------------------------------------------

    /// <summary>The car from its left side, nose to the right, in its paint, on a transparent ground.</summary>
    public static PixelCanvas CarSide(CarDesign d)
    {
        var canvas = new PixelCanvas(CarWidth, CarHeight);
        // The tighter of the two fits wins, so the car keeps its proportions and stays inside the
        // margins. A car 4.4 long and 1.4 high gives min(176 / 4.4, 84 / 1.5) = min(40, 56) = 40
        // pixels per metre; it is then 176 wide and starts at x0 = 8.
        float scale = Math.Min((CarWidth - 16) / d.Length, (CarHeight - 12) / (d.Height + 0.1f));
        float x0 = (CarWidth - d.Length * scale) / 2f, ground = 6f;
        float X(float metresFromRear) => x0 + metresFromRear * scale;
        float Y(float metres) => ground + metres * scale;
        var paint = d.Paint;
        var dark = new Color(0.08f, 0.08f, 0.1f);
        var glass = new Color(0.45f, 0.62f, 0.78f);
        // What the wheelbase leaves of the length is overhang, and the rear gets the part the
        // front share does not take. With length 4.4, wheelbase 2.6 and a front share of 0.45, 1.8
        // is left: 0.99 behind the rear wheel and 0.81 ahead of the front one.
        float wheelRearX = (d.Length - d.WheelBase) * (1f - d.FrontOverhangShare);
        float wheelFrontX = wheelRearX + d.WheelBase;
        float belt = d.BeltHeight, roof = d.Height, bottom = d.RideHeight;
        // Shadow on the ground.
        canvas.Ellipse(CarWidth / 2f, ground, d.Length * scale * 0.52f, 4f, new Color(0, 0, 0, 0.35f));
        // Lower body: from the rear to the nose, the bonnet lower than the belt at the front.
        canvas.RoundedRect(X(0), Y(bottom), X(d.Length), Y(belt), 5f, paint);
        canvas.RoundedRect(X(d.Length - d.BonnetLength), Y(bottom), X(d.Length), Y(Math.Max(d.BonnetHeight, d.NoseHeight)), 6f, paint);
        // Cabin: a trapezoid over the belt, its glass inset.
        float cabinFront = d.Length - d.BonnetLength, cabinRear = Math.Max(0.05f, d.BootLength);
        // The lower edge lies on the belt from cabinRear to cabinFront; the roof edge is pulled in
        // by RearRun and WindscreenRun, which gives the two sloping screens.
        canvas.Trapezoid(X(cabinRear), X(cabinFront), Y(belt), X(cabinRear + d.RearRun), X(cabinFront - d.WindscreenRun), Y(roof), Shade(paint, 0.9f));
        // Painted after the cabin and slightly smaller on all sides, so a rim of body colour stays
        // visible as the window frame and roof.
        canvas.Trapezoid(X(cabinRear + 0.08f), X(cabinFront - 0.1f), Y(belt + 0.05f), X(cabinRear + d.RearRun + 0.05f), X(cabinFront - d.WindscreenRun - 0.05f), Y(roof - 0.08f), glass);
        // A pillar between the windows, a belt line and a light at each end.
        float mid = (cabinRear + cabinFront) / 2f;
        canvas.Rect(X(mid) - 1.5f, Y(belt), X(mid) + 1.5f, Y(roof - 0.05f), Shade(paint, 0.75f));
        canvas.Rect(X(0.05f), Y(belt - 0.06f), X(d.Length - 0.05f), Y(belt - 0.02f), Shade(paint, 0.7f));
        // Both lights fill the band from 55% to 80% of the height between sill and belt, so they
        // follow the body's shape. With bottom 0.2 and belt 0.9 that is 0.585 to 0.76.
        canvas.Rect(X(d.Length - 0.12f), Y(bottom + (belt - bottom) * 0.55f), X(d.Length), Y(bottom + (belt - bottom) * 0.8f), new Color(1f, 0.95f, 0.75f));
        canvas.Rect(X(0), Y(bottom + (belt - bottom) * 0.55f), X(0.1f), Y(bottom + (belt - bottom) * 0.8f), new Color(0.85f, 0.1f, 0.08f));
        // Wheels: tyre, rim, hub.
        foreach (var wx in new[] { wheelRearX, wheelFrontX })
        {
            float r = d.WheelRadius * scale;
            // The discs share a centre and go from largest to smallest, since each covers the
            // middle of the one before. This first one shows only as a ring of 1.5 pixels, a dark
            // wheel arch whose width does not change with the car's scale.
            canvas.Disc(X(wx), Y(d.WheelRadius), r + 1.5f, Shade(paint, 0.35f));
            canvas.Disc(X(wx), Y(d.WheelRadius), r, dark);
            canvas.Disc(X(wx), Y(d.WheelRadius), r * 0.58f, new Color(0.75f, 0.77f, 0.8f));
            canvas.Disc(X(wx), Y(d.WheelRadius), r * 0.2f, new Color(0.3f, 0.31f, 0.34f));
        }
        return canvas;
    }

    /// <summary>The card behind a car's picture: a soft vertical gradient tinted by the car's paint.</summary>
    public static PixelCanvas CarCard(CarDesign d)
    {
        var canvas = new PixelCanvas(CarWidth, CarHeight);
        // Only the upper colour takes 18% of the paint; the lower one is the same on every card,
        // so the cards still look like one set.
        var top = Color.Lerp(new Color(0.2f, 0.23f, 0.3f), d.Paint, 0.18f);
        var bottom = new Color(0.1f, 0.11f, 0.15f);
        canvas.VerticalGradient(0, CarHeight, bottom, top);
        return canvas;
    }

    /// <summary>
    /// Scales the three colour channels and leaves alpha alone, so a shaded colour stays as opaque
    /// as it was. Nothing is clamped; the callers here keep the factor at or below 1.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>A spinner: dots round a circle, fading from full to faint, so that turning it shows.</summary>
    public static Sprite Spinner()
    {
        const int size = 48;
        var c = new PixelCanvas(size, size);
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.PI * 2f;
            // Size and opacity grow together with i: from radius 2.2 and alpha 0.15 to radius 4.45
            // and alpha 0.915. The largest dot reaches 17 + 4.45 = 21.45 from the centre, inside
            // the half size of 24.
            c.Disc(size / 2f + MathF.Cos(a) * 17f, size / 2f + MathF.Sin(a) * 17f, 2.2f + i * 0.25f, new Color(1f, 1f, 1f, 0.15f + 0.085f * i));
        }
        return c.ToSprite("Spinner");
    }

    // ---- Levels --------------------------------------------------------------------------------------------------

    private enum Motif { City, War, Tunnel, Cones, Bars, Highway, Plane, Ramp, Drift, TestTrack }

    /// <summary>
    /// A Number of 0 means that no badge is drawn, which is how the entries without a numbered
    /// suffix use it.
    /// </summary>
    private sealed record LevelLook(Color SkyTop, Color SkyLow, Color Ground, Motif Motif, int Number = 0);

    /// <summary>
    /// The path does three jobs: it completes the asset path, it forms the cache key and it seeds
    /// the scene's random details. It must therefore be unique in this table.
    /// </summary>
    private static readonly (string path, LevelLook look)[] LevelLooks = BuildLooks();

    private static (string, LevelLook)[] BuildLooks()
    {
        var day = (new Color(0.36f, 0.58f, 0.9f), new Color(0.82f, 0.88f, 0.95f));
        var dusk = (new Color(0.25f, 0.28f, 0.55f), new Color(0.98f, 0.62f, 0.38f));
        var list = new List<(string, LevelLook)>
        {
            ("CityRace", new(dusk.Item1, dusk.Item2, new Color(0.22f, 0.22f, 0.25f), Motif.City)),
            ("WAR_1", new(new Color(0.35f, 0.15f, 0.1f), new Color(0.95f, 0.5f, 0.2f), new Color(0.42f, 0.33f, 0.22f), Motif.War)),
            ("Down", new(new Color(0.08f, 0.08f, 0.12f), new Color(0.3f, 0.28f, 0.3f), new Color(0.25f, 0.22f, 0.2f), Motif.Tunnel)),
            ("SkillTest", new(day.Item1, day.Item2, new Color(0.3f, 0.31f, 0.33f), Motif.Cones)),
            ("WipeOut", new(new Color(0.2f, 0.55f, 0.95f), new Color(0.7f, 0.9f, 1f), new Color(0.2f, 0.45f, 0.8f), Motif.Bars)),
            ("Traffic_Time", new(day.Item1, day.Item2, new Color(0.25f, 0.5f, 0.25f), Motif.Highway)),
            ("Plane_1", new(new Color(0.3f, 0.55f, 0.95f), new Color(0.9f, 0.93f, 1f), new Color(0.4f, 0.55f, 0.3f), Motif.Plane)),
            ("PRO_1", new(dusk.Item1, dusk.Item2, new Color(0.35f, 0.33f, 0.3f), Motif.Ramp)),
            ("DriftTracks", new(new Color(0.1f, 0.1f, 0.25f), new Color(0.5f, 0.3f, 0.6f), new Color(0.2f, 0.2f, 0.22f), Motif.Drift)),
            ("PrototypeScene_1", new(day.Item1, day.Item2, new Color(0.35f, 0.55f, 0.3f), Motif.TestTrack)),
        };
        // The numbered levels of the mode rows share their mode's look with their number on it.
        void Numbered(string prefix, string of, int count)
        {
            // The mode's own entry must already be in the list, as First throws when it finds
            // none. The record is copied with a new number, so the mode's entry stays without one;
            // ("Down", "Down", 5) adds Down_1 to Down_5.
            var look = list.First(l => l.Item1 == of).Item2;
            for (int i = 1; i <= count; i++) list.Add(($"{prefix}_{i}", look with { Number = i }));
        }
        Numbered("CityRace", "CityRace", 6);
        Numbered("Down", "Down", 5);
        Numbered("SkillTest", "SkillTest", 10);
        Numbered("WipeOut", "WipeOut", 8);
        Numbered("DriftTracks", "DriftTracks", 3);
        Numbered("Traffic_Time", "Traffic_Time", 1);
        // Added by hand because Numbered can change only the number, and this entry also needs a
        // warmer colour at the horizon.
        list.Add(("Traffic_Fuel_1", list.First(l => l.Item1 == "Traffic_Time").Item2 with { SkyLow = new Color(0.98f, 0.8f, 0.45f), Number = 1 }));
        return list.ToArray();
    }

    private static PixelCanvas LevelScene(string name, LevelLook look)
    {
        const int w = LevelWidth, h = LevelHeight;
        var c = new PixelCanvas(w, h);
        float horizon = h * 0.42f;
        c.VerticalGradient(horizon, h, look.SkyLow, look.SkyTop);
        c.VerticalGradient(0, horizon, Shade(look.Ground, 0.7f), look.Ground);
        var asphalt = new Color(0.18f, 0.18f, 0.2f);
        var white = new Color(0.95f, 0.95f, 0.92f);
        // The mask keeps the seed between 0 and 32767. .NET varies string hashes from one process
        // to the next, so scattered details can differ between runs, while the cache holds one
        // version within a run. The details also depend on the order of the rng calls: adding one
        // shifts all that follow.
        var rng = new Random(name.GetHashCode(StringComparison.Ordinal) & 0x7fff);
        switch (look.Motif)
        {
            case Motif.City:
                for (int i = 0; i < 9; i++)
                {
                    // Towers stand 30 apart and are 22 to 31 wide, so gaps are narrow and
                    // neighbours overlap by a pixel at most. The first starts at -6 and the last
                    // ends at 256 or beyond, which fills the skyline from edge to edge but needs a
                    // canvas that accepts coordinates outside itself.
                    float bx = i * 30 - 6, bw = 22 + rng.Next(10), bh = 30 + rng.Next(55);
                    var tone = Shade(new Color(0.3f, 0.32f, 0.42f), 0.7f + 0.3f * (float)rng.NextDouble());
                    c.Rect(bx, horizon - 2, bx + bw, horizon + bh, tone);
                    // Stopping 4 short of the roof and of the right wall keeps each window of 3 by
                    // 4 inside its tower. About 55% of them are lit.
                    for (float wy = horizon + 6; wy < horizon + bh - 4; wy += 8)
                        for (float wx = bx + 3; wx < bx + bw - 4; wx += 6)
                            if (rng.NextDouble() < 0.55) c.Rect(wx, wy, wx + 3, wy + 4, new Color(1f, 0.85f, 0.5f));
                }
                c.Trapezoid(w * 0.3f, w * 0.7f, 0, w * 0.47f, w * 0.53f, horizon, asphalt);
                DashedCentre(c, w / 2f, horizon, white);
                break;
            case Motif.War:
                c.Trapezoid(w * 0.1f, w * 0.9f, 0, w * 0.35f, w * 0.65f, horizon, new Color(0.5f, 0.4f, 0.28f));
                for (int i = 0; i < 6; i++)
                {
                    float cx = 20 + i * 42 + rng.Next(10), size = 14 + rng.Next(10);
                    c.Rect(cx, horizon - 30 + rng.Next(20), cx + size, horizon - 30 + rng.Next(20) + size, new Color(0.55f, 0.38f, 0.2f));
                }
                c.Disc(w * 0.75f, h * 0.75f, 22, new Color(1f, 0.55f, 0.15f, 0.9f));
                c.Disc(w * 0.75f, h * 0.75f, 12, new Color(1f, 0.85f, 0.4f));
                break;
            case Motif.Tunnel:
                c.Disc(w / 2f, horizon, 70, new Color(0.12f, 0.11f, 0.12f));
                c.Disc(w / 2f, horizon, 48, new Color(0.04f, 0.04f, 0.05f));
                c.Trapezoid(w * 0.32f, w * 0.68f, 0, w * 0.46f, w * 0.54f, horizon, asphalt);
                // The middle lamp is highest: the five stand 28, 34, 40, 34 and 28 above the
                // horizon, an arch along the tunnel's mouth.
                for (int i = 0; i < 5; i++) c.Disc(w / 2f - 40 + i * 20, horizon + 40 - Math.Abs(i - 2) * 6, 2.5f, new Color(1f, 0.8f, 0.4f));
                break;
            case Motif.Cones:
                c.Rect(0, 0, w, horizon, asphalt);
                for (int i = 0; i < 7; i++)
                {
                    float cx = 22 + i * 36, cy = 18 + (i % 2) * 30;
                    c.Trapezoid(cx - 8, cx + 8, cy, cx - 1.5f, cx + 1.5f, cy + 26, new Color(1f, 0.45f, 0.05f));
                    // The cone's half-width shrinks from 8 to 1.5 over its 26 pixels and is about
                    // 5 at this height, so the stripe meets its sides.
                    c.Rect(cx - 5, cy + 9, cx + 5, cy + 13, white);
                }
                break;
            case Motif.Bars:
                c.Rect(w * 0.2f, horizon - 12, w * 0.8f, horizon + 4, new Color(0.95f, 0.35f, 0.55f));
                for (int i = 0; i < 3; i++)
                {
                    float bx = w * (0.3f + 0.2f * i);
                    c.Rect(bx - 2, horizon + 4, bx + 2, horizon + 40, new Color(0.9f, 0.9f, 0.2f));
                    // The posts are 51.2 apart and each bar is 48 wide, which leaves a gap of
                    // about 3 pixels between bars.
                    c.Rect(bx - 24, horizon + 36, bx + 24, horizon + 42, new Color(1f, 0.3f, 0.2f));
                }
                break;
            case Motif.Highway:
                c.Trapezoid(w * 0.05f, w * 0.95f, 0, w * 0.42f, w * 0.58f, horizon, asphalt);
                // The opposite leans spread the two lane lines apart towards the viewer, in
                // keeping with the widening road.
                DashedCentre(c, w * 0.38f, horizon, white, lean: -0.25f);
                DashedCentre(c, w * 0.62f, horizon, white, lean: 0.25f);
                for (int i = 0; i < 4; i++)
                {
                    var car = Color.HSVToRGB((float)rng.NextDouble(), 0.7f, 0.9f);
                    // Cars higher in the picture are further off and so smaller: at cy 12 the
                    // scale is about 0.89, at cy 38 about 0.66.
                    float cx = w * (0.3f + 0.13f * i), cy = 12 + (i % 2) * 26, s = 1f - cy / horizon * 0.6f;
                    c.RoundedRect(cx - 12 * s, cy, cx + 12 * s, cy + 16 * s, 3, car);
                }
                break;
            case Motif.Plane:
                c.Trapezoid(w * 0.25f, w * 0.75f, 0, w * 0.45f, w * 0.55f, horizon, asphalt);
                DashedCentre(c, w / 2f, horizon, white);
                var body = new Color(0.92f, 0.93f, 0.96f);
                c.RoundedRect(w * 0.3f, h * 0.72f, w * 0.75f, h * 0.8f, 6, body);
                c.Trapezoid(w * 0.45f, w * 0.58f, h * 0.62f, w * 0.5f, w * 0.56f, h * 0.9f, body);
                c.Trapezoid(w * 0.28f, w * 0.34f, h * 0.76f, w * 0.28f, w * 0.3f, h * 0.9f, new Color(0.85f, 0.2f, 0.2f));
                break;
            case Motif.Ramp:
                c.Rect(0, 0, w, horizon * 0.6f, asphalt);
                // Both upper corners share one x, so the trapezoid becomes a wedge that climbs to
                // the right and ends in a sheer drop.
                c.Trapezoid(w * 0.35f, w * 0.8f, horizon * 0.6f, w * 0.8f, w * 0.8f, horizon + 46, new Color(0.75f, 0.6f, 0.3f));
                c.Rect(w * 0.35f, horizon * 0.6f - 3, w * 0.8f, horizon * 0.6f, new Color(1f, 0.8f, 0.1f));
                break;
            case Motif.Drift:
                for (int i = 0; i < 60; i++)
                {
                    // Dividing by 59 takes t from 0 to exactly 1 over the 60 steps. The discs are
                    // about 3.5 pixels apart with radius 12, so they merge into one winding road.
                    float t = i / 59f, x = w * (0.1f + 0.8f * t), y = horizon * (0.5f + 0.35f * MathF.Sin(t * MathF.PI * 2f));
                    c.Disc(x, y, 12, asphalt);
                }
                for (int i = 0; i < 60; i += 3)
                {
                    // The same curve as the road's, in steps of three, so a change to one formula
                    // must be made in both. It has a loop of its own because later asphalt discs
                    // would cover the marks.
                    float t = i / 59f, x = w * (0.1f + 0.8f * t), y = horizon * (0.5f + 0.35f * MathF.Sin(t * MathF.PI * 2f));
                    c.Disc(x, y, 1.5f, new Color(0.3f, 0.9f, 1f));
                }
                for (int i = 0; i < 25; i++) c.Disc(rng.Next(w), horizon + rng.Next(h - (int)horizon), 1, white);
                break;
            case Motif.TestTrack:
                c.Rect(w * 0.1f, horizon * 0.2f, w * 0.9f, horizon * 0.8f, asphalt);
                // Painting the ground colour over the middle of the asphalt leaves a closed ring
                // of track.
                c.Rect(w * 0.15f, horizon * 0.35f, w * 0.85f, horizon * 0.65f, look.Ground);
                for (int i = 0; i < 8; i++) c.Rect(w * 0.1f + i * w * 0.1f, horizon * 0.8f, w * 0.1f + i * w * 0.1f + 8, horizon * 0.8f + 4, i % 2 == 0 ? white : new Color(0.85f, 0.1f, 0.1f));
                break;
        }
        if (look.Number > 0)
        {
            // Drawn after the motif so that nothing covers it; the dark, half-clear disc keeps the
            // white number readable on bright skies. Its edge stays 10 pixels from the top and
            // right borders.
            c.Disc(w - 30, h - 30, 20, new Color(0f, 0f, 0f, 0.55f));
            c.Digits(look.Number, w - 30, h - 30, 14, white);
        }
        return c;
    }

    private static void DashedCentre(PixelCanvas c, float x, float horizon, Color paint, float lean = 0f)
    {
        for (float y = 4; y < horizon - 4; y += 18)
        {
            // Dashes shrink towards the horizon: with the horizon at 67.2, s is about 0.95 at y =
            // 4 and 0.31 at y = 58. The sideways shift is lean times the distance below the
            // horizon, so it fades to nothing there; a lean of -0.25 moves the lowest dash about
            // 16 pixels left.
            float s = 1f - y / horizon * 0.8f, dx = lean * (horizon - y);
            c.Rect(x + dx - 1.5f * s, y, x + dx + 1.5f * s, y + 9 * s, paint);
        }
    }
}
