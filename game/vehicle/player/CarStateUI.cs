using Engine;
using Engine.UI;

namespace Tarvo;

/// <summary>
/// The HUD gauges of the player car: speed with its unit, the gear ("R", "N" or the number; "N" while the gearbox
/// shifts), and the nitro fill, shown only for a car that can boost. The rig binds it to the player car.
/// </summary>
public class CarStateUI : InitializePlayer
{
    public const string NeutralGear = "N";
    public const string RearGear = "R";

    /// <summary>Seconds between speed refreshes; 0 refreshes every frame.</summary>
    public float UpdateSpeedTime;
    public TextLabel? CurrentSpeedText;
    public TextLabel? CurrentGearText;
    public TextLabel? MeasurementUnits;
    public GameObject? BoostStateGO;
    public Image? BoostFillImage;
    public float ZeroBoostFillAmount;
    public float MaxBoostFillAmount = 1f;

    private int CurrentGear;
    private float UpdateSpeedTimer;

    protected override void Awake()
    {
        if (MeasurementUnits is not null && MeasurementUnits)
            MeasurementUnits.text = B.GameSettings.EnumMeasurementSystem == MeasurementSystem.Mile ? "mph" : "kmh";
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        if (BoostStateGO is not null && BoostStateGO) BoostStateGO.SetActive(Car is not null && Car.Engine.EnableBoost);
        // The next frame writes the gear whatever it is.
        CurrentGear = int.MinValue;
        UpdateSpeedTimer = 0f;
        return IsInitialized;
    }

    /// <summary>The gear's text: "R" below 0, "N" at 0, else the number.</summary>
    public static string GearText(int gear) => gear < 0 ? RearGear : gear == 0 ? NeutralGear : gear.ToString();

    protected override void Update()
    {
        if (!IsInitialized || Vehicle is null || !Vehicle) return;
        if (UpdateSpeedTimer <= 0f)
        {
            if (CurrentSpeedText is not null && CurrentSpeedText) CurrentSpeedText.text = ((int)Math.Round(Vehicle.SpeedInHour)).ToString();
            UpdateSpeedTimer = UpdateSpeedTime;
        }
        else UpdateSpeedTimer -= Time.deltaTime;

        var car = Car;
        if (car is null || !car) return;
        if (car.InChangeGear)
        {
            if (CurrentGear != 0)
            {
                CurrentGear = 0;
                SetGear(NeutralGear);
            }
        }
        else if (car.CurrentGear != CurrentGear)
        {
            CurrentGear = car.CurrentGear;
            SetGear(GearText(CurrentGear));
        }

        if (car.Engine.EnableBoost && BoostFillImage is not null && BoostFillImage)
        {
            float full = car.Engine.BoostAmount;
            float t = full > 0f ? Mathf.Clamp01(car.BoostAmount / full) : 0f;
            BoostFillImage.fillAmount = ZeroBoostFillAmount + t * (MaxBoostFillAmount - ZeroBoostFillAmount);
        }
    }

    private void SetGear(string text)
    {
        if (CurrentGearText is not null && CurrentGearText) CurrentGearText.text = text;
    }
}
