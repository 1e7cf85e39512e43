using Engine;
using Engine.Tweens;
using Engine.UI;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.MainMenu;

/// <summary>
/// The garage's car choice: the shown car is the only active preview car, changed with the two arrows (wrapping
/// round) or the row's buttons, and it is the player's choice: its type and row position go into the progress at
/// once (in memory; the next scene switch saves them). The row scrolls to the shown car.
/// </summary>
public class CarSwitcher : Component
{
    public const float ScrollSeconds = 0.5f;

    public CarSpawner? carSpawner;
    public ScrollRect? scrollRect;
    public CarType carType;
    public Button? leftArrow;
    public Button? rightArrow;

    private ICarSpecificationService? _carSpecificationService;
    private IMenuSelectionSaverService? _menuSelectionSaverService;
    private int _currentIndex;
    private Tween? _scroll;
    private bool _started;

    public CarType CarType => carType;
    public int CurrentIndex => _currentIndex;

    /// <summary>The preview car shown now, or null when the garage has none.</summary>
    public CarController? ShownCar => Count > 0 && _currentIndex < Count ? carSpawner!.CarsList[_currentIndex] : null;

    /// <summary>The shown car, after it is switched on; heard by the camera, the rotator, the drive settings and the access buttons.</summary>
    public event Action<CarController>? OnCarSelected;

    public void Construct(ICarSpecificationService carSpecificationService, IMenuSelectionSaverService menuSelectionSaverService)
    {
        _carSpecificationService = carSpecificationService;
        _menuSelectionSaverService = menuSelectionSaverService;
    }

    private int Count => carSpawner?.CarsList.Count ?? 0;

    protected override void Awake()
    {
        leftArrow?.onClick.AddListener(Left);
        rightArrow?.onClick.AddListener(Right);
    }

    private void Left() => SwitchCarArrow(-1);
    private void Right() => SwitchCarArrow(1);

    protected override void Start()
    {
        _started = true;
        if (Count == 0) return;
        int i = _menuSelectionSaverService?.LoadLastCar() ?? 0;
        ActivateCar(i);
        MoveCarsScrollRectToIndex(_currentIndex);
        foreach (var b in carSpawner!.CarButtons) b.OnButtonClick += CarButtonClick;
    }

    protected override void OnDestroy()
    {
        _scroll?.Kill();
        leftArrow?.onClick.RemoveListener(Left);
        rightArrow?.onClick.RemoveListener(Right);
        if (carSpawner is not null && _started)
            foreach (var b in carSpawner.CarButtons) if (b) b.OnButtonClick -= CarButtonClick;
    }

    /// <summary>Shows car <paramref name="i"/> (the first one, with an error, when there is no such car) and stores the choice.</summary>
    public void ActivateCar(int i)
    {
        if (Count == 0) return;
        UnSelected();
        if (i < 0 || i >= Count)
        {
            Debug.LogError("> Selected :: " + i + " >= carSpawner.CarsList.Count ");
            i = 0;
        }
        _currentIndex = i;
        carType = carSpawner!.GetCarTypeByIndex(i);
        _carSpecificationService?.SaveCar(carType);
        _menuSelectionSaverService?.SaveLastCar(i);
        Selected(i);
    }

    public void SwitchCarArrow(int direction)
    {
        if (Count == 0) return;
        UnSelected();
        int i = _currentIndex + direction;
        if (i >= Count) i = 0;
        else if (i < 0) i = Count - 1;
        ActivateCar(i);
        MoveCarsScrollRectToIndex(i);
    }

    public void CarButtonClick(int i)
    {
        if (i < 0 || i >= (carSpawner?.CarButtons.Count ?? 0) || i == _currentIndex) return;
        ActivateCar(i);
        MoveCarsScrollRectToIndex(i);
    }

    public void Selected(int i)
    {
        var car = carSpawner!.CarAt(i);
        if (i < carSpawner.CarButtons.Count) carSpawner.CarButtons[i].CarSelection();
        if (car is null) return;
        car.gameObject.SetActive(true);
        OnCarSelected?.Invoke(car);
    }

    public void UnSelected()
    {
        if (carSpawner is null || _currentIndex < 0 || _currentIndex >= Count) return;
        carSpawner.CarsList[_currentIndex]?.gameObject.SetActive(false);
        if (_currentIndex < carSpawner.CarButtons.Count) carSpawner.CarButtons[_currentIndex].CarUnSelection();
    }

    /// <summary>Scrolls the row so that button <paramref name="i"/> comes into view (0 to 1 across the row).</summary>
    public void MoveCarsScrollRectToIndex(int i)
    {
        if (i < 0 || scrollRect is null) return;
        int buttons = carSpawner?.CarButtons.Count ?? 0;
        float target = buttons > 1 ? Mathf.Clamp01(i / (float)(buttons - 1)) : 0f;
        _scroll?.Kill();
        var rect = scrollRect;
        _scroll = Tween.To(() => rect.horizontalNormalizedPosition, v => rect.horizontalNormalizedPosition = v, target, ScrollSeconds).SetEase(Ease.OutQuad).SetTarget(rect);
    }
}
