using Platform.Android;

namespace Kavra;

/// <summary>The store side of the update check on the phone: the update plug-in reached through the Java bridge.</summary>
public sealed class InAppUpdateAndroid : InAppUpdate.IPlatform, IAppUpdateListener
{
    public const string package = "vez.adavozodored.appupdate.";
    private InAppUpdateLoadable? loadable;

    public void CheckForUpdates(InAppUpdateLoadable loadable)
    {
        this.loadable = loadable;
        new AndroidJavaClass(package + "AppUpdateBridge").CallStatic("check", this);
    }

    public void onSkippedAppUpdate() => loadable?.Finish();

    public void onBeginLoadAppUpdate(long totalBytes) => loadable?.OnBeginLoadUpdate(totalBytes);

    public void onLoadProgressAppUpdated(long loadedBytes) => loadable?.OnLoadProgressChanged(loadedBytes);
}
