using Engine;

namespace Game.Levels;

/// <summary>Makes the level's panels from their templates through the container, as root objects of the active scene.</summary>
public interface IUiFactory
{
    /// <summary>The end-of-level panel ("Prefabs/Ui/WinPanel"); the parent and the free-view flag are not used.</summary>
    GameObject CreateWinPanel(Transform? parent, bool freeView);

    /// <summary>The booster display ("Prefabs/Ui/BoosterInfoUi"); the parent is not used.</summary>
    GameObject CreateBoosterInfo(Transform? parent);

    /// <summary>The coin counter ("Prefabs/Ui/MoneyCounterUi"); the parent is not used.</summary>
    GameObject CreateMoneyDisplay(Transform? parent);
}
