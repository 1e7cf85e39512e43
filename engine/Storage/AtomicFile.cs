using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Whole-file writes that either land completely or not at all: the bytes go to a temporary file beside the target
/// (".name.PID.tmp"), are flushed to the disk, and the temporary file is renamed over the target. A process killed
/// during a write leaves the old file and, at worst, its temporary file, which <see cref="RemoveLeftovers"/> removes
/// at the next start.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <exception cref="IOException">the folder or the file cannot be written (the target is then unchanged).</exception>
    /// <exception cref="UnauthorizedAccessException">the same, for want of permission.</exception>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = TemporaryName(full, Environment.ProcessId);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Whether a write of <paramref name="path"/> can land: the folder exists (or can be made) and takes a new file.
    /// Tried with the write's own temporary file, which is removed again; <paramref name="why"/> says what failed.
    /// </summary>
    public static bool CanWrite(string path, out string why)
    {
        var full = Path.GetFullPath(path);
        var tmp = TemporaryName(full, Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            why = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return false;
        }
    }

    private static string TemporaryName(string fullPath, int pid)
        => Path.Combine(Path.GetDirectoryName(fullPath)!, "." + Path.GetFileName(fullPath) + "." + pid.ToString(CultureInfo.InvariantCulture) + ".tmp");

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> cut off by a crash or a kill left behind.
    /// A temporary file of another process that still runs is left alone (it may be writing right now). Returns
    /// how many were removed; files that cannot be removed are skipped silently.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        string prefix = "." + Path.GetFileName(full) + ".";
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(dir, prefix + "*.tmp").ToArray(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var tmp in candidates)
        {
            var middle = Path.GetFileName(tmp)[prefix.Length..^".tmp".Length];
            if (int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                && pid != Environment.ProcessId && IsRunning(pid)) continue;
            if (TryDelete(tmp)) removed++;
        }
        return removed;
    }

    /// <summary>
    /// Copies <paramref name="path"/> to a new file beside it named "name.<paramref name="kind"/>-yyyyMMdd-HHmmss"
    /// (with "-2", "-3"… when that name is taken), so copies kept aside never overwrite each other. When a copy
    /// with the same bytes already exists under that kind, no new one is made and its name is returned.
    /// Returns the copy's file name, or null when no copy could be made.
    /// </summary>
    public static string? KeepAside(string path, string kind)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        string prefix = Path.GetFileName(full) + "." + kind + "-";
        try
        {
            var bytes = File.ReadAllBytes(full);
            foreach (var existing in Directory.EnumerateFiles(dir, prefix + "*"))
                if (new FileInfo(existing).Length == bytes.Length && File.ReadAllBytes(existing).AsSpan().SequenceEqual(bytes))
                    return Path.GetFileName(existing);
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (int n = 1; n < 10_000; n++)
            {
                var name = prefix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
                var target = Path.Combine(dir, name);
                try
                {
                    using var fs = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                    return name;
                }
                catch (IOException) when (File.Exists(target)) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { return false; }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }
}
