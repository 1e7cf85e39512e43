using Engine;

namespace Kavra;

/// <summary>The network wait for tasks that must not go on without a connection, and its texts.</summary>
public static class NetworkReachabilityHandler
{
    /// <summary>Whether only a local-area (Wi-Fi) connection counts; off at the start of every run.</summary>
    public static bool isUseWiFiOnly
    {
        get => WaitAllowInternet.isUseWiFiOnly;
        set => WaitAllowInternet.isUseWiFiOnly = value;
    }

    public static string LangTextWaitNetworcConnection() => KavraTexts.Get(KavraTexts.WaitNetwork);

    /// <summary>A step that waits until a connection is allowed.</summary>
    public static WaitAllowInternet WaitAllowLoading() => new(null, null);

    /// <summary>
    /// A step that waits until a connection is allowed or <paramref name="IsStillWaitReachable"/> says to stop
    /// waiting; <paramref name="isDisplayDialog"/> says whether its dialogs may show.
    /// </summary>
    public static WaitAllowInternet WaitAllowLoading(Func<bool>? IsStillWaitReachable, Func<bool>? isDisplayDialog) => new(IsStillWaitReachable, isDisplayDialog);
}
