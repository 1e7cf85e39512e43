using Game.MainMenu.ColorPanel;

namespace Game.MainMenu;

/// <summary>
/// Opens and closes the paint screen with its own camera view; closing it tells the paint panel, which puts the
/// old paint back unless it was bought.
/// </summary>
public class CarPaintMenu : GarageScreenToggle
{
    public CarColors? carColors;

    protected override void OnClosing() => carColors?.OnCloseButtonClick();
}
