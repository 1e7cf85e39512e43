/*
 * Polls the bound vehicle each frame for speed, gear, engine speed, turbo, boost and lamps, while
 * part health arrives through events. Initialize shows or hides the optional gauges, makes the
 * wheel icons and hooks one listener to each damageable part; Uninitialize undoes the listeners,
 * the icons and any running colour blend, so the two calls belong in pairs. Update does nothing
 * until a vehicle is bound, and stops after the speed when that vehicle is not a car. The last
 * gear and engine-speed band shown are kept, so texts and colour blends start only on a change.
 */
using System.Collections;
using Engine;
using Engine.Tasks;
using Engine.UI;

namespace Tarvo;

/// <summary>
/// The player car's gauges: speed with its unit, the gear ("R", "N" or the number; "N" once while the gearbox
/// shifts), a tachometer needle and fill whose colour follows three engine-speed bands, the turbo and nitro gauges,
/// the hand-brake, ABS and traction-control lamps, and a small top-down sketch of the car whose wheel and engine
/// icons are coloured by their health. Every piece but the speed is optional: a layout shows what it sets.
/// The rig binds it to the player car; a car's own instrument cluster binds it to that car.
/// </summary>
public class CarStateUI : InitializePlayer
{
    public const string NeutralGear = "N";
    public const string RearGear = "R";

    public enum RpmState { Low = 0, Medium = 1, High = 2 }

    /// <summary>Seconds between speed refreshes; 0 refreshes every frame.</summary>
    public float UpdateSpeedTime;
    public TextLabel? CurrentSpeedText;
    public TextLabel? CurrentGearText;
    public TextLabel? MeasurementUnits;
    public Image? GearCircleImage;
    public Image? ArrowImage;
    public Transform? ArrowRotateTransform;
    public float ZeroRpmArrowAngle;
    public float MaxRpmArrowAnle;
    public Image? FillTachometrImage;
    public float ZeroRpmFill;
    public float MaxRpmFill;
    public Color LowRpmColor = Color.white;
    public Color MediumRpmColor = Color.white;
    public Color HighRpmColor = Color.white;
    /// <summary>Colour blend speed (1 / seconds).</summary>
    public float ChangeColorSpeed = 10f;
    public GameObject? TurboStateGO;
    public Transform? TurboArrowTransform;
    public float ZeroTurboAngle;
    public float MaxTurboAngle = -90f;
    public GameObject? BoostStateGO;
    public Image? BoostFillImage;
    public float ZeroBoostFillAmount;
    public float MaxBoostFillAmount = 1f;
    public Image? ABSIcon;
    public Image? TCSIcon;
    public Image? HandbrakeIcon;
    public Image? WheelImageRef;
    public Image? EngineImage;
    public Color FullHPPartColor = Color.white;
    public Color HightHPPartColor = Color.white;
    public Color LowHPPartColor = Color.white;
    public Color DeadPartColor = Color.white;
    /// <summary>Radius of the wheel sketch in canvas units.</summary>
    public float MaxLocalDistanceBetweenWheels = 20f;

    /// <summary>
    /// The gear last written to the text, not always the car's own: it holds 0 during a shift.
    /// </summary>
    [NonSerialized] private int CurrentGear;
    [NonSerialized] private float UpdateSpeedTimer;
    /// <summary>
    /// Smoothed engine speed as a share of MaxRPM. It is stored unclamped; only the drawing in
    /// Update limits it to 0..1.
    /// </summary>
    [NonSerialized] private float RPMPercent;
    [NonSerialized] private RpmState CurrentRpmState;
    [NonSerialized] private Coroutine? SetColorCoroutine;
    [NonSerialized] private Image[] WheelImages = [];
    /// <summary>
    /// Keeps the exact delegate hooked to each part, because unsubscribing needs that same
    /// instance.
    /// </summary>
    [NonSerialized] private readonly Dictionary<DamageableObject, Action<float>> ActionsDict = new();

