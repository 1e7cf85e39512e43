using Engine.Hosting;
using Infrastructure.AssetManagement;

namespace Content.Levels;

/// <summary>What the levels need from content: the level panels the UI factory copies and the booster pick-ups with their sounds.</summary>
public static class LevelContent
{
    public static void Register(EngineHost host)
    {
        host.Resources.RegisterTemplate(GameAssetPath.WinPanel, WinPanelTemplate.Build);
        // Nothing loads the free-view panel; it is the same panel, kept under its own path.
        host.Resources.RegisterTemplate(GameAssetPath.WinPanelFreeWiev, WinPanelTemplate.Build);
        host.Resources.RegisterTemplate(GameAssetPath.BoosterInfoUi, BoosterUiTemplates.BoosterInfo);
        host.Resources.RegisterTemplate(GameAssetPath.MoneyDisplay, BoosterUiTemplates.MoneyCounter);
        BoosterTemplates.Register(host);
        Race.RaceSounds.Register(host);
    }
}
