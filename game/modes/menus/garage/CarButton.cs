using Engine;
using Engine.UI;
using Infrastructure.StaticData;

namespace Game.MainMenu;

/// <summary>One car's button in the garage's scrolling row: its picture on its background, a "new" badge and a selection marker.</summary>
public class CarButton : Component
{
    public CarType carType;
    public Button? button;
    public Image? carImage;
    public Image? back;
    public GameObject? _imageNew;
    public GameObject? _selected;
    public int _index;

    public CarType CarType => carType;

    /// <summary>Raised with the car's position in the spawner's lists when the button is clicked.</summary>
    public event Action<int>? OnButtonClick;

    protected override void Awake()
    {
        if (button is not null) button.onClick.AddListener(Click);
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.onClick.RemoveListener(Click);
    }

    private void Click() => OnButtonClick?.Invoke(_index);

    public void Init(CarType type, Sprite? image, Sprite? background, int index, bool isNew)
    {
        carType = type;
        _index = index;
        if (carImage is not null) { carImage.sprite = image; carImage.enabled = image is not null; }
        if (back is not null && background is not null) back.sprite = background;
        _imageNew?.SetActive(isNew);
        _selected?.SetActive(false);
    }

    public void CarSelection() => _selected?.SetActive(true);

    public void CarUnSelection() => _selected?.SetActive(false);
}
