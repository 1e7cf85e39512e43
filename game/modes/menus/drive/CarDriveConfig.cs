using Additions;
using Engine;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Kavra;
using Tarvo;

namespace Game.MainMenu.CarStats;

/// <summary>
/// The shown car's drive configurations: one button per configuration of its type (in load order), the saved one
/// (else "Race") chosen when the car is shown. A choice is stored twice, by name for the car type and as the
/// configuration the next level applies (both in memory; the next scene switch saves them), and makes the car hop,
/// at most once per half second. Switching cars clears the buttons and the stored configuration first, so a car
/// without configurations drives with its own settings.
/// </summary>
public class CarDriveConfig : Component
{
    public const string BaseConfig = "Race";
    public const float HopLockSeconds = 0.5f;

    public CarSwitcher? carSwitcher;
    public DriveConfigButton? driveConfigButton;
    public Transform? parent;
    public bool disableDriveMoveSelection;

    private ICarSpecificationService? _carSpecificationService;
    private IMenuSelectionSaverService? _menuSelectionSaverService;
    private CarController? _carController;
    private readonly List<DriveConfigButton> _driveConfigButtons = new();
    private CarType _carType;
    private bool _isExecuting;

    public IReadOnlyList<DriveConfigButton> Buttons => _driveConfigButtons;

    public event Action<CarConfig>? OnConfigSelected;

    public void Construct(ICarSpecificationService carSpecificationService, IMenuSelectionSaverService menuSelectionSaverService)
    {
        _carSpecificationService = carSpecificationService;
        _menuSelectionSaverService = menuSelectionSaverService;
    }

    protected override void OnEnable()
    {
        if (carSwitcher is not null) carSwitcher.OnCarSelected += CarSelected;
    }

    protected override void OnDisable()
    {
        if (carSwitcher is not null) carSwitcher.OnCarSelected -= CarSelected;
    }

    public void CarSelected(CarController car)
    {
        _carController = car;
        ClearConfigs();
        var type = carSwitcher?.CarType ?? CarType.None;
        if (disableDriveMoveSelection) InitBaseDriveMode(type);
        else InitDriveMode(type);
    }

    public void ClearConfigs()
    {
        foreach (var b in _driveConfigButtons) if (b) Destroy(b.gameObject);
        _driveConfigButtons.Clear();
        _carSpecificationService?.SaveConfig(null);
    }

    public void InitBaseDriveMode(CarType type)
    {
        _carType = type;
        var configs = ConfigLoader.LoadConfigs(type);
        if (configs.Count == 0) return;
        var base_ = configs.FirstOrDefault(IsBaseConfig);
        if (base_ is null) return;
        _carSpecificationService?.SaveConfig(base_);
        OnConfigSelected?.Invoke(base_);
    }

    public void InitDriveMode(CarType type)
    {
        _carType = type;
        var configs = ConfigLoader.LoadConfigs(type);
        if (configs.Count == 0 || driveConfigButton is null || parent is null) return;
        foreach (var config in configs)
        {
            var button = Instantiate(driveConfigButton, parent);
            button.gameObject.SetActive(true);
            string kind = ConfigLoader.GetConfigType(config.name);
            button.name = kind;
            button.Init(kind, config);
            button.OnConfigSelected += ConfigSelected;
            _driveConfigButtons.Add(button);
        }
        var saved = _menuSelectionSaverService?.LoadCarConfig(type);
        var picked = !string.IsNullOrEmpty(saved)
            ? _driveConfigButtons.FirstOrDefault(b => b.name == saved)
            : _driveConfigButtons.FirstOrDefault(b => b.name == BaseConfig);
        if (picked is not null) ConfigSelected(picked);
    }

    public bool IsBaseConfig(CarConfig config) => ConfigLoader.GetConfigType(config.name) == BaseConfig;

    public void ConfigSelected(DriveConfigButton button)
    {
        if (button.Config is not { } config) return;
        _menuSelectionSaverService?.SaveCarConfig(_carType, ConfigLoader.GetConfigType(config.name));
        foreach (var b in _driveConfigButtons) b.UnSelected();
        button.Selected();
        _carSpecificationService?.SaveConfig(config);
        OnConfigSelected?.Invoke(config);
        AddUpwardForce(2f);
    }

    /// <summary>Makes the shown car hop by its mass × <paramref name="forceMultiplier"/>, at most once per <see cref="HopLockSeconds"/> of real time.</summary>
    public void AddUpwardForce(float forceMultiplier)
    {
        if (_isExecuting) return;
        _isExecuting = true;
        if (_carController is not null && _carController && _carController.GetComponent<Rigidbody>() is { } rb)
            rb.AddForce(Vector3.UnitY * rb.mass * forceMultiplier, ForceMode.Impulse);
        DelayedCallHandler.DelayedCall(() => _isExecuting = false, HopLockSeconds, undestroyable: true);
    }
}
