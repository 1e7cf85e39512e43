namespace Architecture.Tests.Layering;

/// <summary>
/// The layers of the game, bottom first: each may use the ones below it and none above. The projects form one
/// chain; inside the game project its folders form another, and Raylib stays inside the window host.
/// </summary>
public static class Layers
{
    /// <summary>The projects from the bottom up, by folder.</summary>
    public static readonly string[] Projects = ["engine", "platform", "framework", "services", "game", "multiplayer", "content", "app"];

    /// <summary>
    /// The folders of the game project and their layer (0 at the bottom), matched by the longest prefix:
    /// shared data and services, then the vehicle, the AI, the modes, and the composition root on top.
    /// The drive configuration records sit beside the vehicle but are data the progress record and the garage hold,
    /// so they count as shared data. The interface text keys and the localized labels and fonts are shown by the
    /// vehicle's touch controls as much as by the modes' panels, so they count as shared too.
    /// </summary>
    public static readonly LayerMap GameFolders = new(
    [
        ("composition", 0, "shared data and services"),
        ("vehicle/config", 0, "shared data and services"),
        ("localization", 0, "shared data and services"),
        ("vehicle", 1, "vehicle"),
        ("ai", 2, "ai"),
        ("modes", 3, "modes"),
        ("composition/Bootstrap", 4, "composition root"),
    ]);

    /// <summary>The only folder whose files may use the Raylib binding.</summary>
    public const string RaylibFolder = "engine/Hosting/Window";
}

/// <summary>One folder's layer: its rank (0 at the bottom) and name.</summary>
public sealed record Layer(string Folder, int Rank, string Name);

/// <summary>Folder prefixes (relative, "/"-separated) mapped to layers; a path takes the longest prefix that matches.</summary>
public sealed class LayerMap(IEnumerable<(string folder, int rank, string name)> folders)
{
    private readonly Layer[] layers = folders.Select(f => new Layer(f.folder.Trim('/'), f.rank, f.name))
        .OrderByDescending(l => l.Folder.Length).ToArray();

    /// <summary>The layer of a path relative to the project folder, or null when no folder of the map holds it.</summary>
    public Layer? Of(string relativePath)
    {
        var p = relativePath.Replace('\\', '/').TrimStart('/');
        return layers.FirstOrDefault(l => p.StartsWith(l.Folder + "/", StringComparison.Ordinal));
    }
}
