using Engine;
using Engine.Hosting;

namespace Kavra;

/// <summary>
/// The check for a newer version of the app in the platform store, shaped as a loadable. It is dormant: the
/// start-up entry only asks whether it runs in the editor, and nothing registers the loadable.
/// </summary>
public static class InAppUpdate
{
    public interface IPlatform
    {
        void CheckForUpdates(InAppUpdateLoadable loadable);
    }

    [StartupHook(StartupStage.BeforeFirstScene)]
    public static void Init() => _ = Application.isEditor;
}
