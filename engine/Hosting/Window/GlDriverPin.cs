using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Keeps the OpenGL driver of the first window loaded for the life of the process. Closing a window unloads the
/// GL libraries the window loaded (the vendor dispatch, the Mesa driver); the next window loads them again, and
/// when a library lands at another address, dispatch entries of the libraries that stayed loaded still point into
/// the old one: the next window's first GL call (making its default texture) jumps into unmapped memory and the
/// process dies. Taking one more reference on every GL library once a window is up keeps them all where they are.
/// </summary>
internal static class GlDriverPin
{
    private static readonly object Gate = new();
    private static bool pinned;

    /// <summary>The libraries pinned so far (full paths); empty off Linux.</summary>
    public static IReadOnlyList<string> Pinned { get; private set; } = [];

    /// <summary>Called with a window open; the first call pins the GL libraries then loaded, later calls do nothing.</summary>
    public static void PinLoadedDriver()
    {
        if (!OperatingSystem.IsLinux()) return;
        lock (Gate)
        {
            if (pinned) return;
            pinned = true;
            var kept = new List<string>();
            foreach (var path in MappedGlLibraries())
                if (NativeLibrary.TryLoad(path, out _)) kept.Add(path);   // never freed
            Pinned = kept;
        }
    }

    /// <summary>The GL libraries mapped into this process now (from /proc/self/maps).</summary>
    public static IEnumerable<string> MappedGlLibraries()
    {
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
        return lines
            .Select(l => l.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f.Length == 6 && f[5].StartsWith('/'))
            .Select(f => f[5].Trim())
            .Where(IsGlLibrary)
            .Distinct(StringComparer.Ordinal)
            .ToList();
    }

    private static bool IsGlLibrary(string path)
    {
        var name = Path.GetFileName(path);
        return name.StartsWith("libGL", StringComparison.Ordinal)          // libGL, libGLX, libGLdispatch, libGLX_<vendor>
            || name.StartsWith("libglapi", StringComparison.Ordinal)
            || name.StartsWith("libgallium", StringComparison.Ordinal)
            || name.StartsWith("libEGL", StringComparison.Ordinal)
            || name.StartsWith("libOpenGL", StringComparison.Ordinal)
            || name.Contains("_dri.so", StringComparison.Ordinal);
    }
}
