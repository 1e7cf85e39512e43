using Engine;
using Engine.UI;
using Game.AI;
using Infrastructure.Data;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.MainMenu;

/// <summary>
/// Builds the garage when it wakes: for every catalogue car the shop shows (and that has a template) a button in the
/// scrolling row and a place for its still preview car on the spot, made switched off when first shown. The stored paint of each type is written into
/// its paint material first, so the preview (and every later car of the type) wears it. A preview stands with its
/// root on the spot (its wheels on the spot's floor) rather than with its centre of mass at the spot's height, so
/// cars of every size stand on the same turntable. The three lists are parallel: position i holds the same car in each.
/// </summary>
public class CarSpawner : Component
{
    public Transform? parent;
    public Transform? content;
    public CarButton? carButton;

    private ICarFactory? _carFactory;
    private ICarColorService? _carColorService;
    private readonly List<CarController?> _carsList = new();
    private readonly List<CarData> _carDataList = new();
    private readonly List<CarButton> _carButtons = new();
    private CarsData? _carsData;

    /// <summary>The preview cars by row position; an entry is null until that car is first shown (<see cref="CarAt"/>).</summary>
    public IReadOnlyList<CarController?> CarsList => _carsList;
    public IReadOnlyList<CarButton> CarButtons => _carButtons;
    public IReadOnlyList<CarData> CarDataList => _carDataList;

    public void Construct(IStaticDataProvider staticDataProvider, ICarFactory carFactory, ICarColorService carColorService)
    {
        _carsData = staticDataProvider.GetCarsData();
        _carFactory = carFactory;
        _carColorService = carColorService;
    }

    protected override void Awake() => SpawnCars();

    public void SpawnCars()
    {
        if (_carsData is null || parent is null || _carFactory is null)
        {
            Debug.Log("CarSpawner :: no car catalogue, spawn spot or car factory; the garage has no cars");
            return;
        }
        foreach (var data in _carsData.CarsDataList)
        {
            if (data is null || !data.ShowInShop || !data.HasPrefab) continue;
            ApplyStoredPaint(data);
            int index = _carDataList.Count;
            // The model itself is made the first time the car is shown (CarAt): a car template takes a good part
            // of a second to build, and most players look at a few cars, not at all of them.
            _carsList.Add(null);
            _carDataList.Add(data);
            if (carButton is not null && content is not null)
            {
                var button = Instantiate(carButton, content);
                button.gameObject.SetActive(true);
                button.name = "Car " + data.CarType;
                button.Init(data.CarType, Load(data.UiImagePath), Load(data.UiBackPath), index, data.isNewCar);
                _carButtons.Add(button);
            }
        }
    }

    /// <summary>The preview car at row position <paramref name="index"/>, made (switched off) on first use; null when it cannot be made.</summary>
    public CarController? CarAt(int index)
    {
        if (index < 0 || index >= _carsList.Count) return null;
        if (_carsList[index] is { } made && made) return made;
        var data = _carDataList[index];
        CarController car;
        try { car = _carFactory!.CreateSimpleCar(data.CarType, parent!); }
        catch (Exception ex)
        {
            Debug.LogError($"CarSpawner :: the preview of {data.CarType} could not be made ({ex.Message})");
            return null;
        }
        car.transform.SetParent(parent, true);
        car.name = data.CarType.ToString();
        car.gameObject.SetActive(false);
        MakeStill(car);
        _carsList[index] = car;
        return car;
    }

    /// <summary>
    /// Makes a preview car a still model: silent, without effects or working lights, standing on its suspension but
    /// not driving, steering or taking damage.
    /// The rigid body stays, so a drive configuration's choice can make it hop.
    /// </summary>
    private static void MakeStill(CarController car)
    {
        if (car.GetComponentInChildren<CarSFX>(true) is { } sound) sound.gameObject.SetActive(false);
        if (car.GetComponentInChildren<CarVFX>(true) is { } effects) effects.gameObject.SetActive(false);
        foreach (var wheel in car.GetComponentsInChildren<Wheel>(true)) wheel.enabled = false;
        if (car.GetComponent<VehicleDamageController>() is { } damage) damage.enabled = false;
        if (car.GetComponentInChildren<CarLighting>(true) is { } lights) lights.enabled = false;
        car.enabled = false;
    }

    private void ApplyStoredPaint(CarData data)
    {
        if (_carColorService?.LoadCarColor(data.CarType) is not { } paint || data.Material is not { } material) return;
        CarColorPainting.Write(material, paint);
    }

    private static Sprite? Load(string path) => string.IsNullOrEmpty(path) ? null : Resources.Load<Sprite>(path);

    public CarType GetCarTypeByIndex(int index) => index >= 0 && index < _carDataList.Count ? _carDataList[index].CarType : CarType.None;
}
