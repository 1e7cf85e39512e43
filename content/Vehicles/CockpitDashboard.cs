using Content.Levels;
using Engine;
using Engine.UI;
using Tarvo;

namespace Content.Vehicles;

/// <summary>
/// A car's instrument cluster in front of the driver's seat: a world-space panel with a speedometer to 280 km/h and
/// a tachometer to the engine's top speed (both needles driven by <see cref="DashboardInsideCar"/>), and between
/// them a rev bar, the gear, the speed in figures, the turbo and nitro gauges and the hand-brake, ABS and traction lamps
/// (<see cref="CarStateUI"/>). A car carries only its <see cref="Fitting"/>: the panel is built the first time a
/// player's rig sits in the car, and stays switched off until the rig shows it in the first-person view.
/// </summary>
public static class CockpitDashboard
{
    /// <summary>The recipe a car template carries: builds the panel under the car when a player first sits in it.</summary>
    public sealed class Fitting : CockpitFitting
    {
        protected override void Build(CarController car) => CockpitDashboard.Build(car);
    }

    /// <summary>Canvas units per metre: the panel is drawn in millimetres.</summary>
    public const float UnitsPerMetre = 1000f;
    public static readonly Vector2 Size = new(560f, 210f);
    /// <summary>Where the panel sits from the driver's eye: below and ahead, facing the eye.</summary>
    public static readonly Vector3 FromEye = new(0f, -0.25f, 0.62f);
    public const float DialTopKmh = 280f;
    /// <summary>Needle angles (degrees about the dial's forward axis) at the bottom and top of a dial: from eight to four o'clock.</summary>
    public const float LowAngle = 120f, HighAngle = -120f;

    private static readonly Color Face = new(0.025f, 0.027f, 0.035f, 1f);
    private static readonly Color Bezel = new(0.32f, 0.33f, 0.36f, 1f);
    private static readonly Color Mark = new(0.9f, 0.92f, 0.95f, 1f);
    private static readonly Color Needle = new(1f, 0.42f, 0.08f, 1f);
    private static readonly Color RedZone = new(0.95f, 0.2f, 0.15f, 1f);

    /// <summary>Lets <paramref name="car"/> build its panel when a player first sits in it (nothing for a car without a driver's eye).</summary>
    public static void Fit(CarController car)
    {
        if (car.FirstPersonCameraPos is not null && car.GetComponent<Fitting>() is null) car.gameObject.AddComponent<Fitting>();
    }

    /// <summary>Builds the panel under <paramref name="car"/>, switched off.</summary>
    public static void Build(CarController car)
    {
        var eye = car.FirstPersonCameraPos;
        if (eye is null) return;
        var s = new HudStyle();
        var go = new GameObject("Dashboard", typeof(RectTransform), typeof(Canvas));
        var rt = (RectTransform)go.transform;
        rt.SetParent(car.transform, false);
        rt.localPosition = eye.localPosition + FromEye;
        rt.localRotation = Mathf.LookRotation(FromEye, Vector3.UnitY);
        rt.sizeDelta = Size;
        rt.localScale = new Vector3(1f / UnitsPerMetre);
        var canvas = go.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingOrder = 1;

        Plain(s, rt, "Rim", Vector2.Zero, Size + new Vector2(10f, 10f), Bezel, s.Pill);
        Plain(s, rt, "Panel", Vector2.Zero, Size, new Color(0.05f, 0.052f, 0.06f, 1f), s.Pill);

        var dash = go.AddComponent<DashboardInsideCar>();
        dash.MaxSpeed = DialTopKmh / 3.6f;
        dash.MinSpeedAngle = dash.MinRPMAngle = LowAngle;
        dash.MaxSpeedAngle = dash.MaxRPMAngle = HighAngle;
        var ui = go.AddComponent<CarStateUI>();

        // Speedometer, every 20 km/h a mark and every 40 a figure.
        var speedo = Dial(s, rt, "Speedometer", new Vector2(-172f, 0f), 92f, 14, i => i % 2 == 0 ? (i * 20).ToString() : null, _ => Mark);
        s.Text(speedo, "km/h", 15, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.6f), bold: false).Rect().Place(new Vector2(0f, -44f), new Vector2(80f, 20f));
        dash.SpeedArrow = NeedleOn(s, speedo, 84f);

