/*
 * Builds path strings from a prefix, which selects the root, and a postfix, with platform, version
 * and language placed between them. Path makes the full form and takes its root from GetRoot;
 * PathResource makes a shorter form from GetRootForResource, without platform or version. The
 * shared root and the localized languages are read from the settings on each call, so one instance
 * can give different paths after the settings are reloaded.
 */
using System.Text;
using Engine;
using Language = Languages.Language;

namespace Kavra;

/// <summary>
/// The prefix and postfix of a resource or download path. A prefix "main" is shared: its root is the settings'
/// <c>global_bundle_storage_path</c>; any other prefix is the root itself; an empty prefix has no root.
/// </summary>
[Serializable]
public class PathInfo : IEquatable<PathInfo>
{
    public const string postfix_bundles = "Bundles";
    public const string osx_standalone_unified = "StandaloneOSX";
    public const string windows_standalone_unified = "StandaloneWindows";
    public const string android_unified = "Android";
    public const string ios_unified = "iOS";
    public const string separator = "/";
    public const string main_project_folder = "main";
    /// <summary>
    /// Equals uint.MaxValue. The settings turn it into an empty version folder name, which Path
    /// then leaves out.
    /// </summary>
    public const uint without_version_folder = 4294967295u;

    public string prefix = "";
    public string postfix = "";

    public PathInfo() { }

    public PathInfo(string postfix, bool unique)
    {
        prefix = unique ? "" : main_project_folder;
        this.postfix = postfix ?? "";
    }

    public PathInfo(string prefix, string postfix)
    {
        this.prefix = prefix ?? "";
        this.postfix = postfix ?? "";
    }

    private static KavraSettingsData Settings => KavraSettings.settings;

    public string Path(Language lang)
        => Path(lang, Application.streamingAssetsPath, GetPlatformFolderName(), Settings.global_assets_version_folder, true, true);

    public string Path(Language lang, string platform, string version, bool allow_editor_redirect)
        => Path(lang, Application.streamingAssetsPath, platform, version, allow_editor_redirect, true);

    /// <summary>
    /// The root is added without a separator, so it must bring its own trailing slash, and the
    /// postfix must start with one if the language is to be a folder. Prefix "data/", platform
    /// "AndroidBundles", version "3", English and postfix "/ui" give
    /// "data/AndroidBundles/3/english/ui". With a null or empty root, local_root takes its place
    /// and the version is omitted.
    /// </summary>
    public string Path(Language lang, string local_root, string platform, string version, bool allow_editor_redirect, bool allow_local_lang)
    {
        var sb = new StringBuilder();
        var root = GetRoot(lang, allow_local_lang);
        if (string.IsNullOrEmpty(root))
        {
            if (!string.IsNullOrEmpty(local_root)) sb.Append(local_root).Append(separator);
            if (!string.IsNullOrEmpty(platform)) sb.Append(platform).Append(separator);
        }
        else
        {
            sb.Append(root);
            if (!string.IsNullOrEmpty(platform)) sb.Append(platform).Append(separator);
            if (!string.IsNullOrEmpty(version)) sb.Append(version).Append(separator);
        }
        if (lang != Language.None) sb.Append(lang.ToString().ToLowerInvariant());
        sb.Append(postfix);
        return sb.ToString();
    }

    /// <summary>
    /// Null means the language is stored locally, which overrides even a remote prefix; Path then
    /// falls back to its local_root.
    /// </summary>
    public string? GetRoot(Language lang, bool allow_local_lang)
    {
        if (allow_local_lang && Settings.localized_local_storage.Contains(lang)) return null;
        return prefix == main_project_folder ? Settings.global_bundle_storage_path : prefix;
    }

    public string PathResource(Language lang, bool allow_local_lang, bool force_local)
    {
        var sb = new StringBuilder();
        sb.Append(GetRootForResource(lang, allow_local_lang, force_local));
        if (lang != Language.None) sb.Append(lang.ToString().ToLowerInvariant());
        sb.Append(postfix);
        return sb.ToString();
    }

    public string? GetRootForResource(Language lang, bool allow_local_lang, bool force_local)
    {
        string? baseRoot = prefix == main_project_folder ? Settings.global_bundle_storage_path : prefix.Length == 0 ? null : prefix;
        // The full root is kept unless the caller forces local or the language is both allowed and
        // listed as local.
        if (!force_local && (!allow_local_lang || !Settings.localized_local_storage.Contains(lang))) return baseRoot;
        if (baseRoot is null) return null;
        int last = baseRoot.LastIndexOf('/');
        if (last <= 0) return baseRoot;
        int secondLast = baseRoot.LastIndexOf('/', last - 1);
        // Keeps the text after the second-last slash: "a/b/c/" gives "c/", while "a/b/c" gives
        // "b/c". With fewer than two slashes, as in "c/", the root stays whole.
        return secondLast < 0 ? baseRoot : baseRoot[(secondLast + 1)..];
    }

    public bool IsUnique() => prefix != main_project_folder;

    public void SetUnique(bool unique) => prefix = unique ? "" : main_project_folder;

    /// <summary>
    /// A null root counts as not https, and the ordinal comparison makes the scheme case-sensitive.
    /// </summary>
    public bool IsHttps(Language lang, bool allow_local_lang)
        => GetRoot(lang, allow_local_lang) is { } root && root.StartsWith("https://", StringComparison.Ordinal);

    public bool IsLocal(Language lang, bool allow_local_lang) => !IsHttps(lang, allow_local_lang);

    public override string ToString() => Path(Language.None, "", "", "", false, true);

    public bool Equals(PathInfo? other) => other is not null && prefix == other.prefix && postfix == other.postfix;

    public override bool Equals(object? obj) => obj is PathInfo p && Equals(p);

    /// <summary>
    /// Both fields are public and can change, so altering one while the instance is a dictionary
    /// key makes the entry unfindable. Null fields hash like empty strings.
    /// </summary>
    public override int GetHashCode()
    {
        unchecked
        {
            return (postfix ?? "").GetHashCode() - 1521134295 * (prefix ?? "").GetHashCode() + 1637367427;
        }
    }

    public static bool operator ==(PathInfo? a, PathInfo? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(PathInfo? a, PathInfo? b) => !(a == b);

    public static string GetPlatformFolderName() => GetPlatformFolderName(Application.platform);

    /// <summary>
    /// The suffix applies to every arm: Android gives "AndroidBundles", and a platform not listed
    /// uses its enum name plus "Bundles".
    /// </summary>
    public static string GetPlatformFolderName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.OSXPlayer => osx_standalone_unified,
        RuntimePlatform.WindowsPlayer => windows_standalone_unified,
        RuntimePlatform.IPhonePlayer => ios_unified,
        RuntimePlatform.Android => android_unified,
        _ => platform.ToString(),
    } + postfix_bundles;
}
