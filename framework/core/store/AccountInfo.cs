using System.Text;
using Engine;
using Engine.Net;
using Platform.Store;

namespace Kavra;

/// <summary>Finds the most prominent app of a developer account on the store's developer page (through the store page reader).</summary>
public sealed class AccountInfo
{
    private readonly Action<string?>? result;
    private readonly RuntimePlatform platform;

    /// <summary>The iOS store's web address (scheme and host) of developer pages.</summary>
    public static string IOSStoreHost { get; set; } = "https://apps.apple.com";

    public AccountInfo(RuntimePlatform platform, Action<string?>? result)
    {
        this.platform = platform;
        this.result = result;
    }

    /// <summary>Reads the account's page (Android: <paramref name="accountID"/> is the path kept in the record's account id).</summary>
    public HttpGetOperation LoadMostImportantApp(string accountID)
    {
        var url = platform == RuntimePlatform.Android
            ? ApplicationInfoLoader.AndroidStoreHost + "/" + accountID + "&hl=en"
            : IOSStoreHost + "/us/developer/id" + accountID;
        var op = StorePageReader.Get(url, ApplicationInfoLoader.UserAgent);
        op.completed += _ =>
        {
            string? id = null;
            if (op.error is not null) Debug.LogWarning("Load Account page error:" + op.error);
            else id = platform == RuntimePlatform.Android ? ParseAndroid(op.bytes) : ParseIOS(op.bytes);
            try { result?.Invoke(id); }
            catch (Exception e) { e.LogException("Account info callback"); }
        };
        return op;
    }

    /// <summary>The first app id linked from the Android developer page (the part after its first 190,000 and before its last 20,000 bytes).</summary>
    public static string? ParseAndroid(byte[] bytes)
    {
        var page = Window(bytes, 190_000, 20_000);
        const string marker = "<a href=\"/store/apps/details?id=";
        int i = page.IndexOf(marker, StringComparison.Ordinal);
        if (i < 0) return null;
        i += marker.Length;
        int end = page.IndexOf('"', i);
        return end < 0 ? null : page[i..end];
    }

    /// <summary>The first app id of the iOS developer page (the part after its first 15,000 and before its last 85,000 bytes).</summary>
    public static string? ParseIOS(byte[] bytes)
    {
        var page = Window(bytes, 15_000, 85_000);
        int app = page.IndexOf("/us/app/", StringComparison.Ordinal);
        if (app < 0) return null;
        const string marker = "&quot;targetId&quot;:&quot;";
        int i = page.IndexOf(marker, app, StringComparison.Ordinal);
        if (i < 0) return null;
        i += marker.Length;
        int end = page.IndexOf("&quot;", i, StringComparison.Ordinal);
        return end < 0 ? null : page[i..end];
    }

    /// <summary>The page without its first and last bytes; a page too short for both skips is read whole.</summary>
    private static string Window(byte[] bytes, int skipStart, int skipEnd)
    {
        int end = bytes.Length - skipEnd;
        return end > skipStart ? Encoding.UTF8.GetString(bytes, skipStart, end - skipStart) : Encoding.UTF8.GetString(bytes);
    }
}
