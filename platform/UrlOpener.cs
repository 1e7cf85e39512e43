using Engine;

namespace Platform;

/// <summary>
/// Opens web addresses and store links for the game, and keeps a journal of every request with what became of it.
/// Store links (the "market" and "itms-apps" schemes, which only a phone's app store understands) are never handed
/// to the desktop: the journal says that no store page was opened and the caller hears false. Web addresses go to
/// the host, which hands them to the desktop's opener in a window and opens nothing headless. Main thread only.
/// </summary>
public static class UrlOpener
{
    /// <summary>Begins the journal line of a store link that was not opened.</summary>
    public const string StoreNotOpened = "No store page was opened";

    private sealed class State { public readonly List<string> journal = new(); }

    /// <summary>This run's requests, oldest first, one line each.</summary>
    public static IReadOnlyList<string> Journal => PerRun<State>.Value.journal;

    /// <summary>True only when the address was handed to the desktop's opener.</summary>
    public static bool Open(string? url)
    {
        StandIn.Announce("URL opener", "store links are written to the journal and not opened; web addresses go to the desktop's opener when the game has a window");
        if (string.IsNullOrWhiteSpace(url)) return Write("No page was opened: the address is empty", false);
        if (IsStoreLink(url)) return Write($"{StoreNotOpened} for {url}: this platform has no app store", false);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return Write($"No page was opened for {url}: only web addresses are opened", false);
        bool opened = Application.TryOpenURL(uri.AbsoluteUri);
        return Write(opened ? $"Opened {uri.AbsoluteUri}" : $"No page was opened for {uri.AbsoluteUri}: the game has no desktop opener here", opened);
    }

    /// <summary>A link for a phone's app store rather than a web page.</summary>
    public static bool IsStoreLink(string url)
        => url.StartsWith("market:", StringComparison.OrdinalIgnoreCase) || url.StartsWith("itms-apps:", StringComparison.OrdinalIgnoreCase);

    private static bool Write(string line, bool opened)
    {
        PerRun<State>.Value.journal.Add(line);
        Debug.Log("URL opener: " + line);
        return opened;
    }
}
