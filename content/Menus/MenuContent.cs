using Engine.Hosting;

namespace Content.Menus;

/// <summary>What the menus need from content: the settings panel every scene with a menu copies, and the garage's and level screen's pictures.</summary>
public static class MenuContent
{
    public static void Register(EngineHost host)
    {
        host.Resources.RegisterTemplate(SettingsPanelTemplate.Path, SettingsPanelTemplate.Build);
        MenuPictures.Register(host);
    }
}
