namespace Platform.Android;

/// <summary>The Java listener interface of the update plug-in ("vez.adavozodored.appupdate.AppUpdateListener").</summary>
public interface IAppUpdateListener
{
    void onSkippedAppUpdate();
    void onBeginLoadAppUpdate(long totalBytes);
    void onLoadProgressAppUpdated(long loadedBytes);
}

/// <summary>
/// Stands in for the maker's update plug-in (<see cref="ClassName"/>, static "check" with a listener). There is no
/// store to ask here: the check says it is not supported and ends at once as a skipped update; nothing is fetched.
/// </summary>
internal sealed class AppUpdatePlugin : IJavaClassStandIn
{
    public const string ClassName = "vez.adavozodored.appupdate.AppUpdateBridge";

    internal AppUpdatePlugin() => StandIn.Announce("App update plug-in", "updates are not supported on this platform; every check ends as skipped");

    void IJavaClassStandIn.CallStatic(string methodName, object?[] args)
    {
        if (methodName != "check" || args is not [IAppUpdateListener listener])
            throw new InvalidOperationException($"java.lang.NoSuchMethodError: {ClassName}.{methodName} with {args.Length} arguments");
        listener.onSkippedAppUpdate();
    }
}
