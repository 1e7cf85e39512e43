using Engine;

namespace Platform.Android;

/// <summary>
/// Stands in for the Java side's locale (<c>java.util.Locale.getDefault().getDisplayLanguage(Locale.US)</c>). The
/// desktop build has no Java runtime, so every query fails; the first one logs that this is a stand-in.
/// </summary>
public static class JavaLocale
{
    private static int reported;

    /// <summary>The device language's English name ("Russian"); always false here, with no name.</summary>
    public static bool TryGetDefaultDisplayLanguage(out string displayLanguage)
    {
        displayLanguage = "";
        if (Interlocked.Exchange(ref reported, 1) == 0)
            Debug.LogWarning("Java locale stand-in: there is no Java runtime on this platform, so the device language cannot be asked of it.");
        return false;
    }
}
