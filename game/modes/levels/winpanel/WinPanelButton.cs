using Engine;
using Engine.UI;
using Infrastructure.Services;

namespace Game.Ui.WinPanel;

/// <summary>One button of the win panel: its kind, the UI button whose clicks reach <see cref="Click"/>, and the currency service.</summary>
public abstract class WinPanelButton : Component
{
    public WinPanelButtonsEnum buttonsType;
    public Button? button;

    public WinPanelButtonsEnum ButtonsType => buttonsType;
    public ICurrencyService? CurrencyService { get; private set; }

    public void Construct(ICurrencyService currencyService) => CurrencyService = currencyService;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(Click);
    }

    public abstract void Click();
}