    public float RpmPercent => RPMPercent;
    public RpmState CurrentRpmBand => CurrentRpmState;
    public IReadOnlyList<Image> WheelIcons => WheelImages;

    protected override void Awake()
    {
        // Written once, on waking, so a later change of the unit setting does not alter this
        // label.
        if (Set(MeasurementUnits))
            MeasurementUnits!.text = B.GameSettings.EnumMeasurementSystem == MeasurementSystem.Mile ? "mph" : "kmh";
    }

    /// <summary>
    /// Tests the reference and then the engine object's own truth value. The compiler learns
    /// nothing from this helper, hence the "!" after each successful check.
    /// </summary>
    private static bool Set(EngineObject? o) => o is not null && o;

    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        var car = Car;
        // The turbo and boost gauges follow the car's engine options, and both hide when the
        // vehicle is not a car.
        if (Set(TurboStateGO)) TurboStateGO!.SetActive(car is not null && car.Engine.EnableTurbo);
        if (Set(BoostStateGO)) BoostStateGO!.SetActive(car is not null && car.Engine.EnableBoost);
        if (vehicle is not null && vehicle) SketchWheels(vehicle);
        if (Set(EngineImage))
        {
            if (car is not null && Set(car.EngineDamageableObject)) Listen(car.EngineDamageableObject!, EngineImage!);
            else EngineImage!.gameObject.SetActive(false);
        }
        foreach (var lamp in new[] { HandbrakeIcon, ABSIcon, TCSIcon })
            if (Set(lamp)) SetAlpha(lamp!, 0f);
        // The next frame writes the gear whatever it is.
        CurrentGear = int.MinValue;
        // A timer at zero makes the next Update write the speed at once instead of waiting out an
        // old interval.
        UpdateSpeedTimer = 0f;
        return IsInitialized;
    }

    /// <summary>One icon per wheel, copied from the template icon and placed as the wheels stand seen from above.</summary>
    private void SketchWheels(VehicleController vehicle)
    {
        if (!Set(WheelImageRef)) return;
        var template = WheelImageRef!;
        // A copy inherits the template's active state, so the template is switched on while copies
        // are made and off again afterwards.
        template.gameObject.SetActive(true);
        var images = new List<Image>();
        float farthest = 0f;
        var wheels = vehicle.Wheels;
        for (int j = 0; j < wheels.Length; j++)
        {
            var wheel = wheels[j];
            if (wheel is null || !wheel) continue;
            var copy = Instantiate(template.gameObject, template.transform.parent).GetComponent<Image>()!;
            copy.name = $"{template.name}_{j}";
            images.Add(copy);
            Listen(wheel, copy);
            // The scale needs the farthest wheel, so icons can be placed only in a second pass,
            // after every wheel has been measured.
            farthest = MathF.Max(farthest, wheel.LocalPositionOnAwake.Length());
        }
        template.gameObject.SetActive(false);
        WheelImages = images.ToArray();
        int i = 0;
        foreach (var wheel in wheels)
        {
            // This must skip the same wheels as the first pass, or index i would no longer match
            // the icon made for the wheel.
            if (wheel is null || !wheel) continue;
            var p = wheel.LocalPositionOnAwake;
            // With the farthest wheel at (0.8, 0, 1.5) the distance is 1.7, so k is 20 / 1.7 =
            // 11.76 and its icon lands at about (9.4, 17.6). If every wheel sits at the origin, k
            // is 0 and the icons stay in the centre.
            float k = farthest > 0f ? MaxLocalDistanceBetweenWheels / farthest : 0f;
            WheelImages[i++].transform.localPosition = new Vector3(p.X * k, p.Z * k, 0f);
        }
    }

    private void Listen(DamageableObject part, Image image)
    {
        // One listener per part: a part already in the dictionary keeps its first icon.
        if (ActionsDict.ContainsKey(part)) return;
        Action<float> listener = _ => OnChangeHealthPart(part, image);
        part.OnChangeHealthAction += listener;
        ActionsDict[part] = listener;
        // Colours the icon right away, before any damage. The 0 is a dummy, since the listener
        // ignores its argument and reads the part's health itself.
        listener(0f);
    }

    /// <summary>Colours a part's icon by its health: full, dead, or blended from low to high.</summary>
    public void OnChangeHealthPart(DamageableObject part, Image image)
    {
        if (part is null || !part || image is null || !image) return;
        float h = part.HealthPercent;
        // The full and dead colours apply only at the ends; health 0.25 gives a colour a quarter
        // of the way from low to high.
        image.color = h >= 1f ? FullHPPartColor : h <= 0f ? DeadPartColor : Color.Lerp(LowHPPartColor, HightHPPartColor, h);
    }

    public override void Uninitialize()
    {
        // Listeners go before the icons are destroyed, so no health event is left pointing at a
        // removed image.
        Unlisten();
        foreach (var image in WheelImages)
            if (image is not null && image) Destroy(image.gameObject);
        WheelImages = [];
        if (SetColorCoroutine is not null) { StopCoroutine(SetColorCoroutine); SetColorCoroutine = null; }
        base.Uninitialize();
    }

    private void Unlisten()
    {
        // A plain null check, so the listener is also taken off a part the engine has already
        // destroyed.
        foreach (var (part, listener) in ActionsDict)
            if (part is not null) part.OnChangeHealthAction -= listener;
        ActionsDict.Clear();
    }

    protected override void OnDestroy() => Unlisten();

    /// <summary>The gear's text: "R" below 0, "N" at 0, else the number.</summary>
    public static string GearText(int gear) => gear < 0 ? RearGear : gear == 0 ? NeutralGear : gear.ToString();

    /// <summary>The engine-speed band: high within 300 rpm of the cut-off, medium within 1,500, else low.</summary>
    public static RpmState BandOf(float rpm, float cutOffRpm) => rpm > cutOffRpm - 300f ? RpmState.High : rpm > cutOffRpm - 1500f ? RpmState.Medium : RpmState.Low;

    protected override void Update()
    {
        if (!IsInitialized || Vehicle is null || !Vehicle) return;
        float dt = Time.deltaTime;
        // With UpdateSpeedTime at 0 the timer never rises above zero and this branch runs every
        // frame.
        if (UpdateSpeedTimer <= 0f)
        {
            if (Set(CurrentSpeedText)) CurrentSpeedText!.text = ((int)Math.Round(Vehicle.SpeedInHour)).ToString();
            UpdateSpeedTimer = UpdateSpeedTime;
        }
        else UpdateSpeedTimer -= dt;

        var car = Car;
        if (car is null || !car) return;
        if (car.InChangeGear)
        {
            if (CurrentGear != 0)
            {
                // Storing 0 makes the real gear differ once the shift ends, so it is written
                // again; a shift ending in neutral already shows the right text.
                CurrentGear = 0;
                SetGear(NeutralGear);
            }
        }
        else if (car.CurrentGear != CurrentGear)
        {
            CurrentGear = car.CurrentGear;
            SetGear(GearText(CurrentGear));
        }

        var engine = car.Engine;
        float target = engine.MaxRPM > 0f ? car.EngineRPM / engine.MaxRPM : 0f;
        // Closes a share of the gap each frame: at 0.02 s that is 0.3 of it. The clamp keeps a
        // frame longer than 1/15 s from overshooting the target.
        RPMPercent += (target - RPMPercent) * Mathf.Clamp01(15f * dt);
        float share = Mathf.Clamp01(RPMPercent);
        if (Set(ArrowRotateTransform))
            ArrowRotateTransform!.localRotation = Mathf.AngleAxis(ZeroRpmArrowAngle + (MaxRpmArrowAnle - ZeroRpmArrowAngle) * share, Vector3.UnitZ);
        if (Set(FillTachometrImage)) FillTachometrImage!.fillAmount = ZeroRpmFill + share * (MaxRpmFill - ZeroRpmFill);

        // With a cut-off of 7,000, 6,701 rpm is high, 6,700 is medium and 5,500 is low, as both
        // limits are exclusive.
        var band = BandOf(car.EngineRPM, engine.CutOffRPM);
        if (band != CurrentRpmState)
        {
            CurrentRpmState = band;
            // The old blend must stop first, or two coroutines would write different colours to
            // the same images.
            if (SetColorCoroutine is not null) StopCoroutine(SetColorCoroutine);
            SetColorCoroutine = StartCoroutine(DoSetColor(band switch { RpmState.High => HighRpmColor, RpmState.Medium => MediumRpmColor, _ => LowRpmColor }));
        }

        // With the default angles, a turbo value of 0.5 turns the needle to -45 degrees.
        if (engine.EnableTurbo && Set(TurboArrowTransform))
            TurboArrowTransform!.localRotation = Mathf.AngleAxis(ZeroTurboAngle + (MaxTurboAngle - ZeroTurboAngle) * Mathf.Clamp01(car.CurrentTurbo), Vector3.UnitZ);

        if (engine.EnableBoost && Set(BoostFillImage))
        {
            float full = engine.BoostAmount;
            // An engine with no boost capacity reads as empty, which also avoids dividing by zero.
            float t = full > 0f ? Mathf.Clamp01(car.BoostAmount / full) : 0f;
            BoostFillImage!.fillAmount = ZeroBoostFillAmount + t * (MaxBoostFillAmount - ZeroBoostFillAmount);
        }

        // At 10 per second, a fully lit lamp takes 0.1 s to go out.
        float fade = 10f * dt;
        Lamp(HandbrakeIcon, car.InHandBrake, fade);
        Lamp(ABSIcon, car.ABSIsActive, fade);
        Lamp(TCSIcon, car.Steer.TCS > 0f && car.TCSMultiplayer < 1f, fade);
    }

    private static void Lamp(Image? lamp, bool on, float fade)
    {
        if (!Set(lamp)) return;
        // A lamp lights at once and only fades when going off, so even a one-frame ABS pulse is
        // visible.
        SetAlpha(lamp!, on ? 1f : Mathf.MoveTowards(lamp!.color.a, 0f, fade));
    }

    private static void SetAlpha(Image image, float alpha)
    {
        var c = image.color;
        if (c.a != alpha) image.color = new Color(c.r, c.g, c.b, alpha);
    }

    /// <summary>Blends the gear text (and the gear circle and needle) to <paramref name="target"/> at <see cref="ChangeColorSpeed"/>.</summary>
    public IEnumerator DoSetColor(Color target)
    {
        // Without a gear text there is no start colour to read, so start equals target and the
        // other images take the new colour without a blend.
        var start = Set(CurrentGearText) ? CurrentGearText!.color : target;
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime * ChangeColorSpeed;
            // Leaves before drawing, so the exact target colour is applied after the loop. At
            // speed 10 the blend lasts about 0.1 s.
            if (t >= 1f) break;
            ApplyColor(Color.Lerp(start, target, Mathf.Clamp01(t)));
            yield return null;
        }
        ApplyColor(target);
        SetColorCoroutine = null;
    }

    private void ApplyColor(Color c)
    {
        if (Set(CurrentGearText)) CurrentGearText!.color = c;
        // The needle image is coloured only in a layout that also has the gear circle.
        if (!Set(GearCircleImage)) return;
        GearCircleImage!.color = c;
        if (Set(ArrowImage)) ArrowImage!.color = c;
    }

    private void SetGear(string text)
    {
        if (Set(CurrentGearText)) CurrentGearText!.text = text;
    }
}
