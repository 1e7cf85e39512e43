using Engine;

namespace Kavra;

/// <summary>This application's fixed settings: where the icon cache lies.</summary>
public static partial class ConstSettings
{
    /// <summary>The icon cache's folder name under the persistent data folder.</summary>
    public const string cacheIconsFolder = "KavraPromo";

    /// <summary>
    /// The cache file of <paramref name="alias"/>'s icon: the part of the alias before its first "/" + ".png" in the
    /// icon folder, which is made when missing. Null for an empty alias, an alias whose name is not made of letters,
    /// digits, '.', '_' and '-' alone (or is "." or ".."), a path that would leave the folder, or a folder that
    /// cannot be made.
    /// </summary>
    public static string? GetStorageIconPath(string? alias)
    {
        if (string.IsNullOrEmpty(alias)) return null;
        int slash = alias.IndexOf('/');
        var name = slash >= 0 ? alias[..slash] : alias;
        if (!IsSafeFileName(name))
        {
            Debug.LogWarning($"Icon alias '{alias}' is not a plain file name; no icon is cached for it.");
            return null;
        }
        string folder;
        try
        {
            folder = Path.GetFullPath(Path.Combine(Application.persistentDataPath, cacheIconsFolder));
            Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            e.LogException("Create storage icon");
            return null;
        }
        var path = Path.GetFullPath(Path.Combine(folder, name + ".png"));
        return path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    private static bool IsSafeFileName(string name)
    {
        if (name.Length == 0 || name.Length > 120 || name == "." || name == ".." || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return true;
    }
}
