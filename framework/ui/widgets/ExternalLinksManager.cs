namespace Kavra;

/// <summary>The older registry of link views, kept for callers: the ordered views took its place, so it does nothing.</summary>
public static class ExternalLinksManager
{
    public static void AddLink(IExternalLinkView view) { }

    public static void DeleteLink(IExternalLinkView view) { }
}
