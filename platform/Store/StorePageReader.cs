using System.Net;
using Engine;
using Engine.Net;

namespace Platform.Store;

/// <summary>
/// Reads a store's web page or lookup answer for the app's store record. The game reads no store over the network:
/// this stand-in fetches only loopback addresses (a test's own server); for every other address it sends nothing
/// and the operation fails on the next frame, so the record in use stays the cached or shipped one.
/// </summary>
public static class StorePageReader
{
    /// <summary>The time limit of one read, in real seconds. Default value: 20 s.</summary>
    public const float TimeoutSeconds = 20f;

    public static HttpGetOperation Get(string url, string userAgent)
    {
        StandIn.Announce("Store page reader", "only loopback addresses are read; the app's store record comes from its cache or the shipped copy");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsLoopback(uri))
            return HttpGet.Refused(url, $"The store page reader reads no address outside this machine: '{url}'");
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (!string.IsNullOrEmpty(userAgent)) headers["User-Agent"] = userAgent;
        return HttpGet.Send(uri.AbsoluteUri, TimeoutSeconds, headers);
    }

    private static bool IsLoopback(Uri uri)
        => uri.Scheme is "http" or "https" && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));
}
