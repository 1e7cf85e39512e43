namespace Game.MainMenu;

/// <summary>Opens and closes the drive-settings screen (configuration buttons and stat bars) with its own camera view.</summary>
public class CarSettingsMenu : GarageScreenToggle
{
}
