using Engine;
using Engine.Hosting;
using Kavra;

namespace Content.Framework;

/// <summary>
/// What the framework needs from content: its start-up code, the "FadeScreen" template with the loading UI, the
/// message box "WarningPanel" with its picture "Nointernet", the notice "ServiceMessage", the dialogs
/// "DialoguePanel" and "PausePanel", and the quit menu "QuitMenu".
/// </summary>
public static class FrameworkContent
{
    public const string QuitMenuPath = "QuitMenu";

    public static void Register(EngineHost host)
    {
        host.MakeCurrent();
        host.AddStartupAssembly(typeof(ServiceFade).Assembly);
        host.Resources.RegisterTemplate(ServiceFade.TemplatePath, FadeScreenTemplate.Build);
        host.Resources.RegisterTemplate(WarningPanel.TemplatePath, WarningPanelTemplate.Build);
        host.Resources.RegisterTemplate(ServiceMessage.TemplatePath, ServiceMessageTemplate.Build);
        host.Resources.RegisterAsset(WarningPanel.NoInternetSprite, () => NoInternetPicture.Build());
        host.Resources.RegisterTemplate(DialoguePanelTemplate.DialoguePath, DialoguePanelTemplate.BuildDialogue);
        host.Resources.RegisterTemplate(DialoguePanelTemplate.PausePath, DialoguePanelTemplate.BuildPause);
        host.Resources.RegisterTemplate(QuitMenuPath, () => new GameObject(QuitMenuPath, typeof(QuitMenu)));
    }
}
