using Engine;
using Game.Environment.Boosters.Ui;
using Game.Ui;

namespace Infrastructure.Factories.Ui;

/// <summary>
/// Makes the level panels that are not part of a scene, each a copy of its template made through the container
/// (so the panel's components receive their services), as a root object of the active scene. The parent and the
/// free-view flag are accepted and not used: every panel ends up at the scene root.
/// </summary>
public interface IUiFactory
{
    /// <summary>The end-of-level panel ("Prefabs/Ui/WinPanel"), hidden until its manager shows it.</summary>
    Game.Ui.WinPanel.WinPanel CreateWinPanel(Transform? parent, bool freeView);

    /// <summary>The booster pop-up area ("Prefabs/Ui/BoosterInfoUi").</summary>
    BoosterDisplayArea CreateBoosterInfo(Transform? parent);

    /// <summary>The coin counter ("Prefabs/Ui/MoneyCounterUi").</summary>
    MoneyDisplayPanel CreateMoneyDisplay(Transform? parent);
}
