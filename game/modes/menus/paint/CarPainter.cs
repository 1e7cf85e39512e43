using Engine;
using Infrastructure.Services;
using Infrastructure.StaticData;

namespace Game.MainMenu.ColorPanel;

/// <summary>
/// Paints the shown car's type: writes colour, metallic and smoothness into the type's paint material (every model
/// of the type shows it at once) and stores the material's paint in the progress when asked to
/// (<see cref="SaveCarColorSettings"/>). Writing the material stores nothing: the paint screen previews in the
/// material and stores only what the player bought.
/// </summary>
public class CarPainter : Component
{
    public CarColorPanel? carColorPanel;
    public CarSwitcher? carSwitcher;

    private CarsData? _carsData;
    private ICarColorService? _carColorService;

    /// <summary>Raised with a preset's colour after it has been written into the material.</summary>
    public event Action<Color32>? OnPresetPainted;

    public void Construct(IStaticDataProvider staticDataProvider, ICarColorService carColorService)
    {
        _carsData = staticDataProvider.GetCarsData();
        _carColorService = carColorService;
    }

    protected override void Awake()
    {
        if (carColorPanel is not null) carColorPanel.OnColorChoose += PaintCar;
    }

    protected override void OnDestroy()
    {
        if (carColorPanel is not null) carColorPanel.OnColorChoose -= PaintCar;
    }

    /// <summary>The shown car's catalogue entry, or null when the catalogue has none for it.</summary>
    public CarData? GetCarData()
        => carSwitcher is null ? null : _carsData?.CarsDataList.FirstOrDefault(c => c is not null && c.CarType == carSwitcher.CarType);

    /// <summary>The shown car's paint material, or null.</summary>
    public Material? Material => GetCarData()?.Material;

    public void PaintCar(Color32 color)
    {
        if (Material is not { } m) return;
        SetCarMaterialColor(m, color);
        OnPresetPainted?.Invoke(color);
    }

    public void SetCarMaterialColor(Material material, Color32 color) => material.color = CarColorPainting.ToColor(color);

    public void SetCarMaterialMetallic(Material material, float value) => CarColorPainting.Set(material, CarColorPainting.Metallic, value);

    public void SetCarMaterialSmoothness(Material material, float value) => CarColorPainting.Set(material, CarColorPainting.Smoothness, value);

    public Color32 GetCarMaterialColor(Material material) => CarColorPainting.ToColor32(material.color);

    public float GetCarMaterialMetallic(Material material) => CarColorPainting.Get(material, CarColorPainting.Metallic);

    public float GetCarMaterialSmoothness(Material material) => CarColorPainting.Get(material, CarColorPainting.Smoothness);

    /// <summary>Stores the material's paint (with <paramref name="color"/>) for the shown car's type; the progress is saved at once.</summary>
    public void SaveCarColorSettings(Material material, Color32 color)
    {
        if (carSwitcher is null || _carColorService is null) return;
        _carColorService.SaveCarColor(carSwitcher.CarType, color, GetCarMaterialSmoothness(material), GetCarMaterialMetallic(material));
    }
}
