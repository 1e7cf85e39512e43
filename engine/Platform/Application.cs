using Engine.Hosting;

namespace Engine;

public enum RuntimePlatform { LinuxPlayer = 13, WindowsPlayer = 2, OSXPlayer = 1, Android = 11, IPhonePlayer = 8 }

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>The application: platform, folders, quit, and its pause / focus / quit events.</summary>
public static class Application
{
    private static EngineRuntime R => EngineRuntime.Require();

    public static PlatformProfile profile => R.Options.Profile;

    /// <summary>Android on the phone profile (the game as on its phone), the desktop player otherwise.</summary>
    public static RuntimePlatform platform => R.Options.Profile == PlatformProfile.Phone ? RuntimePlatform.Android : RuntimePlatform.LinuxPlayer;
    public static bool isMobilePlatform => R.Options.Profile == PlatformProfile.Phone;
    public static bool isEditor => false;
    public static bool isPlaying => EngineRuntime.Current is not null;
    public static bool isFocused { get; internal set; } = true;
    public static string persistentDataPath => R.Options.DataDir;
    public static string temporaryCachePath => R.Options.CacheDir ?? Path.Combine(R.Options.DataDir, "cache");
    public static string dataPath => AppContext.BaseDirectory;
    public static string streamingAssetsPath => Path.Combine(AppContext.BaseDirectory, "Resources");
    public static string version => R.Options.Version;
    public static string identifier => R.Options.Identifier;
    public static string productName => R.Options.ProductName;
    public static string companyName => R.Options.CompanyName;
    public static SystemLanguage systemLanguage => R.Options.SystemLanguage;
    public static NetworkReachability internetReachability => R.Options.Reachability;
    public static int targetFrameRate { get; set; } = 60;
    public static bool runInBackground { get; set; } = true;

    public static event Action<string, string, LogType>? logMessageReceived
    {
        add => R.Log.MessageReceived += value;
        remove => R.Log.MessageReceived -= value;
    }

    public static event Action? quitting
    {
        add => R.QuittingHandlers += value;
        remove => R.QuittingHandlers -= value;
    }

    public static event Action<bool>? focusChanged
    {
        add => R.FocusHandlers += value;
        remove => R.FocusHandlers -= value;
    }

    /// <summary>Ends the application after the current frame.</summary>
    public static void Quit() => R.QuitRequested = true;

    /// <summary>Opens an address in the user's browser (only http, https and market links; the host decides how).</summary>
    public static void OpenURL(string url) => TryOpenURL(url);

    /// <summary>
    /// <see cref="OpenURL"/> that tells whether the link was handed to the desktop's opener: false for a refused
    /// link and on a host that opens nothing (the headless one).
    /// </summary>
    public static bool TryOpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market" or "itms-apps"))
        {
            Debug.LogWarning($"OpenURL refused a link that is not a web or store address: {url}");
            return false;
        }
        R.OpenedUrls.Add(url);
        return R.Host.OpenUrl(uri);
    }

    internal static void RaiseQuitting()
    {
        try { EngineRuntime.Current?.QuittingHandlers?.Invoke(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}