        // Tachometer in thousands, the marks past the cut-off in red.
        float maxRpm = MathF.Max(1000f, car.Engine.MaxRPM), cutOff = car.Engine.CutOffRPM;
        int thousands = (int)MathF.Floor(maxRpm / 1000f);
        var tach = Dial(s, rt, "Tachometer", new Vector2(172f, 0f), 92f, thousands * 2, i => i % 2 == 0 ? (i / 2).ToString() : null,
            i => i * 500f >= cutOff ? RedZone : Mark, maxRpm / (thousands * 1000f));
        s.Text(tach, "×1000 rpm", 13, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.6f), bold: false).Rect().Place(new Vector2(0f, -44f), new Vector2(100f, 20f));
        dash.RPMArrow = NeedleOn(s, tach, 84f);

        // Turbo: a small quarter dial in the tachometer's lower half, needle from nine to twelve o'clock.
        var turbo = UiBuilder.Node("Turbo", tach, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(46f, 24f));
        s.Text(turbo, "TURBO", 10, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.55f), bold: false).Rect().Place(new Vector2(0f, -4f), new Vector2(50f, 14f));
        var turboNeedle = UiBuilder.Node("TurboNeedle", turbo, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(3f, 20f), new Vector2(0.5f, 0f));
        turboNeedle.gameObject.AddComponent<Image>().color = Needle;
        ui.TurboStateGO = turbo.gameObject;
        ui.TurboArrowTransform = turboNeedle;
        ui.ZeroTurboAngle = 90f;
        ui.MaxTurboAngle = 0f;

        // The middle: gear in a ring, speed in figures, the unit, the nitro bar and the lamps.
        var gearRing = s.Ui.Image(rt, s.Ring, new Color(1f, 0.78f, 0.18f, 0.8f));
        gearRing.name = "GearRing";
        gearRing.raycastTarget = false;
        gearRing.Rect().Place(new Vector2(0f, 52f), new Vector2(70f, 70f));
        var gear = s.Text(gearRing.transform, "N", 42, TextAnchor.MiddleCenter, HudStyle.Gold);
        gear.name = "Gear";
        var speed = s.Text(rt, "0", 44, TextAnchor.MiddleCenter);
        speed.name = "Speed";
        speed.Rect().Place(new Vector2(0f, -8f), new Vector2(150f, 50f));
        var unit = s.Text(rt, "kmh", 14, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.65f), bold: false);
        unit.name = "Unit";
        unit.Rect().Place(new Vector2(0f, -40f), new Vector2(80f, 18f));
        ui.CurrentSpeedText = speed;
        ui.CurrentGearText = gear;
        ui.MeasurementUnits = unit;
        ui.GearCircleImage = gearRing;
        ui.LowRpmColor = HudStyle.Gold;
        ui.MediumRpmColor = new Color(1f, 0.55f, 0.15f);
        ui.HighRpmColor = RedZone;

        // A rev bar over the gear: it fills with the engine speed.
        var revs = UiBuilder.Node("Revs", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 94f), new Vector2(150f, 8f));
        ui.FillTachometrImage = s.Bar(revs, "Bar", new Color(1f, 0.5f, 0.1f));
        ui.ZeroRpmFill = 0f;
        ui.MaxRpmFill = 1f;

        var nitro = UiBuilder.Node("Nitro", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(120f, 10f));
        var bar = s.Bar(nitro, "Bar", HudStyle.Nitro);
        ui.BoostStateGO = nitro.gameObject;
        ui.BoostFillImage = bar;

        ui.HandbrakeIcon = LampOn(s, rt, "HandBrakeLamp", "(P)", new Vector2(-48f, -84f), RedZone);
        ui.ABSIcon = LampOn(s, rt, "ABSLamp", "ABS", new Vector2(0f, -84f), new Color(1f, 0.7f, 0.1f));
        ui.TCSIcon = LampOn(s, rt, "TCSLamp", "TCS", new Vector2(48f, -84f), new Color(1f, 0.7f, 0.1f));

        // Every object of a car model is on the car's layer (the canvas draws on any layer).
        foreach (var part in go.GetComponentsInChildren<Transform>(true)) part.gameObject.layer = car.gameObject.layer;
        go.SetActive(false);
    }

    private static RectTransform Place(this RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static Image Plain(HudStyle s, Transform parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = s.Box(parent, name, color, sprite);
        img.Rect().Place(position, size);
        return img;
    }

    /// <summary>A round dial: face, bezel, <paramref name="steps"/> + 1 marks from the low to the high angle (figures where given).</summary>
    private static RectTransform Dial(HudStyle s, Transform parent, string name, Vector2 centre, float radius, int steps,
        Func<int, string?> figure, Func<int, Color> markColor, float span = 1f)
    {
        var dial = UiBuilder.Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), centre, new Vector2(radius * 2f, radius * 2f));
        var bezel = s.Ui.Image(dial, s.Theme.Disc, Bezel);
        bezel.raycastTarget = false;
        bezel.Rect().Place(Vector2.Zero, new Vector2(radius * 2f + 6f, radius * 2f + 6f));
        var face = s.Ui.Image(dial, s.Theme.Disc, Face);
        face.raycastTarget = false;
        face.Rect().Place(Vector2.Zero, new Vector2(radius * 2f, radius * 2f));
        for (int i = 0; i <= steps; i++)
        {
            float a = LowAngle + (HighAngle - LowAngle) * (i / (float)steps) / span;
            bool major = figure(i) is not null;
            float length = major ? 12f : 7f;
            var dir = new Vector2(-MathF.Sin(a * Mathf.Deg2Rad), MathF.Cos(a * Mathf.Deg2Rad));
            var mark = UiBuilder.Node("Mark" + i, dial, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), dir * (radius - 6f - length * 0.5f), new Vector2(major ? 3.5f : 2f, length));
            mark.localRotation = Mathf.AngleAxis(a, Vector3.UnitZ);
            mark.gameObject.AddComponent<Image>().color = markColor(i);
            if (figure(i) is { } text)
                s.Text(dial, text, 14, TextAnchor.MiddleCenter, markColor(i)).Rect().Place(dir * (radius - 29f), new Vector2(40f, 20f));
        }
        return dial;
    }

    /// <summary>A needle turning about the dial's centre, pointing up at angle 0, with a hub over its foot.</summary>
    private static Transform NeedleOn(HudStyle s, RectTransform dial, float length)
    {
        var needle = UiBuilder.Node("Needle", dial, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(5f, length), new Vector2(0.5f, 0.12f));
        needle.gameObject.AddComponent<Image>().color = Needle;
        needle.localRotation = Mathf.AngleAxis(LowAngle, Vector3.UnitZ);
        var hub = s.Ui.Image(dial, s.Theme.Disc, new Color(0.2f, 0.2f, 0.22f));
        hub.raycastTarget = false;
        hub.Rect().Place(Vector2.Zero, new Vector2(18f, 18f));
        return needle;
    }

    private static Image LampOn(HudStyle s, Transform parent, string name, string text, Vector2 position, Color color)
    {
        var lamp = Plain(s, parent, name, position, new Vector2(42f, 18f), new Color(color.r, color.g, color.b, 0f), s.Pill);
        // Unlit, only the dim label shows; lit, the lamp glows behind it.
        var label = s.Text(lamp.transform, text, 11, TextAnchor.MiddleCenter, new Color(0.3f, 0.3f, 0.33f), bold: true);
        label.outlineWidth = 0f;
        return lamp;
    }
}
