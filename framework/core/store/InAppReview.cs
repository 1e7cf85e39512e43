using Engine;
using Engine.Hosting;
using Kavra.Utility;
using Platform;

namespace Kavra;

/// <summary>
/// The store-review entry point of the rate-me features and the developer menu: it opens the application's store
/// page through the platform's URL opener and tells whether a page was opened. On this platform store links are
/// never handed to the desktop, so the answer is false and the URL opener's journal says why.
/// </summary>
public static class InAppReview
{
    /// <summary>Accepting the update box opens the store page.</summary>
    [StartupHook(StartupStage.BeforeFirstScene)]
    internal static void StaticAwake() => WarningPanel.UpdateAction = () => OpenBrowser();

    /// <summary>Opens the store page, then tells <paramref name="callback"/> at once whether it opened.</summary>
    public static void Launch(Action<bool>? callback)
    {
        bool opened = OpenBrowser();
        try { callback?.Invoke(opened); }
        catch (Exception e) { e.LogException("InAppReview"); }
    }

    /// <summary>Opens this application's store page; true only when a page was opened.</summary>
    public static bool OpenBrowser()
    {
        var url = ConstSettings.GetApplicationMarketURL();
        if (Application.isEditor)
        {
            KavraDebug.SceneLoader.Warning("Open URL: " + url);
            return false;
        }
        return UrlOpener.Open(url);
    }
}
