using System.Globalization;
using Engine;

namespace Kavra;

public static partial class ConstSettings
{
    /// <summary>The framework's version (the developer menu shows it).</summary>
    public const string version = "7.11.0";

    /// <summary>The iOS store's web address of app pages; the track id follows.</summary>
    public const string appleStoreUrl = "https://apps.apple.com/us/app/id";

    /// <summary>The Android store's app link; the package name follows.</summary>
    public const string androidMarketUrl = "market://details?id=";

    /// <summary>The digits of the application's version as one number ("1.2.3" gives 123).</summary>
    public static uint GetVersionNumber() => GetVersionNumber(Application.version);

    /// <summary>Every decimal digit of <paramref name="text"/> in order, as one number; 1 for no text, no digits or an overflow.</summary>
    public static uint GetVersionNumber(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 1u;
        var digits = new string(text.Where(char.IsAsciiDigit).ToArray());
        return uint.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1u;
    }

    public static string GetApplicationAlias() => GetApplicationAlias(Application.platform);

    /// <summary>
    /// The application's name in its store: the package name, except on iOS, where it is the track id of the
    /// current store record when that record is this application's (else the empty text).
    /// </summary>
    public static string GetApplicationAlias(RuntimePlatform platform)
    {
        if (platform != RuntimePlatform.IPhonePlayer) return Application.identifier;
        var info = ApplicationInfo.GetCurrent();
        if (info is null || info.bundleId != Application.identifier || string.IsNullOrEmpty(info.trackId)) return "";
        return info.trackId;
    }

    /// <summary>
    /// The store link of <paramref name="app_alias"/>: the iOS store's page on iOS, the Android store's app link
    /// elsewhere, nothing on the desktop players of macOS and Windows.
    /// </summary>
    public static string GetMarketURL(string? app_alias)
    {
        if (app_alias is null || app_alias.Length < 2)
        {
            Debug.LogError("ConstSettings: GetMarketURL( app_alias ) is empty");
            return "";
        }
        var platform = Application.platform;
        if (platform is RuntimePlatform.OSXPlayer or RuntimePlatform.WindowsPlayer) return "";
        if (platform == RuntimePlatform.IPhonePlayer) return appleStoreUrl + app_alias;
        return androidMarketUrl + app_alias;
    }

    /// <summary>The store link with referral parameters (Android only; elsewhere, or without a source, the bare link).</summary>
    public static string GetUTMLink(string? app_alias, string? utm_source, string? utm_medium, string? utm_campaign, string? bundleName)
    {
        var url = GetMarketURL(app_alias);
        if (url.Length == 0 || string.IsNullOrEmpty(utm_source) || Application.platform != RuntimePlatform.Android) return url;
        url += "&referrer=utm_source%3D" + utm_source;
        if (!string.IsNullOrEmpty(utm_medium)) url += "%26utm_medium%3D" + utm_medium;
        if (!string.IsNullOrEmpty(utm_campaign)) url += "%26utm_campaign%3D" + utm_campaign;
        return url;
    }

    /// <summary>This application's own store link.</summary>
    public static string GetApplicationMarketURL() => GetUTMLink(GetApplicationAlias(), "OpenSelf", "kavra_referral", null, null);
}
