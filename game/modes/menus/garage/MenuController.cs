using Engine;
using Engine.UI;
using Game.MainMenu.AccessManager;

namespace Game.MainMenu;

/// <summary>The main menu's two screens: the car screen it opens on, and the level screen that opens once the access manager lets the player take the shown car.</summary>
public class MenuController : Component
{
    public enum Screen { Car, Level }

    public CarAccessManager? carAccessManager;
    public Button? exitLevelSelected;
    public GameObject? carSelectedMenu;
    public GameObject? levelSelectedMenu;

    public Screen Current { get; private set; }

    protected override void Awake() => exitLevelSelected?.onClick.AddListener(OpenCarMenu);

    protected override void OnDestroy() => exitLevelSelected?.onClick.RemoveListener(OpenCarMenu);

    protected override void Start() => SwitchMenu(Screen.Car);

    protected override void OnEnable()
    {
        if (carAccessManager is not null) carAccessManager.OnCarChoose += OpenLevelSelectedMenu;
    }

    protected override void OnDisable()
    {
        if (carAccessManager is not null) carAccessManager.OnCarChoose -= OpenLevelSelectedMenu;
    }

    private void OpenCarMenu() => SwitchMenu(Screen.Car);

    public void OpenLevelSelectedMenu() => SwitchMenu(Screen.Level);

    public void SwitchMenu(Screen target)
    {
        carSelectedMenu?.SetActive(false);
        levelSelectedMenu?.SetActive(false);
        (target == Screen.Car ? carSelectedMenu : levelSelectedMenu)?.SetActive(true);
        Current = target;
    }
}
