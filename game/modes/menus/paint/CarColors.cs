using Engine;
using Engine.UI;
using Infrastructure.Data;
using Infrastructure.Services;

namespace Game.MainMenu.ColorPanel;

/// <summary>
/// The paint panel: a colour picker, metallic and smoothness sliders and a buy button with the price in coins.
/// While the panel is open every change is a preview in the type's paint material; buying stores the paint shown
/// and takes <see cref="price"/> coins; closing without buying puts back the paint the panel opened with. After a
/// purchase, further changes until the panel closes stay too, and are stored when it closes.
/// </summary>
public class CarColors : Component
{
    public int price = 300;
    public Button? selected;
    public Slider? metallic;
    public Slider? smoothness;
    public CarPainter? carPainter;
    public ColorPicker? colorPicker;
    public TextLabel? priceText;
    public List<GameObject> hideElements = new();

    private ICurrencyService? _currencyService;
    private Color32 _initialColor;
    private float _initialMetallic, _initialSmoothness;
    private bool _buyColor;
    private bool _syncing;

    public bool Bought => _buyColor;

    public void Construct(ICurrencyService currencyService) => _currencyService = currencyService;

    protected override void Start()
    {
        selected?.onClick.AddListener(OnSelectedButtonClick);
        metallic?.onValueChanged.AddListener(OnMetallicChanged);
        smoothness?.onValueChanged.AddListener(OnSmoothnessChanged);
        colorPicker?.onColorChanged.AddListener(OnColorChanged);
        if (carPainter is not null) carPainter.OnPresetPainted += ShowPreset;
        RefreshBuyButton();
        if (priceText is not null) priceText.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        selected?.onClick.RemoveListener(OnSelectedButtonClick);
        metallic?.onValueChanged.RemoveListener(OnMetallicChanged);
        smoothness?.onValueChanged.RemoveListener(OnSmoothnessChanged);
        colorPicker?.onColorChanged.RemoveListener(OnColorChanged);
        if (carPainter is not null) carPainter.OnPresetPainted -= ShowPreset;
    }

    protected override void OnEnable()
    {
        _buyColor = false;
        UpdateUIWithCurrentValues();
        SaveInitialMaterialProperties();
        RefreshBuyButton();
    }

    private bool CanBuy => _currencyService?.TryDecreaseCurrency(CurrencyType.Dollar, price) == true;

    private void RefreshBuyButton()
    {
        if (selected is not null) selected.interactable = CanBuy;
    }

    private Material? Material => carPainter?.Material;

    public void OnColorChanged(Color c)
    {
        if (_syncing || Material is not { } m) return;
        carPainter!.SetCarMaterialColor(m, CarColorPainting.ToColor32(c));
    }

    public void OnMetallicChanged(float v)
    {
        if (_syncing || Material is not { } m) return;
        carPainter!.SetCarMaterialMetallic(m, v);
    }

    public void OnSmoothnessChanged(float v)
    {
        if (_syncing || Material is not { } m) return;
        carPainter!.SetCarMaterialSmoothness(m, v);
    }

    /// <summary>A preset was painted: the picker shows its colour.</summary>
    private void ShowPreset(Color32 c)
    {
        if (colorPicker is null) return;
        _syncing = true;
        try { colorPicker.pickedColor = CarColorPainting.ToColor(c); }
        finally { _syncing = false; }
    }

    /// <summary>The picker and the sliders take the shown car's paint.</summary>
    public void UpdateUIWithCurrentValues()
    {
        if (Material is not { } m) return;
        _syncing = true;
        try
        {
            if (colorPicker is not null) colorPicker.pickedColor = m.color;
            metallic?.SetValueWithoutNotify(carPainter!.GetCarMaterialMetallic(m));
            smoothness?.SetValueWithoutNotify(carPainter!.GetCarMaterialSmoothness(m));
        }
        finally { _syncing = false; }
    }

    public void SaveInitialMaterialProperties()
    {
        if (Material is not { } m) return;
        _initialColor = carPainter!.GetCarMaterialColor(m);
        _initialMetallic = carPainter.GetCarMaterialMetallic(m);
        _initialSmoothness = carPainter.GetCarMaterialSmoothness(m);
    }

    /// <summary>Puts the paint the panel opened with back into the material (it is stored already).</summary>
    public void ResetMaterialProperties()
    {
        if (Material is not { } m) return;
        carPainter!.SetCarMaterialColor(m, _initialColor);
        carPainter.SetCarMaterialMetallic(m, _initialMetallic);
        carPainter.SetCarMaterialSmoothness(m, _initialSmoothness);
    }

    /// <summary>Stores the paint shown now.</summary>
    public void ApplyMaterialProperties()
    {
        if (Material is not { } m) return;
        carPainter!.SaveCarColorSettings(m, carPainter.GetCarMaterialColor(m));
    }

    /// <summary>Buy: with enough coins the paint shown is stored and the price taken; without, the button is switched off.</summary>
    public void OnSelectedButtonClick()
    {
        if (!CanBuy)
        {
            if (selected is not null) selected.interactable = false;
            return;
        }
        _buyColor = true;
        ApplyMaterialProperties();
        _currencyService!.DecreaseCurrency(CurrencyType.Dollar, price);
    }

    /// <summary>The panel is closing: without a purchase the paint goes back; after one, the paint shown is stored.</summary>
    public void OnCloseButtonClick()
    {
        if (_buyColor) ApplyMaterialProperties();
        else ResetMaterialProperties();
    }
}
